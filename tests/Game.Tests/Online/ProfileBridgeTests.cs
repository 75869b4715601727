/*
 * Tests how player data moves between the local game and the online profile: the start-up decision
 * after a saved-data fetch, the upload pacing, the scores, the wallet and the custom data other
 * players read. The bridges listen to static events, so a test creates its bridge or
 * AsyncQORPlayerData component before triggering the answers it should hear, and removes its
 * listeners afterwards. Flow tests log in through the inherited helpers, step the host until a
 * condition holds, then inspect the server's request log or database. The others call the
 * conversion methods directly with chosen values.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Login = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>The cloud-save bridge's start-up decisions and pacing, the profile scores bridge and the profile's custom data.</summary>
[Trait("Category", "OnlineFacade")]
public sealed class ProfileBridgeTests : FacadeFlowTest
{
    /// <summary>
    /// The balance tables, delegates and profile flags are static and shared between tests, so each
    /// test starts by loading or resetting them. Both local-profile flags are off, which puts the
    /// tests on the online path unless one switches it.
    /// </summary>
    public ProfileBridgeTests()
    {
        BalanceData.LoadAll();
        AsyncSaveData.ResetForTests();
        AsyncQORPlayerData.ResetForTests();
        GameManager.IsLocalProfile = false;
        GameManager.SyncLocalProfile = false;
    }

    public override void Dispose()
    {
        // The components are destroyed and a frame is stepped while the host and the statics still
        // exist. Resetting the statics or disposing the base class first would pull them away from
        // under that frame.
        foreach (var c in EngineObject.FindAll<AsyncQORPlayerData>(includeInactive: true)) EngineObject.Destroy(c.GameObject);
        Host.Step(1f / 30f);
        AsyncSaveData.ResetForTests();
        AsyncQORPlayerData.ResetForTests();
        // Needed because a test may replace BalanceData.Calculations with its own object.
        BalanceData.ResetForTests();
        GameManager.PlayerData = null;
        GameManager.IsLocalProfile = false;
        base.Dispose();
    }

    /// <summary>
    /// The first two rows pass on the code -130001 or the message E_STORAGE_NO_STATE alone. Any
    /// other failure passes for a new profile, or when the version is unchanged and the local save
    /// belongs to the user; the rows with just one of those two are refused.
    /// </summary>
    [Theory]
    // code, message, new profile, version unchanged, local save is the user's → the start-up goes on
    [InlineData(-130001, "anything", false, false, false, true)]
    [InlineData(500, "E_STORAGE_NO_STATE", false, false, false, true)]
    [InlineData(-20, "E_SERVER_ERROR", false, false, false, false)]
    [InlineData(-20, "E_SERVER_ERROR", false, false, true, false)]
    [InlineData(-20, "E_SERVER_ERROR", false, true, false, false)]
    [InlineData(-20, "E_SERVER_ERROR", false, true, true, true)]
    [InlineData(-20, "E_SERVER_ERROR", true, false, false, true)]
    public void A_failed_saved_data_fetch_stops_the_start_up_unless_it_is_safe_to_go_on(int code, string message, bool newProfile, bool unchanged, bool users, bool goesOn) =>
        Assert.Equal(goesOn, AsyncSaveData.IsAcceptableFailure(code, message, newProfile, unchanged, users));

    [Fact]
    public void A_missing_save_at_start_up_fetches_the_catalogue_and_the_screens_hear_no_save_was_found()
    {
        int catalogues = 0;
        var popups = new List<int>();
        var screens = new List<string?>();
        // The delegates replace the real requests with counters, and HasCatalogue returning false
        // selects the path that has to fetch the catalogue.
        AsyncSaveData.RequestCatalogue = () => catalogues++;
        AsyncSaveData.HasCatalogue = () => false;
        AsyncErrorHandler.OnAsyncNetworkErrorEvent += (c, _, _, _) => popups.Add(c);
        AsyncMessageManager.GetUserSaveDataFailureEvent += (m, _) => screens.Add(m);
        // Constructed before the login, because the saved-data answer it must react to follows
        // from LoggedIn.
        var bridge = new AsyncSaveData();
        try
        {
            LoggedIn();
            Assert.Equal(1, catalogues);
            Assert.Empty(popups);
            Assert.Equal(["No Save Data Found"], screens);

            // After the start-up an answer is only passed on.
            UIManager.InitializationComplete = true;
            Facade.GetUserSavedData(KX_AsyncMultiplayer.UserName, null, null, "later");
            AwaitFacade("later", "saved data", "saved data failed");
            Assert.Equal(1, catalogues);
        }
        finally { bridge.UnSubscribeListener(); UIManager.InitializationComplete = false; }
    }

    [Fact]
    public void A_catalogue_kept_from_before_a_restart_goes_on_with_the_user_inventory()
    {
        var asked = new List<string>();
        // With a catalogue at hand the bridge skips that request and asks for the inventory at
        // once. Both delegates write to one list, so the comparison also proves that no catalogue
        // was requested.
        AsyncSaveData.HasCatalogue = () => true;
        AsyncSaveData.RequestCatalogue = () => asked.Add("catalogue");
        AsyncSaveData.RequestUserInventory = () => asked.Add("inventory");
        var bridge = new AsyncSaveData();
        try
        {
            LoggedIn();
            Assert.Equal(["inventory"], asked);
        }
        finally { bridge.UnSubscribeListener(); }
    }

    [Fact]
    public void Own_uploads_refresh_the_custom_data_at_most_once_per_interval_and_untagged_ones_carry_the_players_tag()
    {
        var calc = new GameCalculation();
        // The interval is 60 seconds and the clock is the local variable now. The uploads happen
        // at 100 and 110, so the second falls inside the interval opened by the first.
        calc.m_APICalc.custom_data_refresh_time_sec = 60;
        BalanceData.Calculations = calc;
        float now = 100;
        AsyncSaveData.RealTime = () => now;
        AsyncSaveData.RequestCatalogue = () => { };
        var bridge = new AsyncSaveData();
        var answered = new List<string?>();
        AsyncMessageManager.UpdateUserSaveDataSuccessEvent += (_, t) => answered.Add(t);
        try
        {
            LoggedIn();
            GameManager.PlayerData = new PlayerData();
            new GameObject("stats").AddComponent<AsyncQORPlayerData>();
            Host.Step(1f / 30f);
            // A custom-data write is recognised in the request log as a POST to the user's own
            // profile path.
            int CustomDataWrites() => Server.Requests.Entries.Count(e => e.Path.EndsWith("/profile/username/" + KX_AsyncMultiplayer.UserName, StringComparison.Ordinal) && e.Method == "POST");
            // Counted after the login and the component's first frame, so that profile writes
            // already logged by then do not count as refreshes.
            int before = CustomDataWrites();
            bridge.UpdatePlayerGameData("pvpSquadData", "s1", true);
            RunUntilReal(() => answered.Count == 1, 15, "the first upload");
            now += 10;
            bridge.UpdatePlayerGameData("pvpSquadData", "s2", true);
            RunUntilReal(() => answered.Count == 2, 15, "the second upload");
            // The upload's answer can come before the profile write has finished, so the count is
            // taken once the facade is idle.
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the profile write");
            // Both uploads were made without a tag, and both answers come back with the player's
            // tag.
            Assert.Equal(["CURRENT_USER_DATA", "CURRENT_USER_DATA"], answered);
            // Two uploads, one refresh: the saved data is sent each time and just the custom data
            // is held back.
            Assert.Equal(before + 1, CustomDataWrites());
            Assert.Contains("\"currency_1\"", Facade.CurrentPlayerUser!.attribs["customData"], StringComparison.Ordinal);
        }
        finally { bridge.UnSubscribeListener(); }
    }

    [Fact]
    public void Scores_are_sent_only_when_changed_and_trophies_below_one_never()
    {
        var record = new KX_ProfileScores { level = 3, xp = 40 };
        // Level 3 and xp 40 equal the record, so nothing is left to send; a rank of -1 or 0 is
        // dropped as well.
        Assert.Empty(AsyncProfileScores.ChangedScores(record, 3, 40, -1));
        Assert.Empty(AsyncProfileScores.ChangedScores(record, 3, 40, 0));
        // Level 4 differs from 3 and the rank 250 is above zero, so both go in as text, while the
        // unchanged xp of 40 is left out.
        Assert.Equal(new Dictionary<string, string> { ["level"] = "4", ["rank"] = "250" }, AsyncProfileScores.ChangedScores(record, 4, 40, 250));
        Assert.Equal(new Dictionary<string, string> { ["xp"] = "41" }, AsyncProfileScores.ChangedScores(record, 3, 41, -1));
    }

    /// <summary>
    /// Blocks until the database work is done, so that synchronous tests can prepare and read rows
    /// directly.
    /// </summary>
    T OnServer<T>(Func<Qorvanguard.StandIn.Nimbrel.NimbrelTransaction, T> work) => Server.Nimbrel.Database.RunAsync(work).GetAwaiter().GetResult();

    /// <summary>
    /// Returns null when the account has no row for that score, which keeps a missing score
    /// distinct from a stored zero.
    /// </summary>
    double? StoredScore(string user, string name) => OnServer(tx => tx.Scalar(
        "SELECT s.value FROM profile_scores s JOIN identities i ON i.account_id = s.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND s.name = @p1",
        user, name)) is { } v ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    [Fact]
    public void Experience_below_its_levels_start_is_raised_on_login_and_the_backend_scores_follow()
    {
        // An account made earlier: this run's login is no account creation.
        var user = "u" + Guid.NewGuid().ToString("N")[..10];
        Created("username", user);
        StartFacade();
        GameManager.PlayerData = new PlayerData();
        long levelStart = BalanceData.Calculations!.GetXpLimit(3);
        // Guards the test's premise: if level 3 began at 40 or less, there would be nothing to
        // raise and the wait below would prove nothing.
        Assert.True(levelStart > 40);
        // The account's scores hold less experience than level 3 starts at, as an older client could leave them.
        double? Score(string name) => StoredScore(user, name);
        OnServer(tx =>
        {
            var account = tx.Long("SELECT account_id FROM identities WHERE mode = 'username' AND ident = @p0", user);
            // Rows from the account's creation are removed first, so that each name has a single
            // value after the insert.
            tx.Execute("DELETE FROM profile_scores WHERE account_id = @p0 AND name IN ('level', 'xp')", account);
            return tx.Execute("INSERT INTO profile_scores (account_id, name, value) VALUES (@p0, 'level', 3), (@p0, 'xp', 40)", account);
        });
        Assert.Equal(40.0, Score("xp"));
        // Added before the login so that it is there to hear the answer, and after the rows are in
        // place.
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);

        Facade.Login(user, Login.UserName, "again");
        AwaitFacade("again", "login", "login failed");
        AsyncMessageManager.OnAsyncUserName(user);
        // Waits on the stored value itself, since the login answer comes before the corrected
        // experience has been written back.
        RunUntilReal(() => Score("xp") == levelStart && !KX_AsyncMultiplayer.IsBusy, 15, "the raised experience on the backend");
        // The local player is corrected too: the level stays 3 and the experience rises from 40 to
        // the start of that level.
        Assert.Equal((3, levelStart), (GameManager.PlayerData.Level, GameManager.PlayerData.Xp));
        Assert.Equal(3.0, Score("level"));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Score_answers_are_forwarded_and_logged_only_by_a_debug_build(bool debug, bool logged)
    {
        // Forwarding is recorded apart from the log, because it must happen in both builds while
        // the log lines depend on the debug flag.
        var forwarded = new List<string?>();
        void OnOk(bool ok, string? tag) => forwarded.Add("ok " + tag);
        void OnFailed(string? message, string? tag) => forwarded.Add("failed " + tag);
        AsyncMessageManager.UpdateProfileScoresSuccessEvent += OnOk;
        AsyncMessageManager.UpdateProfileScoresFailureEvent += OnFailed;
        // The flag is static, so its earlier value is put back in the finally block.
        bool wasDebug = App.IsDebugBuild;
        App.IsDebugBuild = debug;
        var scores = new AsyncProfileScores();
        using var log = EngineLog.Capture();
        try
        {
            // The answers are raised directly, so this test needs neither a login nor a request.
            KX_AsyncMultiplayer.RaiseUpdateProfileScoresSuccessForTests(null, "up");
            KX_AsyncMultiplayer.RaiseUpdateProfileScoresFailureForTests(-20, "E_SERVER_ERROR", "down");
            Assert.Equal(["ok up", "failed down"], forwarded);
            Assert.Equal((logged, logged), (log.Contains("Updated Profile Score"), log.Contains("Updated Profile Score On Profile Failure")));
        }
        finally
        {
            scores.UnSubscribeListener();
            App.IsDebugBuild = wasDebug;
            AsyncMessageManager.UpdateProfileScoresSuccessEvent -= OnOk;
            AsyncMessageManager.UpdateProfileScoresFailureEvent -= OnFailed;
        }
    }

    [Fact]
    public void A_local_profile_keeps_its_scores_copy_clamped()
    {
        GameManager.IsLocalProfile = true;
        var player = new PlayerData();
        GameManager.PlayerData = player;
        // A recognisable starting rank, to show that the first call below leaves it alone.
        player.ProfileScores.rank = 321;
        var scores = new AsyncProfileScores();
        try
        {
            // Level 0 is raised to 1 and xp -5 to 0, while a rank of -1 means no new value and
            // keeps 321.
            scores.UpdatePlayerProfileScores("", 0, -5, -1, null);
            Assert.Equal((1, 0.0, 321), (player.ProfileScores.level, player.ProfileScores.xp, player.ProfileScores.rank));
            // Level 7 and xp 90 are stored as given, but the rank of 12 comes out as MIN_TROPHIES.
            scores.UpdatePlayerProfileScores("", 7, 90, 12, null);
            Assert.Equal((7, 90.0, BalanceData.GameVariables!.PlayerData.MIN_TROPHIES), (player.ProfileScores.level, player.ProfileScores.xp, player.ProfileScores.rank));
        }
        finally { scores.UnSubscribeListener(); }
    }

    /// <summary>
    /// Numbers may come as text or as JSON numbers, and the boolean ignores case. One bad field
    /// refuses the whole record: a word for level, a null clanName, or an xp of 99999999999, which
    /// exceeds the 32-bit maximum of 2147483647. A null clanIcon or FavoriteHero is accepted.
    /// </summary>
    [Theory]
    [InlineData("{\"currency_1\":\"12\",\"level\":7,\"skipGameUpdate\":\"tRuE\",\"HerosFound\":\"3/62\"}", true)]
    [InlineData("[1,2]", false)]
    [InlineData("not json", false)]
    [InlineData("{\"level\":\"seven\"}", false)]
    [InlineData("{\"clanName\":null}", false)]
    [InlineData("{\"clanIcon\":null,\"FavoriteHero\":null}", true)]
    [InlineData("{\"xp\":\"99999999999\"}", false)]
    public void Custom_data_reads_any_object_and_refuses_what_does_not_parse(string text, bool reads)
    {
        // A null result is how a refusal is reported; no exception reaches the caller.
        var stats = AsyncQORPlayerData.UserExtractedData(text);
        Assert.Equal(reads, stats != null);
        if (stats != null && text.Contains("currency_1", StringComparison.Ordinal))
            Assert.Equal((12, 7, true, "3/62", "x12", "Level 7"), (stats.countGold, stats.level, stats.skipGameUpdate, stats.HerosFound, stats.GoldCount, stats.Level));
    }

    [Fact]
    public void Another_players_custom_data_is_capped_and_shown_without_markup()
    {
        // The name alone is as long as the cap, so the braces and key around it push the text over
        // the limit.
        Assert.Null(AsyncQORPlayerData.UserExtractedData("{\"clanName\":\"" + new string('a', AsyncQORPlayerData.MaxCustomDataChars) + "\"}"));
        // The doubled backslash leaves a JSON escape in the text, so the control character appears
        // when the JSON is parsed and must be removed after that.
        var stats = AsyncQORPlayerData.UserExtractedData("{\"clanName\":\"<color=red>Wardens\\u0007</color>" + new string('z', 80) + "\"}")!;
        Assert.DoesNotContain('<', stats.clanName);
        Assert.DoesNotContain('\u0007', stats.clanName);
        // Just the angle brackets and the control character go; the words of the markup stay. That
        // makes 22 characters, and the 80 letters after them are cut so that the total stays
        // within 40.
        Assert.StartsWith("color=redWardens/color", stats.clanName, StringComparison.Ordinal);
        Assert.True(stats.clanName.Length <= 40);
    }

    [Fact]
    public void The_favourite_goes_by_fights_won_then_rarity_then_rating_then_the_owned_order()
    {
        var player = new PlayerData();
        var list = BalanceData.PlayerStats!.characterDataList;
        // Two characters of equal rarity leave the rating and the owned order to decide; the epic
        // one then tests rarity against both.
        var common = list.Where(c => c.Rarity == Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.COMMON).Take(2).ToList();
        var epic = list.First(c => c.Rarity == Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.EPIC);
        var a = player.AddCharacter(Qorvanguard.Game.Rules.Characters.PlayerCharacterDataList.GetCharacterID(common[0].ID), 1, true, null)!;
        var b = player.AddCharacter(Qorvanguard.Game.Rules.Characters.PlayerCharacterDataList.GetCharacterID(common[1].ID), 1, true, null)!;
        // Equal in all: the first owned.
        if (a.CombatRating == b.CombatRating) Assert.Same(a, AsyncQORPlayerData.GetFavoriteHero(player.GetAllCharacters));
        // Owned last and without a fight won, so it can win by rarity alone.
        var c = player.AddCharacter(Qorvanguard.Game.Rules.Characters.PlayerCharacterDataList.GetCharacterID(epic.ID), 1, true, null)!;
        Assert.Same(c, AsyncQORPlayerData.GetFavoriteHero(player.GetAllCharacters));
        // A single fight won puts the common character ahead of the epic one, because fights are
        // compared first.
        b.SetFightStats(true, 0, 0, 0);
        Assert.Same(b, AsyncQORPlayerData.GetFavoriteHero(player.GetAllCharacters));
    }

    [Theory]
    [InlineData(AsyncQORPlayerData.GOLD)]
    [InlineData(AsyncQORPlayerData.GEMS)]
    public async Task Currency_changes_are_mirrored_to_the_backend_wallet_and_a_zero_change_sends_nothing(string currency)
    {
        var user = LoggedIn();
        GameManager.PlayerData = new PlayerData();
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        // Raises the event the game uses for the currency under test. The first argument is the
        // balance after the change, the second the change itself.
        void Change(long balance, int delta, string tag)
        {
            if (currency == AsyncQORPlayerData.GOLD) UIManager.RaiseSoftCurrencyChange(balance, delta, tag);
            else UIManager.RaiseHardCurrencyChange(balance, delta, tag);
        }
        // Successes and debit failures go into one list, so an unexpected failure ends the wait
        // and shows its code in the comparison.
        var debits = new List<string?>();
        KX_AsyncMultiplayer.OnCreditWalletSuccessEvent += (_, t) => debits.Add("credit " + t);
        KX_AsyncMultiplayer.OnDebitWalletSuccessEvent += (_, t) => debits.Add("debit " + t);
        KX_AsyncMultiplayer.OnDebitWalletFailureEvent += (c, m, t) => debits.Add("debit failed " + c + " " + m + " " + t);
        Change(100, 100, "c1");
        RunUntilReal(() => debits.Count == 1, 15, "the credit");
        int sent = Server.Requests.Entries.Count;
        Change(100, 0, "zero");
        // Checked at once; a request sent late for the zero change would still show up as an extra
        // line in the list compared below.
        Assert.Equal(sent, Server.Requests.Entries.Count);
        Change(70, -30, "d1");
        RunUntilReal(() => debits.Count == 2, 15, "the debit");
        Assert.Equal(["credit c1", "debit d1"], debits);
        var wallet = await Server.Nimbrel.Database.RunAsync(tx =>
            tx.Rows("SELECT micros FROM wallet w JOIN identities i ON i.account_id = w.account_id WHERE i.ident = @p0 AND w.currency = @p1", user, currency));
        // The table stores millionths: 100 credited less 30 debited is 70, which is 70,000,000
        // micros.
        Assert.Equal(70_000_000L, Convert.ToInt64(wallet.Single()[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Rounding goes to the nearest whole number, with 2.5 going up to 3; cutting off the fraction
    /// would turn 1499.9999 into 1499. The value 16,777,216 is 2 to the 24th, up to which a float
    /// holds every whole number exactly. NaN and infinity are ignored, so the old 40 stays.
    /// </summary>
    [Theory]
    // backend amount (float, as it travels) → local amount; the local one was 40
    [InlineData(1499.9999f, 1500L)]
    [InlineData(2.5f, 3L)]
    [InlineData(1200f, 1200L)]
    [InlineData(16_777_216f, 16_777_216L)]
    [InlineData(-0.4f, 0L)]
    [InlineData(float.NaN, 40L)]
    [InlineData(float.PositiveInfinity, 40L)]
    public void Backend_amounts_come_in_as_the_nearest_whole_coin(float backend, long local)
    {
        var player = new PlayerData();
        GameManager.PlayerData = player;
        player.Wallet.Init(40, 40);
        AsyncQORPlayerData.LoadWallet(new KX_Wallet { currencies = new() { [AsyncQORPlayerData.GOLD] = backend, [AsyncQORPlayerData.GEMS] = backend } });
        Assert.Equal((local, local), (player.Wallet.Gold, player.Wallet.Gems));
    }

    [Fact]
    public void Published_counts_are_32_bit_so_a_rich_players_record_still_reads()
    {
        var player = new PlayerData();
        GameManager.PlayerData = player;
        // Gold, xp and trophies all lie above 2,147,483,647, while 12 gems is an ordinary value
        // that must pass unchanged.
        player.Wallet.Init(3_000_000_000L, 12);
        player.LoadStats(new Dictionary<string, object?> { ["xp"] = 5_000_000_000L, ["level"] = 9L, ["trophies"] = 4_000_000_000L });
        var stats = new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        var text = System.Text.Json.JsonSerializer.Serialize(stats.BuildCustomData(0));
        // The reader refuses a record holding a number beyond 32 bits, so BuildCustomData has to
        // limit the values before they are published.
        var read = AsyncQORPlayerData.UserExtractedData(text);
        Assert.NotNull(read);
        Assert.Equal((int.MaxValue, 12, int.MaxValue, int.MaxValue), (read.countGold, read.countGems, read.xp, read.CurrentTrophies));
    }

    /// <summary>
    /// The icon is taken from the clan's own custom data. With no data the published field is null,
    /// and the reader then falls back to ClanIcon_0.
    /// </summary>
    [Theory]
    [InlineData("{\"IconName\":\"7\"}", "7")]
    [InlineData("", null)]
    public void A_clan_members_summary_carries_the_clans_icon_and_reads_back_as_its_sprite(string clanCustomData, string? icon)
    {
        LoggedIn();
        GameManager.PlayerData = new PlayerData();
        var clan = KX_Clan.Create(Guid.NewGuid().ToString("N"), "Iconic", ClanPrivacy.open)!;
        clan.customData = clanCustomData;
        // The clan is set on the logged-in player directly, so no clan has to be created on the
        // server.
        Facade.CurrentPlayer!.clan = clan;
        var stats = new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        var map = stats.BuildCustomData(0);
        Assert.Equal(icon, map["clanIcon"]);
        // Goes through JSON text as another player's client would, so that writer and reader are
        // tested against each other.
        var read = AsyncQORPlayerData.UserExtractedData(System.Text.Json.JsonSerializer.Serialize(map))!;
        Assert.Equal("ClanIcon_" + (icon ?? "0"), read.ClanIcon);
    }

    [Fact]
    public void A_clan_members_published_favourite_is_a_character_he_owns()
    {
        LoggedIn();
        var player = new PlayerData();
        GameManager.PlayerData = player;
        // Hathra is the sole character added here, so the published favourite has to be her.
        player.AddCharacter(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Hathra, 1, true, null);
        Facade.CurrentPlayer!.clan = KX_Clan.Create(Guid.NewGuid().ToString("N"), "Favoured", ClanPrivacy.open)!;
        var stats = new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        // No fight has named a favourite yet: the record's default is a character he does not own.
        Assert.Equal("Hathra", stats.BuildCustomData(0)["FavoriteHero"]);
    }

    [Fact]
    public void A_backend_that_drops_the_custom_data_gets_one_default_write_per_login()
    {
        var user = LoggedIn();
        GameManager.PlayerData = new PlayerData();
        // Every profile answer comes back without the attribute, as from a stand-in that drops it; this runs
        // before the component hears the answer.
        int answers = 0;
        KX_AsyncMultiplayer.OnUpdateProfileSuccessEvent += (p, _) => { p.customData = ""; answers++; };
        // Added after the handler above, since handlers run in the order they were attached; the
        // other way round, the component would see the data before it is blanked.
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        int Writes() => Server.Requests.Entries.Count(e => e.Method == "POST" && e.Path.EndsWith("/profile/username/" + user, StringComparison.Ordinal));
        // Earlier writes from the login are left out of the expected numbers.
        int before = Writes();

        // Waits for the expected writes to reach the stand-in, then some frames more: a loop would go on writing.
        void Settle(int expected, string what)
        {
            // Waiting for at least the expected number lets a surplus write through to the exact
            // comparison at the end, where it fails the test.
            RunUntilReal(() => Writes() >= expected && !KX_AsyncMultiplayer.IsBusy, 15, what);
            // Thirty frames with short sleeps give a repeated write the time to be sent and
            // logged.
            for (int i = 0; i < 30; i++) { Host.Step(1f / 30f); Thread.Sleep(5); }
            RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, what);
            Assert.Equal(expected, Writes());
        }
        AsyncMessageManager.OnAsyncUserName(user);
        Settle(before + 1, "the default write");
        Assert.True(answers >= 1, "the default write was never answered");

        // A write of real stats is answered empty too: it is not followed by a default one.
        AsyncQORPlayerData.instance!.UpdatePlayerData(0);
        Settle(before + 2, "the stats write");

        // The next login may write the defaults once more (its answer's follow-ups may already have done so).
        int beforeSecond = Writes();
        Facade.Login(user, Login.UserName, "again");
        AwaitFacade("again", "login", "login failed");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the second login's follow-ups");
        AsyncMessageManager.OnAsyncUserName(user);
        // The facade's login answer and the bus's user name may each allow one; what matters is that it stops.
        RunUntilReal(() => Writes() > beforeSecond && !KX_AsyncMultiplayer.IsBusy, 15, "the second default write");
        for (int i = 0; i < 30; i++) { Host.Step(1f / 30f); Thread.Sleep(5); }
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the second login's writes");
        int settled = Writes();
        // One or two writes are accepted, since two signals may each allow one.
        Assert.InRange(settled, beforeSecond + 1, beforeSecond + 2);
        // A second quiet period after the count was taken: an endless exchange of empty answers
        // and default writes would raise it further.
        for (int i = 0; i < 30; i++) { Host.Step(1f / 30f); Thread.Sleep(5); }
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 15, "the second login's writes");
        Assert.Equal(settled, Writes());
    }
}
