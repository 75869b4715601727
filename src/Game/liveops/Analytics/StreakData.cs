namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>A game mode's streak record: all 0 when the mode has no entry.</summary>
public readonly record struct StreakData(int WinStreak, int BestWinStreak, int LossStreak, int Wins, int Losses);
