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

    protected override void OnGuiPass(DrawList draw)
    {
        float w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < shown.Count; i++)
        {
            var e = shown[i];
            float size = MathF.Max(16f, h * 0.026f);
            var m = draw.MeasureText(e.Text, size);
            // Just below the header, where no popup sits: lower down a notice fell on the buttons of the popups.
            draw.Text(e.Text, new Vector2((w - m.X) / 2f, h * 0.12f + i * size * 1.4f), size, e.Color, "floating/" + i);
        }
    }

    internal static void ResetForTests()
    {
        shown.Clear();
        coolDownUntil = float.NegativeInfinity;
        hasShown = false;
        if (drawer is { } d && d) DestroyNow(d.GameObject);
        drawer = null;
    }
}
