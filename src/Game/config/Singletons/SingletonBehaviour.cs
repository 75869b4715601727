using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Config.Singletons;

/// <summary>
/// One instance of T found or made on first access: a component already in the scenes, else a copy of the
/// template named by T's <see cref="ClassTag"/>, else a new object "(singleton)" + T's full name. Once the
/// component is destroyed the accessor answers null for the rest of the run.
/// </summary>
public abstract class SingletonBehaviour<T> : GameBehaviour where T : SingletonBehaviour<T>, new()
{
    static T? _sharedInstance;
    static readonly object _lock = new();
    static bool applicationIsQuitting;

    public static T? sharedInstance
    {
        get
        {
            if (applicationIsQuitting)
            {
                EngineLog.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_sharedInstance) return _sharedInstance;
                var found = FindAll<T>();
                _sharedInstance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1)
                {
                    EngineLog.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopenning the scene might fix it.");
                    return _sharedInstance;
                }
                if (_sharedInstance is null)
                {
                    GameObject? made = null;
                    if (typeof(T).GetAttribute<ClassTag>() is { Path: { Length: > 0 } path } && Resources.Load(path, typeof(object)) is { } asset)
                    {
                        var template = (GameObject)asset;
                        made = Instantiate(template);
                        made.Name = template.Name;
                        _sharedInstance = made.GetComponent<T>();
                    }
                    if (_sharedInstance is null) made = GetTemplate();
                    KeepAcrossScenes(made!);
                }
                return _sharedInstance;
            }
        }
    }

    public static GameObject GetTemplate()
    {
        var go = new GameObject(typeof(T).Name);
        _sharedInstance = go.AddComponent<T>();
        go.Name = "(singleton)" + typeof(T).FullName;
        return go;
    }

    protected override void OnDestroy() => applicationIsQuitting = true;

    internal static void ResetForTests()
    {
        _sharedInstance = null;
        applicationIsQuitting = false;
    }
}
