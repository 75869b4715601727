/*
 * Checks that saved progress outlives restarts, kills, damaged files, offline runs and a change of
 * device. Booting a device name again stands for a restart on the same save folder, while one
 * server with one database answers for the whole test. A usual run goes Boot, Login if there is an
 * account, EndLoginPhase, then Play; the marker passed to Play is what later boots are compared
 * on. The last two tests start real child processes instead, because only a separate process can
 * be killed or ended in the middle of saving.
 */
using System.Diagnostics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The game core run several times over its save folders, through restarts, kills, damage and two devices, with
/// the accounts' saved data on the backend's stand-in (one database for the whole test).
/// </summary>
public class SaveReliabilityTests : SaveFixture, IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that after the constructor and before the
    /// test body, so nothing in a constructor may touch it.
    /// </summary>
    StandInSaveServer server = null!;

    public async Task InitializeAsync() =>
        server = await StandInSaveServer.Start(Path.Combine(DataRoot, "server", "nimbrel.db"), (done, what) => RunUntilReal(done, 20, what));

    public async Task DisposeAsync()
    {
        // The core is killed and cleared first, so no running game is left with a facade to a
        // server that has been disposed.
        Core?.Kill();
        Core = null;
        await server.DisposeAsync();
    }

    /// <summary>
    /// Each boot calls NewRun, which drops the previous facade, resets the online statics and turns
    /// the network probe back on. A test that wants to be offline must therefore switch the probe
    /// off after booting, not before.
    /// </summary>
    GameCore Boot(string device) => Boot(device, server.NewRun);

    /// <summary>
    /// Worked out again on each access from the loaded balance data, so it is read only once a core
    /// has been booted.
    /// </summary>
    static List<ePlayerCharacter> Squad => Qorvanguard.Game.Rules.BalanceData.PlayerStats!.characterDataList.Take(3)
        .Select(c => PlayerCharacterDataList.GetCharacterID(c.ID)).ToList();

    /// <summary>Some progress (its marker is the last fight played), saved deferred and flushed as a frame would.</summary>
    void Play(GameCore core, string marker)
    {
        // The clock moves before saving, so successive plays are saved at different times; the
        // tests that set an older copy against a newer one rely on that.
        Clock.Advance(1000);
        core.LivePlayer.LastPlayedFight = marker;
        core.Hub.Save(false, false);
        core.Hub.Flush();
        // Waits until the facade is idle, so an upload caused by the flush has its answer before
        // the caller looks at the server. Offline there is nothing to wait for.
        server.Settle();
    }

    /// <summary>
    /// A login that is cut short must neither overwrite the local profile nor turn it into an
    /// account profile.
    /// </summary>
    [Fact]
    public void ALocalProfileKeepsEverythingAcrossARestartAndAKillDuringLogin()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        foreach (var id in Squad) Own(core.Player, id);
        core.Player.Wallet.Init(321, 12);
        core.Progression.TutorialData.SetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_2);
        Play(core, "150");

        var second = Boot("a");
        AssertProgress(second, "150");

        // The next start is killed while logging in, after the login phase has already flushed twice.
        second.Login("bob", fetch: false);
        // The login has succeeded, but its saved data was not waited for and EndLoginPhase is not
        // called. A deferred save, a flush and an immediate save are all tried in that
        // half-finished state.
        second.Hub.Save(false, false);
        second.Hub.Flush();
        second.Hub.Save(true, false);

        var third = Boot("a");
        Assert.True(GameManager.IsLocalProfile);
        AssertProgress(third, "150");
    }

    /// <summary>
    /// The expected values are those set in the first run of the local profile test: 321 gold, 12
    /// gems, the three squad members and the STORY_2 tutorial. Change both places together.
    /// </summary>
    void AssertProgress(GameCore core, string marker)
    {
        Assert.Equal(marker, core.Player.LastPlayedFight);
        Assert.Equal((321, 12), (core.Player.Wallet.Gold, core.Player.Wallet.Gems));
        Assert.All(Squad, id => Assert.True(core.Player.GetCharacterOwned(id), id + " lost"));
        Assert.True(core.Progression.TutorialData.GetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_2));
    }

    /// <summary>
    /// Two saves are needed before the damage: writing "20" is what leaves "100" behind as the
    /// backup.
    /// </summary>
    [Fact]
    public void ATruncatedFileLosesNoCompletedSave()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        Play(core, "100");
        Play(core, "20");
        var bytes = File.ReadAllBytes(PlayerSaveData.SavePath);
        // Integer division keeps the first half, so a file of 1001 bytes is cut to 500.
        File.WriteAllBytes(PlayerSaveData.SavePath, bytes[..(bytes.Length / 2)]);
        var again = Boot("a");
        // The last write is the damaged one; the one before it is the backup.
        Assert.Equal("100", again.Player.LastPlayedFight);
        // Recovery alone is not enough: the next save must also work over the damaged file and
        // load again.
        again.EndLoginPhase(localProfile: true);
        Play(again, "5");
        Assert.Equal("5", Boot("a").Player.LastPlayedFight);
    }

    [Fact]
    public void OfflineProgressSurvivesTheNextLoginAndReachesTheServer()
    {
        var core = Boot("a");
        core.Login("bob");
        core.EndLoginPhase();
        // Login may upload too, so the count is taken after it and only the one upload from Play
        // is measured.
        int before = server.Uploads;
        Play(core, "100");
        Assert.Equal(before + 1, server.Uploads);

        var offline = Boot("a");
        // No network for this run: nothing reaches the stand-in.
        Qorvanguard.Game.Online.KX_AsyncMultiplayer.NetworkProbe = () => false;
        offline.EndLoginPhase();
        Play(offline, "60");

        var online = Boot("a");
        online.Login("bob");
        // Checked before EndLoginPhase: the server still holds "100", so "60" shows that the newer
        // local file won during the login itself.
        Assert.Equal("60", online.LivePlayer.LastPlayedFight);
        online.EndLoginPhase();
        online.Hub.Flush();
        server.Settle();
        // The stored "gameData" value is itself a serialised save, so it is unpacked before the
        // marker can be read from its PlayerStats section.
        var copy = PlayerSaveData.GetDictionary(server.Read("bob")["gameData"], true, true)!;
        Assert.Equal("60", ((Dictionary<string, object?>)copy["PlayerStats"]!)["_lastPlayedFight"]);
    }

    /// <summary>
    /// The profile's stats component of this run, alive and listening, and the login's announcements as the online
    /// start-up makes them (a new account first, then the user name).
    /// </summary>
    void Stats()
    {
        // Call this after Boot, which resets the facade, and before Login, whose announcements the
        // new component has to hear. A frame is stepped after the destruction and again after the
        // new component is added, so each change is in effect before the next step.
        foreach (var c in Qorvanguard.Engine.EngineObject.FindAll<AsyncQORPlayerData>(includeInactive: true)) Qorvanguard.Engine.EngineObject.Destroy(c.GameObject);
        Host.Step(1f / 30f);
        AsyncQORPlayerData.ResetForTests();
        AsyncMessageManager.ResetForTests();
        new Qorvanguard.Engine.GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        // Removing first does nothing when the handler is absent and prevents a second
        // subscription when it is present, so one login is announced once however often Stats is
        // called.
        KX_AsyncMultiplayer.OnLoginSuccessEvent -= Announce;
        KX_AsyncMultiplayer.OnLoginSuccessEvent += Announce;
    }

    static void Announce(KX_Player p, string? tag)
    {
        if (KX_AsyncMultiplayer.IsNewProfile) AsyncMessageManager.OnAsyncLoginCreated();
        AsyncMessageManager.OnAsyncUserName(p.name);
    }

    /// <summary>
    /// Amounts are stored in millionths: 1000 gold is 1,000,000,000 micros, and the division brings
    /// it back to 1000. Single makes the test fail if the user has no gold row or more than one.
    /// </summary>
    long BackendGold(string user) => server.Server.Nimbrel.Database.RunAsync(tx => tx.Rows(
            "SELECT w.micros FROM wallet w JOIN identities i ON i.account_id = w.account_id WHERE i.mode = 'username' AND i.ident = @p0 AND w.currency = 'currency_1'", user))
        .GetAwaiter().GetResult().Select(r => Convert.ToInt64(r[0], System.Globalization.CultureInfo.InvariantCulture) / 1_000_000).Single();

    [Fact]
    public void GoldEarnedOfflineSurvivesTheNextLoginAndANewerServerCopyBringsTheServersWallet()
    {
        try
        {
            var core = Boot("a");
            Stats();
            core.Login("bob");
            core.EndLoginPhase();
            core.LivePlayer.Wallet.AttemptCredit(eCurrency.Gold, 1000, null, false, null, null);
            Play(core, "100");
            // The total is read back instead of being taken as 1000, since the account may start
            // with gold of its own; later amounts are relative to it.
            long online = core.LivePlayer.Wallet.Gold;
            Assert.Equal(online, BackendGold("bob"));

            // The backend is out of reach: the gain is kept in the file only.
            var offline = Boot("a");
            Stats();
            KX_AsyncMultiplayer.NetworkProbe = () => false;
            offline.EndLoginPhase();
            Assert.Equal(online, offline.LivePlayer.Wallet.Gold);
            offline.LivePlayer.Wallet.AttemptCredit(eCurrency.Gold, 250, null, false, null, null);
            Play(offline, "60");
            Assert.Equal(online, BackendGold("bob"));

            // The file is newer than the server copy: its gold stays, and the backend wallet is brought up to it.
            var back = Boot("a");
            Stats();
            back.Login("bob");
            server.Settle();
            back.EndLoginPhase();
            // Ending the login phase can send the wallet correction, so the answers are awaited a
            // second time before the backend is read.
            server.Settle();
            Assert.Equal("60", back.LivePlayer.LastPlayedFight);
            Assert.Equal(online + 250, back.LivePlayer.Wallet.Gold);
            Assert.Equal(online + 250, BackendGold("bob"));

            // Another device spends and saves later: device A's older file gives way to the server's copy and wallet.
            var b = Boot("b");
            Stats();
            b.Login("bob");
            b.EndLoginPhase();
            Assert.Equal(online + 250, b.LivePlayer.Wallet.Gold);
            b.LivePlayer.Wallet.AttemptDebit(eCurrency.Gold, 300, null, 0, null, false, null, null, ePlayerCharacter.None);
            Play(b, "30");
            // 250 gained offline less 300 spent here leaves the account 50 below the first online
            // total.
            Assert.Equal(online - 50, BackendGold("bob"));

            var a = Boot("a");
            Stats();
            // Before logging in, device A knows only its own file, which still holds the 250 and
            // not the other device's spending.
            Assert.Equal(online + 250, a.LivePlayer.Wallet.Gold);
            a.Login("bob");
            server.Settle();
            Assert.Equal("30", a.LivePlayer.LastPlayedFight);
            Assert.Equal(online - 50, a.LivePlayer.Wallet.Gold);
            Assert.Equal(online - 50, BackendGold("bob"));
        }
        finally
        {
            // The event and both resets concern static state that outlives this test, so they are
            // undone even when an assertion fails.
            KX_AsyncMultiplayer.OnLoginSuccessEvent -= Announce;
            AsyncQORPlayerData.ResetForTests();
            AsyncMessageManager.ResetForTests();
        }
    }

    [Fact]
    public void TwoDevicesOnOneAccountAlwaysContinueFromTheLatestProgress()
    {
        var a = Boot("a");
        a.Login("bob");
        a.EndLoginPhase();
        Play(a, "100");

        var b = Boot("b");
        b.Login("bob");
        Assert.Equal("100", b.LivePlayer.LastPlayedFight);
        b.EndLoginPhase();
        Play(b, "50");

        // Device A starts from its older file, restarts without playing, and must not push it over B's progress.
        var a2 = Boot("a");
        Assert.Equal("100", a2.Player.LastPlayedFight);
        // Saving without having played must not make the old "100" count as newer than the "50" on
        // the server.
        a2.Hub.Save(false, false);
        a2.Hub.Flush();
        a2.Login("bob");
        a2.EndLoginPhase();
        Assert.Equal("50", a2.LivePlayer.LastPlayedFight);
        Play(a2, "25");

        var b2 = Boot("b");
        b2.Login("bob");
        b2.EndLoginPhase();
        Assert.Equal("25", b2.LivePlayer.LastPlayedFight);
    }

    static ProcessStartInfo Child(string root, string mode)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        // The test assembly itself is started as the child program, with its path quoted in case
        // it contains spaces. The folder and mode travel as environment variables, which, like the
        // redirected streams, require UseShellExecute to be false.
        var info = new ProcessStartInfo(host, "\"" + typeof(SaveCrashChild).Assembly.Location + "\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment[SaveCrashChild.Variable] = root;
        info.Environment[SaveCrashChild.ModeVariable] = mode;
        return info;
    }

    // Written on the saving thread, and handed to the background writer as the game does.
    [Theory]
    [InlineData("direct")]
    [InlineData("behind")]
    public void KillsAtRandomMomentsOfSavingAlwaysLeaveTheLastCompletedSave(string mode)
    {
        // All 24 runs share this folder, so the counter carries on from one killed child to the
        // next.
        var root = Device("crash");
        // The fixed seed repeats the same delays, though the exact point at which a kill lands
        // still varies with the machine.
        var random = new Random(1234);
        long done = 0;
        for (int run = 0; run < 24; run++)
        {
            using var child = Process.Start(Child(root, mode))!;
            // Error output is read and thrown away, because a full pipe would block the child.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            var lines = new List<string>();
            var first = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                // The handler runs on another thread, hence the lock; null data only marks the end
                // of the stream.
                lock (lines) lines.Add(e.Data);
                first.Set();
            };
            child.BeginOutputReadLine();
            Assert.True(first.Wait(TimeSpan.FromSeconds(20)), "the child never saved");
            Thread.Sleep(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            Assert.True(child.WaitForExit(10_000), "the child did not die");
            // The wait with a timeout can return before the redirected output has been delivered.
            // This one also waits for the handlers to finish, so the last "saved" line is in the
            // list.
            child.WaitForExit();

            long last;
            // "saved 57" gives 57, and a child that printed no such line counts as 0.
            lock (lines) last = lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => long.Parse(l[6..], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
            Assert.True(last >= done, "the child went back before " + done);
            var loaded = SaveCrashChild.LoadCounter(root, out var failure);
            Assert.True(failure is null, "run " + run + ": the save does not load: " + failure);
            // The file may be ahead of the output: a child killed after writing 58 but before
            // reporting it leaves 57 as the last line, and that is accepted.
            Assert.True(loaded >= last, "run " + run + ": the file holds " + loaded + ", the last completed save was " + last);
            done = loaded;
        }
        Assert.True(done > 24, "too few saves completed: " + done);
    }

    // A save handed to the background writer is on disk however the process ends right after it, short of a kill.
    [Theory]
    [InlineData("exit")]
    [InlineData("throw")]
    public void AProcessEndingRightAfterASaveKeepsIt(string mode)
    {
        var root = Device("end-" + mode);
        for (int run = 1; run <= 3; run++)
        {
            using var child = Process.Start(Child(root, mode))!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            // ReadToEnd returns once the child closes its output. Exactly one "handed" line is
            // expected, and Trim removes a carriage return left by the split.
            var handed = child.StandardOutput.ReadToEnd().Split('\n').Single(l => l.StartsWith("handed ", StringComparison.Ordinal))[7..].Trim();
            Assert.True(child.WaitForExit(20_000), "the child did not end");
            // The folder is kept between runs, so run 3 can hand over 3 only if the saves of runs
            // 1 and 2 were loaded.
            Assert.Equal(run.ToString(System.Globalization.CultureInfo.InvariantCulture), handed);
            var loaded = SaveCrashChild.LoadCounter(root, out var failure);
            Assert.True(failure is null, "run " + run + ": the save does not load: " + failure);
            Assert.Equal(run, loaded);
        }
    }
}
