/*
 * Hands the engine's current activity to the Java class's static onInitImmersive. Awake does this
 * for the first instance and keeps it across scenes; the resume and focus callbacks repeat it
 * through InitImmersiveMode.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Platform.Shortcuts;

/// <summary>Keeps the app in Android's immersive full-screen mode, applied again whenever the app comes back or regains focus.</summary>
public sealed class ImmersiveUIControl : GameBehaviour
{
    public const string ANDROID_CLASS = "com.tovringames.immersiveui.ImmersiveMainActivity";

    /// <summary>
    /// Static, so a second instance's Awake returns before keeping its object or making the call.
    /// </summary>
    public static bool isInstantiated;

    public JavaObject? jo;
    public string? javaClass;

    internal static void ResetForTests() => isInstantiated = false;

    protected override void Awake()
    {
        if (isInstantiated) return;
        isInstantiated = true;
        KeepAcrossScenes(GameObject);
        InitImmersiveMode();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused) InitImmersiveMode();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (focused) InitImmersiveMode();
    }

    public void InitImmersiveMode()
    {
        // Fetched anew on each call; a null logs an error and leaves the mode unapplied.
        jo = AndroidNativeManager.GetAndroidJavaObject_Static(AndroidNativeManager.CLASS_ENGINE_PLAYER, "currentActivity");
        if (jo == null)
        {
            EngineLog.Error("ImmersiveUIControl->>the engine's player class or its current activity was null");
            return;
        }
        javaClass = ANDROID_CLASS;
        // The finally clears javaClass even when the call throws, and the exception still reaches
        // the caller.
        try { AndroidNativeManager.CallStatic(ANDROID_CLASS, "onInitImmersive", jo); }
        finally { javaClass = null; }
    }
}
