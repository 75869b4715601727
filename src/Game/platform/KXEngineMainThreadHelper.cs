using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Runs, once per frame on the main thread, the actions other threads and SDK callbacks have queued, and carries
/// the layer's pause events. Actions queued while a batch runs wait for the next frame.
/// </summary>
public sealed class KXEngineMainThreadHelper : GameBehaviour
{
    public const string GAME_OBJECT_NAME = "KXEngineMainThreadHelper";

    static KXEngineMainThreadHelper? _instance;

    // The lock of actions guards the hand-over between the two lists; currentActions is the main thread's own.
    readonly List<Action> actions = new(16);
    readonly List<Action> currentActions = new(16);

    public static event Action<bool>? OnApplicationPaused;
    public static event Action<string>? OnApplicationPauseStart;
    public static event Action<string>? OnApplicationPauseEnd;

    static bool Exists => _instance is not null && _instance && _instance.GameObject;

    public static KXEngineMainThreadHelper? Instance => CreateInstance();

    public static KXEngineMainThreadHelper? CreateInstance()
    {
        if (!Exists && App.IsPlaying)
        {
            var go = new GameObject(GAME_OBJECT_NAME);
            _instance = go.AddComponent<KXEngineMainThreadHelper>();
        }
        return Exists ? _instance : null;
    }

    internal static void ResetForTests()
    {
        _instance = null;
        OnApplicationPaused = null;
        OnApplicationPauseStart = null;
        OnApplicationPauseEnd = null;
    }

    protected override void Awake()
    {
        _instance = this;
        KeepAcrossScenes(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public static void ExecuteActionOnMainThread(Action action)
    {
        var helper = _instance;
        if (helper is null || !Exists)
        {
            EngineLog.Warning("KXEngineMainThreadHelper->>ExecuteActionOnMainThread->>Not Initialized");
            return;
        }
        lock (helper.actions) helper.actions.Add(action);
    }

    public static void ExecuteLogsOnMainThread(Action action, string text)
    {
        if (Debug.IsEditor)
        {
            action();
            return;
        }
        var helper = _instance;
        if (helper is null || !Exists)
        {
            EngineLog.Warning("KXEngineMainThreadHelper->>ExecuteOnMainThread->>Not Initialized");
            EngineLog.Warning("KX_Logger: " + text);
            return;
        }
        lock (helper.actions) helper.actions.Add(action);
    }

    protected override void Update() => RunPending();

    /// <summary>Runs the batch queued before this frame. Allocates nothing when the queue is empty.</summary>
    internal void RunPending()
    {
        lock (actions)
        {
            if (actions.Count == 0) return;
            currentActions.Clear();
            currentActions.AddRange(actions);
            actions.Clear();
        }
        // One failing action must not cost the others their callbacks: each is caught on its own.
        for (int i = 0; i < currentActions.Count; i++)
        {
            try { currentActions[i](); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
        currentActions.Clear();
    }

    protected override void OnAppPause(bool paused)
    {
        var name = GetType().Name;
        RaisePauseStart(name);
        OnApplicationPaused?.Invoke(paused);
        RaisePauseEnd(name);
    }

    /// <summary>Raised by the layer's components with their type name before they handle a pause change.</summary>
    public static void RaisePauseStart(string typeName) => OnApplicationPauseStart?.Invoke(typeName);

    public static void RaisePauseEnd(string typeName) => OnApplicationPauseEnd?.Invoke(typeName);
}
