using System.Collections;

namespace Qorvanguard.Engine;

/// <summary>
/// A component with lifecycle moments and timed routines. The engine calls the overridden moments only:
/// created (Awake), enabled, Start once before the first frame, physics step, frame, late frame, disabled,
/// destroyed, plus app pause, focus, quit and the GUI pass.
/// </summary>
public abstract class GameBehaviour : Behaviour
{
    internal bool awoken, started, pendingStart, onEnableCalled;
    internal int routineCount;
    internal BehaviourHooks hooks = null!;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        hooks = BehaviourHooks.For(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnGuiPass(DrawList draw) { }
    /// <summary>
    /// Whether this behaviour's 2D pass draws before every other one (marks that belong to the 3D world under the UI,
    /// such as map icons), rather than in the order the behaviours came.
    /// </summary>
    protected internal virtual bool DrawsUnderUI => false;
    /// <summary>
    /// Whether this behaviour's 2D pass draws after every other one (a window overlay that stands in front of every
    /// screen, whichever screens came after it), rather than in the order the behaviours came.
    /// </summary>
    protected internal virtual bool DrawsOverUI => false;
    /// <summary>
    /// The GUI drawing depth within the pass's sweep: a behaviour of a higher depth draws before (under) one of a
    /// lower depth; those of one depth keep the order the behaviours came. 0 unless set.
    /// </summary>
    public int GuiDepth { get; set; }

    // --- timed routines ---

    /// <summary>Starts a routine directly. It runs to its first wait at once. A direct start is never stopped by name.</summary>
    public Routine? StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Routines.Start(this, routine, null);
    }

    /// <summary>Starts the routine operation of that name (no argument, or one); stoppable by the same name.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        var e = MessageTable.InvokeRoutine(this, methodName, argument);
        if (e is null)
        {
            EngineLog.Error("StartRoutine: no routine " + methodName + " on " + GetType().Name);
            return null;
        }
        return Routines.Start(this, e, methodName);
    }

    /// <summary>Stops only the routines this component started by that name.</summary>
    public void StopRoutine(string methodName) => Routines.StopByName(this, methodName);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => Routines.StopAll(this);

    // --- delayed calls by name ---

    /// <summary>Calls the named operation after a delay in game seconds.</summary>
    public void CallLater(string methodName, float delay) => DelayedCalls.Add(this, methodName, delay, -1f);

    public void CallRepeating(string methodName, float delay, float rate) => DelayedCalls.Add(this, methodName, delay, rate);

    /// <summary>Calls the named operation after a delay in real seconds, which pass at any time scale.</summary>
    public void CallLaterRealtime(string methodName, float delay) => DelayedCalls.Add(this, methodName, delay, -1f, realTime: true);

    /// <summary>Repeats the named operation every rate real seconds after a real-time delay.</summary>
    public void CallRepeatingRealtime(string methodName, float delay, float rate) => DelayedCalls.Add(this, methodName, delay, rate, realTime: true);

    /// <summary>Cancels the pending calls of that name, or all of this component's when the name is null.</summary>
    public void CancelCall(string? methodName = null) => DelayedCalls.Cancel(this, methodName);

    public bool IsCallPending(string? methodName = null) => DelayedCalls.IsPending(this, methodName);
}
