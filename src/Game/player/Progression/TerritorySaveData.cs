using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The territory records of the adventures, saved with the general JSON writer.</summary>
public class TerritorySaveData
{
    public List<TerritoryData?> TerritoryList = [];

    /// <summary>Takes the live territory record of every adventure, by territory number.</summary>
    public void LoadAdventureData()
    {
        TerritoryList.Clear();
        var adventures = BalanceData.Adventures;
        for (int i = 0; i < (adventures?.Count ?? 0); i++) TerritoryList.Add(adventures!.GetTerritory((eTerritories)i));
    }

    /// <summary>Hands the saved records back by position; adventures past the saved list, or with no saved record, keep theirs.</summary>
    public void PopulateAdventureData()
    {
        var adventures = BalanceData.Adventures;
        if (adventures is null || TerritoryList is null) return;
        for (int i = 0; i < adventures.Count && i < TerritoryList.Count; i++)
            if (TerritoryList[i] is { } saved && adventures.GetAdventure(i) is { } adventure) adventure.Territory = saved;
    }
}
