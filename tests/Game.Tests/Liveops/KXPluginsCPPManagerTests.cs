/*
 * Checks what KXPluginsCPPManager passes to the native plug-in library by reading the calls its
 * recorder notes down. The constructor starts the bridges and creates the preferences, since some
 * tests save a user id before the manager exists. A test then calls the manager, steps the host
 * where a result needs frames, and compares function names, arguments and order. The last two
 * tests look at the recorder itself: its JSON log file and the bounded list it keeps in memory.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Preferences;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXPluginsCPPManagerTests : LiveopsTest
{
    public KXPluginsCPPManagerTests()
    {
        StartBridges();
        KXPlayerPref.CreateInstance();
    }

    /// <summary>
    /// The three native calls must come in this order, and the second Initialize must add neither
    /// an object nor a call. The debug flag and the user id are set beforehand because start-up
    /// reads them: true arrives as the text "1", the saved id as "nb-77".
    /// </summary>
    [Fact]
    public void Creation_starts_the_native_core_with_the_configuration_and_hands_on_the_saved_user_id()
    {
        KXPlayerPref.SetString(KXPluginsCPPManager.NB_USER_ID_KEY, "nb-77");
        Debug_Flag(true);
        KXPluginsCPPManager.Initialize();
        KXPluginsCPPManager.Initialize();

        Assert.Single(EngineObject.FindAll<KXPluginsCPPManager>());
        var calls = Recorder.Calls;
        Assert.Equal(["_SetDebugFlag", "_InitializePluginsManagerWithBlockedDevices", "_SetNBUserId"], calls.Select(c => c.Function));
        Assert.Equal("1", calls[0].Arg(0));
        Assert.Contains("\"gameIdAndroid\"", calls[1].Arg(0));
        Assert.NotNull(calls[1].Arg(1));
        Assert.Equal("nb-77", calls[2].Arg(0));
    }

    static void Debug_Flag(bool on) => Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = on;

    /// <summary>
    /// The empty id leaves nothing stored, so SetSavedNBUserIdToNative has nothing to send. The
    /// single call counted at the end comes from "nb-1", which is both saved and forwarded.
    /// </summary>
    [Fact]
    public void An_empty_user_id_is_neither_stored_nor_forwarded()
    {
        KXPluginsCPPManager.SetNBUserId("");
        KXPluginsCPPManager.SetSavedNBUserIdToNative();
        Assert.Empty(Recorder.CallsOf("_SetNBUserId"));
        KXPluginsCPPManager.SetNBUserId("nb-1");
        Assert.Equal("nb-1", KXPlayerPref.GetString(KXPluginsCPPManager.NB_USER_ID_KEY));
        Assert.Single(Recorder.CallsOf("_SetNBUserId"));
    }

    [Fact]
    public void Pause_and_resume_are_framed_by_the_pause_events_with_the_native_type_name()
    {
        KXPluginsCPPManager.Initialize();
        Host.Step(0.1f);
        var order = new List<string>();
        // The start handler notes how many calls were recorded, the end handler the name of the
        // latest one. An end entry reading _OnPause or _OnResume thus proves that the native call
        // was made before the end event was raised.
        KXEngineMainThreadHelper.OnApplicationPauseStart += n => { if (n == KXPluginsCPPManager.PAUSE_TYPE_NAME) order.Add("start:" + Recorder.Calls.Count); };
        KXEngineMainThreadHelper.OnApplicationPauseEnd += n => { if (n == KXPluginsCPPManager.PAUSE_TYPE_NAME) order.Add("end:" + Recorder.Calls[^1].Function); };
        Host.SetPaused(true);
        Host.Step(0.1f);
        Host.SetPaused(false);
        Host.Step(0.1f);
        Assert.Equal(["_OnPause", "_OnResume"], Recorder.Calls.Where(c => c.Function is "_OnPause" or "_OnResume").Select(c => c.Function));
        // One pause and one resume give start, end, start, end, which puts the end entries at
        // indices 1 and 3.
        Assert.Equal(4, order.Count);
        Assert.Equal("end:_OnPause", order[1]);
        Assert.Equal("end:_OnResume", order[3]);
    }

    [Fact]
    public void Inside_the_editor_only_the_saved_user_id_reaches_the_native_side()
    {
        App.IsEditor = true;
        KXPlayerPref.SetString(KXPluginsCPPManager.NB_USER_ID_KEY, "nb-5");
        KXPluginsCPPManager.Initialize();
        KXPluginsCPPManager.SendKXAEvent("a", "b", "", "", "");
        KXPluginsCPPManager.InitializeKXAnalytics();
        // SendKXAEvent and InitializeKXAnalytics leave no trace here, and neither do the
        // debug-flag and configuration calls that Initialize makes outside the editor.
        Assert.Equal(["_SetNBUserId"], Recorder.Calls.Select(c => c.Function));
    }

    [Fact]
    public void Analytics_start_passes_the_game_id_and_addresses_and_reports_the_device_id()
    {
        PluginsManager.gameId = "qorvanguard-android";
        KXPluginsCPPManager.Initialize();
        // Drops the calls made by Initialize, so that what is recorded from here on belongs to the
        // analytics start.
        Recorder.Clear();
        KXPluginsCPPManager.InitializeKXAnalytics();
        var init = Recorder.CallsOf("_InitializeKXA").Single();
        Assert.Equal(["qorvanguard-android", "http://127.0.0.1:47600/DataTracking/check.php", "http://127.0.0.1:47600/DataTracking/data_android1.0.php", ""], init.Args);
        // The built-in configuration carries no custom headers.
        Assert.Empty(Recorder.CallsOf("_SetCustomHeadersForKXA"));
        // Gives the device id some frames in which to arrive before the saved flag is read.
        Host.RunFrames(30);
        Assert.True(Qorvanguard.Game.Liveops.Analytics.KXAEvent.IsDeviceIdSavedInPref);
    }

    [Fact]
    public void The_recorder_appends_each_call_as_a_json_line_in_the_data_folder()
    {
        KXPluginsCPPManager.SetAnalyticsLogFile("analytics.jsonl");
        KXPluginsCPPManager.SendKXAEvent("Login", "1;2", "", "", "");
        KXPluginsCPPManager.PrintNativeLog(null);
        var lines = File.ReadAllLines(Path.Combine(DataRoot, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        Assert.Equal("_SendEvent", doc.RootElement.GetProperty("fn").GetString());
        Assert.Equal("1;2", doc.RootElement.GetProperty("args")[1].GetString());
        // A null argument has to stay a JSON null in the log, so that it can be told apart from
        // empty text.
        Assert.Equal(JsonValueKind.Null, JsonDocument.Parse(lines[1]).RootElement.GetProperty("args")[0].ValueKind);
    }

    [Fact]
    public void The_recorder_keeps_the_latest_calls_in_memory_and_every_call_in_its_file()
    {
        var recorder = new NativePluginsRecorder { LogFilePath = Path.Combine(DataRoot, "calls.jsonl") };
        int total = NativePluginsRecorder.KeptCalls + 100;
        for (int i = 0; i < total; i++) recorder._SetDebugFlag(i % 2);
        var kept = recorder.Calls;
        // The lower bound of three quarters leaves the recorder free to drop old calls in blocks
        // instead of one at a time.
        Assert.InRange(kept.Count, NativePluginsRecorder.KeptCalls * 3 / 4, NativePluginsRecorder.KeptCalls);
        Assert.Equal(total, kept[^1].Sequence);
        // Sequence numbers start at 1 and the kept ones must be the unbroken tail. If 1,100 calls
        // were made and 800 kept, the range would run from 301 to 1,100.
        Assert.Equal(Enumerable.Range(total - kept.Count + 1, kept.Count).Select(n => (long)n), kept.Select(c => c.Sequence));
        Assert.Equal(total, File.ReadAllLines(Path.Combine(DataRoot, "calls.jsonl")).Length);
    }
}
