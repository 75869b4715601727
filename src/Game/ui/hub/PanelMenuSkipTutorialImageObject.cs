using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One tutorial picture page: its picture (by name, inside "Textures/Tutorial/") and its caption.</summary>
public sealed class PanelMenuSkipTutorialImageObject : GameBehaviour
{
    public const string PATH_TEXTURE = "Textures/Tutorial/";

    /// <summary>Pages filled since start.</summary>
    public static int j;

    public UIWidget? texture;
    /// <summary>The picture itself, inside the page's box; the box's fade carries it.</summary>
    public UITexture? picture;
    public UILabel? labelinfo;

    /// <summary>The picture's resource path, or empty when its name from data would leave the tutorial folder.</summary>
    public string TexturePath { get; private set; } = "";

    /// <summary>A plain picture name stays in the folder; a name with a folder part, "..", or a rooted path gives none.</summary>
    public static string? PicturePath(string imageName) =>
        string.IsNullOrWhiteSpace(imageName) || imageName.Contains("..", StringComparison.Ordinal) || imageName.IndexOfAny(['/', '\\', ':']) >= 0
            ? null : PATH_TEXTURE + imageName;

    public void EnableTutObj(UISkipImage entry)
    {
        TexturePath = PicturePath(entry.imageName) ?? "";
        if (TexturePath.Length == 0) EngineLog.Warning("PanelMenuSkipTutorialImageObject >> refused the picture name " + entry.imageName);
        if (picture is not null)
        {
            picture.MainTexture = TexturePath.Length == 0 ? null : Resources.Load<Texture>(TexturePath);
            if (picture.MainTexture is null && TexturePath.Length > 0) EngineLog.Warning("PanelMenuSkipTutorialImageObject >> no picture " + TexturePath);
        }
        if (labelinfo is not null) labelinfo.Text = Liveops.LocalizedText.Get(entry.labelId);
        GameObject.SetActive(true);
        if (texture is not null) texture.Alpha = 0f;
        j++;
    }

    public void DisableTutObj() => GameObject.SetActive(false);

    public void ToggleTutObj(bool on, bool instant)
    {
        if (texture is null) return;
        var fade = TweenAlpha.Begin(texture.GameObject, instant ? 0f : PanelMenuSkipTutorialImages.TIME_TRANSITION, on ? 1f : 0f);
        if (!instant) return;
        // At once: the end value now, and a fade still running stopped before it overwrites it.
        fade.Sample(1f);
        fade.Stop();
    }

    /// <summary>The picture box takes a button state's tint at once (the slide show flashes it).</summary>
    public void ToggleWhiteTexture(UIButton.ButtonState state)
    {
        if (texture is not null) UIButton.ShowState(texture, state);
    }

    public void OnTap() => PanelMenuSkipTutorialImages.RaiseNext(+1, false);

    public void OnClick() => OnTap();

    public void OnSwipe_Next(int direction) => PanelMenuSkipTutorialImages.RaiseNext(-direction, false);
}
