using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Shell;

/// <summary>Behind the splash during start-up: the backdrop, desktop notices, a failure line and, in debug builds, the last log line.</summary>
public sealed class StartupScreen : GameBehaviour
{
    static readonly Color Backdrop = new(16, 18, 30);
    static readonly Color BarBack = new(44, 48, 66);
    static readonly Color Faint = new(150, 156, 176);


    /// <summary>The popup in front: Enter presses its centre button, the back key goes to the queue.</summary>
    protected override void Update()
    {
        var popup = PopupManager.Current;
        if (popup is null) return;
        if (Input.BackPressed) PopupManager.GetInstance.AttemptClosePopup();
        else if (Input.KeyDown(Key.Enter)) popup.Press(PopupButtonClick.CenterButtonClick);
    }

    string lastLogLine = "", shownLogLine = "";

    // Shortened once per new line, not once per frame.
    string ShownLogLine(string line)
    {
        if (!ReferenceEquals(line, lastLogLine))
        {
            lastLogLine = line;
            shownLogLine = line.Length > 120 ? line[..117] + "..." : line;
        }
        return shownLogLine;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float w = Screen.Width, h = Screen.Height;
        draw.Background = Backdrop;
        if (GameManager.StartupFailure is { } failure)
        {
            var fm = draw.MeasureText(failure, 22f);
            draw.Text(failure, new Vector2((w - fm.X) / 2f, h * 0.62f), 22f, Faint, "startup/subtitle");
        }
        var notices = DesktopNotices.Active;
        for (int i = 0; i < notices.Count; i++)
        {
            var text = notices[i].Text;
            var m = draw.MeasureText(text, 20f);
            var box = new Rect((w - m.X) / 2f - 16f, h * 0.08f + i * 44f, m.X + 32f, 36f);
            draw.Quad(box, BarBack, "startup/notice");
            draw.Text(text, new Vector2(box.X + 16f, box.Y + 8f), 20f, Color.White);
        }
        // The log's last line is a developer's help; a player's window shows none of it.
        if (!App.IsDebugBuild) return;
        var line = ShownLogLine(EngineLog.LastLine);
        draw.PushClip(new Rect(0, h * 0.94f, w, 40f));
        draw.Text(line, new Vector2(w * 0.05f, h * 0.95f), 14f, Faint, "startup/log");
        draw.PopClip();
    }
}
