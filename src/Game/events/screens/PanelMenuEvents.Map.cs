/*
 * Lets an IMapEventList reader see the events screen without holding it: a MapEvents reads
 * visibility, lock state and running events live from the panel in Screen.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Events.Screens;

public sealed partial class PanelMenuEvents
{
    readonly MapEvents mapEvents = new();

    /// <summary>The running events as the territory map paints them: the tiles' locations and modes while the screen shows.</summary>
    sealed class MapEvents : IMapEventList
    {
        public PanelMenuEvents? Screen;
        readonly List<(string Location, eGameMode Mode)> events = [];

        public bool IsShown => Screen is { } s && s.GameObject.ActiveInHierarchy && !s.InTransition;
        /// <summary>
        /// With no screen bound the list counts as locked, though not as shown.
        /// </summary>
        public bool IsLocked => Screen is not { } s || s._state == eEventsState.LOCKED;

        public IReadOnlyList<(string Location, eGameMode Mode)> Events
        {
            get
            {
                // One list is refilled at each read, so a caller that keeps it sees it change.
                events.Clear();
                if (Screen?.totalEvents is { } list)
                    foreach (var e in list) events.Add((e.Location, e.Mode));
                return events;
            }
        }
    }
}
