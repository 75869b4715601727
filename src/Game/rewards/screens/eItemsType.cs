namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The kind of a stash container.</summary>
public enum eItemsType { HEALTH = 0, ENERGY = 1, BUFF = 2 }
