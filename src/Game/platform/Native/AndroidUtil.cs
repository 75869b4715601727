/*
 * Wraps static methods of the Java utility class in typed C# calls made through
 * AndroidNativeManager, with the current activity as first argument. Toasts are limited to a real
 * Android device, but the asset methods have no such check, so any installed bridge can answer
 * them. Dialog clicks come the other way: InvokeNativeDialogCallback passes a button to the
 * handler held in the static callback field, which stays set afterwards.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Platform.Native;

/// <summary>Android utilities on the Java bridge: toasts, the native dialog's buttons and the packaged asset folder.</summary>
public static class AndroidUtil
{
    public enum DialogButton { NONE = 0, POSITIVE = 1, NEGATIVE = 2, NEUTRAL = 3 }
    public enum ToastDuration { LENGTH_SHORT = 0, LENGTH_LONG = 1 }
    public enum ToastPosition { CENTER_TOP = 0, CENTER_BOTTOM = 1 }

    public delegate void onClicked(DialogButton button);

    /// <summary>The pending native-dialog click handler.</summary>
    public static onClicked? callback;

    static bool OnDevice => App.Platform == RuntimePlatform.Android && !App.IsEditor;

    /// <summary>Exact, case-sensitive: the Java side sends these three names.</summary>
    public static DialogButton ParseStringToDialogButton(string? button) => button switch
    {
        "positive" => DialogButton.POSITIVE,
        "negative" => DialogButton.NEGATIVE,
        "neutral" => DialogButton.NEUTRAL,
        _ => DialogButton.NONE,
    };

    public static void InvokeNativeDialogCallback(DialogButton button) => callback?.Invoke(button);

    /// <summary>The position is not passed on: the Java side places every toast the same way.</summary>
    public static void ShowToast(string message, ToastDuration duration = ToastDuration.LENGTH_SHORT, ToastPosition position = ToastPosition.CENTER_BOTTOM)
    {
        if (!OnDevice) return;
        AndroidNativeManager.CallStatic(AndroidNativeManager.CLASS_UTIL, "showToast", AndroidNativeManager.GetContextForAndroid(), message, (int)duration);
    }

    public static byte[]? ReadFileBytesFromAndroidAssetFolder(string filePath)
    {
        var signed = AndroidNativeManager.CallStatic<sbyte[]>(AndroidNativeManager.CLASS_UTIL, "readFileBytesFromAssetFolder",
            AndroidNativeManager.GetContextForAndroid(), filePath);
        // A failed call gives null here too, so a caller cannot tell it from an empty or missing
        // file.
        if (signed is null || signed.Length == 0) return null;
        var bytes = new byte[signed.Length];
        // Java bytes are signed; the block copy keeps the bits, so -1 arrives as 255.
        Buffer.BlockCopy(signed, 0, bytes, 0, signed.Length);
        return bytes;
    }

    public static bool IsFileExistInAssetFolder(string? filePath)
    {
        // The Java side takes folder and name apart: "data/levels/a.txt" becomes "data/levels" and
        // "a.txt", and "a.txt" gets an empty folder. A path ending in a slash has no name and
        // gives false without a call.
        if (string.IsNullOrEmpty(filePath)) return false;
        int slash = filePath.LastIndexOf('/');
        string directory = slash >= 0 ? filePath[..slash] : "";
        string fileName = slash >= 0 ? filePath[(slash + 1)..] : filePath;
        if (fileName.Length == 0) return false;
        return AndroidNativeManager.CallStatic<bool>(AndroidNativeManager.CLASS_UTIL, "isFileExistsInAssetFolder",
            AndroidNativeManager.GetContextForAndroid(), directory, fileName);
    }
}
