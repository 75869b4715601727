/*
 * Gives service tests a known starting state by clearing static services before and after each
 * test. The constructor resets them, installs the Java bridge and swaps the address opener;
 * Dispose puts the opener back, resets again and hands over to the base class. xUnit builds a new
 * instance for each test case, so these two steps surround every case of a derived class.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Account;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Liveops.News;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Liveops.StarterPack;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Images;
using Qorvanguard.Game.Platform.Location;
using Qorvanguard.Game.Platform.Native;
using Qorvanguard.Game.Platform.Shortcuts;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Pricing;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>
/// A headless run with the live-operations services, the popup stand-in and the desktop bridges cleared, the
/// Java bridge installed, and every address handed to the opener recorded instead of opened.
/// </summary>
public abstract class LiveopsServiceTestBase : PricingTestBase
{
    /// <summary>
    /// Field initializers run before the base constructor, so this holds the opener as it was
    /// before any set-up in this class chain.
    /// </summary>
    readonly Action<string> opener = App.UrlOpener;
    protected readonly List<string> Opened = [];

    protected LiveopsServiceTestBase()
    {
        // The reset must come first: its last steps clear DesktopJavaBridge and
        // KXAndroidNativeManager, which Initilize then sets up.
        ResetServices();
        KXAndroidNativeManager.Initilize();
        App.UrlOpener = url => Opened.Add(url);
    }

    /// <summary>
    /// Static state would otherwise pass from one test to the next. A further static service used
    /// by these tests needs its reset added here.
    /// </summary>
    protected static void ResetServices()
    {
        PopupManager.ResetForTests();
        GameForceUpdate.ResetForTests();
        KXGameUpdateManager.ResetForTests();
        NewsFeedManager.ResetForTests();
        KXPushNotification.ResetForTests();
        StarterPackController.ResetForTests();
        AccountInfo.ResetForTests();
        KXAdSupportManager.ResetForTests();
        AdMediationManager.ResetForTests();
        LocalizedText.ResetForTests();
        KXImageUtil.ResetForTests();
        KXProgressBar_Circle.ResetForTests();
        DesktopLoadingIndicator.ResetForTests();
        DesktopShortcuts.ResetForTests();
        KXShortcutManager.ResetForTests();
        ImmersiveUIControl.ResetForTests();
        KXLocationManager.ResetForTests();
        SystemUrlOpener.ResetForTests();
        PluginsManager.ResetForTests();
        KXA.ResetForTests();
        DesktopJavaBridge.ResetForTests();
        KXAndroidNativeManager.ResetForTests();
    }

    public override void Dispose()
    {
        App.UrlOpener = opener;
        ResetServices();
        base.Dispose();
    }
}
