/*
 * Checks the device facts that DeviceInfoManager caches: where they come from, when a value is
 * asked for again and what is given without a provider. The constructor only scripts the answers
 * of a fake bridge; a test changes what it needs and then calls Install, which sets the bridge and
 * starts DeviceInfoAndroid. The tests of the desktop id call StartBridges instead and use a file
 * in the data folder. The managers are static, and Restart resets them to act as a new run of the
 * game.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Utilities;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class DeviceInfoManagerTests : PlatformTest
{
    readonly ScriptedJavaBridge bridge = new();
    readonly OwnThreadLines lines = new();

    public DeviceInfoManagerTests()
    {
        bridge.Answers["getAndroidId"] = _ => "ANDROID-ID";
        bridge.Answers["getVendorId"] = _ => "VENDOR-ID";
        bridge.Answers["getDeviceModel"] = _ => "Pixel";
        bridge.Answers["getBuildVersion"] = _ => "1.2.3";
        bridge.Answers["getBundleIdentifier"] = _ => "com.tovringames.qorvanguard";
        bridge.Answers["getAdvertiserId"] = _ => "ADV-0001";
    }

    public override void Dispose()
    {
        lines.Dispose();
        base.Dispose();
    }

    void Install()
    {
        // The bridge must be set first: Initialize fills part of the cache through whatever bridge
        // is installed, and a second Initialize does not do so again.
        AndroidNativeManager.SetInstance(bridge);
        DeviceInfoAndroid.Initialize();
    }

    [Fact]
    public void Without_a_provider_every_getter_gives_its_default()
    {
        // The unique id is a true null here, while the other missing texts are the word "null", so
        // callers have to test for both.
        Assert.Null(DeviceInfoManager.GetDeviceUniqueIdentifier());
        Assert.Equal("8B7E9BCD-FC09-1F22-D7B3-0DB220C5B732", DeviceInfoManager.GetVendorId());
        Assert.Equal("null", DeviceInfoManager.GetDeviceModel());
        Assert.Equal("null", DeviceInfoManager.GetBuildVersion());
        Assert.Equal("null", DeviceInfoManager.GetAdvertiserId());
        Assert.Equal("null", DeviceInfoManager.GetBundleIdentifier());
        Assert.Equal(Plateform.None, DeviceInfoManager.GetPlatform());
        Assert.Null(DeviceInfoManager.GetInstance());
    }

    /// <summary>
    /// The limit and the cut differ by one: 60 characters are kept whole, but 61 are cut to 59, so
    /// the longer id ends up shorter.
    /// </summary>
    [Theory]
    [InlineData(59, 59)]
    [InlineData(60, 60)]
    [InlineData(61, 59)]
    [InlineData(200, 59)]
    public void A_unique_id_over_60_characters_is_cut_to_59(int length, int expected)
    {
        bridge.Answers["getVendorId"] = _ => new string('v', length);
        Install();
        Assert.Equal(expected, DeviceInfoManager.GetDeviceUniqueIdentifier()!.Length);
    }

    [Fact]
    public void The_service_identity_is_the_vendor_id_and_the_vendor_id_is_asked_on_every_call()
    {
        Install();
        Assert.Equal("VENDOR-ID", DeviceInfoManager.GetDeviceUniqueIdentifier());
        Assert.Equal(0, bridge.CountOf("getAndroidId"));
        // The vendor field itself stays "null", so each call asks again and overwrites the unique id.
        Assert.Equal("null", DeviceInfoManager.GetVendorId());
        Assert.Equal("null", DeviceInfoManager.GetVendorId());
        // One ask had been made by the time the unique id was read, and each GetVendorId call
        // added one.
        Assert.Equal(3, bridge.CountOf("getVendorId"));
        bridge.Answers["getVendorId"] = _ => "OTHER";
        // The result is ignored on purpose: the call matters for its side effect, which replaces
        // the cached unique id with the new answer.
        DeviceInfoManager.GetVendorId();
        Assert.Equal("OTHER", DeviceInfoManager.GetDeviceUniqueIdentifier());
    }

    [Fact]
    public void The_android_id_is_asked_only_while_the_vendor_id_is_unusable()
    {
        // A null vendor id makes the manager fall back to the Android id, which the default
        // answers never reach.
        bridge.Answers["getVendorId"] = _ => null;
        Install();
        Assert.Equal("ANDROID-ID", DeviceInfoManager.GetDeviceUniqueIdentifier());
        Assert.Equal(1, bridge.CountOf("getAndroidId"));
    }

    [Fact]
    public void A_usable_value_is_returned_with_no_java_call_and_no_log_line()
    {
        Install();
        Assert.Equal("1.2.3", DeviceInfoManager.GetBuildVersion());
        lines.Clear();
        int calls = bridge.Calls.Count;
        Assert.Equal("1.2.3", DeviceInfoManager.GetBuildVersion());
        // The test has not asked for the advertiser id before, yet no call is added here, so the
        // value was already fetched when the count was taken.
        Assert.Equal("ADV-0001", DeviceInfoManager.GetAdvertiserId());
        Assert.Equal(calls, bridge.Calls.Count);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("NULL")]
    [InlineData("Null")]
    [InlineData("")]
    public void A_model_cached_as_null_in_any_case_is_asked_again(string first)
    {
        // The first read asks and returns its answer as it is. Being empty or "null" in some case,
        // it counts as unknown, so the second read asks again and gets "Pixel", and the third is
        // served from the cache. A third ask would throw on the empty queue.
        var answers = new Queue<string>([first, "Pixel"]);
        bridge.Answers["getDeviceModel"] = _ => answers.Dequeue();
        Install();
        Assert.Equal(first, DeviceInfoManager.GetDeviceModel());
        Assert.Equal("Pixel", DeviceInfoManager.GetDeviceModel());
        Assert.Equal("Pixel", DeviceInfoManager.GetDeviceModel());
        Assert.Equal(2, bridge.CountOf("getDeviceModel"));
    }

    [Fact]
    public void A_failed_build_version_query_gives_null_logs_an_empty_value_and_is_asked_again()
    {
        bridge.Answers["getBuildVersion"] = _ => throw new JavaBridgeException("java.lang.RuntimeException");
        Install();
        // The bridge's exception does not reach the caller: it gets a true null, not the word
        // "null", and the failure is not cached, so the next read succeeds.
        Assert.Null(DeviceInfoManager.GetBuildVersion());
        Assert.Contains(lines, l => l.EndsWith("Build Version: ", StringComparison.Ordinal));
        bridge.Answers["getBuildVersion"] = _ => "2.0";
        Assert.Equal("2.0", DeviceInfoManager.GetBuildVersion());
    }

    [Fact]
    public void A_second_initialize_does_not_warm_the_cache_again()
    {
        var first = DeviceInfoAndroid.Initialize();
        AndroidNativeManager.SetInstance(bridge);
        Assert.Same(first, DeviceInfoAndroid.Initialize());
        // The bridge was swapped in between the two calls, so any work done by the second
        // Initialize would have been recorded here.
        Assert.Empty(bridge.Calls);
    }

    [Theory]
    [InlineData(null, "English")]
    [InlineData("", "English")]
    [InlineData("German", "German")]
    public void The_language_defaults_to_English(string? language, string expected)
    {
        DeviceInfoManager.language = language;
        Assert.Equal(expected, DeviceInfoManager.GetLanguage());
    }

    [Fact]
    public void Device_and_advertiser_ids_are_masked_outside_debug_mode()
    {
        // With no vendor id the unique id is the 16-character Android id, which is logged as 12
        // stars and "CDEF". The 8-character advertiser id becomes 4 stars and "0001".
        bridge.Answers["getVendorId"] = _ => null;
        bridge.Answers["getAndroidId"] = _ => "1234567890ABCDEF";
        // Switched off before Install, because the advertiser line is logged without the test
        // asking for that id.
        Debug.DebugLogEnabled = false;
        Install();
        DeviceInfoManager.GetDeviceUniqueIdentifier();
        Assert.Contains(lines, l => l.EndsWith("Advertiser ID: ****0001", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("Device Unique Id: ************CDEF", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("1234567890AB", StringComparison.Ordinal) || l.Contains("ADV-", StringComparison.Ordinal));

        lines.Clear();
        Debug.DebugLogEnabled = true;
        DeviceInfoManager.GetVendorId();
        Assert.Contains(lines, l => l.EndsWith("Device Vendor Id: null", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_desktop_bridge_the_facts_are_the_desktop_ones_and_the_id_survives_a_restart()
    {
        StartBridges();
        var id = DeviceInfoManager.GetDeviceUniqueIdentifier();
        Assert.True(Guid.TryParse(id, out _), id);
        Assert.StartsWith("Desktop-", DeviceInfoManager.GetDeviceModel());
        Assert.Equal(typeof(DeviceInfoManager).Assembly.GetName().Version!.ToString(), DeviceInfoManager.GetBuildVersion());
        Assert.Equal("com.tovringames.qorvanguard", DeviceInfoManager.GetBundleIdentifier());
        Assert.Equal(DesktopJavaBridge.ZERO_ADVERTISER_ID, DeviceInfoManager.GetAdvertiserId());
        Assert.Equal(Plateform.Android, DeviceInfoManager.GetPlatform());

        // A new run over the same data folder keeps the id.
        Restart();
        // The cached id was cleared by Restart, so the same value can only have come from what the
        // first run stored.
        Assert.Equal(id, DeviceInfoManager.GetDeviceUniqueIdentifier());
    }

    /// <summary>
    /// Clears the cached facts, the provider and the desktop bridge, then initializes again. The
    /// data folder is left alone, so only what was stored survives.
    /// </summary>
    static void Restart()
    {
        DeviceInfoManager.ResetForTests();
        DeviceInfoAndroid.ResetForTests();
        DesktopJavaBridge.ResetForTests();
        DeviceInfoAndroid.Initialize();
    }

    [Fact]
    public void A_new_desktop_id_is_written_behind_the_frame_and_is_the_same_id_before_and_after_it_reaches_the_disk()
    {
        var file = Path.Combine(App.ApplicationDataFolder, "desktop_device_id.txt");
        StoreWriteBehind.Enabled = true;
        // Holds back the queued writes, so the test can look at the time between choosing an id
        // and having it on disk.
        var hold = StoreWriteBehind.HoldForTests();
        string? id;
        try
        {
            StartBridges();
            id = DeviceInfoManager.GetDeviceUniqueIdentifier();
            Assert.True(Guid.TryParse(id, out _), id);
            Assert.False(File.Exists(file));
            Restart();
            // The file does not exist yet, so the id has to come from the pending write; a run
            // that looked only at the disk would make a new one.
            Assert.Equal(id, DeviceInfoManager.GetDeviceUniqueIdentifier());
        }
        finally
        {
            // The order matters: the hold is released first so that Flush can drain the queue, and
            // write-behind is switched off only once the file has been written.
            hold.Dispose();
            StoreWriteBehind.Flush(TimeSpan.FromSeconds(30));
            StoreWriteBehind.Enabled = false;
        }
        Assert.Equal(id, File.ReadAllText(file));
        // Nothing is pending now, so this run reads the id back from the file.
        Restart();
        Assert.Equal(id, DeviceInfoManager.GetDeviceUniqueIdentifier());
    }

    [Fact]
    public void Initialize_reads_the_engine_editor_flag()
    {
        // Set before Install, because the manager takes its copy of the flag during Initialize.
        App.IsEditor = true;
        Install();
        Assert.True(DeviceInfoManager.isEditor);
    }
}
