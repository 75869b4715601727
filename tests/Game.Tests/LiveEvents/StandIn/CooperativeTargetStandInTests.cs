using Qorvanguard.Engine;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Tests.Remote;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using GM = Qorvanguard.Game.Backend.Nimbrel.Groups.Manager;

namespace Qorvanguard.Game.Tests.LiveEvents.StandIn;

/// <summary>
/// A cooperative target shared by two members of a fixture clan: the game's client and a peer speaking the wire.
/// Their event scores add up in the clan's score on the stand-in; the client's first contribution makes the clan
/// take part (one CLAN_EVENT_START), the member ahead writes the shared entry under the clan lock, and the member
/// behind loads it.
/// </summary>
[Trait("Category", "LiveEventModes")]
public sealed class CooperativeTargetStandInTests : EventStandInTest
{
    static readonly DateTimeOffset Seeded = new(2031, 11, 4, 10, 0, 0, TimeSpan.Zero);
    readonly string clanId = ClanFixtures.IdOf("Emberwatch");

    public CooperativeTargetStandInTests() : base(new ManualTimeProvider(Seeded)) { }

    object?[] Ask(Action<string> call, string expected)
    {
        var tag = NewTag();
        call(tag);
        Assert.Equal([expected], Await(tag));
        return Events.All.Last(e => e.Name == expected && Equals(e.Args[^1], tag)).Args;
    }

    NBUser Member(string name)
    {
        var user = Created("username", name);
        var clan = Assert.Single((List<NBClan>)Ask(t => NBClan.Search([new("name", "=Emberwatch")], 0, null, t), "OnClanSearchCompleted")[0]!);
        Ask(t => clan.Join(user, null, "member", t), "OnClanJoined");
        return user;
    }

    async Task<double> ClanScore(string name) =>
        await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM clan_scores WHERE clan_id = @p0 AND name = @p1", clanId, name)) is { } v
            ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

    async Task<long> Notices() => await Server.Nimbrel.Database.RunAsync(tx =>
        tx.Long("SELECT COUNT(*) FROM clan_activities WHERE clan_id = @p0 AND type = 'CLAN_EVENT_START'", clanId)) ?? 0;

    async Task<string> SharedEntry(string leagueId) =>
        await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT attributes FROM clans WHERE id = @p0", clanId)) is string attributes
        && System.Text.Json.JsonDocument.Parse(attributes).RootElement.TryGetProperty("existingEventsData", out var e)
        && System.Text.Json.JsonDocument.Parse(e.GetString()!).RootElement.TryGetProperty(leagueId, out var entry) ? entry.GetString()! : "";

    void PeerScores(NBUser peer, string leagueId, string change) =>
        Ask(t => new NBClan(clanId, peer).scores.UpdateScores(peer, new Dictionary<string, string> { ["x5"] = change }, leagueId, t), "OnGroupScoreUpdated");

    void Settle() => RunUntilReal(() => !IsBusy, 15, "the clan's answers");

    /// <summary>
    /// Until the target holds the score and nothing is asked: the contribution may go out a frame after the session's
    /// answer, when nothing is asked yet.
    /// </summary>
    void SettleAt(CooperativeTarget target, double score) => RunUntilReal(() => target.Score == score && !IsBusy, 15, "the target at " + score);

    /// <summary>A peer in the clan, then the client logged in, joined through the game's own facade (which then holds the clan's record) and entered in the event.</summary>
    (NBUser Peer, EventData Record) JoinedAndEntered()
    {
        var peer = Member("cp_" + Guid.NewGuid().ToString("N")[..8]);
        LoginWithEvents();
        var ember = Assert.Single((List<NBClan>)Ask(t => NBClan.Search([new("name", "=Emberwatch")], 0, null, t), "OnClanSearchCompleted")[0]!);
        Facade.SendClanJoinRequest(Qorvanguard.Game.Online.KX_Clan.Create(ember), Qorvanguard.Game.Online.ClanRole.none, null, "join");
        RunUntilReal(() => Facade.CurrentPlayer!.HasJoinedClan && !IsBusy, 15, "the client's join");
        Assert.Equal(clanId, Facade.CurrentPlayer!.clan!.id);
        return (peer, Entered("Shared Harvest"));
    }

    [Fact]
    public async Task Two_members_complete_the_target_at_1000_and_the_shared_entry_is_written_by_the_lock_holder_and_loaded_by_the_member_behind()
    {
        var (peer, record) = JoinedAndEntered();
        var me = Facade.CurrentPlayer!.userName!;
        var id = record.LeagueId!;
        var target = record.coopTargets!.GetTarget("t1")!;

        // The first contribution: the clan takes part once (its score set to 0 first), then 600 count.
        Won(record, 600);
        SettleAt(target, 600);
        Assert.Equal((CooperativeTarget.eStatus.started, 600.0, 600.0), (target.Status, target.Score, target.YourScore));
        Assert.Equal(600.0, await ClanScore("x5"));
        Assert.Equal(1, await Notices());
        Assert.True(record.coopTargets.IsParticipated);
        // The shared entry holds what the client brought, written while he held the lock, which is free again.
        Assert.Contains("\"t1\":\"t1;0;600;\"", await SharedEntry(id), StringComparison.Ordinal);

        // The peer's 399 and the client's 0.5 make 999.5: not yet; the peer's 0.5 and the client's next fight pass 1000.
        PeerScores(peer, id, "+399");
        Won(record, 0.5);
        SettleAt(target, 999.5);
        Assert.Equal((CooperativeTarget.eStatus.started, 999.5), (target.Status, target.Score));
        PeerScores(peer, id, "+0.5");
        // Minutes pass between fights: the stand-in takes the same change again only outside its retry window.
        Clock.Advance(TimeSpan.FromMinutes(2));
        Won(record, 1);
        SettleAt(target, 1001.0);
        Assert.Equal((CooperativeTarget.eStatus.completed, 1001.0), (target.Status, target.Score));
        Assert.Equal(1, await Notices());
        // Completed, the target's clan score starts again from 0 for the next one.
        Assert.Equal(0.0, await ClanScore("x5"));

        // While the client holds the lock the peer's write of the shared entry is refused.
        var held = NewTag();
        Facade.AcquireLock(60, held);
        RunUntilReal(() => Facade.CurrentPlayer!.clan!.lockData?.tag == held && !IsBusy, 15, "the client's lock");
        var refused = (NBException)Ask(t => GM.UpdateClan(new NBClan(clanId, peer), peer,
            [new("existingEventsData", "{\"" + id + "\":\"4~{}\"}")], false, t), "OnClanUpdateFailed")[0]!;
        Assert.Equal("E_GROUP_LOCKED", refused.err_str);
        Facade.ReleaseLock(held);
        Settle();

        // The peer ahead on the second target writes it; the client, behind, loads it on his next refresh.
        var entry = (int)record.mode + "~{\"participation\":\"" + me + "\",\"current\":\"\",\"t1\":\"t1;1;1001;\",\"t2\":\"t2;1;3500;\"}";
        var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [id] = entry });
        Ask(t => GM.UpdateClan(new NBClan(clanId, peer), peer, [new("existingEventsData", json)], false, t), "OnClanUpdated");
        var second = record.coopTargets.GetTarget("t2")!;
        record.coopTargets.RefreshCommonData();
        RunUntilReal(() => second.Status == CooperativeTarget.eStatus.completed && !IsBusy, 15, "the shared entry's load");
        Assert.Equal(3500.0, second.Score);
        Assert.Equal(entry, await SharedEntry(id));
    }

    [Fact]
    public void Each_fight_first_refreshes_the_clans_shared_targets_also_while_its_target_waits_for_its_claim()
    {
        var (_, record) = JoinedAndEntered();
        Won(record, 600);
        Settle();
        var refreshes = new List<string?>();
        void OnInfo(Qorvanguard.Game.Online.KX_Clan? c, string? tag) { lock (refreshes) if (tag == CooperativeTargets.RefreshTag) refreshes.Add(tag); }
        OnClanInfoSuccessEvent += OnInfo;
        try
        {
            // Completed here, the target takes no more of this member's score: only the refresh reads the clan.
            record.coopTargets!.GetTarget("t1")!.Status = CooperativeTarget.eStatus.completed;
            Settle();
            lock (refreshes) refreshes.Clear();
            Won(record, 5);
            Settle();
            lock (refreshes) Assert.Single(refreshes);
        }
        finally { OnClanInfoSuccessEvent -= OnInfo; }
    }

    /// <summary>
    /// Passes every request on, except that the clan's first reset of the target's score is held until it is the only
    /// request on the wire: a contribution sent beside it would reach the stand-in first.
    /// </summary>
    sealed class SlowReset(IWebTransport inner) : IWebTransport
    {
        int held;

        public async Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
        {
            if (request.Url.Contains("/scores/groups/", StringComparison.Ordinal) && request.Body is { } body
                && System.Text.Encoding.UTF8.GetString(body).Split('&').Contains("x5=0") && Interlocked.Exchange(ref held, 1) == 0)
            {
                var bound = System.Diagnostics.Stopwatch.StartNew();
                while (WebRequest.InFlight > 1 && bound.Elapsed < TimeSpan.FromSeconds(15)) await Task.Delay(5, cancel).ConfigureAwait(false);
            }
            return await inner.SendAsync(request, cancel).ConfigureAwait(false);
        }
    }

    [Fact]
    public async Task The_first_contribution_counts_after_the_clans_reset_however_late_the_reset_arrives()
    {
        var (_, record) = JoinedAndEntered();
        var target = record.coopTargets!.GetTarget("t1")!;
        WebRequest.Transport = new SlowReset(WebRequest.Transport);
        Won(record, 600);
        SettleAt(target, 600);
        Assert.Equal(600.0, await ClanScore("x5"));
    }

    [Fact]
    public async Task The_clans_event_notice_counts_as_a_request_until_it_is_answered()
    {
        var (_, record) = JoinedAndEntered();
        Settle();
        Facade.PostClanEventStart(Facade.CurrentPlayer!.userName!, record.LeagueId, record.mode.ToString(), "notice");
        Assert.True(IsBusy);
        Settle();
        Assert.Equal(1, await Notices());
    }
}
