namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>The player's faction and the thirteen computer factions of the territory war.</summary>
public enum eFactionNames
{
    None = -1,
    Player = 0,
    Ashborn = 1,
    Gravewardens = 2,
    Thornveil = 3,
    Ironmaw = 4,
    Duskriders = 5,
    Saltreavers = 6,
    Hollowkin = 7,
    Emberguard = 8,
    Mirefolk = 9,
    Bonecourt = 10,
    Rimebound = 11,
    Veilborn = 12,
    Cinderhost = 13,
    Max = 14,
}
