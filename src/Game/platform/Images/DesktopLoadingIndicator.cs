using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Platform.Images;

/// <summary>
/// The desktop counterpart of the native loading indicator: the indicator class of the desktop Java table,
/// drawn as an engine overlay (a turning bar in the requested corner) on a persistent scene object.
/// </summary>
public sealed class DesktopLoadingIndicator : GameBehaviour
{
    const float Size = 36f;
    const float DegreesPerSecond = 270f;

    static DesktopLoadingIndicator? overlay;
    static readonly object Gate = new();

    /// <summary>The pictures the native side was given, in hand-over order (one hand-over per process on a device).</summary>
    public static string[]? RotatingImages { get; private set; }
    public static int HandOverCount { get; private set; }
    public static bool Visible { get; private set; }
    public static string Position { get; private set; } = nameof(ProgressBarPosition.RIGHT_BOTTOM);
    public static int Padding { get; private set; }

    float angle;

    /// <summary>Adds the indicator class to the desktop table when it is not there yet.</summary>
    public static void EnsureRegistered()
    {
        lock (Gate)
        {
            if (DesktopJavaBridge.FindClass(KXProgressBar_Circle.ANDROID_CLASS) != null) return;
            DesktopJavaBridge.Register(KXProgressBar_Circle.ANDROID_CLASS, "isImagesAlreadyInitialized", _ => RotatingImages != null);
            DesktopJavaBridge.Register(KXProgressBar_Circle.ANDROID_CLASS, "setImagesAndLayout", a =>
            {
                RotatingImages = a.Length > 1 ? a[1] as string[] : null;
                HandOverCount++;
                return null;
            });
            DesktopJavaBridge.Register(KXProgressBar_Circle.ANDROID_CLASS, "showProgressBar", a =>
            {
                Position = a.Length > 1 && a[1] is string p ? p : Position;
                Padding = a.Length > 2 && a[2] is int pad ? pad : Padding;
                Show(true);
                return null;
            });
            DesktopJavaBridge.Register(KXProgressBar_Circle.ANDROID_CLASS, "hideProgressBar", _ => { Show(false); return null; });
        }
    }

    static void Show(bool visible)
    {
        Visible = visible;
        if (visible && (overlay is null || !overlay))
        {
            var go = new GameObject("KXProgressBarCircle");
            KeepAcrossScenes(go);
            overlay = go.AddComponent<DesktopLoadingIndicator>();
        }
    }

    internal static void ResetForTests()
    {
        RotatingImages = null;
        HandOverCount = 0;
        Visible = false;
        Position = nameof(ProgressBarPosition.RIGHT_BOTTOM);
        Padding = 0;
        overlay = null;
    }

    protected override void Update() => angle = (angle + DegreesPerSecond * Time.UnscaledDeltaTime) % 360f;

    protected override void OnGuiPass(DrawList draw)
    {
        if (!Visible) return;
        float x = Position.StartsWith("LEFT", StringComparison.Ordinal) ? Padding
            : Position == nameof(ProgressBarPosition.CENTER) ? (Screen.Width - Size) / 2f : Screen.Width - Size - Padding;
        float y = Position.EndsWith("TOP", StringComparison.Ordinal) ? Padding
            : Position == nameof(ProgressBarPosition.CENTER) ? (Screen.Height - Size) / 2f : Screen.Height - Size - Padding;
        draw.Quad(new Rect(x, y, Size, Size), new Color(0, 0, 0, 140));
        // A bar sweeping round the square's centre stands for the turning picture.
        float r = Size * 0.35f, rad = angle * MathF.PI / 180f;
        float cx = x + Size / 2f + MathF.Cos(rad) * r * 0.5f, cy = y + Size / 2f + MathF.Sin(rad) * r * 0.5f;
        draw.Quad(new Rect(cx - 4f, cy - 4f, 8f, 8f), new Color(240, 200, 90));
    }
}
