/*
 * Runs bound methods from several independent sources: lifecycle flags, key presses, changed
 * parameters and direct calls. Each source filters the same records list in its own way, so one
 * record can be invoked more than once in a frame if it meets several conditions.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Calls bound methods at flagged moments, on keys, on parameter changes or on demand.</summary>
public class ComponentTrigger : GameBehaviour
{
    [Serializable]
    public class Record
    {
        public ReferenceMethod method = new();
        public LoopEvent loopEvent;
        public int keyCode;

        public void Invoke() => method.Invoke();

        /// <summary>Stops at the first parameter that changed; the later ones keep their change for the next pass.</summary>
        public bool hasParameterUpdate => method.parameters.Any(p => p.hasUpdated);
    }

    public bool autoTrigger;
    public List<Record> records = [];
    public float time;

    public void Trigger()
    {
        // Records bound to a key are left out here; a keyCode of 0 means no key.
        foreach (var r in records) if (r.keyCode == 0) r.Invoke();
    }

    /// <summary>
    /// Each call starts its own routine, so two calls in one frame trigger the records twice.
    /// </summary>
    public void DelayedTrigger() => StartRoutine(TriggerAtEndOfFrame());

    IEnumerator TriggerAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Trigger();
    }

    public void ConditionalTrigger(bool state)
    {
        if (!state) return;
        // Unlike Trigger, this also invokes the records bound to a key.
        foreach (var r in records) r.Invoke();
    }

    public void AutoTrigger()
    {
        foreach (var r in records) if (r.hasParameterUpdate) r.Invoke();
    }

    public void LoopTrigger(LoopEvent loopEvent)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) r.Invoke();
    }

    public void SetMember(GameObject obj)
    {
        foreach (var r in records)
        {
            // Points every record at the same object, replacing whatever target each had before.
            r.method.m_Object = obj;
            r.method.lazyLoad = false;
        }
    }

    protected override void Awake() => LoopTrigger(LoopEvent.Created);
    protected override void OnEnable() => LoopTrigger(LoopEvent.Enabled);
    protected override void Start() => LoopTrigger(LoopEvent.Started);
    protected override void FixedUpdate() => LoopTrigger(LoopEvent.PhysicsStep);

    protected override void LateUpdate()
    {
        // Order within the frame: changed parameters first, then LateFrame records, then keys.
        if (autoTrigger) AutoTrigger();
        LoopTrigger(LoopEvent.LateFrame);
        foreach (var r in records) if (r.keyCode != 0 && KeyCodes.Down(r.keyCode)) r.Invoke();
    }
}
