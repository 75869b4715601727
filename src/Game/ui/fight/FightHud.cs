using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// Where the fight's HUD widgets sit, in pixels of the window: a 720-unit-high layout scaled to the window's height
/// and anchored to its corners. The touch input asks here whether a press belongs to a widget instead of the fight.
/// </summary>
public static class FightHud
{
    public static readonly Color Gold = new(226, 180, 74), Orange = new(255, 152, 0), BossRed = new(214, 52, 52), Dim = new(0, 0, 0, 150);

    public static float Scale => Screen.Height / 720f;
    static float W => Screen.Width;
    static float H => Screen.Height;

    /// <summary>On a screen with a notch the edge widgets come inwards by this many pixels.</summary>
    public static float Notch => UIManager.HasNotch ? UIManager.NotchOffsetX * Scale : 0f;

    /// <summary>The fighter's portrait in the top left corner, his name and health bar beside it.</summary>
    public static Rect PlayerIcon => new(24 * Scale + Notch, 14 * Scale, 68 * Scale, 68 * Scale);
    public static Rect PlayerBar => new(104 * Scale + Notch, 44 * Scale, 280 * Scale, 22 * Scale);
    public static Rect BossBar => new(W * 0.5f - 240 * Scale, 52 * Scale, 480 * Scale, 18 * Scale);
    public static Rect PauseButton => new(W - 80 * Scale - Notch, 18 * Scale, 60 * Scale, 60 * Scale);

    /// <summary>
    /// A special button. One sits in the corner; of two, the second keeps the corner and the first stands a step
    /// above it and a step to its left, as one thumb reaches them.
    /// </summary>
    public static Rect SpecialButton(int index, int count)
    {
        float size = 112 * Scale, x = W - 150 * Scale - Notch, y = H - 150 * Scale;
        if (count > 1 && index == 0)
        {
            x -= PanelGameSpecial.SPECIAL_OFFSET * Scale;
            y -= PanelGameSpecial.SPECIAL_OFFSET * Scale;
        }
        return new Rect(x, y, size, size);
    }

    /// <summary>Pixels from the screen's right edge to the left side of the special buttons' bottom row, with a gap.</summary>
    public static float SpecialButtonsRoom(int count) => count <= 0 ? 0f : ((count > 1 ? 286f : 150f) + 12f) * Scale + Notch;

    public static Rect ComboMeter => new(W - 430 * Scale - Notch, H - 100 * Scale, 240 * Scale, 16 * Scale);
    public static Rect BackButton => new(24 * Scale, H - 96 * Scale, 180 * Scale, 64 * Scale);

    static int consumedFrame = -1;

    /// <summary>A widget took this frame's press: the fight must not see it too, whichever updates first.</summary>
    public static void ConsumePress() => consumedFrame = Time.FrameCount;

    /// <summary>A new fight's input forgets a press taken in an earlier one: the frame counter may have started again since.</summary>
    public static void ForgetConsumedPress() => consumedFrame = -1;

    /// <summary>Buttons the pointer may press over the fight: those take the press, the fight does not.</summary>
    public static bool Captures(Vector2 p)
    {
        if (UIManager.StateGame != UIManager.GameState.PLAYER || consumedFrame == Time.FrameCount) return true;
        if (PauseButton.Contains(p) || PanelTutorial.TakesEveryPress) return true;
        if (PanelGameSpecial.Instance is { } s && s.Captures(p)) return true;
        return false;
    }

    static readonly string[] digits = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    /// <summary>
    /// A number drawn right-aligned digit by digit from cached one-digit texts, with a thousands separator between
    /// each group of three as "{0:n0}" writes it, so a counter that changes every frame allocates nothing; returns its
    /// width.
    /// </summary>
    public static float Number(DrawList draw, int value, float right, float y, float size, Color colour, string path)
    {
        float w = draw.MeasureText("0", size).X, comma = draw.MeasureText(",", size).X;
        long v = Math.Abs((long)value);
        float x = right;
        int shown = 0;
        do
        {
            if (shown > 0 && shown % 3 == 0)
            {
                x -= comma;
                draw.Text(",", new Vector2(x, y), size, colour, path);
            }
            x -= w;
            draw.Text(digits[v % 10], new Vector2(x, y), size, colour, path);
            v /= 10;
            shown++;
        } while (v > 0);
        return right - x;
    }

    /// <summary>Smooth in and out over 0 to 1, for the banners' slides.</summary>
    public static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>A bar with a lagging damage part behind its value.</summary>
    public static void Bar(DrawList draw, Rect r, float value, float lag, Color fill, BarPaths paths)
    {
        draw.Quad(new Rect(r.X - 2, r.Y - 2, r.Width + 4, r.Height + 4), new Color(0, 0, 0, 200), paths.Frame);
        draw.Quad(new Rect(r.X, r.Y, r.Width * Math.Clamp(lag, 0f, 1f), r.Height), new Color(255, 240, 240), paths.Lag);
        draw.Quad(new Rect(r.X, r.Y, r.Width * Math.Clamp(value, 0f, 1f), r.Height), fill, paths.Fill);
    }

    /// <summary>A bar's draw-list paths, made once.</summary>
    public sealed record BarPaths(string Frame, string Lag, string Fill)
    {
        public static BarPaths Of(string path) => new(path + "/frame", path + "/lag", path + "/fill");
    }

    /// <summary>An atlas sprite in a rectangle, tinted; nothing while the atlas or the sprite is missing.</summary>
    public static void Sprite(DrawList draw, string sprite, Rect at, Color tint, string path)
    {
        if (UIAtlas.Default.Get(sprite) is { } s && UIAtlas.Default.Texture is { } atlas) draw.Image(atlas, at, s.Source, tint, 0f, path);
    }

    /// <summary>A flat button with a centred caption.</summary>
    public static void Button(DrawList draw, Rect r, string text, Color back, string path, string labelPath, float size = 26f)
    {
        draw.Quad(r, back, path);
        var m = draw.MeasureText(text, size * Scale);
        draw.Text(text, new Vector2(r.X + (r.Width - m.X) * 0.5f, r.Y + (r.Height - m.Y) * 0.5f), size * Scale, Color.White, labelPath);
    }
}
