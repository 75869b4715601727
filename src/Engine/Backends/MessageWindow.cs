using System.Diagnostics;
using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A start that is refused before the game runs (another game on the data folder, a folder that cannot be written)
/// tells the player in its own window, not only on standard error, which a player who started it from a launcher
/// never sees: a title and the reason, wrapped to the window, until a key, a click or the window's close, or the
/// bound has passed. A backend without a window shows nothing.
/// </summary>
public static class MessageWindow
{
    static readonly Color Backdrop = new(16, 18, 30);
    static readonly Color Panel = new(34, 38, 56);
    static readonly Color Accent = new(236, 178, 84);
    static readonly Color Faint = new(170, 176, 196);

    /// <summary>The hint under the message.</summary>
    public const string CloseHint = "Press any key or click to close.";

    /// <summary>Shows the message; returns how many frames it drew.</summary>
    public static int Show(IEngineBackend backend, string title, string message, TimeSpan bound, string? screenshot = null)
    {
        if (!backend.HasWindow) return 0;
        var input = new InputState();
        var draw = new DrawList { MeasureText = backend.MeasureText };
        var clock = Stopwatch.StartNew();
        backend.SetTargetFrameRate(30);
        int frames = 0;
        try
        {
            while (clock.Elapsed < bound)
            {
                input.BeginFrame();
                backend.PollInput(input);
                input.EndPoll();
                // The first frames open the window; a key held from the launch is no answer.
                if (frames > 10 && (backend.CloseRequested || input.PointerUp || AnyKey(input))) break;
                Build(draw, backend.Width, backend.Height, title, message);
                if (frames == 20 && screenshot is not null) backend.CaptureNextFrame(screenshot);
                backend.Present(draw);
                frames++;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // A window that could not open: the message has gone to standard error already.
        }
        return frames;
    }

    static bool AnyKey(InputState input)
    {
        foreach (var down in input.keysDown) if (down) return true;
        return input.TypedText.Length > 0;
    }

    /// <summary>The message's picture: a panel with the title and the wrapped reason.</summary>
    internal static void Build(DrawList draw, float width, float height, string title, string message)
    {
        draw.Clear();
        draw.Background = Backdrop;
        float panelW = Math.Min(900f, width - 80f), x = (width - panelW) / 2f, pad = 32f;
        var lines = Wrap(draw, message, 22f, panelW - 2 * pad);
        float panelH = pad * 2 + 44f + lines.Count * 32f + 48f, y = (height - panelH) / 2f;
        draw.Quad(new Rect(x, y, panelW, panelH), Panel, "refusal/panel");
        draw.Quad(new Rect(x, y, panelW, 6f), Accent);
        draw.Text(title, new Vector2(x + pad, y + pad), 30f, Accent, "refusal/title");
        for (int i = 0; i < lines.Count; i++) draw.Text(lines[i], new Vector2(x + pad, y + pad + 52f + i * 32f), 22f, Color.White, "refusal/line");
        draw.Text(CloseHint, new Vector2(x + pad, y + panelH - pad - 18f), 18f, Faint, "refusal/hint");
    }

    static List<string> Wrap(DrawList draw, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var next = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && draw.MeasureText(next, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = next;
            }
            lines.Add(line);
        }
        return lines;
    }
}
