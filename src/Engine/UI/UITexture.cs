namespace Qorvanguard.Engine;

/// <summary>
/// A picture that is not in the atlas (one downloaded or read from a file) drawn in the widget's rectangle,
/// tinted by the widget colour. Fit keeps the picture's proportions, centred and cropped to fill the rectangle.
/// Without a picture it draws nothing, so the widget behind it shows. A layout may name a picture of the resources
/// ("texture"), loaded with the template, so copies share it and showing one loads nothing.
/// </summary>
public class UITexture : UIWidget
{
    [Template] bool crop = true;
    [Template] string picturePath = "";

    [Template] Texture? mainTexture;
    public Texture? MainTexture { get => mainTexture; set => Set(ref mainTexture, value); }
    /// <summary>Crops the picture to the rectangle's proportions (true) or stretches it (false).</summary>
    public bool Crop { get => crop; set => Set(ref crop, value); }
    /// <summary>The resource path the layout named for the picture; empty when the code gives it.</summary>
    public string PicturePath => picturePath;

    protected internal override void Emit(DrawList draw, in WidgetFrame f)
    {
        if (MainTexture is not { Width: > 0, Height: > 0 } tex) return;
        var color = FinalColor(Color, f.Alpha);
        if (color.A == 0 || f.Rect.Width <= 0f || f.Rect.Height <= 0f) return;
        draw.Image(tex, f.Rect, Source(tex.Width, tex.Height, f.Rect.Width, f.Rect.Height, crop), color, f.Rotation, f.Path);
    }

    /// <summary>The part of a w × h picture shown in a rectangle of rw × rh: all of it, or its centre cropped to the rectangle's proportions.</summary>
    public static Rect Source(int w, int h, float rw, float rh, bool crop)
    {
        if (!crop) return new Rect(0, 0, w, h);
        float want = rw / rh, have = w / (float)h;
        if (have > want)
        {
            float sw = h * want;
            return new Rect((w - sw) / 2f, 0, sw, h);
        }
        float sh = w / want;
        return new Rect(0, (h - sh) / 2f, w, sh);
    }

    /// <summary>Shows the picture in the texture widget, or the fallback widget in its place while there is none.</summary>
    public static void ShowOr(UITexture? texture, UIWidget? fallback, Texture? picture)
    {
        if (texture is not null)
        {
            texture.MainTexture = picture;
            texture.GameObject.SetActive(picture is not null);
        }
        fallback?.GameObject.SetActive(picture is null);
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryBool("crop", out var c)) crop = c;
        if (s.TryString("texture", out var path))
        {
            picturePath = path;
            MainTexture = path.Length == 0 ? null : Resources.Load<Texture>(path);
        }
    }
}
