/*
 * Shows a banner when the level display event fires, for as many seconds as the event carries. The
 * handler picks the text and starts the countdown, Update ends it, and OnGuiPass works out the
 * height from showTime or hideTime, so no position is stored. The countdown uses DeltaTime, while
 * both slides use unscaled time.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The location's name at the start of a fight: it slides up into place, stays, and slides away below.</summary>
public sealed class PanelGameLevel : GameBehaviour
{
    public const float SLIDE_IN = 1f, SLIDE_OUT = 0.5f;
    public string labelLocation = "";
    public bool shown;
    /// <summary>
    /// At -10, hideTime makes the slide-out already over (at time 0, t is 10 / 0.5 = 20), so
    /// nothing is drawn before the first event.
    /// </summary>
    public float remaining, showTime = -10f, hideTime = -10f;
    readonly Action<float> onDisplay;

    public PanelGameLevel() => onDisplay = OnLevelDisplay;

    protected override void Awake() => LevelManager.OnLevelDisplayEvent += onDisplay;
    protected override void OnDestroy() => LevelManager.OnLevelDisplayEvent -= onDisplay;

    public void OnLevelDisplay(float seconds)
    {
        var scene = ObjectManager.Instance?.Scenario?.Scene;
        var name = BalanceData.Environments?.GetEnvironment(scene).Name;
        // Without an environment name the raw scene id is shown, or an empty label if there is no
        // scene either.
        labelLocation = string.IsNullOrEmpty(name) ? scene ?? "" : LocalizedText.Get(name);
        // An event arriving while the name is up replaces the text and countdown without replaying
        // the slide-in.
        if (!shown) showTime = Time.UnscaledTime;
        shown = true;
        remaining = seconds;
    }

    protected override void Update()
    {
        if (!shown) return;
        remaining -= Time.DeltaTime;
        if (remaining > 0f) return;
        shown = false;
        hideTime = Time.UnscaledTime;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float now = Time.UnscaledTime, u = FightHud.Scale, h = Screen.Height;
        // Y grows downward: at height 1080 and scale 1 the name rests at 880 and hides at 1144.
        float on = h - 200 * u, off = h + 64 * u, y;
        if (shown) y = off + (on - off) * FightHud.Ease(MathF.Min(1f, (now - showTime) / SLIDE_IN));
        else
        {
            float t = (now - hideTime) / SLIDE_OUT;
            if (t >= 1f) return;
            y = on + (off - on) * FightHud.Ease(t);
        }
        float size = 44f * u;
        var m = draw.MeasureText(labelLocation, size);
        float x = (Screen.Width - m.X) * 0.5f;
        draw.Quad(new Rect(x - 40 * u, y - 10 * u, m.X + 80 * u, m.Y + 20 * u), new Color(0, 0, 0, 160), "fight/level");
        draw.Text(labelLocation, new Vector2(x, y), size, FightHud.Gold, "fight/level/location");
    }
}
