using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>A stat bar: the value now, a ghost of the value at the top level, and the value after the next upgrade.</summary>
public sealed class PanelMenuSquadStatObject : GameBehaviour
{
    public const float MoveTime = 0.35f;

    public UILabel? labelTitle;
    public UIProgressBar? barStat, barMax, barUpgrade;
    /// <summary>The burst over the bar as an upgrade's new value lands.</summary>
    public UISprite? effectUpgrade;
    public float statCurrent, maxCurrent;
    public const float ResetTintTime = 0.25f;

    /// <summary>(x − low) / (high − low); equal bounds give 0 rather than a division by zero.</summary>
    public static float Frac(float x, float lo, float hi) => hi - lo == 0f ? 0f : (x - lo) / (hi - lo);

    /// <summary>The factor of a level: level 1 (and 0) is 0, the top level 1; a top level below 2 gives 0.</summary>
    public static float Factor(int level, int levelMax) => levelMax < 2 ? 0f : Math.Clamp((level - 1) / (float)(levelMax - 1), 0f, 1f);

    public void SetStat(CharacterStatValue stat, float statMin, float statMax, int level, int levelMax, bool skipUpgrade)
    {
        float current = stat.GetValue(Factor(level, levelMax));
        float next = stat.GetValue(levelMax < 2 ? 0f : level / (float)(levelMax - 1));
        float top = stat.GetValue(1f);
        if (!skipUpgrade) barUpgrade?.SetInstant(Frac(next, statMin, statMax));
        if (!GameObject.ActiveInHierarchy || skipUpgrade)
        {
            statCurrent = Frac(current, statMin, statMax);
            maxCurrent = Frac(top, statMin, statMax);
            barStat?.SetInstant(statCurrent);
            barMax?.SetInstant(maxCurrent);
            return;
        }
        StopAllRoutines();
        StartRoutine(DelayedSetStat(Frac(current, statMin, statMax), Frac(top, statMin, statMax)));
    }

    public void UpgradeStat(CharacterStatValue stat, float statMin, float statMax, int level, int levelMax, bool skipUpgrade)
    {
        StopAllRoutines();
        PlayUpgradeEffect();
        AudioManager.Instance?.PlayAudioWithConstantPitch(eAudioSource.UI, "Gold", false);
        // The title and the bar swell a little and settle as the new value lands.
        float settle = skipUpgrade ? 0.1f : 0.45f;
        foreach (var w in new UIWidget?[] { labelTitle, barStat })
        {
            if (w is null) continue;
            w.Transform.LocalScale = new System.Numerics.Vector3(1.1f, 1.1f, 1f);
            SquadTween.Scale(w, 1f, settle);
        }
        SetStat(stat, statMin, statMax, level, levelMax, true);
    }

    public void ResetStat(CharacterStatValue stat, float statMin, float statMax, int level, int levelMax)
    {
        barUpgrade?.SetInstant(Frac(stat.GetValue(levelMax < 2 ? 0f : level / (float)(levelMax - 1)), statMin, statMax));
        StopAllRoutines();
        if (GameObject.ActiveInHierarchy) StartRoutine(DelayedSetStat(0f, Frac(stat.GetValue(1f), statMin, statMax)));
    }

    public void ToggleUpgrade(bool upgrade, float time) => SquadTween.Fade(barUpgrade, upgrade ? 1f : 0f, time);

    /// <summary>The burst: it flashes up small over the bar and grows as it fades, in half a second.</summary>
    void PlayUpgradeEffect()
    {
        if (effectUpgrade is null) return;
        SquadTween.Show(effectUpgrade, true);
        effectUpgrade.Alpha = 1f;
        effectUpgrade.Transform.LocalScale = new System.Numerics.Vector3(0.4f, 0.4f, 1f);
        SquadTween.Scale(effectUpgrade, 1.3f, 0.5f);
        SquadTween.Fade(effectUpgrade, 0f, 0.5f);
    }

    /// <summary>The bar's foreground turns white over a quarter of a second.</summary>
    public void ResetUpgrade()
    {
        if (barStat is null) return;
        if (!GameObject.ActiveInHierarchy) { barStat.FillColor = Color.White; return; }
        StopRoutine(nameof(DelayedTintWhite));
        StartRoutine(nameof(DelayedTintWhite));
    }

    static Color Toward(Color a, Color b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    IEnumerator DelayedTintWhite()
    {
        if (barStat is null) yield break;
        var from = barStat.FillColor;
        for (float t = 0f; t < ResetTintTime; t += Time.UnscaledDeltaTime)
        {
            barStat.FillColor = Toward(from, Color.White, t / ResetTintTime);
            yield return null;
        }
        barStat.FillColor = Color.White;
    }

    public void ActivateUpgradeBarTweenAlpha()
    {
        if (barUpgrade is null) return;
        barUpgrade.Alpha = 0.4f;
        var t = TweenAlpha.Begin(barUpgrade.GameObject, 1.2f, 1f);
        t.Style = TweenStyle.PingPong;
    }

    public IEnumerator DelayedSetStat(float target, float targetMax)
    {
        float timer = MoveTime, rate = (target - statCurrent) / MoveTime, rateMax = (targetMax - maxCurrent) / MoveTime;
        while (true)
        {
            float dt = Time.DeltaTime;
            timer -= dt;
            if (timer <= 0f)
            {
                statCurrent = target;
                maxCurrent = targetMax;
                barStat?.SetInstant(statCurrent);
                barMax?.SetInstant(maxCurrent);
                yield break;
            }
            statCurrent += dt * rate;
            maxCurrent += dt * rateMax;
            barStat?.SetInstant(statCurrent);
            barMax?.SetInstant(maxCurrent);
            yield return null;
        }
    }
}
