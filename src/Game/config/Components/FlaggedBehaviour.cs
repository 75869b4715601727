/*
 * Filters the engine's lifecycle callbacks through one set of flags, so a subclass fills in only
 * the Flagged hooks it needs. Each callback tests loopEvent when it fires and calls the matching
 * hook if that flag is in the set. A subclass that overrides an engine callback itself must call
 * the base version, or the matching hook stops running.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Components;

/// <summary>A component whose moment hooks run only for the moments its <see cref="loopEvent"/> selects.</summary>
public abstract class FlaggedBehaviour : GameBehaviour
{
    public LoopEvent loopEvent;

    /// <summary>
    /// The lambda reads loopEvent when called, so a delegate kept by a caller follows later changes
    /// to the flags.
    /// </summary>
    public Func<LoopEvent, bool> predicate => f => loopEvent.Has(f);

    protected virtual void FlaggedCreated() { }
    protected virtual void FlaggedEnabled() { }
    protected virtual void FlaggedStarted() { }
    protected virtual void FlaggedPhysicsStep() { }
    protected virtual void FlaggedFrame() { }
    protected virtual void FlaggedLateFrame() { }
    protected virtual void FlaggedDisabled() { }
    protected virtual void FlaggedDestroyed() { }

    /// <summary>
    /// With loopEvent at Enabled | Frame = 18, Created gives 18 | 1 = 19, which is not 18, so the
    /// hook is passed over.
    /// </summary>
    protected override void Awake() { if (loopEvent.Has(LoopEvent.Created)) FlaggedCreated(); }
    protected override void OnEnable() { if (loopEvent.Has(LoopEvent.Enabled)) FlaggedEnabled(); }
    protected override void Start() { if (loopEvent.Has(LoopEvent.Started)) FlaggedStarted(); }
    protected override void FixedUpdate() { if (loopEvent.Has(LoopEvent.PhysicsStep)) FlaggedPhysicsStep(); }
    protected override void Update() { if (loopEvent.Has(LoopEvent.Frame)) FlaggedFrame(); }
    protected override void LateUpdate() { if (loopEvent.Has(LoopEvent.LateFrame)) FlaggedLateFrame(); }
    protected override void OnDisable() { if (loopEvent.Has(LoopEvent.Disabled)) FlaggedDisabled(); }
    protected override void OnDestroy() { if (loopEvent.Has(LoopEvent.Destroyed)) FlaggedDestroyed(); }
}
