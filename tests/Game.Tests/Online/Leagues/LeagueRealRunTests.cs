using System.Globalization;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Remote;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>
/// The game itself, headless, against the stand-in on a stepped clock, twice over one data folder: the first run
/// joins the league the player entered and reads its board; the player's league match is posted and the league
/// ends; the second run offers one reward for the board he played, and the league stays his until it is rewarded.
/// </summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueRealRunTests : FacadeFlowTest
{
    static readonly DateTimeOffset Start = new(2031, 3, 4, 5, 6, 7, TimeSpan.Zero);
    static readonly ManualTimeProvider Clock = new(Start);
    readonly string user = "lg_" + Guid.NewGuid().ToString("N")[..10];
    readonly string entered = LeagueRoutes.RunningIds(Start)[0];

    public LeagueRealRunTests() : base(Clock) => Clock.SetWall(Start);

    string RunGame(string name)
    {
        var log = Path.Combine(DataRoot, name + ".log");
        Platform.GameProcess.Run(["--headless", "--frames", "1500", "--fixed-dt", "0.0333", "--data-dir", DataRoot, "--backend", Server.BaseUrl, "--log", log],
            new Dictionary<string, string> { [NimbrelOptions.SecretVariable] = Server.Nimbrel.Options.Secret });
        return File.ReadAllText(log);
    }

    async Task<string?> StoredLeagues(long account) =>
        await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = 'existingLeagues'", account)) as string;

    static int Count(string text, string part)
    {
        int n = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public async Task The_game_joins_the_entered_league_and_after_it_ends_offers_one_reward_that_ends_it_once_granted()
    {
        // An account that entered the running week-long league earlier, saved as this device's login, with its key.
        var key = DeviceKey.Get()!;
        var account = await Server.Nimbrel.Database.RunAsync(tx =>
        {
            var id = Accounts.Create(tx, "username", user, Start);
            Accounts.BindDevice(tx, id, key);
            Accounts.SetAttributes(tx, id, new Dictionary<string, string> { ["existingLeagues"] = "{\"banners\":\"" + entered + "|||\"}" });
            tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, 'rank', 120)", id);
            return id;
        });
        Prefs.SetString("KX_AM_userName", user);
        Prefs.SetInt("KX_AM_loginType", (int)Login.UserName);
        Prefs.Save();

        var first = RunGame("first");
        Assert.Contains("League " + entered + " board " + entered + ": 1 entries, 1 rows, you rank 1 score 120", first, StringComparison.Ordinal);
        Assert.DoesNotContain("Reward candidate", first, StringComparison.Ordinal);
        var members = await Server.Nimbrel.Database.RunAsync(tx => tx.Rows("SELECT league_id FROM league_members WHERE member_type = 'user' AND member_id = @p0",
            account.ToString(CultureInfo.InvariantCulture)).Select(r => Convert.ToString(r[0], CultureInfo.InvariantCulture)).ToList());
        Assert.Equal([entered], members);

        // The player's league match and score reach the stand-in over the wire; then the league ends.
        // Sent by this test's client with a session of the player's (the game run's own ended with its process).
        var me = ActAs(new NBUser("username", user));
        var tag = NewTag();
        me.profile_scores!.UpdateScores(new Dictionary<string, string> { ["rank"] = "310" }, entered, tag);
        Await(tag);
        tag = NewTag();
        NBSession.NewCompletedSession(me, new NBUser("username", "Ashwood"), 310, 120, SessionResult.WIN, entered, false, false, null, false, tag);
        Assert.Contains("OnNewCompletedSessionSent", Await(tag));
        var league = (await Post(LeagueServiceRoutes.RunningPath)).Single(l => l.league_id == entered);
        Clock.Advance(TimeSpan.FromSeconds(league.end_time_timestamp - Clock.GetUtcNow().ToUnixTimeSeconds() + 3600));

        // One candidate for the played board; nothing in this run grants it, so the league stays the player's.
        var second = RunGame("second");
        Assert.Equal(1, Count(second, "Reward candidate: "));
        Assert.Contains("Reward candidate: league " + entered + " board " + entered + " rank 1 score 310", second, StringComparison.Ordinal);
        Assert.Contains(entered, await StoredLeagues(account), StringComparison.Ordinal);

        // The next start offers the same reward again; once it is marked granted the league leaves the map.
        Prefs.Reload();
        KX_AsyncMultiplayer.Load();
        (KX_ServerLayer.gameID, KX_ServerLayer.version) = ("qorvanguard", "1.4");
        var offers = new List<List<KX_LeagueRewardData>>();
        void OnOffer(List<KX_LeagueRewardData> l) => offers.Add([.. l]);
        KX_AsyncMultiplayer.OnCanProcessLeagueRewards += OnOffer;
        try
        {
            StartFacade();
            Facade.Login(null, Login.None, "third");
            RunUntilReal(() => offers.Count > 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the reward offer");
            var candidate = Assert.Single(offers[^1]);
            Assert.Equal((entered, entered, true), (candidate.league!.id, candidate.you!.id, candidate.you.DidPlayed));
            Assert.Contains("banners", Facade.CurrentPlayer!.existingLeagues!.Keys);
            candidate.bIsRewarded = true;
            Facade.CheckForLeagueRewards(null, true);
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the map upload");
            Assert.Empty(Facade.CurrentPlayer.existingLeagues);
            Assert.True(Facade.IsRewardGranted(entered, entered));
            Assert.DoesNotContain(entered, await StoredLeagues(account) ?? "", StringComparison.Ordinal);
        }
        finally { KX_AsyncMultiplayer.OnCanProcessLeagueRewards -= OnOffer; }
    }

    /// <summary>The league service's running leagues at the stand-in's now, read as the backend's leagues.</summary>
    async Task<List<NBLeague>> Post(string path)
    {
        using var http = new HttpClient();
        var body = "{\"gameId\":\"qorvanguard\",\"uniqueId\":\"test\",\"version\":\"1\",\"existingLeagues\":{\"banners\":\"" + entered + "|||\"},\"criteria\":{}}";
        var reply = await http.PostAsync(Server.BaseUrl + path, new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        var o = (Dictionary<string, object?>)NBJson.Deserialize(await reply.Content.ReadAsStringAsync())!;
        return ((List<object?>)o["leagues"]!).Select(l => { var nb = NBLeague.Zeroed(); nb.Update((Dictionary<string, object?>)l!); return nb; }).ToList();
    }
}
