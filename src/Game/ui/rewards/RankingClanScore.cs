namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>A clan's line on a ranking row: its name, score and icon name.</summary>
public sealed record RankingClanScore(string Name, double Score, string? Icon);
