namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The factions of the territory war, built in at <see cref="AssetPath"/> with no overlay.</summary>
public class FactionDataList
{
    public static string AssetPath = "Configs/Factions/_Factions";

    public ColorData LockedTerritoryColor = ColorData.White;
    public ColorData LockedTerritoryBoundaryColor = ColorData.White;
    public List<FactionData>? _factions = [];

    public int Count => _factions?.Count ?? 0;

    public FactionData? GetFaction(eFactionNames id)
    {
        foreach (var f in _factions ?? []) if (f != null && f.ID == id) return f;
        return null;
    }

    /// <summary>The faction's flag image name; none for <see cref="eFactionNames.None"/> or a faction without record.</summary>
    public string? GetFlag(eFactionNames id) => id == eFactionNames.None ? null : GetFaction(id)?.Flag;

    /// <summary>Empties every capture list and links each territory's ruler records holding nodes into their factions.</summary>
    public void RefreshFactions(AdventureDataList? adventures)
    {
        foreach (var f in _factions ?? []) f?.territoriesCaptured.Clear();
        for (int i = 0; i < (adventures?.Count ?? 0); i++)
            foreach (var r in adventures!.GetAdventure(i)?.Territory?.m_TerritoryRulers ?? [])
                if (r is { Nodes: > 0 } && GetFaction(r.FactionID) is { } f) f.territoriesCaptured.Add(r);
        for (int i = 0; i < (adventures?.Count ?? 0); i++) adventures!.GetAdventure(i)?.Territory?.CalculateUnlockConditions();
    }
}
