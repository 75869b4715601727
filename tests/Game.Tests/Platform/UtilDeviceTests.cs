/*
 * Exercises the parts of Util that depend on the device: external storage, streaming assets, the
 * blocked-model list, textures, preferences and the editor flag. Each test first sets up the
 * surroundings Util will ask, through App.Platform, a Java bridge or a DeviceInformation provider,
 * and only then calls Util. Resources.Register supplies the blocked-model list from memory, so
 * those tests do not depend on the shipped one. ScriptedJavaBridge is used where the calls
 * themselves matter, the desktop bridge where real files do.
 */
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class UtilDeviceTests : PlatformTest
{
    [Fact]
    public void External_storage_is_not_read_without_the_storage_permission()
    {
        var bridge = new ScriptedJavaBridge();
        bridge.Answers["isPermissionGranted"] = _ => false;
        // The read would succeed if it were asked for, so a null result can come only from the
        // permission check. The call count then shows that the bridge was not even tried.
        bridge.Answers["readFileFromExternalStorage"] = _ => "never";
        AndroidNativeManager.SetInstance(bridge);
        Assert.Null(Util.ReadFromExternalStorage_Android("KXPluginsConfig.txt"));
        Assert.Equal(0, bridge.CountOf("readFileFromExternalStorage"));
    }

    [Fact]
    public void External_storage_reads_stay_inside_the_folder_and_their_text_is_not_logged()
    {
        KXAndroidNativeManager.Initilize();
        Directory.CreateDirectory(DesktopJavaBridge.ExternalStorageFolder);
        // "staging" here and "secret" below are marker words: finding either in the captured lines
        // would mean that file text had reached the log.
        File.WriteAllText(Path.Combine(DesktopJavaBridge.ExternalStorageFolder, "KXPluginsConfig.txt"), "stagingGameVariableApiUrl=http://x");
        File.WriteAllText(Path.Combine(DataRoot, "outside.txt"), "secret");
        var lines = new OwnThreadLines();
        try
        {
            Assert.Equal("stagingGameVariableApiUrl=http://x", Util.ReadFromExternalStorage_Android("KXPluginsConfig.txt"));
            Assert.Null(Util.ReadFromExternalStorage_Android("../outside.txt"));
            Assert.Null(Util.ReadFromExternalStorage_Android("absent.txt"));
        }
        finally { lines.Dispose(); }
        // Proves that the capture did see the read being logged; without it, the check below would
        // also pass on an empty list.
        Assert.Contains(lines, l => l.Contains("Data : ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("staging", StringComparison.Ordinal) || l.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Streaming_assets_are_read_through_the_asset_folder_on_android()
    {
        KXAndroidNativeManager.Initilize();
        var asset = Path.Combine(App.StreamingAssetsPath, "Resources", ProjectManager.ConfigFolder, "kx_game_info.json");
        // ConfigFolder is joined without a separator, so it has to end in a slash itself.
        var path = "Resources/" + ProjectManager.ConfigFolder + "kx_game_info.json";
        Assert.Equal(File.ReadAllBytes(asset), Util.ReadFileFromStreamingAssets(path));
        Assert.True(Util.IsFileExistInStreamingAssets(path));
        Assert.False(Util.IsFileExistInStreamingAssets("Resources/none.json"));
        // A path that climbs out of the asset folder reads as a missing file, with no exception.
        Assert.Null(Util.ReadFileFromStreamingAssets("../../etc/passwd"));
    }

    [Fact]
    public void Off_android_streaming_assets_are_plain_files_confined_to_the_folder()
    {
        // No Java bridge is started here, since off Android the files are read directly.
        App.Platform = RuntimePlatform.Desktop;
        var path = "Resources/" + ProjectManager.ConfigFolder + "blocked_ios_devices.json";
        Assert.Equal("[]", Encoding.UTF8.GetString(Util.ReadFileFromStreamingAssets(path)!).Trim());
        Assert.True(Util.IsFileExistInStreamingAssets(path));
        Assert.Null(Util.ReadFileFromStreamingAssets("../secret"));
        // An absolute path needs its own case: Path.Combine drops the folder in front of a rooted
        // second part, so a plain join would look at the machine's own file.
        Assert.False(Util.IsFileExistInStreamingAssets("/etc/hostname"));
    }

    /// <summary>
    /// Device facts with a chosen platform and model. ModelAsked counts the model queries, so a
    /// test can tell whether the blocked list was ever compared.
    /// </summary>
    sealed class Provider(Plateform platform, string model) : DeviceInformation
    {
        public int ModelAsked;
        public override string? GetDeviceUniqueIdentifier() => "id";
        public override string? GetVendorId() => "id";
        public override string? GetDeviceModel() { ModelAsked++; return model; }
        public override string? GetBuildVersion() => "1";
        public override string? GetAdvertiserId() => "a";
        public override string? GetBundleIdentifier() => "b";
        public override Plateform GetPlatform() => platform;
    }

    [Theory]
    [InlineData("iPhone8,1", true)]
    [InlineData("iPhone8,4", true)]
    [InlineData("iPhone9,1", false)]
    [InlineData("iPad6,11", false)]
    public void On_ios_a_model_containing_a_listed_entry_is_unsupported(string model, bool expected)
    {
        // Entries match as part of the model name: "iPhone8" covers both iPhone8,1 and iPhone8,4
        // but not iPhone9,1.
        Resources.Register("TovrinGamesData/kx_plugins_config_info/blocked_ios_devices", new TextAsset("blocked_ios_devices", Encoding.UTF8.GetBytes("[\"iPhone8\", \"\"]")));
        DeviceInfoManager.Initialize(new Provider(Plateform.IOS, model));
        Assert.Equal(expected, Util.isDeviceUnsupported());
    }

    [Fact]
    public void Off_ios_the_device_is_supported_without_reading_the_list()
    {
        var provider = new Provider(Plateform.Android, "iPhone8,1");
        Resources.Register("TovrinGamesData/kx_plugins_config_info/blocked_ios_devices", new TextAsset("blocked_ios_devices", Encoding.UTF8.GetBytes("[\"iPhone8\"]")));
        DeviceInfoManager.Initialize(provider);
        Assert.False(Util.isDeviceUnsupported());
        // The model is on the list, so the false above comes from the platform. Zero queries show
        // that the platform is checked before the model is asked for.
        Assert.Equal(0, provider.ModelAsked);
    }

    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("not json")]
    public void A_list_that_is_not_a_json_list_means_supported(string text)
    {
        // One text is JSON of the wrong shape, the other is no JSON at all. Either way the player
        // must not be locked out by a damaged list, nor the call throw.
        Resources.Register("TovrinGamesData/kx_plugins_config_info/blocked_ios_devices", new TextAsset("blocked_ios_devices", Encoding.UTF8.GetBytes(text)));
        DeviceInfoManager.Initialize(new Provider(Plateform.IOS, "iPhone8,1"));
        Assert.False(Util.isDeviceUnsupported());
    }

    // A 1x1 PNG.
    static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public void Textures_load_from_files_and_bytes_and_fail_quietly()
    {
        var file = Path.Combine(DataRoot, "pic.png");
        File.WriteAllBytes(file, Png);
        var texture = Util.LoadTextureFromFile(file, true, false);
        Assert.NotNull(texture);
        Assert.Equal(1, texture!.Width);
        Assert.NotNull(Util.GetTexture(Png, false, true));
        // Bytes that are no image give null, as a null array does; callers have to check the
        // result.
        Assert.Null(Util.GetTexture([1, 2, 3, 4, 5, 6, 7, 8, 9], false, false));
        Assert.Null(Util.GetTexture(null, false, false));
        // The capture starts only now, so the message can come only from the missing file below.
        using var log = EngineLog.Capture();
        Assert.Null(Util.LoadTextureFromFile(Path.Combine(DataRoot, "none.png"), false, false));
        Assert.True(log.Contains("LoadTextureFromFile()->>Image does not exist for path: "));
        Util.DestroyTexture(texture);
        // Nothing is asserted after these two calls; the test passes when destroying a real
        // texture and a null one does not throw.
        Util.DestroyTexture(null);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhone, TextureFormat.PVRTC_RGBA2)]
    [InlineData(RuntimePlatform.Android, TextureFormat.ASTC_12x12)]
    public void The_texture_format_follows_the_platform(RuntimePlatform platform, TextureFormat expected)
    {
        // The platform is set before the bridge and the device facts start, so both start under
        // the platform being tested.
        App.Platform = platform;
        KXAndroidNativeManager.Initilize();
        DeviceInfoAndroid.Initialize();
        Assert.Equal(expected, Util.GetTextureFormat());
    }

    [Fact]
    public void The_preference_shortcuts_write_the_plug_in_store_file()
    {
        StartBridges();
        KXPlayerPref.ResetForTests();
        try
        {
            Util.putIntInPref("n", 5);
            Util.putFloatInPref("f", 2.5f);
            Util.putStringInPref("s", "text");
            // No explicit save was made, so the shortcuts themselves must have brought the values
            // to the file.
            Assert.True(File.Exists(KXEngineManager.GetKXPluginsDataFolderPath() + "/KXPlayerPref.bin"));
            KXPlayerPref.ResetForTests(); // read back from the file
            Assert.Equal(5, KXPlayerPref.GetInt("n"));
            Assert.Equal(2.5f, KXPlayerPref.GetFloat("f"));
            Assert.Equal("text", KXPlayerPref.GetString("s"));
        }
        finally { KXPlayerPref.ResetForTests(); }
    }

    [Fact]
    public void The_editor_flag_is_the_device_facts_one()
    {
        App.IsEditor = true;
        // App.IsEditor alone is not enough: Util reports the editor only after the device facts
        // have been initialized.
        Assert.False(Util.IsEditor());
        DeviceInfoAndroid.Initialize();
        Assert.True(Util.IsEditor());
    }
}
