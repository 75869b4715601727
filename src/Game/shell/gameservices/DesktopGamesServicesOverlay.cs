/*
 * Shows achievement progress as an immediate-mode window that is redrawn in each GUI pass while
 * open. Show copies the kept progress into rows, chains itself in front of the current back-key
 * handler and switches the touch blocker on. OnGuiPass then draws from rows alone and records
 * where the close button landed, which Update tests against pointer releases. The close button,
 * the back key and destruction all end in Close, which undoes what Show set up.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The games-service stand-in's achievements screen: a dimmed window with one row per achievement of the list
/// asset, its title and the progress the service keeps, and a close button (or the back key). While it shows, a
/// touch target in front of every screen takes each touch, as the ad overlay does.
/// </summary>
public sealed class DesktopGamesServicesOverlay : GameBehaviour
{
    static readonly Color Shade = new(0, 0, 0, 200);
    static readonly Color Panel = new(30, 34, 50);
    static readonly Color Row = new(44, 50, 70);
    static readonly Color Accent = new(226, 178, 74);
    static readonly Color Done = new(62, 142, 78);
    public const int BlockerDepth = 10001;

    readonly List<(string Title, string Percent, float Fill)> rows = [];
    UIRoot? blocker;
    /// <summary>
    /// Laid out by OnGuiPass and read by Update, so a release is tested against the button as last
    /// drawn.
    /// </summary>
    Rect closeButton;
    Func<bool>? backBefore;

    public bool Showing { get; private set; }

    // In front of every screen, as its touch target is, whichever screens were made after it.
    protected override bool DrawsOverUI => true;
    public IReadOnlyList<(string Title, string Percent, float Fill)> Rows => rows;

    protected override void Awake()
    {
        blocker = TouchBlocker.Create("GamesServicesBlocker", BlockerDepth);
    }

    protected override void OnDestroy()
    {
        // Closing first hands the static back handler over, which would otherwise keep pointing at
        // this destroyed overlay.
        Close();
        if (blocker is not null && blocker) Destroy(blocker.GameObject);
    }

    /// <summary>Lists the achievements with the kept progress, read once when the screen opens.</summary>
    public void Show()
    {
        rows.Clear();
        var kept = DesktopGamesServicesSdk.StoredProgress();
        foreach (var a in GameManager.PersistentData?.AchievementList?.lstAchievements ?? [])
        {
            // An achievement with no kept progress counts as 0, and values outside 0 to 100 are
            // clamped so the bar can't outgrow its row.
            double p = kept.TryGetValue(a.achievementId, out var v) ? Math.Clamp(v, 0, 100) : 0;
            var key = "k_" + a.achievementId;
            var title = Localization.Get(key);
            // A missing translation falls back to the raw id. The percentage is floored, so 99.6
            // reads "99 %" and its bar, at 0.996, keeps the unfinished colour.
            rows.Add((string.IsNullOrEmpty(title) || title == key ? a.achievementId : title, Math.Floor(p).ToString(CultureInfo.InvariantCulture) + " %", (float)(p / 100)));
        }
        // Hooked only on the first opening: a repeated Show would save CloseOnBack as its own
        // predecessor and lose the handler found before.
        if (!Showing)
        {
            backBefore = UIManager.FrontOverlayBack;
            UIManager.FrontOverlayBack = CloseOnBack;
        }
        Showing = true;
        blocker?.GameObject.SetActive(true);
    }

    public void Close()
    {
        if (!Showing) return;
        Showing = false;
        // Restored only while the hook is still this overlay's, so a handler installed later is
        // not overwritten.
        if (UIManager.FrontOverlayBack == CloseOnBack) UIManager.FrontOverlayBack = backBefore;
        backBefore = null;
        if (blocker is not null && blocker) blocker.GameObject.SetActive(false);
    }

    bool CloseOnBack()
    {
        if (Showing)
        {
            Close();
            return true;
        }
        return backBefore?.Invoke() == true;
    }

    protected override void Update()
    {
        if (Showing && Input.PointerUp && closeButton.Contains(Input.PointerPosition)) Close();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        if (!Showing) return;
        // Sizes are given for a height of 720 and scaled by s; at 1080, s is 1.5 and the 660-wide
        // window becomes 990.
        float w = Screen.Width, h = Screen.Height, s = h / 720f;
        draw.Quad(new Rect(0, 0, w, h), Shade, "games/shade");
        var box = new Rect(w * 0.5f - 330f * s, h * 0.08f, 660f * s, h * 0.84f);
        draw.Quad(box, Panel, "games/panel");
        draw.Text("GAMES HUB  ·  Achievements", new Vector2(box.X + 24f * s, box.Y + 18f * s), 28f * s, Accent, "games/title");
        // Rows shrink to fit instead of scrolling. At height 720 there are 522.8 units for them,
        // so ten rows keep the full 50 while twenty get about 26 each. Max(1, ...) keeps an empty
        // list from dividing by zero.
        float y = box.Y + 70f * s, rowH = Math.Min(50f * s, (box.YMax - y - 12f * s) / Math.Max(1, rows.Count));
        for (int i = 0; i < rows.Count; i++)
        {
            var (title, percent, fill) = rows[i];
            var r = new Rect(box.X + 20f * s, y, box.Width - 40f * s, rowH - 6f * s);
            draw.Quad(r, Row, "games/row");
            if (fill > 0) draw.Quad(new Rect(r.X, r.YMax - 5f * s, r.Width * fill, 5f * s), fill >= 1 ? Done : Accent, "games/bar");
            // Tied to the row height so that the text shrinks along with squeezed rows.
            float size = Math.Min(22f * s, rowH * 0.5f);
            draw.Text(title, new Vector2(r.X + 14f * s, r.Y + (r.Height - size) / 2f - 2f * s), size, Color.White, "games/row/title");
            var m = draw.MeasureText(percent, size);
            draw.Text(percent, new Vector2(r.XMax - 14f * s - m.X, r.Y + (r.Height - size) / 2f - 2f * s), size, fill >= 1 ? Done : Accent, "games/row/percent");
            y += rowH;
        }
        closeButton = new Rect(box.XMax - 60f * s, box.Y + 12f * s, 44f * s, 44f * s);
        draw.Quad(closeButton, new Color(90, 94, 110), "games/close");
        var x = draw.MeasureText("X", 26f * s);
        draw.Text("X", new Vector2(closeButton.Center.X - x.X / 2f, closeButton.Center.Y - x.Y / 2f), 26f * s, Color.White, "games/close/x");
    }
}
