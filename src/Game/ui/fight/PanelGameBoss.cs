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

    /// <summary>The plate's centre offset from the screen centre in pixels at a time since the intro.</summary>
    public float PlateX(float sinceShow)
    {
        float w = Screen.Width, s = side, u = FightHud.Scale;
        float init = -s * w, on = s * (0.25f * w - 92 * u), idle = s * (92 * u + 0.25f * w);
        if (sinceShow < SHOW_TIME) return init + (on - init) * FightHud.Ease(sinceShow / SHOW_TIME);
        return on + (idle - on) * MathF.Min(1f, (sinceShow - SHOW_TIME) / IDLE_DRIFT);
    }

    protected override void OnGuiPass(DrawList draw)
    {
        float now = Time.UnscaledTime, u = FightHud.Scale, w = Screen.Width, h = Screen.Height;
        float k;
        float plate;
        if (shown)
        {
            k = FightHud.Ease(MathF.Min(1f, (now - showTime) / (SHOW_TIME * 0.5f)));
            plate = PlateX(now - showTime);
        }
        else
        {
            float t = (now - hideTime) / HIDE_TIME;
            if (t >= 1f) return;
            k = 1f - FightHud.Ease(t);
            float idle = PlateX(SHOW_TIME + IDLE_DRIFT);
            plate = idle + (side * w - idle) * FightHud.Ease(t);
        }
        float bar = 120 * u * k;
        draw.Quad(new Rect(0, 0, w, bar), new Color(0, 0, 0, 230), "fight/boss/top");
        draw.Quad(new Rect(0, h - bar, w, bar), new Color(0, 0, 0, 230), "fight/boss/bottom");
        float size = 64f * u;
        var m = draw.MeasureText(labelName, size);
        float cx = w * 0.5f + plate, cy = h * 0.62f;
        draw.Quad(new Rect(cx - m.X * 0.5f - 32 * u, cy - 12 * u, m.X + 64 * u, m.Y + 24 * u), new Color(150, 18, 24, (byte)(220 * k)), "fight/boss/splatter");
        draw.Text(labelName, new Vector2(cx - m.X * 0.5f, cy), size, new Color(255, 255, 255, (byte)(255 * k)), "fight/boss/name");
    }
}
