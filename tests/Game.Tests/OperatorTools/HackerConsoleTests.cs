/*
 * Drives the KX_Hacker console against the local server, partly through clicks and typed text and
 * partly by setting its fields and State directly. Open writes the configuration file and adds the
 * component; an environment is then chosen, a name given, and GetProfile started, after which the
 * console moves on by itself as answers arrive. Results are checked on three sides: the text last
 * drawn, the console's own records, and the server's database and request log. Frames must be
 * stepped for the console to advance and for its screen to be redrawn. ConfigPath is static, so it
 * is redirected for each test and restored in Dispose.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Tests.Backend;
using Qorvanguard.Game.Tools;
using eState = Qorvanguard.Game.Tools.KX_Hacker.eState;

namespace Qorvanguard.Game.Tests.OperatorTools;

/// <summary>The moderation console on loopback: a reported player's lookup, leagues, scores, clearing, lock and unlock, and its screen.</summary>
[Trait("Category", "Tools")]
public sealed class HackerConsoleTests : ToolsBackendTest
{
    KX_Hacker console = null!;
    string ConfigFile => Path.Combine(DataRoot, HackerConfig.FileName);

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        KX_Hacker.ConfigPath = () => ConfigFile;
    }

    public override void Dispose()
    {
        KX_Hacker.ConfigPath = () => Path.Combine(App.ApplicationDataFolder, HackerConfig.FileName);
        base.Dispose();
    }

    void Open(string? config = null)
    {
        File.WriteAllText(ConfigFile, config ?? "qorvanguard\r\n" + OperatorKey + "\r\n" + ServiceUrl + "\r\n" + ServiceUrl);
        console = new GameObject("Console").AddComponent<KX_Hacker>();
        // Texts holds only what has been drawn, so the component needs frames before the screen
        // can be checked.
        Host.RunFrames(2);
    }

    List<string> Texts => Backend.LastTexts;
    bool Shows(string text) => Texts.Any(t => t.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Waiting for the state alone could return while the console still reports itself busy, so
    /// both must hold on the same poll.
    /// </summary>
    void Settle(Func<bool> until, string what) => RunUntilReal(() => until() && !console.bIsBusy, 20, what);

    /// <summary>
    /// Reads the scores from the database, not from the console, keyed as league/board. A second
    /// row for the same key would make ToDictionary throw and fail the test.
    /// </summary>
    Task<Dictionary<string, double>> Scores(string user) => Server.Nimbrel.Database.RunAsync(tx =>
        tx.Rows("SELECT s.league_id, s.name, s.value FROM league_scores s JOIN identities i ON i.account_id = s.account_id WHERE i.mode = 'username' AND i.ident = @p0", user)
            .ToDictionary(r => r[0] + "/" + r[1], r => Convert.ToDouble(r[2])));

    /// <summary>Reads the stand-in's state, stepping frames (the console's answers) until it holds; fails when it never does.</summary>
    async Task<T> ServerState<T>(Func<Task<T>> read, Func<T, bool> holds, string what)
    {
        // Measures real time, because the stepped frames advance only the engine's clock, by a
        // thirtieth of a second each.
        var watchdog = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var value = await read();
            // The value is tested before the time limit, so a state that already holds returns
            // without stepping a frame.
            if (holds(value)) return value;
            Assert.True(watchdog.Elapsed.TotalSeconds < 20, "timed out waiting for " + what);
            Host.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Before_an_environment_only_the_environment_buttons_show_both_white()
    {
        Open();
        Assert.Equal(eState.Initialize, console.State);
        Assert.True(Shows("SANDBOX") && Shows("PRODUCTION"));
        Assert.False(Shows("Enter Hacker") || Shows("GET DETAILS"));
        // The "or" belongs to the pattern, so the draw-kind test applies to both captions.
        // Assert.All passes on an empty sequence, which is why the captions are first shown to be
        // present.
        Assert.All(Backend.LastFrame.Where(c => c.Kind == DrawKind.Text && c.Text is "SANDBOX" or "PRODUCTION"), c => Assert.Equal(Color.White, c.Color));
        Assert.True(Backend.Click("Gui/Button/PRODUCTION"));
        // The click is only queued on the backend until frames run, and the new screen has to be
        // drawn before its text can be read.
        Host.RunFrames(3);
        Assert.Contains("Server := <color=magenta>PRODUCTION</color> ServerUrl := " + ServiceUrl, console.serverInfo, StringComparison.Ordinal);
        Assert.True(Shows("Enter Hacker"));
        // The key was read from the configuration file, but it must not appear in any text on the
        // screen.
        Assert.DoesNotContain(Texts, t => t.Contains(OperatorKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_operator_reaches_the_players_scores_through_the_screen()
    {
        Open();
        Assert.True(Backend.Click("Gui/Button/SANDBOX"));
        Host.RunFrames(3);
        // Clicking the field gives it the focus, without which the typed name would have nowhere
        // to go.
        Assert.True(Backend.Click("Gui/TextField/hackerUserName"));
        Host.RunFrames(3);
        Backend.TypeText("Vesk_Rook");
        Host.RunFrames(3);
        Assert.Equal("Vesk_Rook", console.hackerUserName);
        Assert.True(Backend.Click("Gui/Button/GET DETAILS"));
        Settle(() => console.State == eState.Home, "the player's boards");
        Host.RunFrames(2);
        Assert.True(Shows("SELECT ALL") && Shows("Ashfall Gauntlet") && Shows("Mirefen Ladder"));
        Assert.True(Shows("LOCK\tVesk_Rook") || Texts.Contains("Vesk_Rook"));
    }

    /// <summary>
    /// The first case has three lines, one address short of the four needed; the second is an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("qorvanguard\nkey\nhttp://127.0.0.1:1/v1/app")]
    [InlineData("")]
    public void An_incomplete_configuration_stays_in_none_and_says_where_the_file_goes(string config)
    {
        Open(config);
        Assert.Equal(eState.None, console.State);
        Assert.True(Shows("Provide app_id and secret_key in file at path"));
        Assert.True(Shows(ConfigFile));
    }

    [Fact]
    public async Task A_reported_player_is_cleared_locked_refused_and_unlocked_with_records()
    {
        Open();
        // The flag is set before ConfigureServer, so that the call works with the chosen
        // environment.
        console.bSandbox = true;
        console.ConfigureServer();
        console.hackerUserName = "Vesk_Rook";
        // Assigning State is the command itself, with no separate method to call, so the
        // environment and the name have to be set beforehand.
        console.State = eState.GetProfile;
        // Setting the same state again sends no second lookup.
        console.State = eState.GetProfile;
        Settle(() => console.State == eState.Home, "the player's boards");
        Assert.Equal(2, console.leaguePlayed.Count);
        // Two assignments of GetProfile but one profile request in the log.
        Assert.Equal(1, Server.Requests.Entries.Count(e => e.Path.EndsWith("/profile/username/Vesk_Rook", StringComparison.Ordinal)));
        // A league's boards are asked for at once and the console goes on to the next league at the first answer: the
        // others' score texts come as their answers do.
        RunUntilReal(() => Shows("score ") && Shows("250") && Shows("-5"), 20, "the boards' score texts");
        Assert.Contains(Texts, t => t.StartsWith("level 38 rank 4", StringComparison.Ordinal) || t.Contains("Vesk_Rook", StringComparison.Ordinal));

        // Taken before clearing, so that later checks cover just the boards that had a score then,
        // and so that 250 and -5 are known to have been there.
        var before = await Scores("Vesk_Rook");
        console.State = eState.ClearScores;
        // ClearScores goes on to lock the player by itself, so returning to Home is not enough:
        // the wait asks for the lock too.
        Settle(() => console.State == eState.Home && console.hacker?.bLocked == true, "clearing and the lock");
        // Likewise a league's clearings go out together; the lock may be answered before the last of them.
        var after = await ServerState(() => Scores("Vesk_Rook"), a => a.Where(kv => before.ContainsKey(kv.Key)).All(kv => kv.Value == 0), "the stand-in's cleared scores");
        Assert.All(after.Where(kv => before.ContainsKey(kv.Key)), kv => Assert.Equal(0.0, kv.Value));
        Assert.Contains(before, kv => kv.Value == 250);
        Assert.Contains(before, kv => kv.Value == -5);
        Assert.Equal(5, console.records!.Count);
        Assert.All(console.records.GetRecords("Vesk_Rook"), r => Assert.True(r.bLocked));
        // The record keeps the score as it was, 250, although the board itself now reads 0.
        Assert.Contains(console.records.records, r => r.score == 250 && r.lbId.EndsWith("gauntlet_points", StringComparison.Ordinal));
        // The existing-leagues map lost the cleared leagues.
        Assert.Equal("{}", await ServerState(() => Server.Nimbrel.Database.RunAsync(tx => tx.Scalar("SELECT value FROM attributes a JOIN identities i ON i.account_id = a.account_id WHERE i.ident = 'Vesk_Rook' AND a.name = 'existingLeagues'")),
            v => Equals(v, "{}"), "the stand-in's emptied league map"));

        // A separate client asks the server directly, so the lock is confirmed without relying on
        // the console's own flag.
        using var raw = StandInClient.For(Server);
        // The lock holds on the server: his profile is refused as locked (a login by name alone would be refused
        // before the lock is told, for want of his device's key).
        var refused = await raw.Get("profile/username/Vesk_Rook");
        Assert.Equal(-10007, refused.GetProperty("error").GetProperty("code").GetInt32());

        // A cleared board is not cleared again.
        int sessions = Server.Requests.Entries.Count(e => e.Path.EndsWith("/new_completed", StringComparison.Ordinal));
        console.ClearScore(console.leaguePlayed[0]);
        // A few frames give an unwanted clearing time to reach the log before the counts are
        // compared.
        Host.RunFrames(5);
        Assert.Equal(sessions, Server.Requests.Entries.Count(e => e.Path.EndsWith("/new_completed", StringComparison.Ordinal)));

        console.State = eState.UnLockProfile;
        Settle(() => console.State == eState.Home && console.hacker?.bLocked == false, "the unlock");
        // The unlock turns the flag on the records already held for this player.
        Assert.All(console.records.GetRecords("Vesk_Rook"), r => Assert.False(r.bLocked));
        Assert.Equal("ok", (await raw.Get("profile/username/Vesk_Rook")).GetProperty("status").GetString());

        // His leagues are gone from his map: a new lookup ends on Initialize with the message.
        console.State = eState.Initialize;
        // The name is given again after the return to Initialize, so the lookup does not depend on
        // that state having kept it.
        console.hackerUserName = "Vesk_Rook";
        console.State = eState.GetProfile;
        Settle(() => console.State == eState.Initialize, "the second lookup");
        Assert.Equal("No Leagues Found", console.errorStr);
        AssertNoSecretLogged();
    }

    [Fact]
    public async Task A_locked_lookup_offers_only_the_unlock_and_writes_a_record_for_it()
    {
        // The lock is placed from outside the console, which therefore meets a locked player while
        // holding no record of her.
        using (var raw = new StandInClient(Server.BaseUrl, Server.Nimbrel.Options.AppId, OperatorKey))
            await raw.Post("profile/lock", ("users", "[{\"mode\":\"username\",\"id\":\"Mara_Quist\"}]"));
        Open();
        console.ConfigureServer();
        console.hackerUserName = "Mara_Quist";
        console.State = eState.GetProfile;
        Settle(() => console.State == eState.Initialize, "the refused lookup");
        // A lookup that finds no leagues also ends on Initialize; this flag marks the refusal for
        // a lock and brings up the unlock button.
        Assert.True(console.bProfileLocked);
        Assert.Equal("Mara_Quist", console.hackerUserName);
        Host.RunFrames(2);
        Assert.True(Shows("UN LOCK"));
        Assert.False(Shows("level "));
        Assert.True(Shows("Profile locked"));
        // The control is found by its whole caption, including the tab before the name.
        Assert.True(Backend.Click("Gui/Button/UN LOCK\tMara_Quist"));
        // The state is already Initialize before the click, so it proves nothing alone; the
        // dropped flag and the logged request show that the unlock took place.
        Settle(() => console.State == eState.Initialize && !console.bProfileLocked && Server.Requests.Entries.Any(e => e.Path.EndsWith("/profile/unlock", StringComparison.Ordinal)), "the unlock");
        // An unlock with an empty record list writes a lock-only record; a lock would not.
        var only = Assert.Single(console.records!.records);
        // No score was cleared, so the record has an empty board id and a score of -1.
        Assert.Equal(("Mara_Quist", "", -1.0, false), (only.userName, only.lbId, only.score, only.bLocked));
        Host.RunFrames(2);
        Assert.True(Shows("RECORDS"));
        console.State = eState.DisplayRecords;
        Host.RunFrames(2);
        Assert.True(Shows("Mara_Quist") && Shows("SANDBOX"));
        // The record's LOCK locks again against the record's own environment, and the view stays.
        console.bSandbox = false;
        Assert.True(Backend.Click("Gui/Button/LOCK"));
        Settle(() => console.records.records[0].bLocked, "the lock from the records");
        Assert.Equal(eState.DisplayRecords, console.State);
        // The flag was false just before the click; the record was made in the sandbox, and using
        // its button moved the console back there.
        Assert.True(console.bSandbox);
        using (var raw = StandInClient.For(Server))
            Assert.Equal(-10007, (await raw.Get("profile/username/Mara_Quist")).GetProperty("error").GetProperty("code").GetInt32());
        AssertNoSecretLogged();
    }

    [Fact]
    public void A_network_error_leaves_only_the_server_line()
    {
        Open("qorvanguard\n" + OperatorKey + "\nhttp://127.0.0.1:9/v1/app\nhttp://127.0.0.1:9/v1/app");
        console.ConfigureServer();
        // The line is filled in directly, since no environment button is pressed here, so there is
        // a text to look for after the failure.
        console.serverInfo = console.ServerLine("blue");
        console.hackerUserName = "Vesk_Rook";
        console.State = eState.GetProfile;
        // A network error ends in None, the same state as an incomplete configuration, and not in
        // Initialize as a refused lookup does.
        RunUntilReal(() => console.State == eState.None, 60, "the network error");
        Host.RunFrames(2);
        Assert.False(Shows("SANDBOX</color>") || Shows("GET DETAILS") || Shows("Please Wait"));
        Assert.True(Shows("AppId := qorvanguard"));
        AssertNoSecretLogged();
    }
}
