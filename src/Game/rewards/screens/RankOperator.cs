namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>How a ranking tier's limit is read: none and max set no rank text.</summary>
public enum RankOperator { none, gt, gte, lt, lte, equ, range, max }
