using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads.Mediation;

/// <summary>
/// The window overlay of the desktop advertisement SDK: a dimmed screen with the ad's countdown and a close button
/// (or the back key). While an ad shows, a touch target over the whole window in front of every screen takes each
/// touch, so nothing beneath answers it, and the back key closes the ad before anything else hears it. It also runs
/// the SDK's clock once a frame.
/// </summary>
public sealed class DesktopAdOverlay : GameBehaviour
{
    static readonly Color Shade = new(0, 0, 0, 200);
    static readonly Color Panel = new(30, 34, 50);
    static readonly Color Accent = new(226, 178, 74);
    static readonly Color Card = new(44, 52, 80);
    const string SponsorLine = "Sponsored";

    internal DesktopAdMediationSdk? Sdk;
    Rect closeButton;
    int shownSeconds = -1;
    string countdown = "";

    /// <summary>In front of every screen's root.</summary>
    public const int BlockerDepth = 10000;
    UIRoot? blocker;

    static bool HasWindow => EngineHost.Current?.Backend.HasWindow == true;

    // Made when the SDK starts, before the menu's screens: drawn in the order it came, it lay under them, faint
    // where a screen lets the world through and unseen elsewhere, while its touch target took every tap.
    protected override bool DrawsOverUI => true;

    protected override void Awake()
    {
        blocker = Shell.TouchBlocker.Create("DesktopAdBlocker", BlockerDepth);
        Shell.UIManager.FrontOverlayBack = CloseOnBack;
    }

    protected override void OnDestroy()
    {
        if (Shell.UIManager.FrontOverlayBack == CloseOnBack) Shell.UIManager.FrontOverlayBack = null;
        if (blocker is not null && blocker) Destroy(blocker.GameObject);
    }

    /// <summary>The back key while an ad shows closes it and goes no further.</summary>
    bool CloseOnBack()
    {
        if (Sdk?.Current == null) return false;
        Sdk.Close();
        SyncBlocker();
        return true;
    }

    void SyncBlocker()
    {
        bool on = Sdk?.Current != null;
        if (blocker is not null && blocker && blocker.GameObject.ActiveSelf != on)
        {
            blocker.GameObject.SetActive(on);
            // For a player driving the window from outside (a check run, which cannot see it): where the close is.
            if (on) EngineLog.Info($"Advert shows, its close at {Screen.Width * 0.8f - 40f:0} {Screen.Height * 0.2f + 40f:0}");
            else EngineLog.Info("Advert closed");
        }
    }

    protected override void Update()
    {
        var sdk = Sdk;
        if (sdk == null) return;
        // Without the UI manager nobody else answers the back key.
        if (sdk.Current != null && ((Input.BackPressed && Shell.UIManager.Instance is null) || (Input.PointerUp && closeButton.Contains(Input.PointerPosition))))
            sdk.Close();
        sdk.Tick(HasWindow);
        SyncBlocker();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        var show = Sdk?.Current;
        SyncBlocker();
        if (show == null)
        {
            closeButton = default;
            return;
        }
        float w = Screen.Width, h = Screen.Height;
        draw.Quad(new Rect(0, 0, w, h), Shade, "ad/shade");
        var box = new Rect(w * 0.2f, h * 0.2f, w * 0.6f, h * 0.6f);
        draw.Quad(box, Panel, "ad/panel");
        draw.Text(show.Kind == DesktopAdMediationSdk.AdKind.RewardedVideo ? "Rewarded video" : "Advertisement",
            new Vector2(box.X + 24f, box.Y + 24f), 30f, Accent, "ad/title");
        // A card standing for the advertisement itself: the player never sees the placement's internal name.
        var card = new Rect(box.X + 24f, box.Y + 70f, box.Width - 48f, box.Height - 94f);
        draw.Quad(card, Card, "ad/card");
        draw.Text(SponsorLine, new Vector2(card.X + 16f, card.Y + 12f), 20f, new Color(200, 204, 218), "ad/sponsor");
        int left = (int)MathF.Ceiling(MathF.Max(0f, show.Length - (float)(Time.RealtimeSinceStartupAsDouble - show.StartedAt)));
        if (left != shownSeconds)
        {
            // Rebuilt once a second, not once a frame.
            shownSeconds = left;
            countdown = left > 0 ? left.ToString(CultureInfo.InvariantCulture) + " s" : "Done";
        }
        var m = draw.MeasureText(countdown, 64f);
        draw.Text(countdown, new Vector2(box.Center.X - m.X / 2f, box.Center.Y - m.Y / 2f), 64f, Color.White, "ad/countdown");
        closeButton = new Rect(box.XMax - 64f, box.Y + 16f, 48f, 48f);
        draw.Quad(closeButton, show.Finished ? Accent : new Color(90, 94, 110), "ad/close");
        var x = draw.MeasureText("X", 28f);
        draw.Text("X", new Vector2(closeButton.Center.X - x.X / 2f, closeButton.Center.Y - x.Y / 2f), 28f, Panel);
    }
}
