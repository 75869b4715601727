namespace Qorvanguard.Game.World;

/// <summary>A territory income generator's state; it ticks only in Active.</summary>
public enum eCoinGenerationStates { None = -1, Active = 0, Wait = 1, Claim = 2, Max = 3 }
