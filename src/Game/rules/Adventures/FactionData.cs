namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>A faction of the territory war with the territories it holds.</summary>
public class FactionData
{
    public eFactionNames ID = eFactionNames.None;
    public List<TerritoryCaptured> territoriesCaptured = [];

    /// <summary>The faction's leaders: the bosses of the missions it takes over.</summary>
    public List<Characters.ePlayerCharacter> leaders = [];

    /// <summary>The enemy group its fighters are drawn from.</summary>
    public int enemyType;

    public int GetEnemyType() => enemyType;

    public int TerritoriesFullyCaptured => territoriesCaptured?.Count(t => t != null && t.m_PercentageCaptured >= 100f) ?? 0;

    public int NodesCaptured => territoriesCaptured?.Sum(t => t?.Nodes ?? 0) ?? 0;
}
