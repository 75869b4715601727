using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Permissions;
using Qorvanguard.Tests.Support;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Tests.Platform;

/// <summary>A headless run with the plug-in layer's static state cleared, as on a fresh start of the game.</summary>
public abstract class PlatformTest : HeadlessTest
{
    readonly IWebTransport transport = WebRequest.Transport;
    readonly Func<NetworkReachability> reachability = App.ReachabilityProbe;
    readonly bool debugLog = Debug.DebugLogEnabled;

    protected PlatformTest()
    {
        App.Platform = RuntimePlatform.Android;
        App.IsEditor = false;
        Debug.IsEditor = false;
        ResetLayer();
    }

    /// <summary>Clears the layer's base classes: bridges, device facts, dispatcher, engine host, permissions, project configuration.</summary>
    internal static void ResetLayer()
    {
        DeviceInfoManager.ResetForTests();
        DeviceInfoAndroid.ResetForTests();
        KXAndroidNativeManager.ResetForTests();
        IOSNativeManager.SetInstance(null);
        DesktopJavaBridge.ResetForTests();
        KXEngineMainThreadHelper.ResetForTests();
        KXEngineManager.ResetForTests();
        AndroidPermissionUtil.ResetForTests();
        ProjectManager.ResetForTests();
        DesktopNotices.Clear();
        DeviceIdMask.ResetForTests();
    }

    /// <summary>Installs the desktop bridge and the Android provider, as the plug-in layer's start-up does.</summary>
    protected static void StartBridges()
    {
        KXAndroidNativeManager.Initilize();
        KXIOSNativeManager.Initialize();
        DeviceInfoAndroid.Initialize();
    }

    public override void Dispose()
    {
        WebRequest.Transport = transport;
        App.ReachabilityProbe = reachability;
        App.Platform = RuntimePlatform.Android;
        App.IsEditor = false;
        Debug.IsEditor = false;
        Debug.DebugLogEnabled = debugLog;
        ResetLayer();
        base.Dispose();
    }
}
