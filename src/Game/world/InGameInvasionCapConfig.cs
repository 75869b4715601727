namespace Qorvanguard.Game.World;

/// <summary>The cap and pacing the running war uses.</summary>
public class InGameInvasionCapConfig : InvasionCapConfig;
