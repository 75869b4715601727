using System.Text.Json.Serialization;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>One faction's hold on one territory: the nodes it holds, its share of the held nodes, and the seed of the mission it defends each node with.</summary>
public class TerritoryCaptured
{
    public eFactionNames FactionID = eFactionNames.None;
    public eTerritories ID = eTerritories.None;
    public ePlayerCharacter leader = ePlayerCharacter.None;
    public List<eNodes>? nodesCaptured = [];
    public Dictionary<eNodes, string>? nodesMissionSeedData = [];
    public float m_PercentageCaptured;

    [JsonIgnore]
    public float PercentageCaptured { get => m_PercentageCaptured; set => m_PercentageCaptured = value; }

    public int Nodes => nodesCaptured?.Count ?? 0;

    public bool InFullyCaptured => m_PercentageCaptured >= 100f;

    public bool CaptureNode(eNodes node)
    {
        nodesCaptured ??= [];
        if (nodesCaptured.Contains(node)) return false;
        nodesCaptured.Add(node);
        return true;
    }

    public bool ReleaseNode(eNodes node) => nodesCaptured?.Remove(node) == true;

    public string? GetMissionSeeded(eNodes node) => nodesMissionSeedData != null && nodesMissionSeedData.TryGetValue(node, out var s) ? s : null;

    /// <summary>Same faction, territory, leader, node count and share; which nodes is not compared.</summary>
    public bool EqualTo(TerritoryCaptured? other) =>
        other != null && other.FactionID == FactionID && other.ID == ID && other.leader == leader && other.Nodes == Nodes
        && other.m_PercentageCaptured == m_PercentageCaptured;

    /// <summary>A copy of every field, as the saved form carries them.</summary>
    public TerritoryCaptured Copy() => new()
    {
        FactionID = FactionID,
        ID = ID,
        leader = leader,
        nodesCaptured = nodesCaptured is null ? null : [.. nodesCaptured],
        nodesMissionSeedData = nodesMissionSeedData is null ? null : new Dictionary<eNodes, string>(nodesMissionSeedData),
        m_PercentageCaptured = m_PercentageCaptured,
    };
}
