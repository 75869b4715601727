/*
 * Runs the online facade against the test server and checks both sides of a request: what the call
 * does at once to the cached player, and what the answer brings. A test signs in with LoggedIn,
 * which gives the user name, calls the facade with a purpose tag, and waits with AwaitFacade for
 * an event under that tag. NamesFor then gives the event names heard for a tag, and Value the
 * payload of a named event. Request counts, the network probe and several events are static on
 * KX_AsyncMultiplayer, so tests let earlier requests drain before counting and put back what they
 * replace.
 */
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Profile updates and their purposes, searches and renames, wallet credit, scores and the opponent.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class ProfileUpdateTests : FacadeFlowTest
{
    /// <summary>
    /// The order matters: an update fills in the first of these that its caller left out, so moving
    /// an entry changes which attribute the cases below expect.
    /// </summary>
    static readonly string[] Identity = ["device_id", "device", "kx_game_id", "kx_device_id", "kx_version", "name"];

    /// <summary>
    /// With only language given, the first gap is device_id. With the first three given, the gap is
    /// the fourth, kx_device_id. With all six given, nothing is added, which the null stands for.
    /// </summary>
    [Theory]
    [InlineData(new[] { "language" }, "device_id")]
    [InlineData(new[] { "device_id", "device", "kx_game_id" }, "kx_device_id")]
    [InlineData(new[] { "device_id", "device", "kx_game_id", "kx_device_id", "kx_version", "name" }, null)]
    public void An_update_completes_the_first_missing_identity_attribute_only(string[] given, string? completed)
    {
        LoggedIn();
        var map = given.ToDictionary(k => k, k => (string?)("v-" + k), StringComparer.Ordinal);
        Facade.UpdateProfile(map, "upd");
        // Read before the answer is awaited, so this also pins that the local user carries the
        // changes as soon as UpdateProfile returns.
        var changed = Facade.CurrentPlayerUser!.changed_attribs.Select(a => a.Key).ToList();
        // Keys the caller gave are left out, so what remains is what the facade added by itself.
        // Filling two gaps at once would fail here as surely as filling none.
        Assert.Equal(completed == null ? [] : new[] { completed }, Identity.Where(k => changed.Contains(k) && !given.Contains(k)));
        // Both outcomes are named so that a refusal can end the wait too; the assertion then tells
        // success from failure.
        Assert.Contains("profile", AwaitFacade("upd", "profile", "profile failed"));
    }

    /// <summary>
    /// A colon becomes an underscore, FB_ID and GP_PicUrl are written under a second name as well,
    /// firstName is replaced by first_name, and device_id passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("gameData:tier", new[] { "gameData_tier" })]
    [InlineData("FB_ID", new[] { "FB_ID", "fbid" })]
    [InlineData("GP_PicUrl", new[] { "GP_PicUrl", "picture_url" })]
    [InlineData("firstName", new[] { "first_name" })]
    [InlineData("device_id", new[] { "device_id" })]
    public void Keys_are_mapped_to_profile_attributes(string key, string[] attributes)
    {
        LoggedIn();
        Facade.UpdateProfile(new Dictionary<string, string?> { [key] = "v1" }, "map");
        // The filter on the value keeps out the identity attribute that the update completes by
        // itself: for FB_ID, device_id is added too, but not with "v1". The comparison also fixes
        // the order, the given key before its second name.
        var changed = Facade.CurrentPlayerUser!.changed_attribs.Where(a => a.Value == "v1").Select(a => a.Key);
        Assert.Equal(attributes, changed);
    }

    /// <summary>
    /// The second update starts before the first is answered, so a single shared "current purpose"
    /// would report the game data answer as a device id, or the reverse.
    /// </summary>
    [Fact]
    public void Two_updates_in_flight_each_report_their_own_purpose()
    {
        LoggedIn();
        Facade.UpdateGameData(new Dictionary<string, string?> { ["tier"] = "3" }, "gd");
        Facade.UpdateDeviceID("dev");
        Assert.Contains("game data", AwaitFacade("gd", "game data"));
        Assert.Contains("device id", AwaitFacade("dev", "device id"));
        // An update with a purpose of its own is heard twice under its tag, first as the general
        // profile answer and then under its specific name.
        Assert.Equal(["profile", "game data"], NamesFor("gd"));
        Assert.Equal(["profile", "device id"], NamesFor("dev"));
        // One game data value lives in two places that must agree: the player's gameData under the
        // bare key, and the user's attributes under the gameData_ prefix.
        Assert.Equal("3", Facade.CurrentPlayer!.gameData!.attribs["tier"]);
        Assert.Equal("3", Facade.CurrentPlayerUser!.attribs["gameData_tier"]);
    }

    [Fact]
    public void Profile_attributes_written_beside_another_request_count_as_in_flight_until_all_answered()
    {
        LoggedIn();
        // Requests still open from the login would be added to the three counted below, so they
        // have to finish first.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 10, "the login's follow-ups");
        // The player's record and the user made from it (the roster's summary goes this way) each write one.
        Facade.CurrentPlayer!.UpdateAttribute("event_group_id", "2", "attr");
        Assert.True(Facade.CurrentPlayer.CreateUser().UpdateAttribute("customData", "{\"RarityType_COMMON\":\"3\"}", "summary"));
        Facade.UpdateDeviceID("dev");
        // Each answer counts one down: three on their way count three, or the first answers would end the wait early.
        Assert.Equal(3, KX_AsyncMultiplayer.RequestCount);
        Assert.Contains("profile", AwaitFacade("attr", "profile", "profile failed"));
        Assert.Contains("profile", AwaitFacade("summary", "profile", "profile failed"));
        Assert.Contains("device id", AwaitFacade("dev", "device id"));
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 10, "both answers");
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);
        // The summary was written through a user built by CreateUser, yet the signed-in player's
        // own user has to show it.
        Assert.Equal("{\"RarityType_COMMON\":\"3\"}", Facade.CurrentPlayerUser!.attribs["customData"]);
    }

    [Fact]
    public async Task Another_users_attribute_goes_out_and_the_server_refuses_it_leaving_his_profile_as_it_was()
    {
        var rival = "r" + Guid.NewGuid().ToString("N")[..10];
        // The rival and his attribute are put straight into the database, so there is a stored
        // value that a wrongly accepted write would overwrite.
        await Server.Nimbrel.Database.RunAsync(tx =>
        {
            var a = Qorvanguard.StandIn.Nimbrel.Accounts.Create(tx, "username", rival, DateTimeOffset.UtcNow);
            return tx.Execute("INSERT INTO attributes (account_id, name, value) VALUES (@p0, 'customData', 'his own')", a);
        });
        LoggedIn();
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 10, "the login's follow-ups");
        var other = KX_User.Create(rival, KX_AsyncMultiplayer.KX_Login_Type.UserName)!;
        // True means only that the request went out. The client does not judge whose account it
        // is; the refusal comes as the server's answer.
        Assert.True(other.UpdateAttribute("customData", "forged", "cross"));
        Assert.Equal(["profile failed"], AwaitFacade("cross", "profile", "profile failed"));
        Assert.Equal("E_NOT_YOUR_ACCOUNT", Value("profile failed"));
        // Checked in the database, since the client's copy of the rival could not show what the
        // server kept.
        var stored = await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
            "SELECT a.value FROM attributes a JOIN identities i ON i.account_id = a.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND a.name = 'customData'", rival));
        Assert.Equal("his own", stored);
        // A refused request must be counted down like an answered one, or IsBusy would stay set
        // and this wait would run out.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 10, "the refusal's count");
    }

    [Fact]
    public void A_taken_user_name_is_refused_and_a_free_one_renames_the_account()
    {
        var taken = "taken" + Guid.NewGuid().ToString("N")[..6];
        Created("username", taken);
        var user = LoggedIn();
        Facade.UpdateUserName(taken, "name1");
        Assert.Equal(["user name failed"], AwaitFacade("name1", "user name", "user name failed"));
        // The failure's payload is a pair of code and message, and the name held locally must stay
        // the old one, as the next check shows.
        Assert.Equal((-10003, "USER_EXISTS"), Value("user name failed"));
        Assert.Equal(user, Facade.CurrentPlayer!.userName);

        var fresh = "fresh" + Guid.NewGuid().ToString("N")[..6];
        Facade.UpdateUserName(fresh, "name2");
        Assert.Contains("user name", AwaitFacade("name2", "user name", "user name failed"));
        Assert.Equal(fresh, Value("user name"));
        Assert.Equal(fresh, Facade.CurrentPlayer.userName);
        Assert.Equal(fresh, KX_AsyncMultiplayer.UserName);
        // The rename keeps the former name as a profile attribute, beside changing the name on the
        // player and on the facade's static UserName.
        Assert.Equal(user, Facade.CurrentPlayerUser!.attribs["prev_username"]);
        // Without this wait, the IsBusy check after the repeated name could not tell a new request
        // from the rename's own follow-ups.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 10, "the rename's follow-ups");

        // The current name again is no change: nothing goes out and nothing answers.
        Facade.UpdateUserName(fresh, "same");
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        // Frames are run so that an answer arriving late would still be heard before the tag is
        // found empty.
        Host.RunFrames(30);
        Assert.Empty(NamesFor("same"));
    }

    [Fact]
    public void A_user_search_runs_its_stages_until_one_finds_users()
    {
        var tag = Guid.NewGuid().ToString("N")[..6];
        // Kestrel is in this account's name attribute but not in its user name, so the search must
        // find it by the attribute.
        Created("username", "x" + tag + "-a", ("name", "Kestrel" + tag));
        Created("username", "Wren" + tag, ("first_name", "Wren" + tag));
        Created("username", "y" + tag, ("first_name", "Wren" + tag));
        LoggedIn();
        Assert.True(Facade.SearchUsers("Kestrel" + tag, null, "by-name"));
        AwaitFacade("by-name", "users");
        Assert.Equal(["x" + tag + "-a"], ((List<KX_User>)Value("users")!).Select(u => u.userName));

        Assert.True(Facade.SearchUsers("Wren" + tag, null, "staged"));
        // One search runs at a time: while "staged" is open, another is turned down by its return
        // value and raises no event under its tag.
        Assert.False(Facade.SearchUsers("other", null, "refused"));
        AwaitFacade("staged", "users");
        // The first Wren account matches by user name and by first_name and is listed twice; the
        // other matches by first_name alone. Sorting takes the order of the answers out of the
        // check, and ordinal order puts the capital W before y.
        Assert.Equal(["Wren" + tag, "Wren" + tag, "y" + tag], ((List<KX_User>)Value("users")!).Select(u => u.userName).Order(StringComparer.Ordinal));
        Assert.Empty(NamesFor("refused"));
    }

    [Fact]
    public void A_stage_refused_for_want_of_network_ends_the_search_and_the_next_search_runs()
    {
        var tag = Guid.NewGuid().ToString("N")[..6];
        Created("username", "z" + tag, ("first_name", "Moss" + tag));
        LoggedIn();
        var failures = new List<(int Code, string? Tag)>();
        bool refused = false;
        Action<int, string?, string?> failed = (c, _, t) => failures.Add((c, t));
        Action<int, string?, string?> offline = (_, _, t) => refused |= t == "cut";
        // The network goes as the first stage's answer comes in: the second stage is refused before it is sent.
        Action<object?, string?> drop = (_, t) => { if (t == "cut") KX_AsyncMultiplayer.NetworkProbe = () => false; };
        KX_AsyncMultiplayer.OnSearchUsersFailureEvent += failed;
        KX_AsyncMultiplayer.OnNetworkFailureEvent += offline;
        // The probe changes inside the first stage's success event, so the search has begun
        // normally and meets the missing network only when it moves on to its next stage.
        KX_AsyncMultiplayer.OnSuccessEvent += drop;
        try
        {
            Assert.True(Facade.SearchUsers("Nobody" + tag, null, "cut"));
            RunUntilAnswered(() => refused, 15, "the second stage refused for want of network");
            // A few more frames give a second failure for the same search time to appear; the list
            // must hold exactly one.
            Host.RunFrames(5);
            Assert.Equal([(NBException.NO_NETWORK, "cut")], failures);
        }
        finally
        {
            // These events and the probe are static, so leaving them changed would carry the cut
            // network into later tests. The failure handler stays on a little longer, to catch a
            // busy refusal of the next search.
            KX_AsyncMultiplayer.OnSuccessEvent -= drop;
            KX_AsyncMultiplayer.OnNetworkFailureEvent -= offline;
            KX_AsyncMultiplayer.NetworkProbe = () => true;
        }
        // Accepted only if the failed search gave up its place; otherwise it would be refused as
        // still busy.
        Assert.True(Facade.SearchUsers("Moss" + tag, null, "again"));
        AwaitFacade("again", "users");
        KX_AsyncMultiplayer.OnSearchUsersFailureEvent -= failed;
        Assert.Equal(["z" + tag], ((List<KX_User>)Value("users")!).Select(u => u.userName));
        Assert.DoesNotContain(failures, f => f.Code == KX_AsyncMultiplayer.SearchBusyCode);
    }

    [Fact]
    public void A_credit_completes_the_wallet_currencies_without_touching_the_callers_map()
    {
        var user = LoggedIn();
        var map = new Dictionary<string, float> { ["currency_2"] = 5 };
        Assert.True(Facade.CreditWallet(user, map, ""));
        Assert.Equal(["currency_2"], map.Keys);
        // The answer is awaited under the user name, not under the tag handed to CreditWallet.
        AwaitFacade(user, "credit");
        var wallet = (KX_Wallet)Value("credit")!;
        Assert.Equal(5f, wallet.currencies!["currency_2"]);
        // The map named currency_2 alone, and the wallet still reports currency_1, at zero. That
        // completion must happen on a copy, as the check of the caller's keys shows.
        Assert.Equal(0f, wallet.currencies["currency_1"]);
        Assert.False(Facade.CreditWallet("", map, "none"));
        // A credit without entries is turned down at once by the return value.
        Assert.False(Facade.CreditWallet(user, [], "none"));
    }

    [Fact]
    public void A_local_profiles_wallet_handed_over_at_two_starts_before_any_answer_is_credited_once()
    {
        var user = LoggedIn();
        // PlayerData is static, so the former one is kept here and put back in the finally block.
        var before = GameManager.PlayerData;
        Qorvanguard.Game.Rules.BalanceData.LoadAll();
        GameManager.PlayerData = new PlayerData();
        try
        {
            GameManager.PlayerData.Wallet.Init(0, 5);
            var answers = new List<bool>();
            OnlineServices.WalletAnswered += (ok, _) => answers.Add(ok);
            // Each start reads the account's empty wallet before the last start's hand-over was answered (a kill
            // took the answer, or a profile without experience hands over at every start).
            static KX_Player Empty(string user) => new() { userName = user, wallet = new KX_Wallet { currencies = new() { ["currency_1"] = 0, ["currency_2"] = 0 } } };
            // Both calls see an empty account wallet while the local one holds 5. Handing over 5
            // twice would end at 10; both are answered, but the balance must be 5.
            AsyncLoginHandler.SyncLocalProgress(Empty(user));
            AsyncLoginHandler.SyncLocalProgress(Empty(user));
            RunUntilReal(() => answers.Count == 2 && !KX_AsyncMultiplayer.IsBusy, 10, "both hand-overs' answers");
            Assert.Equal(5f, Facade.CurrentPlayer!.wallet!.currencies!["currency_2"]);
        }
        finally { GameManager.PlayerData = before; }
    }

    [Fact]
    public void Debits_answer_the_players_wallet_through_the_wallet_seam()
    {
        var user = LoggedIn();
        var answers = new List<(bool, string?)>();
        OnlineServices.WalletAnswered += (ok, t) => answers.Add((ok, t));
        Facade.CreditWallet(user, new Dictionary<string, float> { ["currency_1"] = 5 }, "c");
        RunUntilReal(() => answers.Count == 1, 10, "the credit");
        Assert.True(Facade.DebitWallet(user, new Dictionary<string, float> { ["currency_1"] = 2 }, "d"));
        RunUntilReal(() => answers.Count == 2, 10, "the debit");
        Assert.Equal(3f, Facade.CurrentPlayer!.wallet!.currencies!["currency_1"]);
        // The debit is sent although 3 does not cover 50, hence True. The refusal arrives later as
        // a false answer tagged "over", and the balance stays at 3.
        Assert.True(Facade.DebitWallet(user, new Dictionary<string, float> { ["currency_1"] = 50 }, "over"));
        RunUntilReal(() => answers.Count == 3, 10, "the refused debit");
        Assert.Equal([(true, "c"), (true, "d"), (false, "over")], answers);
        Assert.Equal(3f, Facade.CurrentPlayer.wallet.currencies["currency_1"]);
    }

    [Fact]
    public void Score_changes_come_back_as_the_players_scores_under_the_user_name_tag()
    {
        var user = LoggedIn();
        // The signed text is a change, not a new value: "+12" on a new account's rank gives 12. No
        // tag is passed, so the answer comes under the user name.
        Assert.True(Facade.UpdateProfileScores(user, new Dictionary<string, string> { ["rank"] = "+12" }, null, null));
        AwaitFacade(user, "scores");
        // The event must hand over the very object the player holds, not an equal copy.
        Assert.Same(Facade.CurrentPlayer!.profileScores, Value("scores"));
        Assert.Equal(12, Facade.CurrentPlayer.profileScores!.rank);
        Assert.False(Facade.UpdateProfileScores(user, [], null, "none"));
    }

    [Fact]
    public void An_opponent_is_selected_only_when_a_session_against_it_can_be_prepared()
    {
        var user = LoggedIn();
        // These calls are answered before they return, so the names are read without running
        // frames. A missing opponent and the player himself both fail.
        Facade.SelectOpponent(null, null, null, "none");
        Facade.SelectOpponent(new KX_User { userName = user }, null, null, "self");
        Facade.SelectOpponent(new KX_User { userName = "rival", name = "Rival" }, null, new KX_League { id = "L3" }, "rival");
        Assert.Equal(["opponent failed"], NamesFor("none"));
        Assert.Equal(["opponent failed"], NamesFor("self"));
        Assert.Equal(["opponent"], NamesFor("rival"));
        var session = (KX_Session)Value("opponent")!;
        Assert.Equal((user, "rival", "L3"), (session.from_user, session.to_user, session.leagueId));
        // The same opponent again keeps the session.
        Facade.SelectOpponent(new KX_User { userName = "rival" }, null, null, "again");
        // The second call passes no league, yet the session prepared with L3 is kept: the same
        // object comes back, not a new one without a league.
        Assert.Same(session, Value("opponent"));
    }
    [Fact]
    public void An_accepted_league_map_drops_the_rewarded_candidates_and_keeps_their_marks()
    {
        var user = LoggedIn();
        Facade.CurrentPlayer!.existingLeagues ??= [];
        var paid = new KX_LeagueRewardData(new KX_League { id = "L9" }, new KX_GameScore { id = "b1", userName = user }) { bIsRewarded = true };
        var open = new KX_LeagueRewardData(new KX_League { id = "L8" }, new KX_GameScore { id = "b2", userName = user });
        // The candidates are planted in a private instance field found by its name, so renaming
        // that field breaks this test at run time, not at compile time.
        typeof(KX_AsyncMultiplayer).GetField("rewardedLeagues", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(Facade, new List<KX_LeagueRewardData> { paid, open });
        var answered = new List<string?>();
        Action<Dictionary<string, string>?, string?> heard = (_, t) => answered.Add(t);
        KX_AsyncMultiplayer.OnUpdateExistingLeaguesSuccessEvent += heard;
        try
        {
            Facade.UpdateExistingLeagues("map");
            RunUntilAnswered(() => answered.Contains("map"), 15, "the league map's update");
        }
        finally { KX_AsyncMultiplayer.OnUpdateExistingLeaguesSuccessEvent -= heard; }
        // The paid candidate leaves the list once the map is accepted, while the unpaid one must
        // stay to be rewarded later.
        Assert.Equal([open], Facade.RewardCandidates);
        // The mark outlives the dropped candidate, so the same league and score are still known as
        // paid.
        Assert.True(Facade.IsRewardGranted("L9", "b1"));
    }
}
