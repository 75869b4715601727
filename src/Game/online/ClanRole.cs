namespace Qorvanguard.Game.Online;

/// <summary>A member's role in a clan; the names are matched in role texts.</summary>
public enum ClanRole
{
    none = 0,
    owner = 1,
    co_leader = 2,
    member = 3,
    rookie = 4,
    max = 5,
}
