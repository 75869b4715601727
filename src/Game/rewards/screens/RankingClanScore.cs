namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>A clan's line on a ranking row: its name, score and icon name.</summary>
public sealed record RankingClanScore(string Name, double Score, string? Icon);
