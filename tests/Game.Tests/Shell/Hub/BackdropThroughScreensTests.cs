using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using static Qorvanguard.Tests.Support.DrawnLayers;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>
/// The screens whose menu state gives the backdrop a picture, opened from HOME in the loaded menu: the frame they draw
/// over the picture lets it be seen, and their texts stay readable over whatever lies under them.
/// </summary>
public sealed class BackdropThroughScreensTests : HeaderScreenTest
{
    // The share of the screen where the screen's own layers let at least half of the picture through, and the least
    // contrast a text keeps over what is drawn under it (the picture taken at its darkest and at its brightest).
    const float SeenShare = 0.25f, SeenThrough = 0.5f, LeastContrast = 4.5f;

    [Theory]
    [InlineData(Menu.SETTINGS, "Settings")]
    [InlineData(Menu.INBOX, "Settings")]
    [InlineData(Menu.TERRITORYINFO, "Settings")]
    [InlineData(Menu.VERSUS, "Versus")]
    public void The_screen_lets_its_backdrop_picture_through_and_its_texts_stay_readable(Menu state, string picture)
    {
        LoadMenu();
        ui.OnMenuUITransition(state);
        Host.RunFrames(40);
        Assert.Equal(state, UIManager.StateMenu);
        var screen = ui.GetPanel(state)!.GameObject.Name;
        var frame = Backend.LastFrame.ToList();
        var texture = Resources.Load<Texture>("Textures/Backdrop/" + picture)!;
        int at = frame.FindIndex(c => c.Kind == DrawKind.Texture && ReferenceEquals(c.Texture, texture));
        Assert.True(at >= 0, "the " + picture + " picture is not drawn");
        Assert.InRange(frame[at].Color.A, 189, 193);

        bool Own(in DrawCommand c) => c.Path is { } p && (p == screen || p.StartsWith(screen + "/") || p.Contains("/" + screen + "/"));

        // How much of the picture the screen's layers above it leave, on a grid over the whole screen.
        int seen = 0, points = 0;
        for (int gy = 0; gy < 27; gy++)
        for (int gx = 0; gx < 48; gx++)
        {
            var p = new Vector2((gx + 0.5f) * Backend.Width / 48f, (gy + 0.5f) * Backend.Height / 27f);
            float through = 1f;
            foreach (var (c, _) in Covering(frame, at + 1, frame.Count, p))
                if (Own(c)) through *= 1f - c.Color.A / 255f;
            points++;
            if (through >= SeenThrough) seen++;
        }
        Assert.True(seen >= SeenShare * points, $"{screen} lets the picture through on {seen} of {points} points");

        // Every text the screen shows over the picture (not on a plate of its own) reads over what lies under its
        // middle, with the picture at either extreme.
        var (dark, bright) = Extremes(texture);
        var faint = new List<string>();
        for (int i = at + 1; i < frame.Count; i++)
        {
            var c = frame[i];
            if (c.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(c.Text) || c.Color.A < 128 || !Own(c)) continue;
            var middle = new Vector2(c.Rect.X + c.Rect.Width / 2f, c.Rect.Y + c.Rect.Height / 2f);
            if (middle.X < 0 || middle.Y < 0 || middle.X > Backend.Width || middle.Y > Backend.Height) continue;
            float over = 1f;
            foreach (var (l, _) in Covering(frame, at + 1, i, middle)) over *= 1f - l.Color.A / 255f;
            if (over < 0.02f) continue;
            float least = MathF.Min(Legibility.Contrast(Opaque(c.Color), Under(frame, i, middle, texture, dark)),
                Legibility.Contrast(Opaque(c.Color), Under(frame, i, middle, texture, bright)));
            if (least < LeastContrast) faint.Add($"{c.Path} \"{c.Text}\" {least:0.0}");
        }
        Assert.True(faint.Count == 0, string.Join("\n", faint));
    }

    // Opening gives the tab strip's back the UI's width as its height: laid on its side, it stays a band across the
    // screen at the strip's height rather than a sheet over the whole screen.
    [Theory]
    [InlineData(Menu.SETTINGS, "TabsBack")]
    [InlineData(Menu.VERSUS, "SubNavBg")]
    [InlineData(Menu.EVENTS, "Info/SubNavBg")]
    public void The_tab_strip_back_spans_the_screen_width_at_the_strip_height(Menu state, string node)
    {
        LoadMenu();
        ui.OnMenuUITransition(state);
        Host.RunFrames(40);
        var screen = ui.GetPanel(state)!;
        // The events screen's strip heads an event's page, which opens on a chosen event: shown here as it stands.
        if (node.IndexOf('/') is > 0 and var cut) { screen.Transform.Find(node[..cut])!.GameObject.SetActive(true); Host.RunFrames(2); }
        Assert.Equal((int)UIManager.RelativeSize.X, screen.Transform.Find(node)!.GameObject.GetComponent<UISprite>()!.Height);
        var drawn = Backend.LastFrame.Single(c => c.Path is { } p && p.EndsWith(screen.GameObject.Name + "/" + node));
        bool turned = MathF.Abs(MathF.Sin(drawn.Rotation * MathF.PI / 180f)) > 0.5f;
        float across = turned ? drawn.Rect.Height : drawn.Rect.Width, tall = turned ? drawn.Rect.Width : drawn.Rect.Height;
        float unit = Backend.Height / 1080f;
        Assert.InRange(across, Backend.Width - 1f, Backend.Width + 1f);
        Assert.InRange(tall, 80f * unit, 100f * unit);
        float centre = drawn.Rect.X + drawn.Rect.Width / 2f;
        Assert.InRange(centre, Backend.Width / 2f - 1f, Backend.Width / 2f + 1f);
    }

    static Color Opaque(Color c) => new(c.R, c.G, c.B, 255);

    /// <summary>The colour drawn under a point before command <paramref name="upTo"/>, the picture standing as one colour.</summary>
    static Color Under(List<DrawCommand> frame, int upTo, Vector2 p, Texture picture, Color pictureAs)
    {
        float r = 18, g = 20, b = 28;
        foreach (var (c, _) in Covering(frame, 0, upTo, p))
        {
            var tint = c.Color;
            float cr = tint.R, cg = tint.G, cb = tint.B;
            if (ReferenceEquals(c.Texture, picture)) { cr = cr * pictureAs.R / 255f; cg = cg * pictureAs.G / 255f; cb = cb * pictureAs.B / 255f; }
            float a = tint.A / 255f;
            r += (cr - r) * a; g += (cg - g) * a; b += (cb - b) * a;
        }
        return new Color((byte)r, (byte)g, (byte)b, 255);
    }

    static (Color Dark, Color Bright) Extremes(Texture t)
    {
        Color dark = new(255, 255, 255, 255), bright = new(0, 0, 0, 255);
        float low = float.MaxValue, high = float.MinValue;
        var px = t.Pixels;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            float l = 0.2126f * px[i] + 0.7152f * px[i + 1] + 0.0722f * px[i + 2];
            if (l < low) { low = l; dark = new Color(px[i], px[i + 1], px[i + 2], 255); }
            if (l > high) { high = l; bright = new Color(px[i], px[i + 1], px[i + 2], 255); }
        }
        return (dark, bright);
    }
}
