using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>One faction's hold on one territory: the nodes it holds and its share of the held nodes.</summary>
public class TerritoryCaptured
{
    public eFactionNames FactionID = eFactionNames.None;
    public eTerritories ID = eTerritories.None;
    public ePlayerCharacter leader = ePlayerCharacter.None;
    public List<eNodes>? nodesCaptured = [];
    public float m_PercentageCaptured;

    /// <summary>The mission seed text of each node held, for nodes whose mission was rebuilt for this faction.</summary>
    public Dictionary<eNodes, string> nodesMissionSeedData = [];

    public int Nodes => nodesCaptured?.Count ?? 0;
}
