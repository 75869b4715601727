using Qorvanguard.Game.Player;
namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>
/// The authored state of one territory as the adventures asset carries it: id, initial rulers, unlock node
/// count, adjacency and statuses. The territory war owns the behaviour; the rules read only these queries.
/// </summary>
public class TerritoryData
{
    public eTerritories m_Territory = eTerritories.None;
    public List<TerritoryCaptured> m_TerritoryRulers = [];
    public int m_UnlockNodeCount;
    public int m_TotalNodeCount;
    public List<eTerritories> m_AdjacentTerritoriesToUnlock = [];
    public List<eTerritories>? m_AdjacentTerritories;
    public eStatus m_AdjacentTerritoryStatus = eStatus.LOCKED;
    public eStatus m_TerritoryStatus = eStatus.LOCKED;
    public eStatus m_PlayerControlStatus = eStatus.LOCKED;
    public List<eNodes> PlayerCapturedNodes = [];
    public bool isVulnerable = true;

    public bool IsLocked => m_TerritoryStatus == eStatus.LOCKED;

    /// <summary>A faction holding the node with a rebuilt mission gives the cached mission its seed text again.</summary>
    public void ModifyCachedMissionData(eNodes node, Missions.MissionData mission)
    {
        foreach (var ruler in m_TerritoryRulers ?? [])
            if (ruler?.nodesCaptured?.Contains(node) == true && ruler.nodesMissionSeedData.TryGetValue(node, out var seed))
            {
                mission.Generate(seed);
                return;
            }
    }

    /// <summary>The faction holding the node; for Max the first ruler record's faction; -1 when none.</summary>
    public eFactionNames GetDefaultRuler(eNodes node)
    {
        if (m_TerritoryRulers is not { Count: > 0 } rulers) return eFactionNames.None;
        if (node == eNodes.Max) return rulers[0]?.FactionID ?? eFactionNames.None;
        return Holder(node);
    }

    /// <summary>As <see cref="GetDefaultRuler"/>, but for Max the territory's ruler, passing over the player's record at the head.</summary>
    public eFactionNames GetRuler(eNodes node)
    {
        if (m_TerritoryRulers is not { Count: > 0 } rulers) return eFactionNames.None;
        if (node != eNodes.Max) return Holder(node);
        if (rulers.Count >= 2 && rulers[0]?.FactionID == eFactionNames.Player) return rulers[1]?.FactionID ?? eFactionNames.None;
        return rulers[0]?.FactionID ?? eFactionNames.None;
    }

    public bool HasPlayerControlledOnce(eNodes node) => PlayerCapturedNodes?.Contains(node) == true;

    eFactionNames Holder(eNodes node)
    {
        foreach (var r in m_TerritoryRulers)
            if (r?.nodesCaptured?.Contains(node) == true) return r.FactionID;
        return eFactionNames.None;
    }
}
