/*
 * Asks the player for consent in a window drawn over the whole screen. Open builds a game object
 * that outlives scene changes and gives it the callback and the localized texts. Drawing and input
 * meet in two stored rectangles: OnGuiPass recomputes the button areas from the screen size, and
 * Update tests pointer releases against the last ones stored. Both buttons and the back key end in
 * Choose, which destroys the object and reports the answer.
 */
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>The desktop consent form: a dialog with accept and decline buttons; the back key declines.</summary>
public sealed class ConsentDialog : GameBehaviour
{
    static readonly Color Shade = new(0, 0, 0, 190);
    static readonly Color Panel = new(30, 34, 50);
    static readonly Color Accent = new(226, 178, 74);
    static readonly Color Quiet = new(90, 94, 110);

    Action<bool>? onChoice;
    Rect accept, decline;
    string title = "", body = "", acceptText = "", declineText = "";

    /// <summary>Opens the dialog; the choice is reported once and the dialog closes.</summary>
    public static ConsentDialog Open(Action<bool> onChoice)
    {
        var go = new GameObject("ConsentDialog");
        KeepAcrossScenes(go);
        var dialog = go.AddComponent<ConsentDialog>();
        dialog.onChoice = onChoice;
        dialog.title = LocalizedText.Get("k_CONSENT_TITLE");
        dialog.body = LocalizedText.Get("k_CONSENT_BODY");
        dialog.acceptText = LocalizedText.Get("k_CONSENT_ACCEPT");
        dialog.declineText = LocalizedText.Get("k_CONSENT_DECLINE");
        return dialog;
    }

    public void Choose(bool accepted)
    {
        // The callback doubles as the open flag: clearing it first makes a second Choose, even one
        // made from inside the report, return without reporting again.
        var report = onChoice;
        onChoice = null;
        if (report == null) return;
        Destroy(GameObject);
        report(accepted);
    }

    protected override void Update()
    {
        // Back is tested first, so it wins over a pointer release in the same frame, and the else
        // chain allows one choice per update.
        if (Input.BackPressed) Choose(false);
        else if (Input.PointerUp && accept.Contains(Input.PointerPosition)) Choose(true);
        else if (Input.PointerUp && decline.Contains(Input.PointerPosition)) Choose(false);
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float w = Screen.Width, h = Screen.Height;
        draw.Quad(new Rect(0, 0, w, h), Shade, "consent/shade");
        var box = new Rect(w * 0.22f, h * 0.25f, w * 0.56f, h * 0.45f);
        draw.Quad(box, Panel, "consent/panel");
        draw.Text(title, new Vector2(box.X + 24f, box.Y + 20f), 28f, Accent, "consent/title");
        draw.PushClip(box);
        draw.Text(body, new Vector2(box.X + 24f, box.Y + 70f), 18f, Color.White, "consent/body");
        draw.PopClip();
        // Both buttons are 180 wide and set about the panel's centre: decline ends at -192 + 180 =
        // -12 and accept starts at +12, a gap of 24.
        accept = new Rect(box.Center.X + 12f, box.YMax - 64f, 180f, 44f);
        decline = new Rect(box.Center.X - 192f, box.YMax - 64f, 180f, 44f);
        Button(draw, accept, acceptText, Accent, "consent/accept");
        Button(draw, decline, declineText, Quiet, "consent/decline");
    }

    static void Button(DrawList draw, Rect rect, string text, Color color, string path)
    {
        draw.Quad(rect, color, path);
        var m = draw.MeasureText(text, 20f);
        draw.Text(text, new Vector2(rect.Center.X - m.X / 2f, rect.Y + 12f), 20f, Panel);
    }
}
