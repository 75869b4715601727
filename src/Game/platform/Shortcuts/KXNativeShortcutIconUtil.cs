/*
 * Forwards shortcut calls to the Java class's static methods, with the Android context as first
 * argument. On supported platforms DesktopShortcuts first registers its handlers if the class is
 * not yet known; elsewhere the Java class is not called.
 */
using Qorvanguard.Game.Platform.Native;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Shortcuts;

/// <summary>The maker's Android shortcut class: dynamic launcher shortcuts and the id of the one that started the app.</summary>
public static class KXNativeShortcutIconUtil
{
    public const string ANDROID_CLASS = "com.tovringames.plugins.appshortcuts.KXAppShortcutsUtil";

    /// <summary>
    /// The or-patterns belong to the platform test alone, so the editor is excluded for all three
    /// platforms.
    /// </summary>
    static bool Supported => !DeviceInfoManager.isEditor && DeviceInfoManager.GetPlatform() is Plateform.Android or Plateform.Amazon or Plateform.TIZEN;

    public static void AddHomeScreenIcon(string title, string subTitle, string developerData, string imgName)
    {
        Debug.Log("KXNativeShortcutIconUtil()->>Adding Shortcut for Title: " + title);
        if (!Supported) return;
        DesktopShortcuts.EnsureRegistered();
        // developerData follows the context, so the desktop handler reads it at index 1 as the
        // offer's Id.
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "setDynamicShortcut", AndroidNativeManager.GetContextForAndroid(), developerData, title, subTitle, imgName);
    }

    /// <summary>
    /// Gives "" in the editor or on an unsupported platform; the desktop handler itself returns
    /// null when no launch id is set.
    /// </summary>
    public static string? GetShortcutIconLaunchValue()
    {
        if (DeviceInfoManager.isEditor) return "";
        string? value = "";
        if (Supported)
        {
            DesktopShortcuts.EnsureRegistered();
            value = AndroidNativeManager.CallStatic<string>(ANDROID_CLASS, "getClickedShortIconId", AndroidNativeManager.GetContextForAndroid());
        }
        // Written on every platform but the editor, also where no call is made.
        Debug.Log("KXNativeShortcutIconUtil.GetShortcutIconLaunchValue()->>Value: " + value);
        return value;
    }

    public static void ResetShortcutIconLaunchValue()
    {
        Debug.Log("KXNativeShortcutIconUtil.ResetShortcutIconLaunchValue()->>Called");
        if (!Supported) return;
        DesktopShortcuts.EnsureRegistered();
        // The desktop handler sets the launch id to null, so later reads stop reporting that
        // shortcut.
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "resetClickedShortIconValueInPref", AndroidNativeManager.GetContextForAndroid());
    }
}
