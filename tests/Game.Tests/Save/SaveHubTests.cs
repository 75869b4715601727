/*
 * Exercises the save hub end to end: when it writes the local file, when it uploads to the
 * account, and which copy wins at the next start. A test boots a core on device "a", changes the
 * live records, calls Save, Flush or SaveOnQuit, and then inspects the enciphered file, the write
 * count or the facade's uploads. A second Boot on the same device acts as a restart, because the
 * data folder and the account storage outlive the run. Time comes from the scripted clock, so
 * stamps and throttling move when a test advances it. Tests that turn on writing behind the frame
 * use static switches and must restore them.
 */
using System.Security.Cryptography;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Utilities;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// Save takes a local and a server flag. With neither set it is deferred until Flush; with either
/// set the file is written at once. The server flag also lifts the upload's throttle, its wait for
/// an upload in flight and its dependence on the app state, but not the need for a login and an
/// answered download.
/// </summary>
public class SaveHubTests : SaveFixture
{
    /// <summary>
    /// Reads the file without the hub's own code, so the tests pin the format itself: AES in ECB
    /// mode with PKCS7 padding, keyed by the 32 ASCII bytes of TestKey. It needs a run booted on
    /// the device first, since the path follows the current data root.
    /// </summary>
    static string Deciphered(string path)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(TestKey);
        return Encoding.ASCII.GetString(aes.DecryptEcb(File.ReadAllBytes(path), PaddingMode.PKCS7));
    }

    /// <summary>
    /// Plants a file in the hub's place without the check that the hub seals its own files with.
    /// The key must have a valid AES length in ASCII, such as 32 characters, or setting it throws.
    /// </summary>
    static void WriteFile(string text, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        Directory.CreateDirectory(App.PersistentDataPath);
        File.WriteAllBytes(PlayerSaveData.SavePath, aes.EncryptEcb(Encoding.ASCII.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>Logged in, the account's copy answered (none), start-up complete, in the menu.</summary>
    GameCore Online(string user = "bob")
    {
        // The login comes before the phase ends, so the download is already answered when
        // EndLoginPhase enters the menu and flushes.
        var core = Boot("a");
        core.Login(user);
        core.EndLoginPhase();
        return core;
    }

    /// <summary>
    /// Changes the shared balance data, which a Boot leaves alone; the value therefore holds across
    /// restarts within a test, until the fixture's Dispose resets the data. Zero seconds lets
    /// consecutive unforced uploads pass the throttle.
    /// </summary>
    void SetRefreshInterval(int seconds) => BalanceData.Calculations!.m_APICalc.save_data_refresh_time_sec = seconds;

    /// <summary>
    /// Three deferred saves leave the count untouched, the first Flush adds one write and clears
    /// the pending count, and a second Flush finds nothing to do.
    /// </summary>
    [Fact]
    public void DeferredSavesBecomeOneWriteAtTheFlush()
    {
        var core = Boot("a");
        int before = core.Hub.WriteCount;
        core.Hub.Save(false, false);
        core.Hub.Save(false, false);
        core.Hub.Save(false, false);
        Assert.Equal(before, core.Hub.WriteCount);
        core.Hub.Flush();
        Assert.Equal(before + 1, core.Hub.WriteCount);
        Assert.Equal(0, core.Hub.SaveCount);
        core.Hub.Flush();
        Assert.Equal(before + 1, core.Hub.WriteCount);
    }

    [Fact]
    public void ASaveWrittenBehindTheFrameKeepsTheFileFormatAndIsWhatTheNextStartReads()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        core.LivePlayer.LastPlayedFight = "direct";
        core.Hub.Save(true, false);
        var direct = Deciphered(PlayerSaveData.SavePath);
        StoreWriteBehind.Enabled = true;
        // Stops the background writer, so the file stays at "direct" while two newer saves queue
        // up behind it.
        var hold = SaveFileWriter.HoldForTests();
        try
        {
            int writes = core.Hub.WriteCount;
            core.LivePlayer.LastPlayedFight = "behind-1";
            core.Hub.Save(true, false);
            core.LivePlayer.LastPlayedFight = "behind-2";
            core.Hub.Save(false, false);
            core.Hub.Flush();
            // The frame went on without the disk: the file is the last one written, and no write is counted yet.
            Assert.Equal(direct, Deciphered(PlayerSaveData.SavePath));
            Assert.Equal(writes, core.Hub.WriteCount);
            Assert.True(SaveFileWriter.Pending(PlayerSaveData.SavePath));
            // Serialized now, because the restart below replaces the core whose dictionary this
            // is.
            var expected = MiniJson.Serialize(core.Hub.Data);
            Assert.Contains("\"_lastPlayedFight\":\"behind-2\"", expected);

            // The next start's read waits for the write still held, then reads the latest save.
            var release = new Thread(() =>
            {
                Thread.Sleep(200);
                hold.Dispose();
            });
            // The release needs its own thread: Boot blocks this one in its load until the held
            // write lands, so a Dispose placed after Boot would not be reached.
            release.Start();
            var again = Boot("a");
            release.Join();
            Assert.Equal("behind-2", again.Player.LastPlayedFight);
            Assert.Null(again.Hub.LastLoadFailure);
            // The next start's own save after its load is written behind its frame too: once every write has
            // landed, the file is that latest save, in the same form, and still the newer of the first run's two.
            Assert.True(PlayerSaveData.WaitForWrites());
            var landed = Deciphered(PlayerSaveData.SavePath);
            // If the new run has written a save of its own, the file must match that run's
            // dictionary; otherwise it must still match the first run's last one.
            Assert.Equal(SaveFileCheck.Seal(again.Hub.WriteCount > 0 ? MiniJson.Serialize(again.Hub.Data) : expected), landed);
            Assert.Contains("\"_lastPlayedFight\":\"behind-2\"", landed);
            // The older save never lands after the newer one; at most both land, in order.
            Assert.InRange(core.Hub.WriteCount, writes + 1, writes + 2);
        }
        finally
        {
            // Repeats the release for the case that an assertion failed before the thread ran; a
            // writer left held, or the switch left on, would carry over into later tests.
            hold.Dispose();
            StoreWriteBehind.Enabled = false;
        }
    }

    [Fact]
    public void AnUploadEncodedBehindTheFrameIsHandedOverLaterAsTheFrameWouldHaveMadeIt()
    {
        // With no interval, the throttle cannot be what stops the second upload below; the one
        // still being encoded has to be.
        SetRefreshInterval(0);
        var core = Online();
        core.LivePlayer.LastPlayedFight = "store";
        StoreWriteBehind.Enabled = true;
        try
        {
            core.Hub.Save(true, true);
            // The text the frame would have made at once, from the state as it was saved.
            var expected = PlayerSaveData.GetString(new Dictionary<string, object?>(core.Hub.Data!), true, true);
            Assert.Empty(core.Facade.Uploads);
            // While that upload is being encoded, an unforced one waits as it would for one in flight.
            core.LivePlayer.LastPlayedFight = "later";
            core.Hub.Save(false, false);
            core.Hub.Flush();
            Assert.True(BackgroundWork.WaitForAll(TimeSpan.FromSeconds(10)));
            // Encoding is finished, yet the facade has nothing: the hand-over happens in a frame
            // on the main thread, which the next step runs.
            Assert.Empty(core.Facade.Uploads);
            Host.Step(1f / 30f);
            var upload = Assert.Single(core.Facade.Uploads);
            Assert.Equal(expected, upload.Data[PlayerSaveData.SERVER_SAVE_KEY]);
            Assert.Equal(("1", "1", true), (upload.Data[PlayerSaveData.SERVER_SAVE_COMPRESSED_KEY], upload.Data[PlayerSaveData.COMPRESSED_JSON_SAVE_KEY], upload.Forced));
            var copy = PlayerSaveData.GetDictionary(upload.Data[PlayerSaveData.SERVER_SAVE_KEY], true, true)!;
            // "store" rather than "later" shows that the upload carries the state at its own save,
            // and that the unforced save made meanwhile added no second upload.
            Assert.Equal("store", ((Dictionary<string, object?>)copy["PlayerStats"]!)["_lastPlayedFight"]);
            Assert.True(PlayerSaveData.WaitForWrites());
        }
        finally { StoreWriteBehind.Enabled = false; }
    }

    [Fact]
    public void TheQuitUploadsAtOnceInPlaceOfAnUploadStillBeingEncoded()
    {
        SetRefreshInterval(0);
        var core = Online();
        StoreWriteBehind.Enabled = true;
        // The background writer is held on the file's write, so the upload queued after it stays unencoded.
        var hold = SaveFileWriter.HoldForTests();
        // SaveOnQuit waits for the file, which the held writer cannot finish, so another thread
        // has to let the writer go while the quit is blocked.
        var release = new Thread(() =>
        {
            Thread.Sleep(300);
            hold.Dispose();
        });
        try
        {
            core.LivePlayer.LastPlayedFight = "played";
            core.Hub.Save(false, false);
            // Queues the file's write and, behind it, the encoding of an upload with "played",
            // which the quit must supersede.
            core.Hub.Flush();
            Assert.Empty(core.Facade.Uploads);
            core.LivePlayer.LastPlayedFight = "quit";
            release.Start();
            core.Hub.SaveOnQuit();
            var upload = Assert.Single(core.Facade.Uploads);
            var copy = PlayerSaveData.GetDictionary(upload.Data[PlayerSaveData.SERVER_SAVE_KEY], true, true)!;
            Assert.Equal("quit", ((Dictionary<string, object?>)copy["PlayerStats"]!)["_lastPlayedFight"]);
            // The quit waited for the file, and the upload encoded behind is not handed over after the quit's.
            Assert.Contains("\"_lastPlayedFight\":\"quit\"", Deciphered(PlayerSaveData.SavePath));
            Assert.True(BackgroundWork.WaitForAll(TimeSpan.FromSeconds(10)));
            // The frame in which the earlier upload would be handed over. The count stays at one,
            // so the older "played" cannot replace "quit" in the account.
            Host.Step(1f / 30f);
            Assert.Single(core.Facade.Uploads);
        }
        finally
        {
            // Joining a thread that was not started throws, which would hide the assertion that
            // failed before Start; IsAlive is false for such a thread.
            if (release.IsAlive) release.Join();
            hold.Dispose();
            StoreWriteBehind.Enabled = false;
        }
    }

    /// <summary>
    /// A save forced for the file alone uploads in MENU but not in GAME, while one forced for the
    /// server uploads in GAME and PAUSE too. The rows count uploads from zero, so they also require
    /// that login and start-up send none.
    /// </summary>
    [Theory]
    [InlineData(State.GAME, true, false, false)]
    [InlineData(State.MENU, true, false, true)]
    [InlineData(State.GAME, false, true, true)]
    [InlineData(State.PAUSE, true, true, true)]
    public void ForcedSavesWriteAtOnceAndUploadByAppState(State state, bool forcedLocal, bool forcedServer, bool uploads)
    {
        var core = Online();
        GameManager.State = state;
        int writes = core.Hub.WriteCount;
        core.Hub.Save(forcedLocal, forcedServer);
        Assert.Equal(writes + 1, core.Hub.WriteCount);
        Assert.Equal(uploads ? 1 : 0, core.Facade.Uploads.Count);
    }

    /// <summary>
    /// With a 60 second interval, the first upload passes and the save 5 seconds later is skipped,
    /// though a forced one still goes. After that, replies are held back to show that an upload in
    /// flight blocks unforced saves even when 61 seconds have passed.
    /// </summary>
    [Fact]
    public void UnforcedUploadsAreThrottledAndWaitForTheOneInFlight()
    {
        SetRefreshInterval(60);
        var core = Online();
        core.Hub.Save(false, false);
        core.Hub.Flush();
        Assert.Single(core.Facade.Uploads);
        Clock.Advance(5);
        core.Hub.Save(false, false);
        core.Hub.Flush();
        Assert.Single(core.Facade.Uploads);
        core.Hub.Save(false, true);
        Assert.Equal(2, core.Facade.Uploads.Count);

        // Past the interval, but an upload is in flight: skipped; a forced one goes anyway.
        core.Facade.DeferReplies = true;
        Clock.Advance(61);
        core.Hub.Save(true, false);
        Assert.Equal(3, core.Facade.Uploads.Count);
        Clock.Advance(61);
        core.Hub.Save(true, false);
        Assert.Equal(3, core.Facade.Uploads.Count);
        core.Hub.Save(false, true);
        Assert.Equal(4, core.Facade.Uploads.Count);

        // A failed reply clears the in-flight flag too.
        core.Facade.FailUploads = true;
        // Delivers the held replies as failures. If a failure left the busy flag set, unforced
        // uploads would stay blocked for the rest of the run.
        core.Facade.DeliverReplies();
        Assert.False(core.Facade.IsSaveDataBusy);
        Clock.Advance(61);
        core.Hub.Save(true, false);
        Assert.Equal(5, core.Facade.Uploads.Count);
        var sent = core.Facade.Uploads[^1].Data;
        Assert.Equal(("1", "1"), (sent["compressed"], sent["jsonSave"]));
        Assert.Equal("gameData", core.Facade.Uploads[^1].Tag);
    }

    [Fact]
    public void NothingUploadsBeforeALoginNorBeforeTheAccountsCopyIsAnswered()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        // Forced for the server, so neither throttle nor app state can explain the missing upload;
        // what is lacking is a login.
        core.Hub.Save(false, true);
        Assert.Empty(core.Facade.Uploads);

        // Logged in, but the account's saved data has not come back yet: an upload could replace a newer copy.
        core.Login("bob", fetch: false);
        core.Hub.Save(false, true);
        Assert.Empty(core.Facade.Uploads);
        core.Facade.FetchSavedData();
        core.Hub.Save(false, true);
        Assert.Single(core.Facade.Uploads);
    }

    [Fact]
    public void LocalProfileKeysArePackedOnlyForALocalProfileAndReadOnlyByOne()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        // Wallet text starts with gold and then gems, so Init(70, 9) packs as "70;9;" followed by
        // six zero fields.
        core.Player.Wallet.Init(70, 9);
        var packed = core.Hub.PackSave();
        Assert.Equal("device-a", packed["PPC_LocalProfile"]);
        Assert.Equal("70;9;0;0;0;0;0;0;", packed["PPC_LocalWallet"]);
        Assert.True(packed.ContainsKey("PPC_LocalProfileScores") && packed.ContainsKey("PPC_LocalInventory"));

        GameManager.IsLocalProfile = false;
        Assert.DoesNotContain(core.Hub.PackSave().Keys, k => k.StartsWith("PPC_", StringComparison.Ordinal));

        // On a backend profile the local wallet is not read; this device's marker makes the profile local first.
        var foreign = new Dictionary<string, object?> { ["PPC_LocalProfile"] = "device-other", ["PPC_LocalWallet"] = "1;1;" };
        // The marker names another device, so the profile stays an account's and the wallet text
        // "1;1;" is passed over: gold remains 70.
        core.Hub.UnpackSave(foreign);
        Assert.Equal(70, core.Player.Wallet.Gold);
        // The marker has to be applied before the wallet, since the wallet is read for a local
        // profile; with "device-a" matching, "3;4;" gives 3 gold and 4 gems. The shorter text
        // without the trailing fields is accepted.
        core.Hub.UnpackSave(new Dictionary<string, object?> { ["PPC_LocalProfile"] = "device-a", ["PPC_LocalWallet"] = "3;4;" });
        Assert.True(GameManager.IsLocalProfile);
        Assert.Equal((3, 4), (core.Player.Wallet.Gold, core.Player.Wallet.Gems));

        // This key turns the local profile into one waiting to move to the named account, and
        // stores that name as the login for the facade to use.
        core.Hub.UnpackSave(new Dictionary<string, object?> { ["PPC_NB_SyncProfile"] = "newbob" });
        Assert.Equal((false, true, "newbob"), (GameManager.IsLocalProfile, GameManager.SyncLocalProfile, GameManager.SyncProfile));
        Assert.Equal(("newbob", eLoginType.UserName), (core.Facade.SavedUserName, core.Facade.SavedLoginType));
    }

    /// <summary>
    /// The states in which a file is written: without an account and so without a stamp, stamped
    /// once, stamped again after a change, and emptied by ClearAll.
    /// </summary>
    public enum FileCase { BeforeLogin, Stamped, StampedAndChanged, Cleared }

    [Theory]
    [InlineData(FileCase.BeforeLogin)]
    [InlineData(FileCase.Stamped)]
    [InlineData(FileCase.StampedAndChanged)]
    [InlineData(FileCase.Cleared)]
    public void TheFileHoldsExactlyTheWrittenDictionary(FileCase which)
    {
        var core = which == FileCase.BeforeLogin ? Boot("a") : Online();
        // A first save sets the stamp; the later time and changed record then make the save below
        // move it, so the file must hold the new stamp and not the earlier one.
        if (which == FileCase.StampedAndChanged)
        {
            core.Hub.Save(true, false);
            Clock.Advance(60);
            core.LivePlayer.LastPlayedFight = "changed";
        }
        // ClearAll writes the file itself, so no Save follows it; one would pack the live records
        // again.
        if (which == FileCase.Cleared) core.Hub.ClearAll(false);
        else core.Hub.Save(true, false);
        var data = core.Hub.Data!;
        Assert.Equal(which is FileCase.Stamped or FileCase.StampedAndChanged, data.ContainsKey(PlayerSaveData.SERVER_SYNC_KEY));
        // The written dictionary, sealed by its check: still one JSON object, its check's two members added.
        Assert.Equal(SaveFileCheck.Seal(MiniJson.Serialize(data)), Deciphered(PlayerSaveData.SavePath));
    }

    [Fact]
    public void ClearAllLeavesAnEmptyObjectAndTheNextSaveWritesEverything()
    {
        var core = Boot("a");
        core.Hub.Save(true, false);
        core.Hub.ClearAll(false);
        var cleared = MiniJson.DeserializeObject(Deciphered(PlayerSaveData.SavePath))!;
        // Just the two members of the check remain. The live records are untouched by the
        // clearing, which is why the next save can write "PlayerStats" again.
        Assert.Equal([SaveFileCheck.SealKey, SaveFileCheck.CheckKey], cleared.Keys);
        core.Hub.Save(true, false);
        Assert.Contains("\"PlayerStats\":{", Deciphered(PlayerSaveData.SavePath));
    }

    [Fact]
    public void TheFileIsPrintableAsciiAndNonAsciiTextSurvivesARestart()
    {
        // Mixes accented letters, a symbol, Japanese characters and quotation marks, all of which
        // JSON has to escape to stay within printable ASCII and give back unchanged on load.
        const string name = "Kõrvath ✓ 日本 \"ü\"";
        var core = Boot("a");
        core.Player.LastStoryPlayed = name;
        core.Hub.Save(true, false);
        Assert.All(Deciphered(PlayerSaveData.SavePath), c => Assert.InRange(c, (char)32, (char)126));
        var again = Boot("a");
        Assert.Equal(name, again.Player.LastStoryPlayed);
    }

    [Fact]
    public void AFileUnderAnotherKeyIsReportedAndKept()
    {
        // Booting once points the save path at the device's folder, and killing the run ends its
        // part in it before the file is planted. Core is cleared so that the next Boot does not
        // kill the same run again.
        Boot("a").Kill();
        Core = null;
        WriteFile("{\"PlayerStats\":{\"_lastPlayedFight\":\"kept\"}}", "AnotherKeyAnotherKeyAnotherKey!!");
        var original = File.ReadAllBytes(PlayerSaveData.SavePath);
        // Must be in place before Boot, as the load that reports the failure runs in the core's
        // constructor.
        using var log = EngineLog.Capture();
        var core = Boot("a");
        Assert.Contains(log.Texts, t => t.Contains("Load Failed: ", StringComparison.Ordinal));
        Assert.Contains("does not decipher", core.Hub.LastLoadFailure);
        Assert.Null(core.Player.LastPlayedFight);
        var aside = core.Hub.LastSetAsidePath!;
        // Saves twice, because a save also keeps the previous one: neither the new file nor its
        // predecessor may overwrite the file that was set aside.
        core.Hub.Save(true, false);
        core.Hub.Save(true, false);
        Assert.Equal(original, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// These texts decipher properly under the right key but none is a complete JSON object, so the
    /// failure comes from reading the content. An array or a bare string counts as a failure even
    /// though it is valid JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"PlayerStats\":")]
    public void AFileThatHoldsNoSaveLoadsNothingAndIsSetAside(string text)
    {
        Boot("a").Kill();
        Core = null;
        WriteFile(text, TestKey);
        var core = Boot("a");
        Assert.NotNull(core.Hub.LastLoadFailure);
        Assert.True(File.Exists(core.Hub.LastSetAsidePath));
    }

    [Fact]
    public void ATruncatedFileFallsBackToThePreviousSave()
    {
        var core = Boot("a");
        core.Player.LastPlayedFight = "first";
        core.Hub.Save(true, false);
        core.Player.LastPlayedFight = "second";
        core.Hub.Save(true, false);
        var bytes = File.ReadAllBytes(PlayerSaveData.SavePath);
        // AES output is a multiple of 16 bytes, so cutting 7 leaves a broken last block that
        // cannot be deciphered. The load then sets the file aside and takes the save before it,
        // which holds "first".
        File.WriteAllBytes(PlayerSaveData.SavePath, bytes[..(bytes.Length - 7)]);
        var again = Boot("a");
        Assert.Equal("first", again.Player.LastPlayedFight);
        Assert.NotNull(again.Hub.LastSetAsidePath);
    }

    /// <summary>Uploads a copy of another device's state at the given time offset.</summary>
    void UploadFromOtherDevice(string marker, double offsetSec, string stampUser = "bob")
    {
        // The stamp is relative to the scripted clock, so an offset of 100 is later than a local
        // save made at the same clock time, and -100 is earlier.
        var stamp = new SyncInfo(stampUser, GameManager.TimeInSeconds + offsetSec);
        var copy = new Dictionary<string, object?>
        {
            ["progessionData"] = new Dictionary<string, object?> { ["tutorial"] = new List<object?>() },
            ["PlayerStats"] = new Dictionary<string, object?> { ["_lastPlayedFight"] = marker },
            ["syncInfo"] = stamp.Pack(),
        };
        // Stored under "bob" whatever user the stamp names, which lets a test place a foreign
        // stamp in this account. The "pvpSquadData" entry is not the hub's own, so it shows
        // whether a later upload preserves its neighbours.
        Storage.Write("bob", new Dictionary<string, string>
        {
            ["gameData"] = PlayerSaveData.GetString(copy, true, true)!,
            ["compressed"] = "1",
            ["jsonSave"] = "1",
            ["pvpSquadData"] = "kept",
        });
    }

    /// <summary>
    /// The clock stands still between the local save and the upload, so the offset is exactly the
    /// distance between both stamps. At 0 they are equal and the local state stays: a tie does not
    /// replace it.
    /// </summary>
    [Theory]
    [InlineData(-100, false)]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void TheServerCopyReplacesTheLocalStateOnlyWhenStampedLater(double serverOffset, bool replaced)
    {
        var core = Online();
        core.LivePlayer.LastPlayedFight = "local";
        Clock.Advance(10);
        core.Hub.Save(true, false);
        var localTime = core.Hub.LocalStamp!.timeStampSec;
        Assert.Equal(GameManager.TimeInSeconds, localTime);

        UploadFromOtherDevice("server", serverOffset);
        var again = Boot("a");
        again.Login("bob");
        // Read through LivePlayer, since a download swaps in a new record and the one this run
        // started with would still show the old value.
        Assert.Equal(replaced ? "server" : "local", again.LivePlayer.LastPlayedFight);
        // The file holds the outcome at once.
        Assert.Contains(replaced ? "\"_lastPlayedFight\":\"server\"" : "\"_lastPlayedFight\":\"local\"", Deciphered(PlayerSaveData.SavePath));
    }

    [Fact]
    public void AForeignStampNeitherEmptiesTheFileNorBlocksUploads()
    {
        var core = Online();
        core.LivePlayer.LastPlayedFight = "local";
        core.Hub.Save(true, false);
        UploadFromOtherDevice("server", 100, stampUser: "oldname");
        var again = Boot("a");
        again.Login("bob");
        again.EndLoginPhase();
        // Taken as this account's copy: its later stamp wins.
        Assert.Equal("server", again.LivePlayer.LastPlayedFight);
        Assert.Contains("\"_lastPlayedFight\":\"server\"", Deciphered(PlayerSaveData.SavePath));
        again.Hub.Save(false, true);
        // Every Boot makes a new facade with its own upload list, so one entry means that the
        // forced save above went out.
        Assert.Single(again.Facade.Uploads);
        Assert.StartsWith("bob#", again.Hub.Stamp!.Pack());
        Assert.Equal("kept", Storage.Read("bob")["pvpSquadData"]);
    }

    /// <summary>
    /// The downloaded copy has an empty tutorial list and no last story. Loading it over the
    /// existing records could leave the local values standing wherever the copy is silent, so the
    /// test sets both locally and expects them gone.
    /// </summary>
    [Fact]
    public void ADownloadedCopyReplacesTheOwnersInsteadOfMixingIntoThem()
    {
        var core = Online();
        core.LiveProgression.TutorialData.SetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_1);
        core.LivePlayer.LastStoryPlayed = "local leftover";
        core.Hub.Save(true, false);
        UploadFromOtherDevice("server", 100);
        var again = Boot("a");
        // Confirms that the local file had restored the tutorial before the login; otherwise its
        // absence afterwards would prove nothing.
        Assert.True(again.Progression.TutorialData.GetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_1));
        again.Login("bob");
        Assert.False(again.LiveProgression.TutorialData.GetTutorialComplete(Qorvanguard.Game.Player.eTutorial.STORY_1));
        Assert.Null(again.LivePlayer.LastStoryPlayed);
        Assert.Equal("server", again.LivePlayer.LastPlayedFight);
    }

    [Fact]
    public void DownloadsWithoutAStampOrInAnotherFormAreHandledAsTheServerSays()
    {
        var core = Online();
        core.LivePlayer.LastPlayedFight = "local";
        core.Hub.Save(true, false);

        // No stamp: ignored.
        var unstamped = new Dictionary<string, object?> { ["PlayerStats"] = new Dictionary<string, object?> { ["_lastPlayedFight"] = "unstamped" } };
        // Without a stamp there is no time to compare, so the local state is kept.
        Storage.Write("bob", new() { ["gameData"] = PlayerSaveData.GetString(unstamped, true, true)!, ["compressed"] = "1" });
        var again = Boot("a");
        again.Login("bob");
        Assert.Equal("local", again.LivePlayer.LastPlayedFight);

        // "jsonSave" of "0" is still the JSON form; without "compressed" the plain map is tried first.
        var stamped = new Dictionary<string, object?>
        {
            ["PlayerStats"] = new Dictionary<string, object?> { ["_lastPlayedFight"] = "plain" },
            ["syncInfo"] = new SyncInfo("bob", GameManager.TimeInSeconds + 50).Pack(),
        };
        // Encoded without compression to match the missing "compressed" entry. Its stamp is 50
        // seconds later than the local one, so once the text is read it must win.
        Storage.Write("bob", new() { ["gameData"] = PlayerSaveData.GetString(stamped, false, true)!, ["jsonSave"] = "0" });
        var third = Boot("a");
        third.Login("bob");
        Assert.Equal("plain", third.LivePlayer.LastPlayedFight);
    }

    /// <summary>
    /// The stamp marks the last change and not the last write. Saved at time T, it stays T through
    /// unchanged saves at T+500 and T+1000, and moves to T+1000 once the record changes. Moving it
    /// on idle saves would let an unchanged device beat another's real progress.
    /// </summary>
    [Fact]
    public void PacksThatChangeNothingKeepTheStampAndOfflineProgressMovesIt()
    {
        var core = Online();
        core.LivePlayer.LastPlayedFight = "1";
        core.Hub.Save(true, false);
        var stamped = core.Hub.LocalStamp!.timeStampSec;
        Clock.Advance(500);
        core.Hub.Save(true, false);
        Assert.Equal(stamped, core.Hub.LocalStamp!.timeStampSec);

        // Offline: no login this run, yet progress is stamped for the file's owner.
        var offline = Boot("a");
        offline.EndLoginPhase();
        Clock.Advance(500);
        offline.Hub.Save(true, false);
        Assert.Equal(stamped, offline.Hub.LocalStamp!.timeStampSec);
        offline.LivePlayer.LastPlayedFight = "2";
        offline.Hub.Save(true, false);
        Assert.Equal(GameManager.TimeInSeconds, offline.Hub.LocalStamp!.timeStampSec);
        // No login took place in this run, so the owner's name comes from the stamp loaded with
        // the file.
        Assert.Equal("bob", offline.Hub.LocalStamp!.userName);
    }

    /// <summary>
    /// The first row meets all conditions for the upload; each of the others breaks one: an upload
    /// in flight, 30 seconds of a 60 second interval, or the GAME state. The file is written in all
    /// four.
    /// </summary>
    [Theory]
    [InlineData(State.MENU, 0, false, true)]
    [InlineData(State.MENU, 0, true, false)]
    [InlineData(State.MENU, 30, false, false)]
    [InlineData(State.GAME, 0, false, false)]
    public void TheQuitSaveWritesAndUploadsOnlyInMenuPastTheThrottleWithNoneInFlight(State state, int secondsLater, bool inFlight, bool uploads)
    {
        SetRefreshInterval(60);
        var core = Online();
        core.Hub.Save(false, true);
        Assert.Single(core.Facade.Uploads);
        core.Facade.DeferReplies = inFlight;
        // A second forced upload, whose reply is held back, is what stays in flight; the count is
        // taken after it so that the result measures the quit alone.
        if (inFlight) core.Hub.Save(false, true);
        int before = core.Facade.Uploads.Count;
        // Zero in a row stands for 61 seconds, just past the interval; other values are used as
        // they are.
        Clock.Advance(secondsLater == 0 ? 61 : secondsLater);
        GameManager.State = state;
        core.LivePlayer.LastPlayedFight = "quitting";
        int writes = core.Hub.WriteCount;
        core.Hub.SaveOnQuit();
        Assert.Equal(writes + 1, core.Hub.WriteCount);
        Assert.Equal(before + (uploads ? 1 : 0), core.Facade.Uploads.Count);
    }

    [Fact]
    public void APauseSavesNothingOfItsOwnAndTheQuitSaveWaitsForStartUp()
    {
        var core = Boot("a");
        var driver = new GameObject("Persistent").AddComponent<SaveHubDriver>();
        // Set again after the component is added, so that the driver and the assertions work on
        // the same hub.
        GameManager.SaveData = core.Hub;
        // Gives the new component a frame before the count is taken, so its start cannot be
        // mistaken for a write caused by the pause.
        Host.RunFrames(1);
        int writes = core.Hub.WriteCount;
        Host.SetPaused(true);
        Host.SetPaused(false);
        Assert.Equal(writes, core.Hub.WriteCount);
        core.Hub.SaveOnQuit();
        Assert.Equal(writes, core.Hub.WriteCount);
        core.EndLoginPhase();
        // Counted anew, because ending the login phase flushes the hub and may write by itself.
        writes = core.Hub.WriteCount;
        core.Hub.SaveOnQuit();
        Assert.Equal(writes + 1, core.Hub.WriteCount);
        Assert.NotNull(driver);
    }

    [Fact]
    public void AUserNameChangeRestampsAndSavesEverywhere()
    {
        var core = Online();
        // The test calls no Save: the hub has to react to the facade's name change on its own,
        // with a new stamp, a file write and an upload.
        core.Facade.ChangeUserName("robert");
        Assert.Equal("robert", core.Hub.Stamp!.userName);
        Assert.Single(core.Facade.Uploads);
        Assert.Contains("\"syncInfo\":\"robert#", Deciphered(PlayerSaveData.SavePath));
        Assert.True(core.Hub.IsDataBelongsTo("robert"));
        Assert.False(core.Hub.IsDataBelongsTo("bob"));
    }

    [Fact]
    public void ALocalProfileMovesToANewAccountWithOneForcedUpload()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        core.Player.Wallet.Init(42, 7);
        core.Hub.Save(true, false);
        // Returns to the start-up phase, where this login belongs. The two sync values have to be
        // set before it, because the login is what triggers the move.
        UIManager.InitializationComplete = false;
        GameManager.SyncLocalProfile = true;
        GameManager.SyncProfile = "newbob";
        core.Login("newbob");
        var upload = Assert.Single(core.Facade.Uploads);
        // Overwriting everything makes the local profile the account's whole content. The copy
        // carries the wallet and the sync name along with a stamp for the new user.
        Assert.True(upload.OverWriteAll && upload.Forced);
        var copy = PlayerSaveData.GetDictionary(upload.Data["gameData"], true, true)!;
        Assert.Equal("42;7;0;0;0;0;0;0;", copy["PPC_LocalWallet"]);
        Assert.Equal("newbob", copy["PPC_NB_SyncProfile"]);
        Assert.StartsWith("newbob#", (string)copy["syncInfo"]!);
    }
}
