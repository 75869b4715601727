/*
 * Keeps pairs of bound properties equal. Each lifecycle method passes its own LoopEvent flag to
 * LinkRecords, which links the records carrying that flag, and a routine started in OnEnable adds
 * a pass at a fixed interval.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Two-way binding: the side that changed is copied to the other; when both changed, <c>property</c> wins.</summary>
public class ComponentCoupler : GameBehaviour
{
    [Serializable]
    public class Record
    {
        public ReferenceProperty property = new();
        public ReferenceProperty memberProperty = new();
        public LoopEvent loopEvent = LoopEvent.Enabled;

        public void Link()
        {
            if (property.hasUpdated) memberProperty.Value = property.Value;
            else if (memberProperty.hasUpdated) property.Value = memberProperty.Value;
        }
    }

    /// <summary>
    /// Seconds between timed passes; zero or less means none. It is tested when the routine starts,
    /// so raising it from zero takes effect at the next enable.
    /// </summary>
    public float time;
    public List<Record> records = [];
    public object? genericItem;
    public GameObject? selfObject;
    WaitSeconds? wait;

    public void LinkRecords(LoopEvent loopEvent)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) r.Link();
    }

    /// <summary>Links every record before the first frame and every quarter second.</summary>
    public void TimeSetup()
    {
        time = 0.25f;
        // The flags are added with OR, so a record keeps the moments it already had.
        foreach (var r in records) r.loopEvent |= LoopEvent.Started | LoopEvent.TimelyUpdate;
    }

    IEnumerator Timely()
    {
        if (time <= 0f) yield break;
        while (true)
        {
            // Ends the loop once the object is switched off; the next OnEnable starts a fresh one.
            if (selfObject is null || !selfObject.ActiveSelf) yield break;
            LinkRecords(LoopEvent.TimelyUpdate);
            // The wait object is reused between passes and replaced only when time has changed.
            if (wait is null || wait.Seconds != time) wait = new WaitSeconds(time);
            yield return wait;
        }
    }

    protected override void Awake()
    {
        selfObject = GameObject;
        LinkRecords(LoopEvent.Created);
    }

    protected override void OnEnable()
    {
        LinkRecords(LoopEvent.Enabled);
        StartRoutine(Timely());
    }

    protected override void Start() => LinkRecords(LoopEvent.Started);
    protected override void Update() => LinkRecords(LoopEvent.Frame);
    protected override void LateUpdate() => LinkRecords(LoopEvent.LateFrame);
    protected override void OnDisable() => LinkRecords(LoopEvent.Disabled);
    protected override void OnDestroy() => LinkRecords(LoopEvent.Destroyed);
}
