using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The boss's banner: two bars close in from above and below and the name plate enters from the boss's side of the
/// screen, settles on the other half and leaves that way. The boss intro shows it for the boss and hides it.
/// </summary>
public sealed class PanelGameBoss : GameBehaviour
{
    public const float SHOW_TIME = 0.5f, HIDE_TIME = 0.35f, IDLE_DRIFT = 2.25f;
    public string labelName = "";
    /// <summary>-1: the boss stands right of centre, so the plate comes from the right, settles left and leaves left; +1 the mirror.</summary>
    public float side = 1f;
    public bool shown;
    public float showTime = -10f, hideTime = -10f;
    readonly Action<Rules.Characters.ePlayerCharacter, BossUnitController?> onIntro;

    public PanelGameBoss() => onIntro = OnBossIntro;

    protected override void Awake() => FightPanelEvents.OnBossIntroEvent += onIntro;
    protected override void OnDestroy() => FightPanelEvents.OnBossIntroEvent -= onIntro;

    public void OnBossIntro(Rules.Characters.ePlayerCharacter id, BossUnitController? boss) =>
        OnBossIntro(id is Rules.Characters.ePlayerCharacter.None or Rules.Characters.ePlayerCharacter.Max ? null : boss);

    public void OnBossIntro(BossUnitController? boss)
    {
        if (boss is null)
        {
            if (shown) hideTime = Time.UnscaledTime;
            shown = false;
            return;
        }
        if (shown) return;
        labelName = PanelGamePlayer.NameOf(boss);
        float x = Camera.Main is { } cam ? cam.WorldToScreenPoint(boss.Position + new Vector3(0f, 0.75f, 0f)).X : Screen.Width * 0.5f;
        side = x > Screen.Width * 0.5f ? -1f : 1f;
        shown = true;
        showTime = Time.UnscaledTime;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Boss", false);
    }

    /// <summary>Tilts about the view axis, in degrees for a boss left of centre (the mirror for one right of it): the plate, the top bar, the bottom bar.</summary>
    public const float TILT_INFO = 6f, TILT_TOP = 8f, TILT_BOTTOM = 4f;
    public const float PLATE_SCALE_FROM = 0.25f, SPLATTER_FROM = 0.1f, SPLATTER_POP = 1.15f, SPLATTER_FADE = 0.125f, SPLATTER_GROW = 0.25f, SPLATTER_SETTLE = 0.125f;

    /// <summary>The turns of the plate, the top bar and the bottom bar (clockwise degrees: the view axis turns the other way).</summary>
    public (float Info, float Top, float Bottom) Tilts => (-TILT_INFO * side, -TILT_TOP * side, -TILT_BOTTOM * side);

    /// <summary>The plate's centre offset from the screen centre in pixels at a time since the intro.</summary>
    public float PlateX(float sinceShow)
    {
        float w = Screen.Width, s = side, u = FightHud.Scale;
        float init = -s * w, on = s * (0.25f * w - 92 * u), idle = s * (92 * u + 0.25f * w);
        if (sinceShow < SHOW_TIME) return init + (on - init) * FightHud.Ease(sinceShow / SHOW_TIME);
        return on + (idle - on) * MathF.Min(1f, (sinceShow - SHOW_TIME) / IDLE_DRIFT);
    }

    /// <summary>The plate's scale and alpha at a time since the intro: from a quarter and clear to full over the show time.</summary>
    public static (float Scale, float Alpha) PlateLook(float sinceShow)
    {
        float t = Math.Clamp(sinceShow / SHOW_TIME, 0f, 1f);
        return (PLATE_SCALE_FROM + (1f - PLATE_SCALE_FROM) * FightHud.Ease(t), t);
    }

    /// <summary>
    /// The splatter behind the name at a time since the intro: hidden at a tenth while the plate comes in, then it
    /// fades in over an eighth of a second while it swells past full size, and as the swell ends settles back to full
    /// (a pop: it does not rest at the larger size).
    /// </summary>
    public static (float Scale, float Alpha) SplatterLook(float sinceShow)
    {
        float t = sinceShow - SHOW_TIME;
        if (t < 0f) return (SPLATTER_FROM, 0f);
        float alpha = MathF.Min(1f, t / SPLATTER_FADE);
        if (t < SPLATTER_GROW) return (SPLATTER_FROM + (SPLATTER_POP - SPLATTER_FROM) * t / SPLATTER_GROW, alpha);
        float back = t - SPLATTER_GROW;
        return (SPLATTER_POP + (1f - SPLATTER_POP) * MathF.Min(1f, back / SPLATTER_SETTLE), alpha);
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float now = Time.UnscaledTime, u = FightHud.Scale, w = Screen.Width, h = Screen.Height;
        float bars, plate, plateScale, plateAlpha, splatterScale, splatterAlpha;
        if (shown)
        {
            float since = now - showTime;
            bars = FightHud.Ease(MathF.Min(1f, since / (SHOW_TIME * 0.5f)));
            plate = PlateX(since);
            (plateScale, plateAlpha) = PlateLook(since);
            (splatterScale, splatterAlpha) = SplatterLook(since);
        }
        else
        {
            float t = (now - hideTime) / HIDE_TIME;
            if (t >= 1f) return;
            float k = FightHud.Ease(t);
            bars = 1f - k;
            float idle = PlateX(SHOW_TIME + IDLE_DRIFT);
            plate = idle + (side * w - idle) * k;
            plateScale = 1f + (PLATE_SCALE_FROM - 1f) * k;
            plateAlpha = 1f - t;
            (splatterScale, splatterAlpha) = (1f, 1f);
        }
        var (tiltInfo, tiltTop, tiltBottom) = Tilts;
        // The bars are wider than the screen so their turned ends never show a corner; they close in from 384 units out.
        float barW = w + 256 * u, barH = 120 * u, off = 384 * u * (1f - bars);
        draw.Quad(new Rect((w - barW) * 0.5f, -off - 24 * u, barW, barH), new Color(0, 0, 0, 230), tiltTop, "fight/boss/top");
        draw.Quad(new Rect((w - barW) * 0.5f, h - barH + off + 24 * u, barW, barH), new Color(0, 0, 0, 230), tiltBottom, "fight/boss/bottom");
        float size = 64f * u * plateScale;
        var m = draw.MeasureText(labelName, size);
        float cx = w * 0.5f + plate, cy = h * 0.62f;
        byte a = (byte)(255 * Math.Clamp(plateAlpha, 0f, 1f));
        var sw = (m.X + 96 * u * plateScale) * splatterScale;
        var sh = (m.Y + 56 * u * plateScale) * splatterScale;
        draw.Image(FightSplat.Texture, new Rect(cx - sw * 0.5f, cy - sh * 0.5f, sw, sh), new Rect(0, 0, FightSplat.WIDTH, FightSplat.HEIGHT),
            new Color(150, 18, 24, (byte)(a * Math.Clamp(splatterAlpha, 0f, 1f) * 0.9f)), tiltInfo, "fight/boss/splatter");
        draw.Text(labelName, new Rect(cx - m.X * 0.5f, cy - m.Y * 0.5f, m.X, m.Y), size, new Color(255, 255, 255, a), tiltInfo, "fight/boss/name");
    }
}
