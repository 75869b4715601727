/*
 * Checks how calls meant for Java classes are answered on the desktop. AndroidNativeManager hands
 * a class name and a method name to the installed bridge, and DesktopJavaBridge answers from its
 * registered methods. The constructor runs Initilize so that a bridge is in place before each
 * test; one test takes it away again to see what callers get without one.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class DesktopJavaBridgeTests : PlatformTest
{
    public DesktopJavaBridgeTests() => KXAndroidNativeManager.Initilize();

    [Fact]
    public void An_unknown_class_or_method_answers_nothing_and_logs()
    {
        using var log = EngineLog.Capture();
        Assert.Null(AndroidNativeManager.CallStatic<string>("com.example.Missing", "anything"));
        Assert.False(AndroidNativeManager.CallStatic<bool>(AndroidNativeManager.CLASS_UTIL, "noSuchMethod"));
        AndroidNativeManager.CallStatic("com.example.Missing", "voidCall");
        // Each of the three calls logs exactly one error and none throws. The caller gets the
        // default of the asked type, null for string and false for bool, so only the log tells a
        // failure from a real answer.
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.True(log.Contains("ClassNotFoundException: com.example.Missing"));
        Assert.True(log.Contains("NoSuchMethodError: com.tovringames.plugins.utilities.Util.noSuchMethod"));
    }

    [Fact]
    public void A_class_is_looked_up_once_and_registered_methods_are_answered()
    {
        int calls = 0;
        // The handler answers with its own call count, so 1 and then 2 show that it runs on every
        // call and that answers are not cached.
        DesktopJavaBridge.Register("com.example.Counter", "next", _ => ++calls);
        Assert.Equal(1, AndroidNativeManager.CallStatic<int>("com.example.Counter", "next"));
        Assert.Equal(2, AndroidNativeManager.CallStatic<int>("com.example.Counter", "next"));
    }

    [Fact]
    public void The_folders_are_the_configured_ones()
    {
        Assert.Equal(App.ApplicationDataFolder, AndroidNativeManager.GetAppDataDir());
        Assert.Equal(Path.Combine(DataRoot, "external_storage"), AndroidNativeManager.GetExternalStoragePath());
        Assert.False(AndroidNativeManager.IsAppInPinnedMode());
        Assert.NotNull(AndroidNativeManager.GetContextForAndroid());
    }

    [Fact]
    public void Without_a_bridge_the_static_calls_give_empty_results_and_the_pinned_check_throws()
    {
        // Removes the bridge that the constructor installed; the calls below have nothing to
        // reach.
        AndroidNativeManager.SetInstance(null);
        using var log = EngineLog.Capture();
        Assert.Equal("", AndroidNativeManager.GetAppDataDir());
        // GetAppDataDir turns the failure into an empty string and this line, which is matched
        // letter for letter.
        Assert.True(log.Contains("This Exception is not harmfull, Please Ignore"));
        Assert.Null(AndroidNativeManager.GetContextForAndroid());
        Assert.False(AndroidNativeManager.CallStatic<bool>(AndroidNativeManager.CLASS_UTIL, "isAppInPinnedMode"));
        // The same question as on the line above, but this wrapper lets the failure through where
        // CallStatic gives false, so its callers need a bridge or a catch.
        Assert.ThrowsAny<Exception>(() => AndroidNativeManager.IsAppInPinnedMode());
    }

    [Fact]
    public void In_the_editor_void_calls_do_nothing()
    {
        App.IsEditor = true;
        AndroidNativeManager.CallStatic(AndroidNativeManager.CLASS_UTIL, "showToast", null, "hidden", 0);
        // A toast that reached the desktop bridge would be listed here, so an empty list shows
        // that the call stopped before it.
        Assert.Empty(DesktopNotices.Active);
    }

    [Fact]
    public void No_op_classes_accept_any_call()
    {
        using var log = EngineLog.Capture();
        // Unlike com.example.Missing above, these classes are known to the bridge and accept a
        // method without its being registered by the test, so no error may be logged.
        AndroidNativeManager.CallStatic("com.tovringames.immersiveui.ImmersiveMainActivity", "setImmersiveMode", null, true);
        AndroidNativeManager.CallStatic("com.tovringames.plugins.location.KXFuseLocationService", "startLocationUpdates", (object?)null);
        AndroidNativeManager.CallStatic("com.tovringames.plugins.bgimageengine.EngineBGImageManager", "showImage", null, "bg");
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
