using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Singletons;

/// <summary>The first created component of T becomes the shared instance and survives scene loads; later copies remove their object.</summary>
public abstract class SingletonObject<T> : GameBehaviour where T : SingletonObject<T>
{
    public static T? sharedInstance;
    public static GameObject? sharedObject;

    protected override void Awake()
    {
        if (sharedInstance)
        {
            Destroy(GameObject);
            return;
        }
        sharedInstance = (T)this;
        sharedObject = GameObject;
        KeepAcrossScenes(GameObject);
    }

    internal static void ResetForTests()
    {
        sharedInstance = null;
        sharedObject = null;
    }
}
