using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Tests.Liveops;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class PluginsManagerTests : LiveopsTest
{
    readonly OwnThreadLines lines = new();

    public override void Dispose()
    {
        lines.Dispose();
        base.Dispose();
    }

    static string PluginFolder => KXEngineManager.GetKXPluginsDataFolderPath();

    /// <summary>A new start of the app on the same data folder: the layer's objects and statics are gone.</summary>
    void Restart()
    {
        foreach (var go in EngineHost.Objects.ToList()) EngineObject.DestroyNow(go);
        PluginsManager.ResetForTests();
        KXPlayerPref.ResetForTests();
        KXPluginsCPPManager.ResetForTests();
        KXEngineMainThreadHelper.ResetForTests();
        KXEngineManager.ResetForTests();
        DeviceInfoManager.ResetForTests();
        DeviceInfoAndroid.ResetForTests();
        Qorvanguard.Game.Platform.Native.KXAndroidNativeManager.ResetForTests();
        lines.Clear();
    }

    int IndexOf(string fragment)
    {
        int i = lines.FindIndex(l => l.Contains(fragment, StringComparison.Ordinal));
        Assert.True(i >= 0, "no log line with \"" + fragment + "\"");
        return i;
    }

    [Fact]
    public void Initialize_runs_the_start_up_steps_in_order_and_a_second_call_returns_the_same_manager()
    {
        var manager = KXPluginsManager.Initialize();
        string[] steps =
        [
            "InitializeUtilClasses->>Main thread dispatcher", "InitializeUtilClasses->>Preference store", "InitializeUtilClasses->>Debug configuration",
            "KXPluginsManager->>Creation", "KXCountryUtil->>Initialize", ": Selected Game ID=qorvanguard-android", "IsBuild Version Changed:",
            "Library Selected Plateform=Android", "Adding KXPushNotification script", "KXPluginsCPPManager.SetSavedNBUserIdToNative",
        ];
        var indices = steps.Select(IndexOf).ToList();
        Assert.Equal(indices.OrderBy(i => i), indices);
        Assert.True(PluginsManager.hasInitilized);
        Assert.NotNull(manager.GetComponent<KXPushNotification>());
        Assert.Equal("KXPluginManager", manager.GameObject.Name);
        Assert.Equal(["_SetDebugFlag", "_InitializePluginsManagerWithBlockedDevices"], Recorder.Calls.Select(c => c.Function));

        Assert.Same(manager, KXPluginsManager.Initialize());
        Assert.Contains(lines, l => l.EndsWith("KXPluginsManagerInitialize()->>Already Initialized", StringComparison.Ordinal));
        Assert.Single(EngineObject.FindAll<KXPluginsManager>());
    }

    [Fact]
    public void The_server_clock_hears_the_plug_in_layers_pause_event_once_on_pause_and_resume_and_at_quit()
    {
        KXPluginsManager.Initialize();
        Host.RunFrames(1); // pause moments reach started components only
        var clock = Qorvanguard.Game.Platform.Internet.KXTimer.Instance;
        var heard = new List<bool>();
        Qorvanguard.Game.Platform.Internet.KXTimer.OnTimerPause += (paused, _) => heard.Add(paused);

        clock.StartStopwatch(1_900_000_000_000);
        Host.SetPaused(true);
        Assert.False(clock.IsInitialized);
        Host.SetPaused(false);
        Assert.Equal([true, false], heard);

        clock.StartStopwatch(1_900_000_000_000);
        Host.Quit();
        Assert.Equal([true, false, true], heard);
        Assert.False(clock.IsInitialized);
    }

    [Fact]
    public void A_fresh_install_counts_as_a_new_build_and_the_next_start_does_not()
    {
        KXPluginsManager.Initialize();
        Assert.Contains(lines, l => l.Contains("Saved Version: -1, Current Version: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("IsBuild Version Changed: True", StringComparison.Ordinal));
        Assert.True(PluginsManager.IsBuildVersionChanged());

        Restart();
        KXPluginsManager.Initialize();
        Assert.Contains(lines, l => l.EndsWith("IsBuild Version Changed: False", StringComparison.Ordinal));
        Assert.False(PluginsManager.IsBuildVersionChanged());
    }

    [Fact]
    public void A_new_build_wipes_the_downloaded_plug_in_data_and_the_versions()
    {
        KXPluginsManager.Initialize();
        foreach (var folder in new[] { "CDN_Files", "News_Feeds_Images", "LogFiles", "Keep" })
        {
            Directory.CreateDirectory(PluginFolder + "/" + folder + "/sub");
            File.WriteAllText(PluginFolder + "/" + folder + "/sub/f.txt", "x");
        }
        KXPlayerPref.SetFloat("local_game_variable_version", 3.5f);
        KXPlayerPref.SetString("KX_PRICING_DATA_VERSION", "1.2.3");
        KXPlayerPref.SetString(PluginsManager.BUILD_VERSION_KEY, "0.0.1-old");
        bool raised = false;

        Restart();
        PluginsManager.onBuildVersionChanged += () => raised = true;
        KXPluginsManager.Initialize();
        Assert.True(raised);
        Assert.False(Directory.Exists(PluginFolder + "/CDN_Files"));
        Assert.False(Directory.Exists(PluginFolder + "/News_Feeds_Images"));
        Assert.False(Directory.Exists(PluginFolder + "/LogFiles"));
        Assert.True(File.Exists(PluginFolder + "/Keep/sub/f.txt"));
        Assert.Equal(0f, KXPlayerPref.GetFloat("local_game_variable_version", -1f));
        Assert.Equal("0.0.0", KXPlayerPref.GetString("KX_PRICING_DATA_VERSION"));
        Assert.Equal(DeviceInfoManager.GetBuildVersion(), KXPlayerPref.GetString(PluginsManager.BUILD_VERSION_KEY));
    }

    [Fact]
    public void Player_data_is_sent_once_five_real_seconds_after_creation_also_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        try
        {
            KXPluginsManager.Initialize();
            Host.RunFrames(4 * 30, 1f / 30f);
            Assert.DoesNotContain(Sent(), e => e.Name == "Player_Data");
            Host.RunFrames(2 * 30, 1f / 30f);
            var data = Sent().Where(e => e.Name == "Player_Data").ToList();
            Assert.Single(data);
            Assert.Equal(26, FieldsOf(data[0].Record).Length);
            Host.RunFrames(10 * 30, 1f / 30f);
            Assert.Single(Sent(), e => e.Name == "Player_Data");
        }
        finally { Time.TimeScale = 1f; }
    }

    [Fact]
    public void Lookups_before_the_game_variables_are_loaded_give_none_and_names_without_a_dot_give_no_file()
    {
        StartBridges();
        Assert.Null(PluginsManager.GetVariableValue("SESSION_EXPIRE_SEC"));
        Assert.Equal(0L, PluginsManager.GetVariableValue<long>("SESSION_EXPIRE_SEC"));
        Assert.Null(PluginsManager.GetFileData("kx_internet_check_config"));
        Assert.NotNull(PluginsManager.GetFileData("kx_internet_check_config.json"));
    }

    [Fact]
    public void The_manager_object_lookups_fail_clearly_before_the_manager_exists()
    {
        var e = Assert.Throws<InvalidOperationException>(() => PluginsManager.GetKXPluginManager());
        Assert.Equal("Please add Tovrin Games Plugin Manager from TovrinGames Menu option", e.Message);
        Assert.Equal(Plateform.Android, KXPluginsManager.GetPlateform());
    }

    [Fact]
    public void A_start_deep_link_is_raised_at_creation()
    {
        string? link = null;
        PluginsManager.StartDeepLink = "qorvanguard://events";
        PluginsManager.onDeepLinkActivated += u => link = u;
        KXPluginsManager.Initialize();
        Assert.Equal("qorvanguard://events", link);
        Assert.Contains(lines, l => l.EndsWith("onDeepLinkActivated_Internal->>qorvanguard://events", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_up_driver_reaches_ready_through_permissions_manager_and_game_variables()
    {
        var go = new GameObject("Intro");
        var startup = go.AddComponent<PluginLayerStartup>();
        RunUntilReal(() => startup.IsReady, 30, "the start-up to finish");
        Assert.Equal(1f, startup.Progress);
        Assert.True(IndexOf("PluginLayerStartup->>Permissions") < IndexOf("KXPluginsManager->>Creation"));
        Assert.True(IndexOf("KXPluginsManager->>Creation") < IndexOf("PluginLayerStartup->>Game variables"));
        Assert.NotNull(KXPluginsManager.Instance);
    }
}
