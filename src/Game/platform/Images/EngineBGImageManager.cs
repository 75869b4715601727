/*
 * Reads a picture from the streaming assets and passes its bytes to an Android class that shows it
 * behind the game. InitializeImage and ShowImage run ReadImage as a routine on a scene object
 * created on demand; it reads the file, waits a frame, hands the bytes over, calls back and then
 * displays if asked. The native calls share one gate: the editor and Apple platforms skip them
 * silently, other unsupported platforms log a line, and Android, Amazon and Tizen reach the
 * bridge.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Platform.Images;

/// <summary>
/// A native background image behind the game view, handed to the maker's Android plug-in. The game does not call
/// it; on the desktop the Android class answers every call with nothing.
/// </summary>
public sealed class EngineBGImageManager : GameBehaviour
{
    public const string ANDROID_CLASS = "com.tovringames.plugins.bgimageengine.EngineBGImageManager";
    public delegate void onImageInitializationComplete(bool result);

    public static EngineBGImageManager? instance;

    static bool OnAndroidSide => DeviceInfoManager.GetPlatform() is Plateform.Android or Plateform.Amazon or Plateform.TIZEN;
    static bool OnApple => DeviceInfoManager.GetPlatform() is Plateform.IOS or Plateform.TVOS_IOS;

    /// <summary>
    /// The routines run on this object, so it has to outlive a scene change that happens during a
    /// read.
    /// </summary>
    protected override void Awake() => KeepAcrossScenes(GameObject);

    public static EngineBGImageManager GetInstance()
    {
        // Besides null, the object's own truth test is asked, so an instance the engine no longer
        // counts as alive is replaced.
        if (instance is null || !instance) instance = new GameObject("KXEngineBGImageManager").AddComponent<EngineBGImageManager>();
        return instance;
    }

    public static void InitializeImage(string name, onImageInitializationComplete? callback) =>
        GetInstance().StartRoutine(ReadImage(name, callback, false));

    public static void ShowImage(string name)
    {
        // When the native side already holds a picture, that one is shown and the name is not
        // used.
        if (IsImageAlreadyInitialized) DisplayImage();
        else GetInstance().StartRoutine(ReadImage(name, null, true));
    }

    public static bool IsImageAlreadyInitialized
    {
        get
        {
            // True here sends ShowImage straight to DisplayImage, which returns at once on these
            // platforms, so no file is read for nothing.
            if (App.IsEditor || OnApple) return true;
            if (!OnAndroidSide) { EngineLog.Info("EngineBGImage DestroyImage will work on Device only, not supported platform"); return false; }
            return AndroidNativeManager.CallStatic<bool>(ANDROID_CLASS, "isImageAlreadyInitialized");
        }
    }

    static IEnumerator ReadImage(string name, onImageInitializationComplete? callback, bool display)
    {
        byte[]? bytes = null;
        // For the name "bg.png" this is TovrinGamesPlugins/bg.png below the streaming assets; a
        // null result is handled like a missing file.
        var path = ResourcePaths.Combine(App.StreamingAssetsPath, "TovrinGamesPlugins/" + name);
        if (path != null && File.Exists(path))
        {
            bytes = File.ReadAllBytes(path);
            Debug.Log("Read Image Successfully: " + name);
        }
        else Debug.Log("Error in reading image: " + name + " not found");
        // The hand-over and callback come only after this yield, so a caller of InitializeImage is
        // not called back before its own call returns.
        yield return null;
        OnImageReadComplete(bytes);
        callback?.Invoke(true);
        // Display comes after the hand-over, since the native class must have been given the
        // picture before it is told to show it.
        if (display) DisplayImage();
    }

    public static void OnImageReadComplete(byte[]? bytes)
    {
        if (App.IsEditor || OnApple) return;
        if (!OnAndroidSide) { EngineLog.Info("EngineBGImage InitBackgroundImage will work on Device only, not supported platform"); return; }
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "initializeBackgroundImage", AndroidNativeManager.GetContextForAndroid(), bytes);
    }

    public static void DisplayImage()
    {
        if (App.IsEditor || OnApple) return;
        if (!OnAndroidSide) { EngineLog.Info("EngineBGImage ShowImage will work on Device only, not supported platform"); return; }
        // The method is looked up by this exact spelling; changing the string here alone would ask
        // the Java class for a different method.
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "showBackgroudImage", AndroidNativeManager.GetContextForAndroid());
    }

    public static void HideAndDestroyImage()
    {
        if (instance is not null && instance) Destroy(instance);
        // Cleared on every platform, before the gate, so the next GetInstance builds a fresh
        // object.
        instance = null;
        if (App.IsEditor || OnApple) return;
        if (!OnAndroidSide) { EngineLog.Info("EngineBGImage HideImage will work on Device only, not supported platform"); return; }
        AndroidNativeManager.CallStatic(ANDROID_CLASS, "hideBackgroudImage", AndroidNativeManager.GetContextForAndroid());
    }
}
