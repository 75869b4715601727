/*
 * Switches panels on and off by comparing pairs of bound values; each record decides for itself,
 * so several can be shown at once. The lifecycle callbacks and the Timely routine call
 * BuildControlGroup at the moments in eventLoop. It visits the records whose bindings changed and
 * compares active with inHierachy, so that only a real switch shows or clears panels. The records
 * share m_commonPanel, which PanelRecord.Show makes or removes as the record being shown requires.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.References;

namespace Qorvanguard.Game.Config.Constructors;

/// <summary>Shows the panels of every record whose condition on a bound control value holds.</summary>
public class ControlConstructor : GameBehaviour
{
    [Serializable]
    public class Record : PanelRecord
    {
        public bool inverseCondition;
        public string name = "default";
        public Condition condition;
        public ReferenceProperty control = new();
        public ReferenceProperty value = new();

        /// <summary>
        /// When control has changed, value is not asked and its change stays pending. If both
        /// change together, the record is therefore visited again on the next pass.
        /// </summary>
        public bool hasUpdate => control.hasUpdated || value.hasUpdated;

        public bool active
        {
            get
            {
                // Reading active rewrites the setting: EqualTo becomes NotEqualTo for good, and
                // clearing inverseCondition later does not bring it back. The other conditions
                // ignore inverseCondition.
                if (inverseCondition && condition == Condition.EqualTo) condition = Condition.NotEqualTo;
                var l = control.Value;
                var r = value.Value;
                return condition switch
                {
                    Condition.EqualTo => Equal(l, r),
                    Condition.NotEqualTo => NotEqual(l, r),
                    Condition.GreaterThan => GreaterThan(l, r),
                    Condition.SmallerThan => SmallerThan(l, r),
                    Condition.GreaterThanOrEqualTo => GreaterThanOrEqual(l, r),
                    Condition.SmallerThanOrEqualTo => SmallerThanOrEqual(l, r),
                    _ => throw new ArgumentOutOfRangeException(nameof(condition), condition, "no such condition"),
                };
            }
        }

        /// <summary>
        /// Equals on boxed numbers needs the same type: int 1 and long 1 are not equal.
        /// </summary>
        public static bool Equal(object? control, object? value) => control is null ? value is null : control.Equals(value);
        public static bool NotEqual(object? control, object? value) => !Equal(control, value);
        /// <summary>
        /// A control that is null or not comparable answers false. Built-in types throw when value
        /// has another type, and count as greater than null.
        /// </summary>
        public static bool GreaterThan(object? control, object? value) => control is IComparable c && c.CompareTo(value) == 1;
        public static bool SmallerThan(object? control, object? value) => control is IComparable c && c.CompareTo(value) == -1;
        public static bool GreaterThanOrEqual(object? control, object? value) => GreaterThan(control, value) || Equal(control, value);
        public static bool SmallerThanOrEqual(object? control, object? value) => SmallerThan(control, value) || Equal(control, value);
    }

    public Record m_commonPanel = new();
    public List<Record> m_panels = [];
    public LoopEvent eventLoop = LoopEvent.Enabled;
    public float time;
    public Record? currentPanel;
    public GameObject? thisSceneObject;

    public bool isEvent(LoopEvent loopEvent) => eventLoop.Has(loopEvent);

    public void BuildControlGroup()
    {
        bool pass = false;
        foreach (var r in m_panels)
        {
            if (!r.hasUpdate) continue;
            bool show = r.active;
            if (show && !r.inHierachy)
            {
                PanelRecord.Show(r, m_commonPanel, GameObject);
                // Remembers whether the record just shown needs the common panel, so clearing a
                // later record in the same pass leaves it up.
                pass = r.requiresCommon;
            }
            else if (!show && r.inHierachy)
            {
                r.Clear();
                if (!pass && m_commonPanel.inHierachy) m_commonPanel.Clear();
            }
        }
    }

    IEnumerator Timely()
    {
        // Without a positive time and the TimelyUpdate flag the routine ends at once, so OnEnable
        // can start it unconditionally.
        if (!(time > 0f && isEvent(LoopEvent.TimelyUpdate))) yield break;
        var wait = new WaitSeconds(time);
        while (GameObject.ActiveSelf)
        {
            BuildControlGroup();
            yield return wait;
        }
    }

    protected override void Awake()
    {
        thisSceneObject = GameObject;
        if (isEvent(LoopEvent.Created)) BuildControlGroup();
    }

    protected override void OnEnable()
    {
        if (isEvent(LoopEvent.Enabled)) BuildControlGroup();
        StartRoutine(Timely());
    }

    protected override void Start() { if (isEvent(LoopEvent.Started)) BuildControlGroup(); }
    protected override void Update() { if (isEvent(LoopEvent.Frame)) BuildControlGroup(); }
    protected override void LateUpdate() { if (isEvent(LoopEvent.LateFrame)) BuildControlGroup(); }
}
