using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>The territory records of the adventures, saved as {"TerritoryList": [...]} in the territory records' own form.</summary>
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

    public string ToJson() => TerritoryJson.WriteList(TerritoryList);

    /// <summary>The saved section; none (logged) when it does not read, so the authored records stay.</summary>
    public static TerritorySaveData? FromJson(string? json)
    {
        var list = TerritoryJson.ReadList(json, out var error);
        if (list is null)
        {
            Debug.Log("territorySaveData is not read (" + error + "); the territories keep their records");
            return null;
        }
        return new TerritorySaveData { TerritoryList = list };
    }
}
