namespace Qorvanguard.Game.Shell;

/// <summary>What a live event's requirement strip limits: characters, card rarities, weapon types or a combat rating range.</summary>
public enum eRequirementType { None = -1, Character = 0, Rarity = 1, Weapon = 2, Rating = 3 }
