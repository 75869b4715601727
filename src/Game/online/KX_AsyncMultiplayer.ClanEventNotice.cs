namespace Qorvanguard.Game.Online;

public sealed partial class KX_AsyncMultiplayer
{
    /// <summary>
    /// Tells the player's clan that it takes part in an event: a CLAN_EVENT_START activity whose extra data carry
    /// the participation text, the event's league id and its mode's name. Nothing waits for its answer, but it is
    /// counted as a request in flight like every clan request, since its answer takes the count down like theirs.
    /// </summary>
    public void PostClanEventStart(string participation, string? leagueId, string eventType, string? tag)
    {
        if (!IsLoginCreated || !PlayerExists || !InClan || PlayerBackendUser is not { } me || KX_Clan.Create(player!.clan) is not { } c) return;
        var extra = new Dictionary<string, object?> { ["customData"] = participation, ["event_id"] = leagueId ?? "", ["event_type"] = eventType };
        if (!IsNetworkAvailable) return;
        SendClan(tag, () => c.PostActivity(me, nameof(ActivityType.CLAN_EVENT_START), null, extra, tag));
    }
}
