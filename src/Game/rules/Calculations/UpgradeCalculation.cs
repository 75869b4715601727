using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>Character upgrade tables by rarity.</summary>
public class UpgradeCalculation
{
    public List<UpgradeValues> Upgradedata = [];

    // A plain loop: the fight asks for it each time a pooled unit takes its stats, and must not allocate.
    public UpgradeValues? Find(CharacterStatData.RarityType rarity)
    {
        if (Upgradedata is null) return null;
        foreach (var u in Upgradedata)
            if (u is not null && u.Rarity == rarity) return u;
        return null;
    }

    /// <summary>Cards for the next step of a character at charlvl; -1 at the level cap or without data.</summary>
    public int UpgradeCardCountLimit(CharacterStatData.RarityType rarity, int charlvl) => Step(rarity, charlvl, u => u.CardCount);

    public int UpgradeCost(CharacterStatData.RarityType rarity, int charlvl) => Step(rarity, charlvl, u => u.UpgradeCost);

    int Step(CharacterStatData.RarityType rarity, int charlvl, Func<UpgradeValues, List<int>?> table)
    {
        var u = Find(rarity);
        if (u is null)
        {
            EngineLog.Error("chk So object, Data not Found");
            return -1;
        }
        int index = charlvl > 0 ? charlvl - 1 : charlvl;
        var list = table(u);
        if (index < u.MaxLevel - 1 && list != null && index >= 0 && index < list.Count) return list[index];
        return -1;
    }

    /// <summary>The index of the last special-move step reached at charlvl; -1 when none or past the cap.</summary>
    public int GetSpReached(CharacterStatData.RarityType rarity, int charlvl)
    {
        var u = Find(rarity);
        if (u is null)
        {
            EngineLog.Error("chk So object, Data not Found");
            return -1;
        }
        if (charlvl > u.MaxLevel)
        {
            EngineLog.Error("Level is greater than Max level");
            return -1;
        }
        var sp = u.SPData ?? [];
        for (int i = sp.Count - 1; i >= 0; i--) if (sp[i] <= charlvl) return i;
        return -1;
    }
}
