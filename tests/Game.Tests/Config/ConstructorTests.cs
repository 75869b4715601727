/*
 * Exercises the components that react to loop events: one loads and saves records through a
 * protocol, the others choose template panels or cells to place under a host. Tests with a host
 * build it inactive, fill in the component and then activate it, so that the enabling pass sees
 * complete settings. Bound values live on a Probe and are changed between calls to Host.RunFrames,
 * which lets late-frame passes notice them. Results are read from the static lists in Counting or
 * from the names of the host's children.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.Constructors;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Config.References;
using Qorvanguard.Game.Config.Tables;
using static Qorvanguard.Game.Tests.Config.Fixtures;

namespace Qorvanguard.Game.Tests.Config;

public class ConstructorTests : ConfigTestBase
{
    /// <summary>A protocol that counts its reads and writes.</summary>
    public sealed class Counting : ISynchronizeProtocol
    {
        /// <summary>
        /// Static because a record names its protocol by type name, so the test never holds the
        /// instance that does the work. The lists outlive a test, which is why Build clears them.
        /// </summary>
        public static readonly List<string> Reads = [], Writes = [];
        /// <summary>
        /// Stamps the loaded object with the running read count, so opened tells which load
        /// produced it: 1 for the first, 2 for the second.
        /// </summary>
        public object? GetObject(string path, Type type) { Reads.Add(path); return new CounterState { opened = Reads.Count }; }
        /// <summary>
        /// A null object would throw here instead of adding an entry, so saves have to leave null
        /// members out beforehand.
        /// </summary>
        public void SetObject(object? obj, string path, Type type) => Writes.Add(path + ":" + ((CounterState)obj!).opened);
    }

    (GameObject Host, Probe Probe, ComponentConstructor C) Build(LoopEvent flags)
    {
        Game.Config.TypeRegistry.Register<Counting>();
        Counting.Reads.Clear();
        Counting.Writes.Clear();
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.path = "state.xml";
        var host = new GameObject("host");
        // Activation runs the enabling pass, so the host stays off until the caller switches it on
        // with the record in place.
        host.SetActive(false);
        var c = host.AddComponent<ComponentConstructor>();
        c.records.Add(new ComponentConstructor.Record
        {
            loopEvent = flags,
            explictType = new ExplictType(typeof(CounterState).FullName!, typeof(CounterState).FullName!),
            protocol = new SyncProtocol(typeof(Counting).FullName!),
            memberProperty = new ReferenceProperty(probe, "payload"),
            assetPath = new ReferenceProperty(probe, "path"),
        });
        return (host, probe, c);
    }

    /// <summary>
    /// The first enabling loads object 1, disabling writes it as state.xml:1, and the second
    /// enabling loads again although the path is unchanged, which leaves object 2 in payload.
    /// </summary>
    [Fact]
    public void An_enabled_record_reloads_at_every_enabling_and_saves_when_disabled()
    {
        var (host, probe, _) = Build(LoopEvent.Enabled | LoopEvent.Disabled);
        host.SetActive(true);
        host.SetActive(false);
        host.SetActive(true);
        Assert.Equal(["state.xml", "state.xml"], Counting.Reads);
        Assert.Equal(2, ((CounterState)probe.payload!).opened);
        Assert.Equal(["state.xml:1"], Counting.Writes);
    }

    /// <summary>
    /// Five frames with an unchanged path give one read, and a new path gives one more. A null path
    /// then adds none, so the count stays at 2.
    /// </summary>
    [Fact]
    public void A_late_frame_record_loads_once_per_path()
    {
        var (host, probe, _) = Build(LoopEvent.LateFrame);
        host.SetActive(true);
        Host.RunFrames(5);
        Assert.Single(Counting.Reads);
        probe.path = "other.xml";
        Host.RunFrames(5);
        Assert.Equal(["state.xml", "other.xml"], Counting.Reads);
        probe.path = null;
        Host.RunFrames(2);
        Assert.Equal(2, Counting.Reads.Count);
    }

    /// <summary>
    /// With only Disabled set nothing is loaded, so payload is still null when the host goes off
    /// and no write happens. Load is then called directly on a record whose flags are 0, which
    /// shows that it does not filter by loopEvent.
    /// </summary>
    [Fact]
    public void Saves_skip_a_null_member_and_load_takes_every_record()
    {
        var (host, probe, c) = Build(0);
        c.records[0].loopEvent = LoopEvent.Disabled;
        host.SetActive(true);
        host.SetActive(false);
        Assert.Empty(Counting.Writes);
        c.records[0].loopEvent = 0;
        c.Load();
        Assert.NotNull(probe.payload);
    }

    /// <summary>
    /// Binds the path to the int field number. The failed cast shows up in the log and not as an
    /// exception from SetActive, and it comes before the protocol is asked to read.
    /// </summary>
    [Fact]
    public void A_path_that_is_not_text_ends_the_pass()
    {
        var (host, probe, c) = Build(LoopEvent.Enabled);
        c.records[0].assetPath = new ReferenceProperty(probe, "number");
        using var log = EngineLog.Capture();
        host.SetActive(true);
        Assert.Empty(Counting.Reads);
        Assert.True(log.Contains("InvalidCastException"));
    }

    // --- panels ---

    static GameObject Template(string name) => GameObject.CreateTemplate(name);

    /// <summary>
    /// Leaves out children whose GameObject tests false, as it does once destroyed, so replaced
    /// panels are not counted.
    /// </summary>
    static List<string> Children(GameObject go) => go.Transform.Children.Where(t => t.GameObject).Select(t => t.GameObject.Name).ToList();

    /// <summary>
    /// With number at 1 only record A holds, and its requiresCommon brings in Common ahead of it.
    /// At 2 only B holds, which does not ask for the common panel, so Common leaves the hierarchy
    /// too.
    /// </summary>
    [Fact]
    public void Control_mode_shows_records_whose_condition_holds_with_the_common_panels()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var host = new GameObject("host");
        host.SetActive(false);
        var c = host.AddComponent<ControlConstructor>();
        // Enabled covers the first pass; LateFrame evaluates the records again each frame, which
        // the later change to 2 relies on.
        c.eventLoop = LoopEvent.Enabled | LoopEvent.LateFrame;
        c.m_commonPanel.panels.Add(new ReferenceObject(Template("Common")));
        c.m_panels.Add(new ControlConstructor.Record { requiresCommon = true, control = new ReferenceProperty(probe, "number"), value = ReferenceProperty.Constant(1), panels = [new ReferenceObject(Template("A"))] });
        c.m_panels.Add(new ControlConstructor.Record { control = new ReferenceProperty(probe, "number"), value = ReferenceProperty.Constant(2), panels = [new ReferenceObject(Template("B"))] });
        probe.number = 1;
        host.SetActive(true);
        Assert.Equal(["Common", "A"], Children(host));
        probe.number = 2;
        Host.RunFrames(1);
        Assert.Equal(["B"], Children(host));
        Assert.False(c.m_commonPanel.inHierachy);
    }

    /// <summary>
    /// Comparing 5 with 5 is where GreaterThan and GreaterThanOrEqualTo part. The inverse flag
    /// turns EqualTo into NotEqualTo, so 5 and 5 give false, but it leaves GreaterThan alone: 6
    /// against 5 is still true.
    /// </summary>
    [Theory]
    [InlineData(Condition.GreaterThan, false, 5, 5, false)]
    [InlineData(Condition.GreaterThanOrEqualTo, false, 5, 5, true)]
    [InlineData(Condition.SmallerThan, false, 4, 5, true)]
    [InlineData(Condition.EqualTo, true, 5, 5, false)]
    [InlineData(Condition.GreaterThan, true, 6, 5, true)]
    public void Control_conditions_compare_the_two_values(Condition condition, bool inverse, int control, int value, bool expected)
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.number = control;
        var r = new ControlConstructor.Record { condition = condition, inverseCondition = inverse, control = new ReferenceProperty(probe, "number"), value = ReferenceProperty.Constant(value) };
        Assert.Equal(expected, r.active);
        // Checked after active has been read: condition now reports NotEqualTo, so code that reads
        // it back does not find the EqualTo it set.
        if (inverse && condition == Condition.EqualTo) Assert.Equal(Condition.NotEqualTo, r.condition);
    }

    /// <summary>
    /// Ordering the int 0 against the text x throws, whereas EqualTo between the int 0 and the text
    /// 0 is simply false, as the two types are not converted. An unknown condition value such as 9
    /// throws when active is read.
    /// </summary>
    [Fact]
    public void Control_conditions_on_values_that_cannot_be_ordered_are_errors()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var r = new ControlConstructor.Record { condition = Condition.GreaterThan, control = new ReferenceProperty(probe, "number"), value = ReferenceProperty.Constant("x") };
        Assert.Throws<ArgumentException>(() => r.active);
        Assert.False(new ControlConstructor.Record { condition = Condition.EqualTo, control = new ReferenceProperty(probe, "number"), value = ReferenceProperty.Constant("0") }.active);
        r.condition = (Condition)9;
        Assert.Throws<ArgumentOutOfRangeException>(() => r.active);
    }

    (GameObject Host, Probe Probe, StateConstructor S) States(bool skipB)
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var host = new GameObject("host");
        host.SetActive(false);
        var s = host.AddComponent<StateConstructor>();
        s.eventLoop = LoopEvent.Enabled | LoopEvent.LateFrame;
        s.traceBack = true;
        s.collection = new ReferenceProperty(probe, "text");
        // Tags are upper case while the tests put lower-case text in the probe, so matching has to
        // ignore case.
        foreach (var tag in new[] { "A", "B", "C" })
            s.m_panels.Add(new StateConstructor.Record { tag = tag, skipTrace = skipB && tag == "B", panels = [new ReferenceObject(Template("panel" + tag))] });
        return (host, probe, s);
    }

    /// <summary>
    /// The text goes a, b, c. One step back from c gives b, or a when B is marked skipTrace. The
    /// trace counts 2 entries in both rows, so its length does not tell whether a state will be
    /// passed over.
    /// </summary>
    [Theory]
    [InlineData(false, "B")]
    [InlineData(true, "A")]
    public void State_mode_walks_back_past_skipped_states(bool skipB, string expected)
    {
        var (host, probe, s) = States(skipB);
        probe.text = "a";
        host.SetActive(true);
        Host.RunFrames(1);
        probe.text = "b";
        Host.RunFrames(1);
        probe.text = "c";
        Host.RunFrames(2);
        Assert.Equal(2, s.stateTrace.Count);
        s.TraceBack();
        Assert.Equal(expected.ToLowerInvariant(), probe.text);
        // The text is already restored at this point; the extra frame gives the late-frame pass
        // its chance to rebuild the panels from it.
        Host.RunFrames(1);
        Assert.Equal(["panel" + expected], Children(host));
    }

    /// <summary>
    /// From c, with a and b behind it, a single key press ends at a and not at b: each of the two
    /// passes takes one step, c to b and then b to a.
    /// </summary>
    [Fact]
    public void With_late_frame_set_one_escape_is_handled_in_both_passes_of_the_frame()
    {
        var (host, probe, _) = States(false);
        probe.text = "a";
        host.SetActive(true);
        // The frame runs before the text changes, so each state is seen and traced before the next
        // one replaces it.
        foreach (var t in new[] { "b", "c" }) { Host.RunFrames(1); probe.text = t; }
        Host.RunFrames(2);
        Backend.PressKey(Key.Escape);
        Host.RunFrames(3);
        Assert.Equal("a", probe.text);
    }

    /// <summary>
    /// Going c to b to a shows that a step back is not itself recorded as a state to return to;
    /// otherwise the second call could lead to c again. The frames between the calls let the panels
    /// settle on b.
    /// </summary>
    [Fact]
    public void Walking_back_twice_reaches_the_first_state()
    {
        var (host, probe, s) = States(false);
        probe.text = "a";
        host.SetActive(true);
        foreach (var t in new[] { "b", "c" }) { Host.RunFrames(1); probe.text = t; }
        Host.RunFrames(2);
        s.TraceBack();
        Host.RunFrames(2);
        s.TraceBack();
        Host.RunFrames(2);
        Assert.Equal("a", probe.text);
        Assert.Equal(["panelA"], Children(host));
    }

    /// <summary>
    /// Separators stand only between cells, so n items give 2n - 1 children when n is above 0: 3
    /// items make 5 and 1 makes a lone cell. An empty collection makes none, yet its build still
    /// reports completion once.
    /// </summary>
    [Theory]
    [InlineData(3, "cell,sep,cell,sep,cell")]
    [InlineData(1, "cell")]
    [InlineData(0, "")]
    public void A_collection_gives_a_cell_per_item_and_separators_between(int count, string expected)
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.items = [.. Enumerable.Range(0, count)];
        var host = new GameObject("host");
        host.SetActive(false);
        var c = host.AddComponent<CollectionConstructor>();
        c.collection = new ReferenceProperty(probe, "items");
        c.TemplateCell = Template("cell");
        c.TemplateSeperator = Template("sep");
        int completed = 0;
        c.OnBuildComplete.AddListener(() => completed++);
        host.SetActive(true);
        Assert.Equal(expected, string.Join(",", Children(host)));
        Host.RunFrames(1);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// While the probe holds the same list, two frames leave the cell objects as they are.
    /// Assigning a new list rebuilds them all, even those for items 1 and 2 that occur in both, so
    /// a reference to a cell must not be kept across a change.
    /// </summary>
    [Fact]
    public void A_new_collection_replaces_every_cell()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        probe.items = [1, 2];
        var host = new GameObject("host");
        host.SetActive(false);
        var c = host.AddComponent<CollectionConstructor>();
        c.eventLoop = LoopEvent.Enabled | LoopEvent.LateFrame;
        c.collection = new ReferenceProperty(probe, "items");
        c.TemplateCell = Template("cell");
        host.SetActive(true);
        var first = c.collectionItems.ToList();
        Host.RunFrames(2);
        Assert.Equal(first, c.collectionItems);
        probe.items = [1, 2, 3];
        Host.RunFrames(1);
        Assert.Equal(3, Children(host).Count);
        Assert.All(first, o => Assert.False(o));
    }

    /// <summary>
    /// The table is bound directly, without a member name, and is enumerated by rows: two rows give
    /// two children and the column adds none.
    /// </summary>
    [Fact]
    public void A_table_binds_as_a_collection_of_its_rows()
    {
        var table = FieldJson.FromJson<ModelContainer>("""{ "columns": [ { "title": "a" } ], "rows": [ ["1"], ["2"] ] }""")!;
        var host = new GameObject("host");
        host.SetActive(false);
        var g = host.AddComponent<GroupConstructor>();
        g.collection = new ReferenceProperty(table);
        g.TemplateCell = Template("row");
        host.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(["row", "row"], Children(host));
    }

    /// <summary>
    /// With only a seen there is nothing to go back to, so the first TraceBack leaves the text
    /// alone. Once b has been shown, the second call restores a and the panels follow within the
    /// next frames.
    /// </summary>
    [Fact]
    public void Group_state_mode_walks_back_only_with_two_states()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var host = new GameObject("host");
        host.SetActive(false);
        var g = host.AddComponent<GroupConstructor>();
        // eventLoop keeps its default in this test, and changes to the text after activation are
        // still picked up within two frames.
        g.traceBack = true;
        g.collection = new ReferenceProperty(probe, "text");
        foreach (var tag in new[] { "A", "B" })
            g.m_panels.Add(new GroupConstructor.Record { tag = tag, panels = [new ReferenceObject(Template("panel" + tag))] });
        probe.text = "a";
        host.SetActive(true);
        Host.RunFrames(2);
        g.TraceBack();
        Assert.Equal("a", probe.text);
        probe.text = "b";
        Host.RunFrames(2);
        Assert.Equal(["panelB"], Children(host));
        g.TraceBack();
        Host.RunFrames(2);
        Assert.Equal("a", probe.text);
        Assert.Equal(["panelA"], Children(host));
    }

    /// <summary>
    /// No collection is bound; the record has its own control, whose text is compared with the tag.
    /// SHOP matches shop regardless of case, while map matches no record and leaves the host
    /// without children.
    /// </summary>
    [Fact]
    public void Group_control_mode_shows_the_records_whose_tag_matches()
    {
        var probe = new GameObject("probe").AddComponent<Probe>();
        var host = new GameObject("host");
        host.SetActive(false);
        var g = host.AddComponent<GroupConstructor>();
        g.m_panels.Add(new GroupConstructor.Record { tag = "shop", control = new ReferenceProperty(probe, "text"), panels = [new ReferenceObject(Template("shop"))] });
        probe.text = "SHOP";
        host.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(["shop"], Children(host));
        probe.text = "map";
        Host.RunFrames(2);
        Assert.Empty(Children(host));
    }
}
