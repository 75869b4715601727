/*
 * Shows the panel record that matches a bound state and keeps a history of the states before it.
 * BuildGroup handles a new state: it clears the shown record, pushes preState on stateTrace if
 * traceBack is on, and builds the matching record. TraceBack goes the other way, popping a state,
 * writing it to the binding and building its record without pushing anything. preState holds the
 * state now built and is not itself on the stack, so one entry is enough to step back.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>Shows the one record whose tag matches a bound state, and walks back through earlier states on the trace key.</summary>
public class StateConstructor : GameBehaviour
{
    [Serializable]
    public class Record : PanelRecord
    {
        public bool skipTrace;
    }

    public ReferenceProperty collection = new();
    public LoopEvent eventLoop = LoopEvent.Enabled;
    public float time;
    public Record m_commonPanel = new();
    public List<Record> m_panels = [];
    public bool traceBack;
    public bool debug;
    public int traceKey = KeyCodes.Escape;
    public Stack<object> stateTrace = new();
    public object? preState;
    public Record? currentPanel;
    public GameObject? thisSceneObject;

    public bool isEvent(LoopEvent loopEvent) => eventLoop.Has(loopEvent);

    public Record? GetPanel(object? state) => m_panels.FirstOrDefault(r => r.Matches(state));

    public void Construct()
    {
        if (App.IsPlaying && collection.Value is not null) BuildGroup();
    }

    public void UpdateContruction()
    {
        if (!App.IsPlaying) return;
        // Builds before looking at the key, so a step back starts from the newest state.
        if (collection.hasUpdated) BuildGroup();
        if (KeyCodes.Released(traceKey) && GameObject.ActiveSelf) TraceBack();
    }

    public void BuildGroup()
    {
        var state = collection.Value;
        // The value built is the one seen: a later pass builds again only when it changes.
        _ = collection.hasUpdated;
        // Clearing must come before Show: if the new state matches the same record, clearing
        // afterwards would remove the panels just made.
        currentPanel?.Clear();
        // preState is null before the first build and after a null state, so neither leaves an
        // entry.
        if (traceBack && preState is not null)
        {
            if (debug) EngineLog.Info("Pushing " + PanelRecord.Text(preState));
            stateTrace.Push(preState);
        }
        preState = state;
        if (GetPanel(state) is { } panel) Build(panel);
    }

    public void Build(Record panel)
    {
        currentPanel = panel;
        PanelRecord.Show(panel, m_commonPanel, GameObject);
    }

    public void TraceBack()
    {
        bool go = traceBack && GameObject.ActiveSelf && stateTrace.Count > 0;
        if (debug) EngineLog.Info("Condition = " + (go ? "True" : "False"));
        if (!go) return;
        object state;
        Record? panel;
        // Skipped records are passed over while older entries remain. With A, B and C built and B
        // marked skipTrace, the stack holds A and B: B is popped and passed over, then A is shown.
        // If B is the only entry, it is shown in spite of skipTrace. A state without a record also
        // ends the search.
        do
        {
            state = stateTrace.Pop();
            if (debug) EngineLog.Info("Poping " + PanelRecord.Text(state));
            panel = GetPanel(state);
        } while (panel is not null && panel.skipTrace && stateTrace.Count > 0);
        currentPanel?.Clear();
        collection.Value = state;
        // Our own write is no change to build from: taking it keeps the state from being pushed again.
        _ = collection.hasUpdated;
        preState = state;
        if (panel is not null) Build(panel);
    }

    IEnumerator Timely()
    {
        if (!(time > 0f && isEvent(LoopEvent.TimelyUpdate))) yield break;
        var wait = new WaitSeconds(time);
        while (GameObject.ActiveSelf)
        {
            UpdateContruction();
            yield return wait;
        }
    }

    protected override void Awake()
    {
        thisSceneObject = GameObject;
        if (isEvent(LoopEvent.Created)) Construct();
    }

    protected override void OnEnable()
    {
        if (isEvent(LoopEvent.Enabled)) Construct();
        StartRoutine(Timely());
    }

    protected override void Start() { if (isEvent(LoopEvent.Started)) Construct(); }
    // Both passes test LateFrame: with it set the update runs twice a frame.
    protected override void Update() { if (isEvent(LoopEvent.LateFrame)) UpdateContruction(); }
    protected override void LateUpdate() { if (isEvent(LoopEvent.LateFrame)) UpdateContruction(); }
}
