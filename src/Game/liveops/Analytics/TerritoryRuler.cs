namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A faction that holds part of a territory and the percentage it holds.</summary>
public readonly record struct TerritoryRuler(int FactionID, float PercentageCaptured);
