namespace Qorvanguard.Game.Online;

public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>The league the player entered last through <see cref="SelectLeague"/>.</summary>
    public KX_League? currentLeague;

    /// <summary>The player's saved text of an event; "" when there is none.</summary>
    public static string GetExistingEventsData(string? eventId) =>
        !string.IsNullOrEmpty(eventId) && instance is { LoggedIn: true } f && f.player!.existingEventsData is { } map && map.TryGetValue(eventId, out var text) ? text ?? "" : "";

    /// <summary>The clan's shared text of an event; "" when there is none or the player has no clan.</summary>
    public static string GetExistingClanEventsData(string? eventId) =>
        !string.IsNullOrEmpty(eventId) && instance is { LoggedIn: true } f && f.player!.HasJoinedClan && f.player.clan?.existingEventsData is { } map && map.TryGetValue(eventId, out var text) ? text ?? "" : "";

    /// <summary>Makes the league current and adds it to the player's existing leagues; false when it could not be added.</summary>
    public bool SelectLeague(KX_League? league)
    {
        if (league == null || !LoggedIn) return false;
        currentLeague = league;
        return player!.AddExistingLeague(league);
    }
}
