/*
 * Adds a playable character's own stats to the shared record and computes ratings from them. A
 * rating evaluates stats at a level factor, places each within a tuned range and blends the
 * results. Level caps come from BalanceData.Calculations by rarity and the tuning from
 * GameVariables.Instance, so both need to be set up first for meaningful ratings. Without tuning
 * the combat rating is 0, while the adjusted and scout ratings use a new COMBAT_RATING.
 */
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>A playable character's stat record with the formulas for its combat, adjusted and scout ratings.</summary>
public class PlayerCharacterStatData : CharacterStatData
{
    public CharacterStatValue EnergyMax;
    public CharacterStatValue SpeedNav;
    public CharacterStatValue SpeedAttack;
    public CharacterStatValue SpeedFinisher;
    public CharacterStatValue TapDamage;
    public CharacterStatValue ComboMultiplier;
    public CharacterStatValue ComboThreshold;
    public CharacterStatValue InterruptMultiplier;
    public CharacterStatValue ScoutSpeed;
    public CharacterStatValue ScoutCost;

    /// <summary>
    /// Must keep the order of Stats(), because Pack pairs the two by index. A new stat goes at the
    /// same place in both and needs its own line in Load.
    /// </summary>
    static readonly string[] StatKeys =
        ["EnergyMax", "SpeedNav", "SpeedAttack", "SpeedFinisher", "TapDamage", "ComboMultiplier", "ComboThreshold", "InterruptMultiplier", "ScoutSpeed", "ScoutCost"];

    public override Dictionary<string, object?> Pack()
    {
        var map = base.Pack();
        var stats = Stats();
        for (int i = 0; i < StatKeys.Length; i++) map[StatKeys[i]] = stats[i].Pack();
        return map;
    }

    public override void Load(IDictionary<string, object?>? map)
    {
        base.Load(map);
        EnergyMax = StatValue(map, "EnergyMax");
        SpeedNav = StatValue(map, "SpeedNav");
        SpeedAttack = StatValue(map, "SpeedAttack");
        SpeedFinisher = StatValue(map, "SpeedFinisher");
        TapDamage = StatValue(map, "TapDamage");
        ComboMultiplier = StatValue(map, "ComboMultiplier");
        ComboThreshold = StatValue(map, "ComboThreshold");
        InterruptMultiplier = StatValue(map, "InterruptMultiplier");
        ScoutSpeed = StatValue(map, "ScoutSpeed");
        ScoutCost = StatValue(map, "ScoutCost");
    }

    CharacterStatValue[] Stats() =>
        [EnergyMax, SpeedNav, SpeedAttack, SpeedFinisher, TapDamage, ComboMultiplier, ComboThreshold, InterruptMultiplier, ScoutSpeed, ScoutCost];

    /// <summary>The member this record stands for: -1 unless <see cref="CharacterStatData.ID"/> is exactly a member name.</summary>
    public ePlayerCharacter CharID => PlayerCharacterDataList.GetCharacterID(ID);

    /// <summary>(min(level, M-1) - 1) / (M-1): capped one below the top level. 0 when the rarity has no usable cap.</summary>
    public float LevelFactor(int level)
    {
        int m = MaxLevel();
        if (m < 2) return 0f;
        // With a top level of 11, levels 10 and 11 both give (10 - 1) / 10 = 0.9.
        return (Math.Min(level, m - 1) - 1) / (float)(m - 1);
    }

    public int GetCombatRating(int level)
    {
        int m = MaxLevel();
        // Unlike LevelFactor this reaches 1 at the cap: with a cap of 11, level 11 gives 1 and not
        // 0.9.
        float f = m < 2 ? 0f : (level - 1) / (float)(m - 1);
        return GetCombatRating(f);
    }

    /// <summary>
    /// The argument type picks the overload: GetCombatRating(1) rates level 1, but
    /// GetCombatRating(1f) rates the stats at their top end.
    /// </summary>
    public int GetCombatRating(float levelFactor)
    {
        var cr = GameVariables.Instance?.CombatRating;
        return cr is null ? 0 : GetCombatRating(cr, levelFactor);
    }

    /// <summary>The combat rating under the given tuning record; the content tools rate the roster with it.</summary>
    public int GetCombatRating(COMBAT_RATING cr, float levelFactor)
    {
        float f = levelFactor;
        float h = SafeMath.InverseLerp(cr.CR_HEALTH_MIN, cr.CR_HEALTH_MAX, Health.GetValue(f));
        float s = SafeMath.InverseLerp(cr.CR_SPEED_MIN, cr.CR_SPEED_MAX, SpeedNav.GetValue(f));
        float a = SafeMath.InverseLerp(cr.CR_ATTACK_MIN, cr.CR_ATTACK_MAX, TapDamage.GetValue(f));
        float c = SafeMath.InverseLerp(cr.CR_COMBO_MIN, cr.CR_COMBO_MAX, ComboMultiplier.GetValue(f));
        float k = SafeMath.InverseLerp(cr.CR_SPEEDFINISHER_MIN, cr.CR_SPEEDFINISHER_MAX, SpeedFinisher.GetValue(f));
        return RatingFromScores(cr, h, s, a, c, k);
    }

    static int RatingFromScores(COMBAT_RATING cr, float h, float s, float a, float c, float k)
    {
        // Dividing by 100 makes the factors percentages. The finisher score is turned round with 1
        // - k, so with a positive factor a lower SpeedFinisher score raises the rating.
        float x = (h * cr.CR_HEALTH_FACTOR + s * cr.CR_SPEED_FACTOR + a * cr.CR_ATTACK_FACTOR + c * cr.CR_COMBO_FACTOR
                   + (1f - k) * cr.CR_SPEEDFINISHER_FACTOR) / 100f;
        // One third cosine ease-in and two thirds straight line: x = 0 gives 0, x = 0.5 gives
        // (0.293 + 1) / 3 = 0.431 and x = 1 gives 1.
        float t = (1f - MathF.Cos(x * MathF.PI / 2f) + 2f * x) / 3f;
        // The clamp holds the rating between its two tuned ends even when the factors push x
        // outside 0..1.
        return SafeMath.Trunc(cr.CR_RATING_MIN + (cr.CR_RATING_MAX - cr.CR_RATING_MIN) * SafeMath.Clamp01(t));
    }

    public int GetCombatRatingAdjusted(float rating, ScenarioInfoData infoData)
    {
        var cr = GameVariables.Instance?.CombatRating ?? new COMBAT_RATING();
        // A weapon advantage counts once for each enemy in the group, so a group of zero enemies
        // changes nothing.
        int m = GetWeaponAdvantage(Weapon, infoData.weaponMain) * infoData.enemiesMain;
        int s = GetWeaponAdvantage(Weapon, infoData.weaponSupport) * infoData.enemiesSupport;
        int r = SafeMath.Floor(cr.CR_RATING_ADJUSTED_PER_MAIN * m + rating + cr.CR_RATING_ADJUSTED_PER_SUPPORT * s);
        // The adjusted rating is at least 1: a sum of 0.8 floors to 0 and is returned as 1.
        return r < 1 ? 1 : r;
    }

    public int GetScoutRating(float levelFactor)
    {
        var cr = GameVariables.Instance?.CombatRating ?? new COMBAT_RATING();
        float speed = SafeMath.InverseLerp(cr.SR_SCOUTSPEED_MIN, cr.SR_SCOUTSPEED_MAX, ScoutSpeed.GetValue(levelFactor));
        float cost = SafeMath.InverseLerp(cr.SR_SCOUTCOST_MIN, cr.SR_SCOUTCOST_MAX, ScoutCost.GetValue(levelFactor));
        // Both scores weigh the same: 0.5 and 0.25 average 0.375, which becomes 37.5 and is cut to
        // 37.
        return SafeMath.Trunc((speed + cost) * 0.5f * 100f);
    }

    /// <summary>
    /// Gives -1 while no calculations are loaded, which the level factor code catches with its test
    /// for a cap below 2.
    /// </summary>
    public int MaxLevel() => BalanceData.Calculations?.GetMaxLevel(Rarity) ?? -1;
}
