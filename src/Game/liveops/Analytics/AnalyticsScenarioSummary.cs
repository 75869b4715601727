using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A scenario's summary as the fight reporters read it: its combat rating and the enemy weapons the adjustment uses.</summary>
public readonly record struct AnalyticsScenarioSummary(int CombatRating, ScenarioInfoData Info);
