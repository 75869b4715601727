namespace Qorvanguard.Game.Rules.Scouting;

/// <summary>The scouting nodes: how long a scout takes and what it may bring back. Built in at <see cref="AssetPath"/>.</summary>
public class ScoutingDataList
{
    public static string AssetPath = "Configs/_ScoutingDataList";

    public List<ScoutingData> Nodes = [];

    /// <summary>Applies the delivered overlay of the same name, when one arrived.</summary>
    public void Load()
    {
        var overlay = BalanceOverlay.GetObject<ScoutingDataList>(AssetPath + ".txt");
        if (overlay?.Nodes is { Count: > 0 } nodes) Nodes = nodes;
    }
}
