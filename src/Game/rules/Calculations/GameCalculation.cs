/*
 * Answers the rules' questions about levels, costs, energy and refresh times from six sections of
 * tuning numbers. Load must run before the values are used: it swaps in the overlay's sections and
 * then logs bad upgrade tables. Most getters just forward to a section, while the two refill
 * getters also shorten their interval through Reduced, using the flags in BalanceData.BonusManager
 * and the strengths in BalanceData.BonusCalculation. Those two are looked up at each call, so a
 * captured territory takes effect without a reload.
 */
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>
/// Progression curves: experience, upgrades, refill clocks, minimum energy, polling intervals, matchmaking and
/// fight-end bonuses. Built in at <see cref="AssetPath"/>, each section replaceable whole by the overlay.
/// </summary>
public class GameCalculation
{
    public static string AssetPath = "Configs/_GameCalculation";

    /// <summary>
    /// The initial objects cover sections the asset omits. The experience, energy and polling
    /// getters read theirs without a null check, so those must stay set.
    /// </summary>
    public XpCalculation m_XpCalc = new();
    public UpgradeCalculation m_UpgradeCalc = new();
    public EnergyCalculation m_EnergyCalc = new();
    public APICalculation m_APICalc = new();
    public MatchMakingCalculation m_MatchMakingCalc = new();
    public FightEndBonus m_FightEndBonus = new();

    public void Load() => Apply(BalanceOverlay.GetObject<GameCalculationWrapper>(AssetPath + ".txt"));

    /// <summary>
    /// A null wrapper means there is no usable overlay; the built-in sections stay and are still
    /// checked.
    /// </summary>
    internal void Apply(GameCalculationWrapper? w)
    {
        if (w != null)
        {
            // Sections are swapped, not merged. An overlay energy section that lists only
            // min_energy_story brings the constructor's values for its other fields, not those of
            // the built-in asset.
            m_XpCalc = w.m_XpCalc ?? m_XpCalc;
            m_UpgradeCalc = w.m_UpgradeCalc ?? m_UpgradeCalc;
            m_EnergyCalc = w.m_EnergyCalc ?? m_EnergyCalc;
            m_APICalc = w.m_APICalc ?? m_APICalc;
            m_MatchMakingCalc = w.m_MatchMakingCalc ?? m_MatchMakingCalc;
            m_FightEndBonus = w.m_FightEndBonus ?? m_FightEndBonus;
        }
        // Runs after the swap so that it checks the tables that will be used.
        ReportBadMaxLevels();
    }

    // Level factors divide by MaxLevel - 1 and the upgrade tables need MaxLevel - 1 steps.
    void ReportBadMaxLevels()
    {
        // Problems are only logged; the data stays as it is and loading goes on.
        foreach (var u in m_UpgradeCalc?.Upgradedata ?? [])
        {
            if (u is null) continue;
            // A MaxLevel of 1 would make the divisor MaxLevel - 1 zero. A MaxLevel of 5 needs at
            // least 4 card counts and 4 costs, one for each step up.
            if (u.MaxLevel < 2) Debug.Log("Upgradedata " + u.Rarity + " has MaxLevel " + u.MaxLevel + " (needs at least 2)");
            else if ((u.CardCount?.Count ?? 0) < u.MaxLevel - 1 || (u.UpgradeCost?.Count ?? 0) < u.MaxLevel - 1)
                Debug.Log("Upgradedata " + u.Rarity + " lists fewer than MaxLevel - 1 steps");
        }
    }

    /// <summary>
    /// Gives -1 when the section or the rarity's entry is missing, so callers must not take the
    /// result as a level unchecked.
    /// </summary>
    public int GetMaxLevel(CharacterStatData.RarityType rarity) => m_UpgradeCalc?.Find(rarity)?.MaxLevel ?? -1;

    public int GetCardCountLimit(CharacterStatData.RarityType rarity, int level) => m_UpgradeCalc?.UpgradeCardCountLimit(rarity, level) ?? -1;

    public int GetUpgradeCost(CharacterStatData.RarityType rarity, int level) => m_UpgradeCalc?.UpgradeCost(rarity, level) ?? -1;

    public long GetXpLimit(int level) => m_XpCalc.GetXPForPlayerLevel(level);

    public long PlayerXpMax => m_XpCalc.MAX_XP;
    public int playerLevelMax => m_XpCalc.MAX_PLAYERLEVEL;
    public int PlayerFtueXpLimit => m_XpCalc.FTUE_XP_LIMIT;

    public int GetUnitEnergyCost() => m_EnergyCalc.unit_energy_cost;

    /// <summary>
    /// Quick fights share the versus rival minimum, and a mode without a case asks for 1.
    /// </summary>
    public int GetMinimumEnergyRequired(eGameMode mode)
    {
        var e = m_EnergyCalc;
        return mode switch
        {
            eGameMode.STORY => e.min_energy_story,
            eGameMode.EVENT => e.min_energy_event,
            eGameMode.ALLIANCE_RIVAL => e.min_energy_alliance_rival,
            eGameMode.ALLIANCE_DEFENSE => e.min_energy_alliance_defense,
            eGameMode.ALLIANCE_EVENT => e.min_energy_alliance_event,
            eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => e.min_energy_versus_rival,
            eGameMode.VERSUS_DEFENSE => e.min_energy_versus_defense,
            eGameMode.VERSUS_EVENT => e.min_energy_versus_event,
            eGameMode.PITRUN => e.min_energy_pitrun,
            eGameMode.BOUNTY => e.min_energy_bounty,
            eGameMode.ALLEGIANCE_EVENT => e.min_energy_allegiance_event,
            _ => 1,
        };
    }

    /// <summary>Seconds per health unit; the rarity and level do not change it.</summary>
    public int GetHealthUnitRefillInSeconds(CharacterStatData.RarityType rarity, int level) =>
        Reduced(m_EnergyCalc.unit_health_refill_rate_sec, BalanceData.BonusManager?.bIsHealBonus == true, eBonusType.HEALTIME_REDUCE);

    /// <summary>
    /// Passing avoidBonus gives the plain interval even while the energy bonus is active.
    /// </summary>
    public int GetEnergyUnitRefillInSeconds(bool avoidBonus)
    {
        int rate = m_EnergyCalc.unit_energy_refill_rate_sec;
        if (avoidBonus) return rate;
        return Reduced(rate, BalanceData.BonusManager?.bIsEnergyGenerationBonus == true, eBonusType.ENERGY_GENERATION);
    }

    // rate + (percentage / -100) x rate. Callers divide by the interval, so a bonus of 100 % or more still leaves 1 s.
    static int Reduced(int rate, bool bonusActive, eBonusType type)
    {
        // An active flag alone is not enough: without a strength entry for the kind the rate stays
        // unchanged.
        if (!bonusActive || BalanceData.BonusCalculation?.GetBonusContainer(type) is not { } bonus) return rate;
        float r = rate;
        // With a rate of 1800 and a percentage of 25 this is 1800 - 450 = 1350; with 100 it is 0,
        // which the next line raises to 1.
        int reduced = SafeMath.Trunc(r + bonus.percentage / -100f * r);
        return Math.Max(1, reduced);
    }

    public int GetEnemyDifficultyMod(eDifficulty difficulty) => 0;

    /// <summary>
    /// The factor is a percentage: cr 200 with fac 50 gives 100. A zero or negative factor gives 0.
    /// </summary>
    public float GetCoinsPerSlot(int cr, float fac) => fac > 0f ? cr * fac * 0.01f : 0f;

    public int GetActivityRefreshRate() => m_APICalc.activity_refresh_time_sec;
    public int GetActivityPollSize() => m_APICalc.activity_poll_size;
    public int GetMembersRefreshRate() => m_APICalc.members_refresh_time_sec;
    public int GetCustomDataRefreshRate() => m_APICalc.custom_data_refresh_time_sec;
    public int GetSaveDataRefreshRate() => m_APICalc.save_data_refresh_time_sec;

    /// <summary>The highest opponent rating a versus search accepts, over this asset's matchmaking section.</summary>
    public int GetMatchMakingFilterLevel(eGameMode mode, int powerRating, int winStreak) =>
        new Matchmaking.BotSquadBuilder(() => m_MatchMakingCalc).GetFilterLevel(mode, powerRating, winStreak);
}
