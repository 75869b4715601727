using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Short texts floating over every screen (toasts of refused actions). A new text is refused during the cool-down,
/// half the duration of the last one shown; a fourth one ends the oldest at once.
/// </summary>
public sealed class FloatingText : GameBehaviour
{
    public const int MaxShown = 3;
    public static readonly Color Red = new(230, 64, 52);
    public static readonly Color Cyan = new(0, 255, 255);
    public static readonly Color Green = new(0, 255, 0);

    readonly record struct Entry(string Text, Color Color, float Until);

    static readonly List<Entry> shown = [];
    static float coolDownUntil = float.NegativeInfinity;
    static bool hasShown;
    static FloatingText? drawer;

    /// <summary>The texts now up, oldest first.</summary>
    public static IEnumerable<string> Shown => shown.Select(e => e.Text);

    /// <summary>Shows a text for a duration of real time; false when the cool-down refuses it.</summary>
    public static bool Show(string text, Color color, float duration)
    {
        float now = Time.UnscaledTime;
        Expire(now);
        if (hasShown && now <= coolDownUntil) return false;
        hasShown = true;
        if (shown.Count >= MaxShown) shown.RemoveAt(0);
        shown.Add(new Entry(text, color, now + duration));
        coolDownUntil = now + duration / 2f;
        if (drawer is not { } d || !d)
        {
            var go = new GameObject("FloatingText");
            KeepAcrossScenes(go);
            drawer = go.AddComponent<FloatingText>();
        }
        return true;
    }

    static void Expire(float now) => shown.RemoveAll(e => e.Until <= now);

    protected override void Update() => Expire(Time.UnscaledTime);

    /// <summary>The plate under each text: the scene behind a toast (a fight, the menu world) is of every colour.</summary>
    public static readonly Color Plate = new(12, 14, 22, 230);

    /// <summary>Text height in pixels at a screen height: a toast must read at a glance at 1280 x 720.</summary>
    public static float TextSize(float screenHeight) => MathF.Max(20f, screenHeight * 0.036f);

    protected override void OnGuiPass(DrawList draw)
    {
        float w = Screen.Width, h = Screen.Height;
        float size = TextSize(h), padX = size * 0.9f, padY = size * 0.4f, step = size + 2f * padY + size * 0.3f;
        for (int i = 0; i < shown.Count; i++)
        {
            var e = shown[i];
            var m = draw.MeasureText(e.Text, size);
            // Just below the header, where no popup sits: lower down a notice fell on the buttons of the popups.
            var at = new Vector2((w - m.X) / 2f, h * 0.12f + i * step);
            var plate = new Rect(at.X - padX, at.Y - padY, m.X + 2f * padX, m.Y + 2f * padY);
            // The text's colour edges the plate, so a refusal still reads as one.
            draw.Quad(new Rect(plate.X - 2f, plate.Y - 2f, plate.Width + 4f, plate.Height + 4f), e.Color.WithAlpha(0.9f), "floating/" + i + "/edge");
            draw.Quad(plate, Plate, "floating/" + i + "/plate");
            draw.Text(e.Text, at, size, Lighten(e.Color), "floating/" + i);
        }
    }

    // A dark red on the dark plate is as hard to read as on the scene: the text takes its colour halfway to white.
    static Color Lighten(Color c) => new((byte)((c.R + 255) / 2), (byte)((c.G + 255) / 2), (byte)((c.B + 255) / 2), c.A);

    internal static void ResetForTests()
    {
        shown.Clear();
        coolDownUntil = float.NegativeInfinity;
        hasShown = false;
        if (drawer is { } d && d) DestroyNow(d.GameObject);
        drawer = null;
    }
}
