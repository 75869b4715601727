/*
 * Tests where the plugin data folder lies on each platform and which component hosts routines. The
 * path is a root followed by "/vantrogames": the native side gives the root on Android and iOS,
 * and App.PersistentDataPath serves in the editor or when there is no native path. A test sets up
 * its platform before it asks for the path, because the path is kept once it has been worked out.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class KXEngineManagerTests : PlatformTest
{
    /// <summary>
    /// Returns a fixed path in place of the native call, so the iOS case runs on any machine.
    /// </summary>
    sealed class FakeIos(string path) : IOSNativeManager
    {
        public override string GetPersistentDataPath() => path;
    }

    sealed class FixedPlatform(Plateform platform) : DeviceInfoAndroidLike
    {
        public override Plateform GetPlatform() => platform;
    }

    /// <summary>A provider whose facts do not matter here, only its platform.</summary>
    abstract class DeviceInfoAndroidLike : DeviceInformation
    {
        public override string? GetDeviceUniqueIdentifier() => "id";
        public override string? GetVendorId() => "id";
        public override string? GetDeviceModel() => "m";
        public override string? GetBuildVersion() => "1";
        public override string? GetAdvertiserId() => "a";
        public override string? GetBundleIdentifier() => "b";
    }

    [Fact]
    public void On_android_the_folder_is_the_application_data_directory()
    {
        StartBridges();
        Assert.Equal(App.ApplicationDataFolder + "/vantrogames", KXEngineManager.GetKXPluginsDataFolderPath());
    }

    [Fact]
    public void On_ios_the_folder_is_the_ios_persistent_data_path()
    {
        IOSNativeManager.SetInstance(new FakeIos("/ios/docs"));
        DeviceInfoManager.Initialize(new FixedPlatform(Plateform.IOS));
        Assert.Equal("/ios/docs/vantrogames", KXEngineManager.GetKXPluginsDataFolderPath());
    }

    [Theory]
    [InlineData(Plateform.Android)] // no bridge installed: the native path is empty
    [InlineData(Plateform.None)]
    public void Without_a_native_path_the_folder_falls_back_to_the_persistent_folder(Plateform platform)
    {
        DeviceInfoManager.Initialize(new FixedPlatform(platform));
        Assert.Equal(App.PersistentDataPath + "/vantrogames", KXEngineManager.GetKXPluginsDataFolderPath());
    }

    [Fact]
    public void In_the_editor_the_folder_is_under_the_persistent_folder()
    {
        // Set before the bridges start; without it the same setup gives the Android application
        // data folder.
        App.IsEditor = true;
        StartBridges();
        Assert.Equal(App.PersistentDataPath + "/vantrogames", KXEngineManager.GetKXPluginsDataFolderPath());
    }

    [Fact]
    public void The_folder_is_fixed_for_a_run_and_follows_a_new_data_root()
    {
        StartBridges();
        var first = KXEngineManager.GetKXPluginsDataFolderPath();
        // Same, not Equal: the very same string must come back, which shows that the path is kept
        // and not built again.
        Assert.Same(first, KXEngineManager.GetKXPluginsDataFolderPath());
        var otherRoot = Path.Combine(DataRoot, "other");
        // A changed data root makes the kept path stale, so the next call has to work it out
        // again.
        App.DataRoot = otherRoot;
        Assert.Equal(otherRoot + "/vantrogames", KXEngineManager.GetKXPluginsDataFolderPath());
    }

    [Fact]
    public void Routines_run_on_the_registered_component_else_on_the_dispatcher()
    {
        // Asking for the host makes the dispatcher when nothing else is registered.
        Assert.IsType<KXEngineMainThreadHelper>(KXEngineManager.Host);
        var manager = new GameObject("KXPluginManager").AddComponent<Marker>();
        KXEngineManager.Initialize(manager);
        Assert.Same(manager, KXEngineManager.Host);
        // The manager still holds a reference to the destroyed component, so Host has to notice
        // that it is gone and return to the dispatcher.
        EngineObject.DestroyNow(manager.GameObject);
        Assert.IsType<KXEngineMainThreadHelper>(KXEngineManager.Host);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the test a component to register.
    /// </summary>
    sealed class Marker : GameBehaviour { }
}
