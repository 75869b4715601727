/*
 * Copies each record's expression into its varible when a lifecycle moment matches the record's
 * flags. The lifecycle methods all go through AssignRecords, while ConditionalAssign lets a caller
 * run the records directly.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Writes bound values into bound members at flagged moments.</summary>
public class ComponentInitializer : GameBehaviour
{
    [Serializable]
    public class Record
    {
        public LoopEvent loopEvent = LoopEvent.Enabled;
        public ReferenceProperty varible = new();
        public ReferenceProperty expression = new();

        public void Assign()
        {
            // Both ends must be valid, otherwise the target keeps its present value. There is no
            // change test, so a record flagged Frame writes on every Update.
            if (varible.isValid && expression.isValid) varible.Value = expression.Value;
        }
    }

    public List<Record> records = [];

    public void AssignRecords(LoopEvent loopEvent)
    {
        foreach (var r in records) if (r.loopEvent.Has(loopEvent)) r.Assign();
    }

    /// <summary>
    /// Ignores the records' flags: true assigns them all, false does nothing.
    /// </summary>
    public void ConditionalAssign(bool state)
    {
        if (!state) return;
        foreach (var r in records) r.Assign();
    }

    protected override void OnEnable() => AssignRecords(LoopEvent.Enabled);
    protected override void Start() => AssignRecords(LoopEvent.Started);
    protected override void Update() => AssignRecords(LoopEvent.Frame);
    protected override void LateUpdate() => AssignRecords(LoopEvent.LateFrame);
    protected override void OnDisable() => AssignRecords(LoopEvent.Disabled);
    protected override void OnDestroy() => AssignRecords(LoopEvent.Destroyed);
}
