namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>An attack on a territory, as the Attack report reads it.</summary>
public interface IAnalyticsAttack
{
    int Territory { get; }
    int NodeCaptured { get; }
    int Attacker { get; }
    float AttackTime { get; }
}
