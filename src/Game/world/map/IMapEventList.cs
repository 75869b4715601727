using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>What the map's events view reads from the events screen: whether it is up, locked, and its events' locations and modes.</summary>
public interface IMapEventList
{
    bool IsShown { get; }
    bool IsLocked { get; }
    IReadOnlyList<(string Location, eGameMode Mode)> Events { get; }
}
