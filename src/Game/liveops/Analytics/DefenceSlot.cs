namespace Qorvanguard.Game.Liveops.Analytics;

/// <summary>One slot of a defence squad: the character id (-1 for an empty slot) and its combat rating.</summary>
public readonly record struct DefenceSlot(int CharId, int CombatRating);
