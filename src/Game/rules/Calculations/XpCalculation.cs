using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The player's experience curve and cap, experience awards and donation rewards.</summary>
public class XpCalculation
{
    public long MAX_XP;
    public int MAX_PLAYERLEVEL;
    public int FTUE_XP_LIMIT = 90;
    public List<XpValues> XpCurveBaseData = [];
    public XpPerformanceValues XpPerformanceData = new();
    public List<XpUpgradeValues> XpUpgradeData = [];
    public List<DonationReward> DonationRewardData = [];

    /// <summary>The experience threshold of a level; the cap at or above the level cap; 0 for a level not listed.</summary>
    public long GetXPForPlayerLevel(int level)
    {
        if (level >= MAX_PLAYERLEVEL) return MAX_XP;
        foreach (var v in XpCurveBaseData ?? []) if (v != null && v.LevelNo == level) return v.Value;
        return 0;
    }

    public int GetXpValueForPerformance(int starCount, int playerlevel)
    {
        var p = XpPerformanceData ?? new XpPerformanceValues();
        int starValue = p.Onestarxp + p.Lvlstarconst * (playerlevel - 1);
        EngineLog.Warning("StarVal=" + starValue);
        int perStar = SafeMath.Trunc((playerlevel * p.Lvlincpercent * 0.01 + 1.0) * starValue);
        return starCount * perStar;
    }

    public long GetXpValueForUprgade(CharacterStatData.RarityType rarity, int characterlevel)
    {
        var entry = (XpUpgradeData ?? []).FirstOrDefault(x => x != null && x.Rarity == rarity);
        var value = entry?.XpDistribuitonLevelwise?.FirstOrDefault(v => v != null && v.LevelNo == characterlevel);
        return value?.Value ?? 0;
    }

    /// <summary>The donation reward of the rarity; the count does not enter.</summary>
    public DonationReward? GetDonatedReward(CharacterStatData.RarityType rarity, int count) =>
        (DonationRewardData ?? []).FirstOrDefault(d => d != null && d.Rarity == rarity);
}
