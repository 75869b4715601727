/*
 * Shows and hides a native loading indicator by sending static calls to a plugin class through
 * AndroidNativeManager. The longer ShowProgressBar stores the placement, hands over the pictures
 * if the plugin reports none yet, then calls the shorter one, which sends the stored position and
 * padding. Native calls are made only on Android, Amazon or Tizen outside the editor, and
 * DesktopLoadingIndicator.EnsureRegistered runs before each of them.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Images;

/// <summary>The maker's native circular loading indicator: pictures handed over once, then shown and hidden by position.</summary>
public static class KXProgressBar_Circle
{
    public const string ANDROID_CLASS = "com.tovringames.plugins.progressbar.circle.ProgressBarCircleManager";
    const string Folder = "TovrinGamesPlugins/ProgressBar/";

    /// <summary>
    /// Held as the enum member's name because the native call takes text; it stays set, so the
    /// parameterless ShowProgressBar reuses the last placement.
    /// </summary>
    public static string position = nameof(ProgressBarPosition.RIGHT_BOTTOM);
    public static int padding;
    /// <summary>
    /// Records the last request, not what is on screen: it changes before the platform checks, so
    /// it also flips where no native call is made.
    /// </summary>
    public static bool IsProgressBarActive;

    internal static void ResetForTests()
    {
        position = nameof(ProgressBarPosition.RIGHT_BOTTOM);
        padding = 0;
        IsProgressBarActive = false;
    }

    static bool OnAndroidSide => DeviceInfoManager.GetPlatform() is Plateform.Android or Plateform.Amazon or Plateform.TIZEN;
    static bool OnApple => DeviceInfoManager.GetPlatform() is Plateform.IOS or Plateform.TVOS_IOS;

    public static void ShowProgressBar(ProgressBarPosition where, int rotatingImages, RotationDirection[]? directions, int degreesPerStep, int pad)
    {
        position = where.ToString();
        padding = pad;
        // Pictures, directions and step go over only while the plugin reports none, so later calls
        // with other values change just position and padding.
        if (!IsImagesAlredyInitialized())
        {
            // A count of 0 gives the single loading_rotate.png; 3 gives loading_rotate_0.png to
            // loading_rotate_2.png.
            var rotating = rotatingImages < 1
                ? new[] { GetImagePath("loading_rotate.png") }
                : Enumerable.Range(0, rotatingImages).Select(i => GetImagePath("loading_rotate_" + i + ".png")).ToArray();
            // Null and empty both become null; Forward, Reverse becomes 0, 1.
            int[]? numbers = directions is { Length: > 0 } ? directions.Select(d => (int)d).ToArray() : null;
            SetImageDataInNativePlugin(rotating, GetImagePath("loading_not_rotate.png"), numbers, degreesPerStep);
        }
        ShowProgressBar();
    }

    public static void ShowProgressBar()
    {
        Debug.LogFormat("KXProgressBar.ShowProgressBar()->>Called, IsProgressBarActive:{0}", IsProgressBarActive);
        IsProgressBarActive = true;
        if (App.IsEditor || OnApple) return;
        if (!OnAndroidSide) { Debug.Log("ShowProgressBar not supported platform"); return; }
        DesktopLoadingIndicator.EnsureRegistered();
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "showProgressBar", AndroidNativeManager.GetContextForAndroid(), position, padding);
    }

    public static void HideProgressBar()
    {
        Debug.LogFormat("KXProgressBar.HideProgressBar()->>Called, IsProgressBarActive:{0}", IsProgressBarActive);
        IsProgressBarActive = false;
        if (App.IsEditor || OnApple) return;
        if (!OnAndroidSide) { Debug.Log("HideProgressBar not supported platform"); return; }
        DesktopLoadingIndicator.EnsureRegistered();
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "hideProgressBar", AndroidNativeManager.GetContextForAndroid());
    }

    public static bool IsImagesAlredyInitialized()
    {
        // True here makes ShowProgressBar skip the picture set-up in the editor.
        if (App.IsEditor) return true;
        if (OnApple) return false;
        if (!OnAndroidSide) { Debug.Log("IsImagesAlredyInitialized not supported platform"); return false; }
        DesktopLoadingIndicator.EnsureRegistered();
        return AndroidNativeManager.CallStatic<bool>(ANDROID_CLASS, "isImagesAlreadyInitialized");
    }

    public static string GetImagePath(string name) => OnApple ? App.StreamingAssetsPath + "/" + Folder + name : Folder + name;

    public static void SetImageDataInNativePlugin(string[] rotating, string still, int[]? directions, int degreesPerStep)
    {
        if (App.IsEditor || OnApple) return;
        if (!OnAndroidSide) { Debug.Log("SetImageDataInNativePlugin not supported platform"); return; }
        DesktopLoadingIndicator.EnsureRegistered();
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "setImagesAndLayout", AndroidNativeManager.GetContextForAndroid(), rotating, still, directions, degreesPerStep);
    }
}
