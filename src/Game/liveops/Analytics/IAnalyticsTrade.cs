namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>The trade chosen on the trade screen.</summary>
public interface IAnalyticsTrade
{
    string name { get; }
}
