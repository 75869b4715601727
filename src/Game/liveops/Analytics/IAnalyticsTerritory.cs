namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A territory of the menu world, as the reporters read it.</summary>
public interface IAnalyticsTerritory
{
    int Territory { get; }
    IReadOnlyList<TerritoryRuler> Rulers { get; }

    /// <summary>The faction's control percentage; 0 when it does not rule the territory.</summary>
    float RulerControl(int faction)
    {
        foreach (var r in Rulers) if (r.FactionID == faction) return r.PercentageCaptured;
        return 0f;
    }
}
