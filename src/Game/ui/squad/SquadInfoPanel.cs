/*
 * Shows the selected character's rating, stats, record and biography, and plays the count-up after
 * an upgrade. One Update overload fades the groups for a screen state, the other fills in the
 * texts and bars for a character. The two coroutines treat squadData.Level as the level just
 * reached, so it must be raised before they start. DelayedUpgradeStats hides the gain label that
 * DelayedUpgrade pops in, so it belongs after it. Bars are addressed by number, 0 to 3 for health,
 * speed, power and combo.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The stats panel: combat rating and the next level's gain, four stat bars, the fight record and the biography.</summary>
public sealed class SquadInfoPanel : SquadPanel
{
    public static readonly Color TallyColor = Color.FromFloats(1f, 0.7294118f, 0.30980393f, 1f);

    public UIWidget? widgetRarity, widgetStats;
    public UILabel? labelRating, labelRatingNext, labelRatingUpgrade, labelWeapon, labelFights, labelKills, labelScore, labelDamage, labelBio;
    public UISprite? spriteWeaponRarity;
    /// <summary>The character in the screen's middle: its portrait, name and faction emblem, and its weapon's glyph on the rarity disc.</summary>
    public UISprite? spritePortrait, spriteFaction, spriteWeapon;
    public UILabel? labelCharacter;
    public PanelMenuSquadStatObject? statHealth, statSpeed, statPower, statCombo;
    public GameObject? objectCombat, objectVitals;

    /// <summary>
    /// Drops the bars a layout does not have, so callers can loop without null checks.
    /// </summary>
    IEnumerable<PanelMenuSquadStatObject> Bars => new[] { statHealth, statSpeed, statPower, statCombo }.OfType<PanelMenuSquadStatObject>();

    public override void ToggleUpgrade(bool toggle)
    {
        // Only the bars react at once; the next-level gain label follows when the state Update
        // next reads this flag.
        upgradeActive = toggle;
        foreach (var b in Bars) b.ToggleUpgrade(toggle, 0.25f);
    }

    public void ShowCombat(bool on)
    {
        SquadTween.Show(objectCombat, on);
        SquadTween.Show(objectVitals, on);
    }

    public void PulseUpgradeBars()
    {
        foreach (var b in Bars) b.ActivateUpgradeBarTweenAlpha();
    }

    public override void Update(SquadState newState, bool instant)
    {
        float d = instant ? 0f : 0.5f;
        if (newState == SquadState.ALL)
        {
            SquadTween.Fade(widgetRarity, 0f, d);
            SquadTween.Fade(widgetStats, 0f, d);
        }
        else
        {
            // The rarity group stays hidden while energyActive is set, even though the stats are
            // shown.
            SquadTween.Fade(widgetRarity, energyActive ? 0f : 1f, d);
            SquadTween.Fade(widgetStats, 1f, d);
        }
        SquadTween.Fade(labelRatingNext, upgradeActive ? 1f : 0f, d);
        lootActive = newState == SquadState.LOOT;
    }

    /// <summary>The scale bounds of a bar: the character view lowers the floor by one (health from 0), the upgrade reset does not.</summary>
    static (float Min, float Max) Bounds(int bar, bool reset)
    {
        // Falls back to a default COMBAT_RATING when the game variables are not available.
        var cr = GameVariables.Instance?.CombatRating ?? new COMBAT_RATING();
        // Example: with a speed minimum of 3 the character view starts at 2, so a speed of 3 lies
        // one above the floor, while on the reset scale it lies exactly on it.
        return bar switch
        {
            0 => (reset ? cr.CR_HEALTH_MIN : 0f, cr.CR_HEALTH_MAX),
            1 => (reset ? cr.CR_SPEED_MIN : cr.CR_SPEED_MIN - 1f, cr.CR_SPEED_MAX),
            2 => (reset ? cr.CR_ATTACK_MIN : cr.CR_ATTACK_MIN - 1f, cr.CR_ATTACK_MAX),
            _ => (reset ? cr.CR_COMBO_MIN : cr.CR_COMBO_MIN - 1f, cr.CR_COMBO_MAX),
        };
    }

    static CharacterStatValue Value(PlayerCharacterStatData s, int bar) => bar switch
    {
        0 => s.Health, 1 => s.SpeedNav, 2 => s.TapDamage, _ => s.ComboMultiplier,
    };

    /// <summary>
    /// The numbering must match Bounds and Value, or a bar would show one stat on another's scale.
    /// A missing bar gives null, which callers skip.
    /// </summary>
    PanelMenuSquadStatObject? Bar(int i) => i switch { 0 => statHealth, 1 => statSpeed, 2 => statPower, _ => statCombo };

    public override void Update(PlayerCharacterData? squadData, PlayerCharacterStatData? statData, SquadCard? squadObj)
    {
        if (statData is null) return;
        // A character that is not owned is shown at level 0, and a missing calculations table
        // gives a maximum of 0, which leaves the next-level gain blank.
        int level = squadData?.Level ?? 0;
        int maxLevel = BalanceData.Calculations?.GetMaxLevel(statData.Rarity) ?? 0;
        // The weapon shows as its atlas glyph when the layout has one, else as the short text mark.
        if (spriteWeapon is not null) spriteWeapon.SpriteName = Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(statData.Weapon);
        if (labelWeapon is not null) labelWeapon.Text = spriteWeapon is null ? SquadCard.GetWeaponGlyph(statData.Weapon) : "";
        if (spritePortrait is not null)
        {
            spritePortrait.SpriteName = Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.PortraitSprite(statData);
            // Greys out the portrait of a character that is not owned.
            spritePortrait.Color = squadData is not null ? Color.White : Color.FromFloats(0.45f, 0.45f, 0.45f, 1f);
        }
        if (labelCharacter is not null) labelCharacter.Text = Liveops.LocalizedText.Get(statData.Name).ToUpperInvariant();
        if (spriteFaction is not null)
        {
            spriteFaction.SpriteName = FactionLooks.Emblem(statData.Group);
            spriteFaction.Color = FactionLooks.Colour(statData.Group);
        }
        if (spriteWeaponRarity is not null) spriteWeaponRarity.Color = Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(statData.Rarity, true);
        int rating = statData.GetCombatRating(level);
        if (labelRating is not null) labelRating.Text = rating.ToString(CultureInfo.InvariantCulture);
        if (labelRatingNext is not null)
        {
            // Brings the label back after DelayedUpgrade has faded it out.
            if (labelRatingNext.Alpha < 1f) SquadTween.Fade(labelRatingNext, 1f, 0.05f);
            // A rating of 120 now and 131 at the next level gives +11. At the maximum level the
            // text is blank and no rating is asked for beyond it.
            labelRatingNext.Text = level < maxLevel ? "+" + (statData.GetCombatRating(level + 1) - rating).ToString(CultureInfo.InvariantCulture) : "";
        }
        for (int i = 0; i < 4; i++)
        {
            var (lo, hi) = Bounds(i, false);
            Bar(i)?.SetStat(Value(statData, i), lo, hi, level, maxLevel, false);
        }
        bool owned = squadData is not null;
        if (labelFights is not null) labelFights.Text = owned ? SquadTimeText.Record(squadData!.FightWon) : "0";
        if (labelKills is not null) labelKills.Text = owned ? SquadTimeText.Record(squadData!.EnemiesKilled) : "0";
        if (labelScore is not null) labelScore.Text = owned ? SquadTimeText.Record(squadData!.ScoreEarned) : "0";
        if (labelDamage is not null) labelDamage.Text = owned ? SquadTimeText.Record(squadData!.DamageDealt) : "0";
        // An empty biography key is not looked up; the label is simply cleared.
        if (labelBio is not null) labelBio.Text = statData.Bio.Length == 0 ? "" : Liveops.LocalizedText.Get(statData.Bio);
    }

    /// <summary>
    /// Sets the bars back on the unlowered scale from Bounds, using the character's current level;
    /// does nothing without stat data.
    /// </summary>
    public void SetUpgrade(PlayerCharacterData squadData)
    {
        if (squadData.StatData is not { } s) return;
        for (int i = 0; i < 4; i++)
        {
            var (lo, hi) = Bounds(i, true);
            Bar(i)?.ResetStat(Value(s, i), lo, hi, squadData.Level, squadData.LevelMax);
        }
    }

    public void ResetUpgrade()
    {
        foreach (var b in Bars) b.ResetUpgrade();
    }

    /// <summary>
    /// Picks the short time when the player skips, so a skipped upgrade runs the same steps in the
    /// same order, only faster.
    /// </summary>
    static float T(bool skip, float a, float b) => skip ? a : b;

    /// <summary>The rating gain flies onto the rating, which then counts up to its new value.</summary>
    public IEnumerator DelayedUpgrade(PlayerCharacterData squadData, bool skipUpgrade)
    {
        var s = squadData.StatData;
        if (s is null) yield break;
        // The rate is twice the gain per second, so counting takes about half a second whatever
        // the gain: 120 to 131 runs at 22 per second, and 11 / 22 is 0.5.
        float oldR = s.GetCombatRating(squadData.Level - 1), newR = s.GetCombatRating(squadData.Level), shown = oldR, rate = (newR - oldR) * 2f;
        SquadTween.Fade(labelRatingNext, 0f, 0.05f);
        SquadTween.PopIn(labelRatingUpgrade, "+" + (newR - oldR).ToString(CultureInfo.InvariantCulture));
        SquadTween.Scale(labelRatingUpgrade, 1f, T(skipUpgrade, 0.05f, 0.25f));
        yield return WaitSeconds.For(T(skipUpgrade, 0.15f, 0.75f));
        // The flight and the wait after it share this time, so the pulse sound and colour come as
        // the gain lands on the rating.
        float d = T(skipUpgrade, 0.05f, 0.25f);
        SquadTween.Land(labelRatingUpgrade, labelRating, d);
        yield return WaitSeconds.For(d);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Pulse", false);
        if (labelRating is not null)
        {
            labelRating.Color = TallyColor;
            labelRating.Transform.LocalScale = Vector3.One * 1.25f;
        }
        SquadTween.Scale(labelRating, 1f, T(skipUpgrade, 0.05f, 0.125f));
        SquadTween.Tint(labelRating, Color.White, T(skipUpgrade, 0.075f, 0.25f));
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        // A zero or negative gain skips the loop, and the final text below is then what sets the
        // rating.
        while (shown < newR && rate > 0f)
        {
            // Capped at the new rating so a long frame cannot overshoot. Unscaled time keeps the
            // count running when the game's time scale is 0.
            shown = Math.Min(shown + rate * Time.UnscaledDeltaTime, newR);
            if (labelRating is not null) labelRating.Text = ((int)MathF.Floor(shown)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        // Ends the tally sound started just before the loop.
        AudioManager.Instance?.StopAudio(eAudioSource.UI_STATE);
        if (labelRating is not null) labelRating.Text = ((int)newR).ToString(CultureInfo.InvariantCulture);
        yield return WaitSeconds.For(T(skipUpgrade, 0.1f, 0.5f));
    }

    public IEnumerator DelayedUpgradeStats(PlayerCharacterData squadData, bool skipUpgrade)
    {
        float delay = T(skipUpgrade, 0.1f, 0.5f);
        // Leaves before the sound starts, so nothing is left playing when there is no stat data.
        if (squadData.StatData is not { } s) yield break;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        for (int i = 0; i < 4; i++)
        {
            var (lo, hi) = Bounds(i, false);
            Bar(i)?.UpgradeStat(Value(s, i), lo, hi, squadData.Level, squadData.LevelMax, skipUpgrade);
            // The bars start one after another, not together. With the closing wait that makes
            // five delays, 2.5 seconds normally and 0.5 when skipped.
            yield return WaitSeconds.For(delay);
        }
        // The fade lasts as long as the final wait, so the sound has time to die away before the
        // coroutine ends.
        AudioManager.Instance?.FadeAudio(eAudioSource.UI_STATE, delay);
        SquadTween.Show(labelRatingUpgrade, false);
        yield return WaitSeconds.For(delay);
    }
}
