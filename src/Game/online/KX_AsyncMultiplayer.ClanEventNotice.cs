namespace Qorvanguard.Game.Online;

public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Tells the player's clan that it takes part in an event: a CLAN_EVENT_START activity whose extra data carry
    /// the participation text, the event's league id and its mode's name. A notice only: its answer is not waited
    /// for, so it counts as no request in flight.
    /// </summary>
    public void PostClanEventStart(string participation, string? leagueId, string eventType, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || PlayerBackendUser is not { } me || KX_Clan.Create(player!.clan) is not { } c) return;
        var extra = new Dictionary<string, object?> { ["customData"] = participation, ["event_id"] = leagueId ?? "", ["event_type"] = eventType };
        if (!IsNetworkAvailable) return;
        try { c.PostActivity(me, nameof(ActivityType.CLAN_EVENT_START), null, extra, tag); }
        catch (Exception e) when (e is ArgumentException or FormatException) { Log("clan notice refused: " + e.Message + " tag " + tag); }
    }
}
