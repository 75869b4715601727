using System.Diagnostics;
using Qorvanguard.StandIn;
using Qorvanguard.StandIn.Nimbrel;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;

namespace Qorvanguard.Game.Tests.Online.RoundTrip;

/// <summary>
/// One account's progress through the whole online start-up, three runs over one stand-in database: play on a
/// new local profile and name it as an account, restart into the account (its save and cards go up), then
/// continue on a fresh device folder (they come down). Each run ends with the same characters, wallet and scores,
/// and the game itself, run headless on the last device, reaches the menu with them.
/// </summary>
[Trait("Category", "OnlineRoundTrip")]
public sealed class OnlineRoundTripTests : IAsyncLifetime
{
    readonly string root = Path.Combine(Path.GetTempPath(), "qv-roundtrip-" + Guid.NewGuid().ToString("N"));
    BackendHost server = null!;
    EngineHost? host;
    PanelReloadRestart.eRestartType? restart;
    readonly List<string> log = [];
    IDisposable? sink;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(root);
        sink = EngineLog.AddSink((_, text) => { lock (log) log.Add(text); });
        // The database sits where the game's embedded stand-in keeps it in the last device's folder, so that
        // folder is a returning account for the game on its own too.
        server = new BackendHost(nimbrel: new NimbrelOptions { DatabasePath = Path.Combine(root, "second", "backend", "nimbrel.db") });
        await server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        EndRun();
        sink?.Dispose();
        await server.DisposeAsync();
        // For the cold-start figure: the returning account's folder is kept where this variable says.
        if (Environment.GetEnvironmentVariable(KeepVariable) is { Length: > 0 } keep && Directory.Exists(Path.Combine(root, "second")))
            CopyFolder(Path.Combine(root, "second"), keep);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public const string KeepVariable = "QORVANGUARD_ROUNDTRIP_KEEP";

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!file.EndsWith(".lock", StringComparison.Ordinal)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }

    string Device(string name)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void ResetStatics()
    {
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
        OnlineSaveEvents.ResetForTests();
        SaveOwners.ResetForTests();
        UIManager.ResetForTests();
        EventManager.ResetForTests();
        PlayerWallet.ResetForTests();
        PlayerKeys.ResetForTests();
        PlayerData.ResetEventsForTests();
        CharacterStatusData.ResetForTests();
        NBManager.ResetForTests();
        KX_ServerLayer.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncInitilizer.ResetForTests();
        AsyncMessageManager.ResetForTests();
        AsyncLoginHandler.ResetForTests();
        GameForceUpdate.ResetForTests();
        StartupLogin.ResetForTests();
    }

    /// <summary>A process start on a device folder: its preferences and save, the balance data, the online start-up.</summary>
    void StartRun(string device, Action? beforeStartUp = null, bool startOnline = true)
    {
        EndRun();
        ResetStatics();
        host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = device, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        App.DataRoot = device;
        SaveFileKeySettings.Reload();
        BalanceData.LoadAll();
        if (startOnline) KX_ServerLayer.UseService(server.BaseUrl, server.Nimbrel.Options.AppId, server.Nimbrel.Options.Secret);
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        GameManager.State = GameManager.GameState.INITIALIZATION;
        GameManager.PlayerData = new PlayerData();
        GameManager.ProgressionData = new PlayerProgressionData();
        var hub = new PlayerSaveData();
        GameManager.SaveData = hub;
        hub.Load();
        beforeStartUp?.Invoke();
        restart = null;
        AsyncGameManager.Reload = (type, _) => restart = type;
        if (startOnline) new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>().updateCheckPassed = true;
    }

    void EndRun()
    {
        if (host == null) return;
        foreach (var m in EngineObject.FindAll<AsyncGameManager>(includeInactive: true)) m.ClearAllListeners();
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        (GameManager.SaveData as PlayerSaveData)?.DeRegisterCallbacks();
        GameManager.ProgressionData?.StoryModeData.Dispose();
        GameManager.PlayerData?.Wallet.Dispose();
        AsyncQORPlayerData.ResetForTests();
        AsyncQORUserInventory.ResetForTests();
        host.Quit();
        host.Dispose();
        host = null;
        ResetStatics();
        DeviceInfoManager.ResetForTests();
    }

    void Until(Func<bool> done, string what, double seconds = 30)
    {
        var patience = new Qorvanguard.Tests.Support.Patience(seconds);
        while (!done())
        {
            if (patience.Spent)
            {
                string tail;
                lock (log) tail = string.Join("\n", log.TakeLast(40));
                Assert.Fail("timed out waiting for " + what + " (" + GameManager.ProfileSummary() + ")\n" + tail);
            }
            host!.Step(1f / 30f);
            Thread.Sleep(2);
        }
    }

    /// <summary>The start-up completed and every request, upload and card push has its answer.</summary>
    void UntilSettled(string what)
    {
        Until(() => UIManager.InitializationComplete, what + ": the start-up's completion");
        Until(() => !KX_AsyncMultiplayer.IsBusy && KX_AsyncMultiplayer.Instance is not { IsSaveDataBusy: true }, what + ": the answers in flight");
        for (int i = 0; i < 10; i++) { host!.Step(1f / 30f); Thread.Sleep(5); }
        Until(() => !KX_AsyncMultiplayer.IsBusy, what + ": the last answers");
    }

    static List<ePlayerCharacter> Squad => BalanceData.PlayerStats!.characterDataList.Skip(5).Take(3)
        .Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).ToList();

    [Fact]
    public void A_local_profile_named_as_an_account_continues_on_a_fresh_device_with_everything_it_had()
    {
        // Run 1: an empty backend, so a new local profile with the starters; some play on it.
        StartRun(Device("first"));
        Until(() => UIManager.InitializationComplete, "the new local profile");
        Assert.True(GameManager.IsLocalProfile);
        var player = GameManager.PlayerData!;
        Assert.Equal(GameManager.StarterCharacters.Order(), player.GetAllCharacters.Select(c => c.CharID).Order());
        // Card gains reach the local profile's inventory through the characters component, as in play.
        foreach (var id in Squad) player.AddCharacter(id, 3, false, null);
        Assert.All(Squad, id => Assert.Equal(3, player.Inventory["ch_" + id].quantity));
        player.Wallet.Init(4321, 57);
        // The player went through every lesson, so later starts open on the home screen.
        foreach (var lesson in Enum.GetValues<eTutorial>())
            if (lesson != eTutorial.NONE) GameManager.ProgressionData!.TutorialData.SetTutorialComplete(lesson);
        player.LoadStats(new Dictionary<string, object?> { ["xp"] = 40L, ["level"] = 3L, ["trophies"] = 260L });
        player.ProfileScores.level = 3;
        player.ProfileScores.xp = 40;
        player.ProfileScores.rank = 260;
        GameManager.SaveData!.Save(true, false);
        var played = GameManager.ProfileSummary();
        Assert.Contains("gold 4321; gems 57;", played, StringComparison.Ordinal);
        Assert.Contains("trophies 260", played, StringComparison.Ordinal);

        // The player names the account: it is made without a login, and the game restarts into it.
        var name = "rt" + Guid.NewGuid().ToString("N")[..8];
        AsyncGameManager.GetInstance!.asyncLoginhandler!.CreateLogin(name, false, true);
        Until(() => restart != null, "the restart into the new account");
        Assert.Equal(PanelReloadRestart.eRestartType.RestartLogin, restart);
        Assert.Equal(played, GameManager.ProfileSummary());

        // Run 2: the same device logs into the account; the local save, cards, wallet and scores go up.
        StartRun(Device("first"));
        UntilSettled("the account's first start");
        Assert.False(GameManager.IsLocalProfile);
        Assert.Equal(name, KX_AsyncMultiplayer.UserName);
        Assert.Equal(played, GameManager.ProfileSummary());
        // The account's scores carry the player's own level and experience, not the stale copy of the scores.
        // (The experience sent is where level 3 starts on the curve.)
        Assert.Equal((3.0, (double)Qorvanguard.Game.Rules.BalanceData.Calculations!.GetXpLimit(3)), (BackendScore(name, "level"), BackendScore(name, "xp")));
        // ...and the player's trophies: no floor sent beside them may land after them.
        Assert.Equal(260.0, BackendScore(name, "rank"));

        // Run 3: a fresh device folder signs into the account (its name saved as a login, the device key restored
        // with the player's files: a name alone signs nobody in) and gets everything back.
        Directory.CreateDirectory(Path.Combine(Device("second"), "files"));
        File.Copy(Path.Combine(Device("first"), "files", DeviceKey.FileName), Path.Combine(Device("second"), "files", DeviceKey.FileName));
        StartRun(Device("second"), () =>
        {
            Prefs.SetString("KX_AM_userName", name);
            Prefs.SetInt("KX_AM_loginType", (int)KX_AsyncMultiplayer.KX_Login_Type.UserName);
            Prefs.Save();
        });
        UntilSettled("the account on a fresh device");
        Assert.False(GameManager.IsLocalProfile);
        Assert.Equal(played, GameManager.ProfileSummary());
        Assert.True(((PlayerSaveData)GameManager.SaveData!).IsDataBelongsTo(name));
        GameManager.SaveData.Save(true, false);
        EndRun();

        // The game itself on the fresh device, headless, against the same stand-in: the saved login reaches the menu
        // with the same profile.
        var log = RunGame(Device("second"));
        Assert.Contains("App state INITIALIZATION -> MENU", log, StringComparison.Ordinal);
        Assert.Contains("Profile: " + played, log, StringComparison.Ordinal);
    }

    /// <summary>
    /// A trade's two sides, as the trade screen makes them (the docked cards go, the received ones come), then a
    /// stop and a start on the same device: on a local profile started without a service (the road of a player
    /// offline, whose characters come back from the save's inventory) and on an account (from the stand-in's).
    /// </summary>
    [Theory]
    [InlineData("offline local profile")]
    [InlineData("account")]
    public void A_trade_keeps_both_sides_across_a_restart(string road)
    {
        var device = Device("trade");
        var (a, b) = (GameManager.StarterCharacters[0], GameManager.StarterCharacters[1]);
        if (road == "account")
        {
            StartRun(device);
            Until(() => UIManager.InitializationComplete, "the new local profile");
            var name = "tr" + Guid.NewGuid().ToString("N")[..8];
            AsyncGameManager.GetInstance!.asyncLoginhandler!.CreateLogin(name, false, true);
            Until(() => restart != null, "the restart into the new account");
            StartRun(device);
            UntilSettled("the account's first start");
            Assert.False(GameManager.IsLocalProfile);
            // The trade comes once the account's own start-up is through (the menu shows then) and spends cards the
            // account's inventory holds: both starters' pushes have their answers.
            Until(() => AsyncQORUserInventory.Instance is { bSessionStarted: true } && !KX_AsyncMultiplayer.IsBusy, "the account's start-up completion");
            Until(() => KX_AsyncMultiplayer.Instance?.UserInv is { } held && held.GetItem(PlayerData.InventoryName(a))?.quantity == 1
                && held.GetItem(PlayerData.InventoryName(b))?.quantity == 1, "the starters in the account's inventory");
        }
        else
        {
            StartOffline(device);
            Until(() => UIManager.InitializationComplete, "the new offline profile");
            Assert.True(GameManager.IsLocalProfile);
        }
        var player = GameManager.PlayerData!;
        Assert.Equal((1, 1), (player.GetCharacter(a)!.CardCount, player.GetCharacter(b)!.CardCount));

        player.RemoveCharacter(a, 1);
        player.RemoveCharacter(b, 1);
        player.AddCharacter(b, 2, false, "TRADE");
        GameManager.RequestSave(true, true);
        if (road == "account") UntilSettled("the trade's answers");
        var traded = GameManager.ProfileSummary();
        string tail;
        lock (log) tail = string.Join("\n", log.TakeLast(60));
        Assert.True((0, 2) == (player.GetCharacter(a)!.CardCount, player.GetCharacter(b)!.CardCount), traded + "\n" + tail);

        if (road == "account")
        {
            StartRun(device);
            UntilSettled("the account's next start");
        }
        else
        {
            StartOffline(device);
            Until(() => UIManager.InitializationComplete, "the offline profile's next start");
        }
        Assert.Equal(traded, GameManager.ProfileSummary());
    }

    /// <summary>A process start with no service configured: the login phase goes on the profile kept on the device.</summary>
    void StartOffline(string device)
    {
        StartRun(device, startOnline: false);
        StartupLogin.HasService = () => false;
        StartupLogin.Run();
    }

    /// <summary>
    /// A new account named through the login road stores its defence squad; the stand-in's fixture attacker fights
    /// it once, and the account's next notification poll (120 s of game time later) files that session with its
    /// revenge right, beside the welcome's friend request, gift request and gift.
    /// </summary>
    [Fact]
    [Trait("Category", "OnlineSessions")]
    public void A_new_accounts_first_defence_squad_is_attacked_and_its_next_poll_files_the_session_and_the_welcome()
    {
        server.Nimbrel.WelcomeNewAccounts = true;
        var device = Device("versus");
        StartRun(device);
        Until(() => UIManager.InitializationComplete, "the new local profile");
        var name = "vs" + Guid.NewGuid().ToString("N")[..8];
        AsyncGameManager.GetInstance!.asyncLoginhandler!.CreateLogin(name, false, true);
        Until(() => restart != null, "the restart into the new account");
        StartRun(device);
        UntilSettled("the account's first start");
        Assert.Equal(name, KX_AsyncMultiplayer.UserName);
        Assert.True(KX_AsyncMultiplayer.IsPollNotificationsActive);
        var me = KX_AsyncMultiplayer.Instance!.CurrentPlayer!;
        // The login's poll brought the welcome; the squad is not stored yet, so no session has come.
        Until(() => KX_AsyncMultiplayer.Instance!.bNotificationPollCalledOnce && !KX_AsyncMultiplayer.IsBusy, "the first poll");
        Assert.True(me.sessions is null or { count: 0 });

        var versus = GameManager.ProgressionData!.PVPRivalModeData.Player;
        versus.UpdateDefenseSquad(0, GameManager.StarterCharacters[0]);
        AsyncGameManager.GetInstance!.asyncSavedata!.UpdatePlayerGameData(Game.Versus.SquadIncome.VersusTag, versus.Pack(), true);
        Until(() => !KX_AsyncMultiplayer.IsBusy && KX_AsyncMultiplayer.Instance is not { IsSaveDataBusy: true }, "the squad upload");
        // 120 s of game time at the fixed frame time, until the loop's next poll files the attack.
        for (int frame = 0; frame < 3700 && me.sessions is not { count: > 0 }; frame++)
        {
            host!.Step(0.0333f);
            if (frame % 30 == 0) Thread.Sleep(1);
        }
        Until(() => me.sessions is { count: > 0 }, "the fixture attacker's session");
        var attack = Assert.Single(me.sessions!.sessionList!);
        Assert.True(Qorvanguard.Game.Tests.Backend.FixtureNames.Players.Contains(attack.OppnName!), attack.OppnName + " is no fixture player");
        Assert.True(attack.CanTakeRevenge);
        Assert.Equal(KX_AsyncMultiplayer.KX_Result_Type.Loss, attack.result);
        Assert.False(string.IsNullOrEmpty(attack.customData));
        Assert.Equal("Ashwood", Assert.Single(me.friendRequests!.requestList).userName);
        Assert.Single(me.giftRequests!.requestList);
        Assert.Single(me.gifts!.giftList!);
        Assert.Equal(1, Game.Versus.VersusRevenge.GetRevengeCount());
    }

    double? BackendScore(string user, string score) => server.Nimbrel.Database.RunAsync(tx => tx.Scalar(
        "SELECT s.value FROM profile_scores s JOIN identities i ON i.account_id = s.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND s.name = @p1",
        user, score)).GetAwaiter().GetResult() is { } v ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : null;

    string RunGame(string dataDir)
    {
        var logFile = Path.Combine(dataDir, "run.log");
        Platform.GameProcess.Run(["--headless", "--frames", "900", "--fixed-dt", "0.0333", "--data-dir", dataDir, "--backend", server.BaseUrl, "--log", logFile],
            new Dictionary<string, string> { [NimbrelOptions.SecretVariable] = server.Nimbrel.Options.Secret });
        return File.ReadAllText(logFile);
    }
}
