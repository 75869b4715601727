/*
 * Fills one GameCalculation from the curve settings, the archetypes and the finished roster. Build
 * works through it section by section: experience curve, tables per rarity, matchmaking limits,
 * bot rating bands and bonuses after a fight. The order matters in one place: Band asks the
 * calculation for a rarity's maximum level, so the rarity tables are filled before the bot tiers.
 * Mode, tier and reward names are parsed as enum names, so a misspelt one stops the run with an
 * exception.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>Builds the calculation asset: experience curve, upgrade tables, matchmaking and bot bands from the roster.</summary>
public sealed class CalculationGenerator(ContentSources src, COMBAT_RATING tuning)
{
    /// <summary>
    /// Sets which rarities get tables and the order in which their entries are added; each one
    /// needs its own entry under upgrades, donations and the archetype rarities.
    /// </summary>
    static readonly RarityType[] Rarities = [RarityType.COMMON, RarityType.RARE, RarityType.EPIC, RarityType.LEGENDARY];

    public GameCalculation Build(List<PlayerCharacterStatData> players)
    {
        var cfg = src.Curves;
        var calc = new GameCalculation();
        var xp = calc.m_XpCalc;
        int cap = cfg.GetProperty("maxPlayerLevel").GetInt32();
        double scale = cfg.GetProperty("xpScale").GetDouble(), power = cfg.GetProperty("xpPower").GetDouble(), linear = cfg.GetProperty("xpLinear").GetDouble();
        // Each entry is the experience at which its level starts: a new player is at level 1 with none.
        // The first levels are set by hand: a mission is played once, so the formula's early steps left a new player
        // below the level of the first territory's next mission with nothing left to play.
        var early = cfg.TryGetProperty("xpEarly", out var e) ? e.EnumerateArray().Select(v => v.GetInt64()).ToList() : [];
        // Level 2 takes early[0], so three early values cover levels 2 to 4 and the formula starts
        // at level 5, rounded to tens (1234 becomes 1230). The last early value must stay below
        // the first formula value for the curve to keep rising.
        for (int level = 1; level <= cap; level++)
            xp.XpCurveBaseData.Add(new XpValues
            {
                LevelNo = level,
                Value = level == 1 ? 0 : level - 2 < early.Count ? early[level - 2] : (long)Math.Round((scale * Math.Pow(level, power) + linear * level) / 10) * 10,
            });
        xp.MAX_PLAYERLEVEL = cap;
        // The last entry is the start of the top level, so the experience cap is reached on
        // arriving there. The index needs a maxPlayerLevel of at least 1.
        xp.MAX_XP = xp.XpCurveBaseData[^1].Value;
        var perf = cfg.GetProperty("performance");
        xp.XpPerformanceData = new XpPerformanceValues
        {
            Onestarxp = perf.GetProperty("Onestarxp").GetInt32(),
            Lvlstarconst = perf.GetProperty("Lvlstarconst").GetInt32(),
            Lvlincpercent = perf.GetProperty("Lvlincpercent").GetInt32(),
        };

        foreach (var rarity in Rarities)
        {
            var u = cfg.GetProperty("upgrades").GetProperty(rarity.ToString());
            int maxLevel = src.Archetypes.GetProperty("rarities").GetProperty(rarity.ToString()).GetProperty("maxLevel").GetInt32();
            calc.m_UpgradeCalc.Upgradedata.Add(new UpgradeValues
            {
                Rarity = rarity,
                MaxLevel = maxLevel,
                CardCount = u.GetProperty("cards").EnumerateArray().Select(e => e.GetInt32()).ToList(),
                UpgradeCost = u.GetProperty("coins").EnumerateArray().Select(e => e.GetInt32()).ToList(),
                SPData = u.GetProperty("sp").EnumerateArray().Select(e => e.GetInt32()).ToList(),
            });
            // Experience for an upgrade grows linearly with the level: 50 per level gives 150 at
            // level 3.
            int perLevel = u.GetProperty("xpPerLevel").GetInt32();
            xp.XpUpgradeData.Add(new XpUpgradeValues
            {
                name = rarity.ToString(),
                Rarity = rarity,
                XpDistribuitonLevelwise = Enumerable.Range(1, maxLevel).Select(l => new XpValues { LevelNo = l, Value = perLevel * l }).ToList(),
            });
            var d = cfg.GetProperty("donations").GetProperty(rarity.ToString());
            // The donation pair is positional: experience first, then gold.
            xp.DonationRewardData.Add(new DonationReward { Rarity = rarity, xpReward = d[0].GetInt64(), goldReward = d[1].GetInt64() });
        }

        foreach (var m in cfg.GetProperty("matchmaking").EnumerateArray())
        {
            var p = new MatchMakingParams { mode = Enum.Parse<eGameMode>(m.GetProperty("mode").GetString()!) };
            // Both limits are optional; when one is absent, the value MatchMakingParams starts
            // with stays.
            if (m.TryGetProperty("MaxWinStreak", out var ws)) p.MaxWinStreak = ws.GetInt32();
            if (m.TryGetProperty("MaxAddRating", out var ar)) p.MaxAddRating = ar.GetInt32();
            calc.m_MatchMakingCalc.mmpList.Add(p);
        }
        foreach (var t in cfg.GetProperty("botTiers").EnumerateArray())
        {
            var tier = Enum.Parse<TierType>(t.GetString()!);
            var tp = new TierBaseParams { tierType = tier };
            // Each tier gets an entry for all the rarities, with an empty rating list where the
            // roster has no such character.
            foreach (var rarity in Rarities)
                tp.rarityParams.Add(new RairityBaseParams { rarityType = rarity, levelWiseRating = Band(calc, players, tier, rarity) });
            calc.m_MatchMakingCalc.m_BotSquadData.tierParams.Add(tp);
        }

        foreach (var b in cfg.GetProperty("fightEndBonus").EnumerateArray())
        {
            var entry = new FightBonusRewards { mode = Enum.Parse<eGameMode>(b.GetProperty("mode").GetString()!) };
            // Each reward is a positional triple: type name, minimum, maximum.
            foreach (var r in b.GetProperty("rewards").EnumerateArray())
                entry.rewards.Add(new BonusReward { reward = Enum.Parse<eRewardType>(r[0].GetString()!), min = r[1].GetInt32(), max = r[2].GetInt32() });
            calc.m_FightEndBonus.bonusRewards.Add(entry);
        }
        return calc;
    }

    // The average combat rating of the tier's characters of that rarity at level 1..MaxLevel, never falling.
    List<int> Band(GameCalculation calc, List<PlayerCharacterStatData> players, TierType tier, RarityType rarity)
    {
        int maxLevel = calc.GetMaxLevel(rarity);
        var group = players.Where(p => p.Tier == tier && p.Rarity == rarity).ToList();
        var band = new List<int>();
        // Returning here also protects Average below, which throws on an empty sequence.
        if (group.Count == 0) return band;
        for (int level = 1; level <= maxLevel; level++)
        {
            // Maps the level to 0 at level 1 and 1 at the maximum; level 2 of 5 gives 0.25.
            float f = (level - 1) / (float)(maxLevel - 1);
            int avg = (int)Math.Round(group.Average(p => p.GetCombatRating(tuning, f)));
            // Carries the previous value forward when the average dips: 100, 98, 105 becomes 100,
            // 100, 105.
            band.Add(band.Count > 0 ? Math.Max(avg, band[^1]) : avg);
        }
        return band;
    }
}
