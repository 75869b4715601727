namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>A faction of the territory war with the territories it holds.</summary>
public class FactionData
{
    public eFactionNames ID = eFactionNames.None;
    public List<TerritoryCaptured> territoriesCaptured = [];

    public int TerritoriesFullyCaptured => territoriesCaptured?.Count(t => t != null && t.m_PercentageCaptured >= 100f) ?? 0;

    public int NodesCaptured => territoriesCaptured?.Sum(t => t?.Nodes ?? 0) ?? 0;
}
