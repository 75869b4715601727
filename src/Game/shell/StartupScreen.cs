using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Shell;

/// <summary>The start-up screen: the title, a progress bar and the last log line.</summary>
public sealed class StartupScreen : GameBehaviour
{
    static readonly Color Backdrop = new(16, 18, 30);
    static readonly Color Gold = new(226, 178, 74);
    static readonly Color BarBack = new(44, 48, 66);
    static readonly Color Faint = new(150, 156, 176);

    /// <summary>0 to 1; set by whoever drives the start-up.</summary>
    public float Progress;
    public string Title = "Qorvanguard";
    public string Subtitle = "";

    /// <summary>The popup in front: its button (tap or Enter) presses it, the back key closes it where allowed.</summary>
    protected override void Update()
    {
        Progress = StartupProgress.Value;
        Subtitle = GameManager.StartupFailure ?? StartupProgress.Step;
        var popup = PopupManager.Current;
        if (popup is null) return;
        if (Input.BackPressed) popup.PressBack();
        else if (Input.KeyDown(Key.Enter) || (Input.PointerUp && popupButton.Contains(Input.PointerPosition)))
            popup.Press(PopupButtonClick.CenterButtonClick);
    }

    Rect popupButton;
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

    void DrawPopup(DrawList draw, float w, float h)
    {
        var popup = PopupManager.Current;
        if (popup is null) { popupButton = default; return; }
        var box = new Rect(w * 0.25f, h * 0.25f, w * 0.5f, h * 0.42f);
        draw.Quad(new Rect(0, 0, w, h), new Color(0, 0, 0, 170));
        draw.Quad(box, new Color(32, 36, 52), "popup/" + popup.Tag);
        draw.Text(popup.Title, new Vector2(box.X + 24f, box.Y + 20f), 28f, Gold, "popup/title");
        draw.PushClip(box);
        draw.Text(popup.Body, new Vector2(box.X + 24f, box.Y + 70f), 18f, Color.White, "popup/body");
        draw.PopClip();
        popupButton = new Rect(box.Center.X - 90f, box.YMax - 64f, 180f, 44f);
        draw.Quad(popupButton, Gold, "popup/button");
        var bm = draw.MeasureText(popup.ButtonText, 20f);
        draw.Text(popup.ButtonText, new Vector2(popupButton.Center.X - bm.X / 2f, popupButton.Y + 12f), 20f, Backdrop);
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float w = Screen.Width, h = Screen.Height;
        draw.Background = Backdrop;
        draw.Quad(new Rect(0, h * 0.30f, w, 4), Gold);
        float titleSize = MathF.Max(32f, h * 0.11f);
        var tm = draw.MeasureText(Title, titleSize);
        draw.Text(Title, new Vector2((w - tm.X) / 2f, h * 0.34f), titleSize, Gold, "startup/title");
        if (Subtitle.Length > 0)
        {
            var sm = draw.MeasureText(Subtitle, 22f);
            draw.Text(Subtitle, new Vector2((w - sm.X) / 2f, h * 0.34f + titleSize + 8f), 22f, Faint, "startup/subtitle");
        }
        var bar = new Rect(w * 0.2f, h * 0.72f, w * 0.6f, 18f);
        draw.Quad(bar, BarBack, "startup/bar");
        draw.Quad(bar with { Width = bar.Width * MathX.Clamp01(Progress) }, Gold, "startup/progress");
        var notices = DesktopNotices.Active;
        for (int i = 0; i < notices.Count; i++)
        {
            var text = notices[i].Text;
            var m = draw.MeasureText(text, 20f);
            var box = new Rect((w - m.X) / 2f - 16f, h * 0.08f + i * 44f, m.X + 32f, 36f);
            draw.Quad(box, BarBack, "startup/notice");
            draw.Text(text, new Vector2(box.X + 16f, box.Y + 8f), 20f, Color.White);
        }
        DrawPopup(draw, w, h);
        var line = ShownLogLine(EngineLog.LastLine);
        draw.PushClip(new Rect(0, h * 0.80f, w, 40f));
        draw.Text(line, new Vector2(w * 0.05f, h * 0.82f), 16f, Faint, "startup/log");
        draw.PopClip();
    }
}
