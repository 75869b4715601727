using System.Text.Json;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tests.Online;

namespace Qorvanguard.Game.Tests.Clans;

/// <summary>The clan feed's poll as the facade runs it on the stand-in: its first-poll settings and the clan summary it uploads.</summary>
[Trait("Category", "Clans")]
public sealed class ClanActivityPollTests : FacadeFlowTest
{
    readonly List<(int Fresh, string? Tag)> batches = [];
    StandInClient wire = null!;

    public ClanActivityPollTests()
    {
        KX_AsyncMultiplayer.OnClanActivitiesReceived += OnBatch;
    }

    void OnBatch(KX_ClanActivities? feed, List<KX_ClanActivity>? fresh, string? tag)
    {
        lock (batches) batches.Add((fresh?.Count ?? 0, tag));
    }

    public override void Dispose()
    {
        KX_AsyncMultiplayer.OnClanActivitiesReceived -= OnBatch;
        wire?.Dispose();
        base.Dispose();
    }

    static JsonElement Run(Func<Task<JsonElement>> call) => Task.Run(call).GetAwaiter().GetResult();

    string? Stored(string user) => Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
        "SELECT value FROM attributes a JOIN identities i ON i.account_id = a.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND a.name = 'clanMiscData'", user) as string).Result;

    [Fact]
    public void The_first_poll_is_fast_until_an_empty_batch_and_a_batch_uploads_the_four_key_summary_at_once()
    {
        wire = StandInClient.For(Server);
        Run(() => wire.Post("profile/username/cp_ann/new", ("attrib:username", "cp_ann"), ("attrib:display_name", "cp_ann")));
        var id = Run(() => wire.Post("groups/clan/user/username/cp_ann/new", ("name", "Tallow Reach"), ("membership", "open"))).GetProperty("clan").GetProperty("id").GetString()!;
        var me = LoggedIn();
        Assert.NotEqual((20, 15), (KX_ServerLayer.clanActivityInterval, KX_ServerLayer.clanActivityMagLimit));

        // Joining with an empty feed starts the poll fast and small; its first batch (the player's own join) keeps that.
        Facade.SendClanJoinRequest(KX_Clan.Create(id, "Tallow Reach", ClanPrivacy.open), ClanRole.none, null, "join");
        RunUntilReal(() => { lock (batches) return batches.Any(b => b.Fresh > 0); }, 15, "the first batch");
        var config = NBManager.instance!.clanActivityPollConfig;
        Assert.Equal((20, 15), (config.pollInterval, config.pollSize));

        // The summary goes to the server at once, under its own tag, with its four keys in order.
        RunUntilReal(() => NamesFor("clanMiscData").Contains("profile"), 15, "the summary's upload");
        var summary = JsonSerializer.Deserialize<Dictionary<string, string>>(Stored(me)!)!;
        Assert.Equal(["clan_id", "clan_name", "clan_role", "clan_last_activity_timestamp"], summary.Keys);
        var feed = Facade.ClanActivities!;
        Assert.Equal((id, "Tallow Reach", Facade.CurrentPlayer!.clanRole.ToString(), feed.lastActivityTimeStamp.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (summary["clan_id"], summary["clan_name"], summary["clan_role"], summary["clan_last_activity_timestamp"]));
        Assert.NotEqual("none", summary["clan_role"]);

        // Nothing new: the poll goes back to the server layer's interval and size.
        Facade.FetchNextClanActivities("next");
        RunUntilReal(() => { lock (batches) return batches.Any(b => b.Tag == "next"); }, 15, "the empty batch");
        Assert.Equal((KX_ServerLayer.clanActivityInterval, KX_ServerLayer.clanActivityMagLimit), (config.pollInterval, config.pollSize));
    }
}
