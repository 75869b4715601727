/*
 * Drives the real login, score, wallet, game-data and map requests end to end against a local
 * server. Each test awaits Seed, which writes accounts to the database, stores a saved login and
 * subscribes to the static events, and then calls LoggedInSeeded. Requests carry a tag; the event
 * handlers append each answer to a shared list under that tag, and the tests run frames until
 * enough answers have arrived. Tags must therefore differ between requests whose answers are to be
 * told apart.
 */
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>
/// The facade against our own stand-in on loopback with a user seeded into its database: the first server time,
/// the saved login, and the scores, wallet and game-data records the answers build.
/// </summary>
[Trait("Category", "OnlineRecords")]
public sealed class SeededUserRunTests : FacadeFlowTest
{
    const string Seeded = "ada_seed", Other = "rook_seed", Broke = "mara_seed";
    /// <summary>
    /// Answers in order of arrival, read and written only under its own lock. The order matters,
    /// because tests compare whole sequences of names for a tag.
    /// </summary>
    readonly List<(string Name, string? Tag, object? Value)> heard = [];
    /// <summary>
    /// Id of the seeded account, set by Seed and used by the tests that query the attributes table
    /// directly.
    /// </summary>
    long account;
    /// <summary>
    /// Holds the seconds of the latest time answer; each further success event overwrites it.
    /// </summary>
    double firstTime;
    // A league the stand-in runs now, so the login's league tracking keeps it in the player's map.
    static readonly string Running = LeagueRoutes.RunningIds(DateTimeOffset.UtcNow)[0];

    /// <summary>
    /// Must finish before the facade starts: the login that follows passes no name and depends on
    /// the saved one written here.
    /// </summary>
    async Task Seed()
    {
        // Made by an earlier run on this device: bound to its key.
        var key = DeviceKey.Get()!;
        // All rows are written in one database call, which returns the id of the first account.
        account = await Server.Nimbrel.Database.RunAsync(tx =>
        {
            var now = DateTimeOffset.UtcNow;
            var ada = Accounts.Create(tx, "username", Seeded, now);
            Accounts.BindDevice(tx, ada, key);
            // Keys with the gameData_ prefix should come back as game-data entries without it. The
            // league map is stored as JSON text and must name a running league, or login tracking
            // would drop it.
            Accounts.SetAttributes(tx, ada, new Dictionary<string, string>
            {
                ["first_name"] = "Ada", ["country"] = "NZ", ["gameData_tier"] = "gold", ["gameData_title"] = "Warden",
                ["existingLeagues"] = "{\"pvp\":\"" + Running + "|||b1^;^^,^\"}", ["device_id"] = "device-seed",
            });
            // Two values test conversion on the way: level 7.9 must arrive as 7, and sum_wins 31
            // must replace the plain wins of 3.
            foreach (var (name, value) in new[] { ("rank", 1250.0), ("level", 7.9), ("wins", 3.0), ("sum_wins", 31.0), ("x3", 4.5) })
                tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", ada, name, value);
            // Amounts are stored in millionths: 42_500_000 reads back as 42.5 and 1_500_000_000 as
            // 1500.
            foreach (var (currency, micros) in new[] { ("currency_1", 1_500_000_000L), ("currency_2", 42_500_000L), ("KX_currency", 0L) })
                tx.Execute("INSERT INTO wallet (account_id, currency, micros) VALUES (@p0, @p1, @p2)", ada, currency, micros);
            var rook = Accounts.Create(tx, "username", Other, now);
            tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, @p1, @p2)", rook, "rank", 800.0);
            tx.Execute("INSERT INTO wallet (account_id, currency, micros) VALUES (@p0, @p1, @p2)", rook, "currency_1", 7_000_000L);
            // Gets neither scores nor wallet rows, which gives the tests their empty answers.
            Accounts.Create(tx, "username", Broke, now);
            return ada;
        });
        // The saved login of an earlier run on this device.
        Prefs.SetString("KX_AM_userName", Seeded);
        Prefs.SetInt("KX_AM_loginType", (int)Login.UserName);
        // Comes after both preferences are written, so that the loaded state can include the saved
        // name and login type.
        KX_AsyncMultiplayer.Load();
        KX_AsyncMultiplayer.OnAsyncSuccessEvent += (seconds, _) => firstTime = seconds;
        // For successes the record itself is kept, not a copy, so tests can check identity with
        // the player's own records. Score and wallet failures keep the second event argument
        // instead.
        KX_AsyncMultiplayer.OnGetProfileScoresSuccessEvent += (s, t) => Hear("scores", t, s);
        KX_AsyncMultiplayer.OnGetProfileScoresFailureEvent += (c, s, t) => Hear("scores failed", t, s);
        KX_AsyncMultiplayer.OnGetWalletSuccessEvent += (w, t) => Hear("wallet", t, w);
        KX_AsyncMultiplayer.OnGetWalletFailureEvent += (c, s, t) => Hear("wallet failed", t, s);
        KX_AsyncMultiplayer.OnCreditWalletSuccessEvent += (w, t) => Hear("credited", t, w);
        KX_AsyncMultiplayer.OnDebitWalletSuccessEvent += (w, t) => Hear("debited", t, w);
        KX_AsyncMultiplayer.OnDebitWalletFailureEvent += (c, s, t) => Hear("debit failed", t, s);
        // Unlike the other failure handlers, this one keeps the first argument as its value.
        KX_AsyncMultiplayer.OnNetworkFailureEvent += (c, s, t) => Hear("network failed", t, c);
    }

    void Hear(string name, string? tag, object? value)
    {
        lock (heard) heard.Add((name, tag, value));
    }

    List<string> Heard(string tag)
    {
        // Builds the list inside the lock, so callers can compare it while further answers are
        // being added.
        lock (heard) return heard.Where(h => h.Tag == tag).Select(h => h.Name).ToList();
    }

    object? HeardValue(string name, string tag)
    {
        // Takes the latest match when a tag was used more than once, and throws when there is
        // none, so await the answer first.
        lock (heard) return heard.Last(h => h.Name == name && h.Tag == tag).Value;
    }

    /// <summary>
    /// Counts successes and failures alike. One wallet change raises two events, so a caller has to
    /// pass 2 for it.
    /// </summary>
    void AwaitHeard(string tag, int count) => RunUntilReal(() => Heard(tag).Count >= count, 15, count + " answers to " + tag);

    KX_Player LoggedInSeeded()
    {
        // Starts the facade, logs in with the saved name and waits for the requests that login
        // itself sets off. Without that last wait, their changes to the player could mix with what
        // the test does next.
        StartFacade();
        Facade.Login(null, Login.None, "seed");
        AwaitFacade("seed", "login", "login failed");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the login's follow-ups");
        return Facade.CurrentPlayer!;
    }

    [Fact]
    public async Task The_first_server_time_and_the_seeded_users_scores_and_wallet_records()
    {
        await Seed();
        var player = LoggedInSeeded();
        // The window of 30 seconds on either side allows for slow runs while still refusing a time
        // that was never set.
        Assert.InRange(firstTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 30, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 30);
        Assert.Equal(Seeded, player.userName);
        Assert.Equal(("Ada", "NZ", "gold", "Warden"), (player.firstName, player.country, player.gameData!.GetAttribute("tier"), player.gameData.GetAttribute("title")));
        Assert.Equal(Running + "|||b1^;^^,^", player.existingLeagues!["pvp"]);

        Assert.True(Facade.GetProfileScores(Seeded, "mine"));
        AwaitHeard("mine", 1);
        var scores = (KX_ProfileScores)HeardValue("scores", "mine")!;
        // Fetching the player's own scores must hand out the record the player already holds, so
        // references to it stay current.
        Assert.Same(player.profileScores, scores);
        Assert.Equal((1250, 7, 31, 4.5, Seeded), (scores.rank, scores.level, scores.wins, scores.x3, scores.userName));

        Assert.True(Facade.GetWallet(Seeded, "purse"));
        AwaitHeard("purse", 1);
        var wallet = (KX_Wallet)HeardValue("wallet", "purse")!;
        Assert.Same(player.wallet, wallet);
        Assert.Equal((1500f, 42.5f, 0f, Seeded), (wallet.GetValue("currency_1"), wallet.GetValue("currency_2"), wallet.KX_currency, wallet.userName));

        // Another user's records are new ones; a user whose wallet is empty gives none.
        Assert.True(Facade.GetProfileScores(new KX_User { userName = Other }, "other"));
        // Shares its tag with the score request above, so two answers are awaited under "other".
        Assert.True(Facade.GetWallet(Other, "other"));
        Assert.True(Facade.GetWallet(Broke, "broke"));
        AwaitHeard("other", 2);
        AwaitHeard("broke", 1);
        Assert.Equal(800, ((KX_ProfileScores)HeardValue("scores", "other")!).rank);
        Assert.Equal(7f, ((KX_Wallet)HeardValue("wallet", "other")!).GetValue("currency_1"));
        // The wallet success event is still raised for an empty wallet, with null as its record.
        Assert.Null(HeardValue("wallet", "broke"));
        // The other user's 7 in the same currency must not reach the player's wallet.
        Assert.Equal(1500f, player.wallet!.GetValue("currency_1"));
    }

    [Fact]
    public async Task A_leaderboard_entrys_scores_reach_the_board_shown_and_a_donors_reach_his_clan_member_record()
    {
        await Seed();
        var player = LoggedInSeeded();
        // Makes a new object on each call, so the four rows below are separate and each has to be
        // given the scores on its own.
        KX_GameScore Row() => new() { userName = Other, id = "board7" };
        var board = new KX_GameScores { id = "board7", you = Row(), global = [Row()], friends = [Row()] };
        var own = Row();
        // The board and the single entry are put on the facade, where the answer to the three-part
        // tag finds the rows to fill.
        Facade.gameScores = board;
        Facade.gameScore = own;

        // Two parts name no board: nothing is given; the entry's own three-part tag gives the scores to every row.
        Assert.True(Facade.GetProfileScores(Other, KX_GameScore.TypeName + ";board7"));
        Assert.True(Facade.GetProfileScores(Other, own.ProfileScoresTag));
        // The two-part tag still gets its answer event; only the handing out to rows is left
        // undone.
        AwaitHeard(KX_GameScore.TypeName + ";board7", 1);
        AwaitHeard(own.ProfileScoresTag, 1);
        var fetched = (KX_ProfileScores)HeardValue("scores", own.ProfileScoresTag)!;
        Assert.Equal(800, fetched.rank);
        // All four rows must share the one fetched record, not hold equal copies.
        Assert.All(new[] { own, board.you!, board.global![0], board.friends![0] }, r => Assert.Same(fetched, r.profileScores));

        // A gift activity's request: the clan member takes the record, or copies into the one he holds.
        var held = new KX_ProfileScores { rank = 5 };
        // One member already holds a record and the other has none, which covers both the copying
        // and the taking path.
        var rook = new KX_User { userName = Other, profileScores = held };
        var mara = new KX_User { userName = Broke };
        // The members are found through the player's clan, so it must be set before the gift
        // requests are sent.
        player.clan = new KX_Clan { id = Guid.NewGuid().ToString("N"), name = "Donors", members = [rook, mara] };
        Assert.True(player.HasJoinedClan);
        Assert.True(Facade.GetProfileScores(Other, "GIFT_RECEIVED"));
        Assert.True(Facade.GetProfileScores(Broke, "GIFT_RECEIVED"));
        AwaitHeard("GIFT_RECEIVED", 2);
        // The reference stays the same while its rank goes from 5 to 800, so the answer was copied
        // into it.
        Assert.Same(held, rook.profileScores);
        Assert.Equal((Other, 800), (held.userName, held.rank));
        // She has no score rows, yet gets a record carrying her name, and it is the same object
        // the event passed. The lock covers the whole search of the list.
        lock (heard) Assert.Contains(heard, h => h.Tag == "GIFT_RECEIVED" && ReferenceEquals(h.Value, mara.profileScores) && mara.profileScores!.userName == Broke);
    }

    [Fact]
    public async Task Credit_and_debit_answers_raise_the_wallet_fetch_event_first_and_after_a_logout_only_failures()
    {
        await Seed();
        var player = LoggedInSeeded();
        // currency_3 was not seeded, so this credit also has to create the entry, which ends at 5.
        Assert.True(Facade.CreditWallet(Seeded, "currency_3", 5f, "credit"));
        Assert.True(Facade.DebitWallet(Seeded, "currency_2", 1000f, "overdraw"));
        AwaitHeard("credit", 2);
        AwaitHeard("overdraw", 2);
        // Listeners to the fetch event hear the new balance before the credit event, and both
        // carry the same record.
        Assert.Equal(["wallet", "credited"], Heard("credit"));
        Assert.Same(HeardValue("wallet", "credit"), HeardValue("credited", "credit"));
        Assert.Equal(5f, player.wallet!.GetValue("currency_3"));
        // An equal credit a moment later is a second credit, not a retry of the first.
        Assert.True(Facade.CreditWallet(Seeded, "currency_3", 5f, "credit again"));
        AwaitHeard("credit again", 2);
        Assert.Equal(10f, player.wallet.GetValue("currency_3"));
        Assert.Equal(["wallet failed", "debit failed"], Heard("overdraw"));
        // The refused debit of 1000 leaves the 42.5 untouched.
        Assert.Equal(42.5f, player.wallet.GetValue("currency_2"));

        // Both requests are sent before the logout and answered after it: one would succeed, the
        // other exceeds the balance.
        Assert.True(Facade.DebitWallet(Seeded, "currency_1", 1f, "late"));
        Assert.True(Facade.DebitWallet(Seeded, "currency_2", 1000f, "late fail"));
        Facade.Logout();
        // A new login is under way, so the answers are heard; they concern nobody any more.
        Facade.RegisterEventHandlers();
        // Three debits are expected in the request log: the earlier overdraw and the two sent just
        // before the logout. Waiting for them, and for the facade to be idle, keeps the check
        // below from passing too early.
        RunUntilReal(() => Server.Requests.Entries.Count(e => e.Path.EndsWith("/debit", StringComparison.Ordinal)) >= 3 && !KX_AsyncMultiplayer.IsBusy, 15, "the late answers");
        // Runs ten more frames, so that a success event arriving late would be recorded before the
        // list is checked for emptiness.
        for (int i = 0; i < 10; i++) { Host.Step(1f / 30f); Thread.Sleep(5); }
        Assert.Empty(Heard("late"));
        Assert.Equal(["wallet failed", "debit failed"], Heard("late fail"));
    }

    [Fact]
    public async Task A_removed_game_data_key_is_blanked_on_the_profile_and_offline_only_the_network_event_is_raised()
    {
        await Seed();
        var player = LoggedInSeeded();
        // Setting empty text removes the key locally; the update has to tell the server about that
        // removal.
        player.gameData!.SetAttribute("tier", "");
        Facade.UpdateGameData("gd");
        AwaitFacade("gd", "game data", "game data failed");
        Assert.Contains("game data", NamesFor("gd"));
        // Reads the table directly, under the prefixed name. The row remains with empty text, and
        // the next profile reading must treat that as a missing key.
        var stored = await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, "gameData_tier"));
        Assert.Equal("", stored);
        // The next reading of the profile leaves the key removed.
        Facade.GetProfile(new KX_User { userName = Seeded }, false, "again");
        AwaitFacade("again", "got profile");
        Assert.Null(player.gameData!.GetAttribute("tier"));
        Assert.Equal("Warden", player.gameData.GetAttribute("title"));

        // From here on the facade believes it is offline although the server still runs, so a
        // request that slipped through would show in the log.
        KX_AsyncMultiplayer.NetworkProbe = () => false;
        player.gameData.SetAttribute("title", "Keeper");
        int sent = Server.Requests.Entries.Count;
        Facade.UpdateGameData("off");
        Host.Step(1f / 30f);
        // Only the network event may fire: no game-data success or failure is raised, and the
        // request count stays as it was.
        Assert.Equal(["network failed"], Heard("off"));
        Assert.Empty(NamesFor("off"));
        Assert.Equal(sent, Server.Requests.Entries.Count);
    }

    [Fact]
    public async Task Maps_whose_upload_failed_are_remembered_and_sent_again_at_the_next_login()
    {
        await Seed();
        var player = LoggedInSeeded();
        // The stand-in refuses an attribute this long, so the upload fails and the change stays local.
        player.UpdateExistingEventsData("E1", new string('p', 5000), null);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the refused upload");
        Assert.True(KX_AsyncMultiplayer.HasPendingMaps);
        // A short value for the same event replaces the refused one, so this upload succeeds and
        // clears the pending state.
        player.UpdateExistingEventsData("E1", "step-3", null);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the upload");
        Assert.False(KX_AsyncMultiplayer.HasPendingMaps);

        // An earlier run's lost change: the next login puts it over the server's copy and sends it.
        Prefs.SetString("KX_AM_PendingMaps", "{\"user\":\"" + Seeded + "\",\"existingLeagues\":{\"pvp\":\"" + Running + "|||\"},\"existingEventsData\":{\"" + Running + "\":\"won\"}}");
        // The pending text names its user, and the login below is for that same user, which lets
        // the change be applied.
        Facade.Logout();
        Facade.Login(Seeded, Login.UserName, "again");
        AwaitFacade("again", "login", "login failed");
        // Being idle is not enough: the pending flag must also have cleared, which shows that the
        // resend was accepted.
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy && !KX_AsyncMultiplayer.HasPendingMaps, 15, "the resent maps");
        var stored = await Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM attributes WHERE account_id = @p0 AND name = @p1", account, "existingLeagues"));
        // The seeded value had text after the three bars. Its absence proves that the local change
        // overwrote the server's copy, not the reverse.
        Assert.Equal("{\"pvp\":\"" + Running + "|||\"}", stored);
        Assert.Equal("won", Facade.CurrentPlayer!.existingEventsData![Running]);
    }
}
