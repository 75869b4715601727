/*
 * Tests the data-driven components that call methods, copy values, switch objects, make widgets
 * and split data according to their records. Most tests take an inactive host and a separate Probe
 * from Scene, fill the records, and only then activate the host, so that the first life-cycle
 * moments already see them. Host.RunFrames then moves time on, and the result is read from the
 * Probe: calls to Hit and writes to Mark land in its seen list, while text and number are plain
 * values to watch or copy. The order of fill, activate and run frames matters throughout.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Components;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Config.References;
using static Qorvanguard.Game.Tests.Config.Fixtures;

namespace Qorvanguard.Game.Tests.Config;

public class ComponentFrameworkTests : ConfigTestBase
{
    /// <summary>
    /// One entry per moment plus 0 for no moment at all. With a record for each, a moment that a
    /// component ignores shows up as a name missing from seen.
    /// </summary>
    static readonly LoopEvent[] Every =
        [LoopEvent.Created, LoopEvent.Enabled, LoopEvent.Started, LoopEvent.PhysicsStep, LoopEvent.Frame,
         LoopEvent.LateFrame, LoopEvent.Disabled, LoopEvent.Destroyed, LoopEvent.TimelyUpdate, 0];

    (GameObject Host, Probe Probe) Scene()
    {
        // The probe has its own active object, so it outlives the host and can still be read after
        // the host is destroyed.
        var probe = new GameObject("probe").AddComponent<Probe>();
        var host = new GameObject("host");
        // Switched off before components are added: this holds back even Created until
        // SetActive(true), by which time the records are in place.
        host.SetActive(false);
        return (host, probe);
    }

    /// <summary>Runs a component through its whole life: on, three frames, off, destroyed.</summary>
    void Live(GameObject host)
    {
        host.SetActive(true);
        Host.RunFrames(3);
        host.SetActive(false);
        // Destroys at once rather than later, so what Destroyed records is in place before the
        // caller's asserts.
        EngineObject.DestroyNow(host);
    }

    [Fact]
    public void Trigger_records_fire_only_at_the_moments_the_trigger_handles()
    {
        var (host, probe) = Scene();
        var trigger = host.AddComponent<ComponentTrigger>();
        // Each record passes its own flag name as the argument, so seen tells which moments fired.
        foreach (var f in Every)
            trigger.records.Add(new ComponentTrigger.Record { loopEvent = f, method = new ReferenceMethod(probe.GameObject, "Probe/Hit", ReferenceProperty.Constant(f.ToString())) });
        Live(host);
        // Distinct and Order drop repeats and sort by name, so this checks which moments fire, not
        // when. Frame, Disabled, Destroyed, TimelyUpdate and 0 are ignored by the trigger.
        Assert.Equal(["Created", "Enabled", "LateFrame", "PhysicsStep", "Started"], probe.seen.Distinct().Order());
        Assert.Equal(3, probe.seen.Count(s => s == "LateFrame"));
    }

    [Fact]
    public void Initializer_records_fire_only_at_the_moments_the_initializer_handles()
    {
        var (host, probe) = Scene();
        var init = host.AddComponent<ComponentInitializer>();
        // Here the moment writes a property instead of calling a method: expression supplies the
        // value and varible receives it.
        foreach (var f in Every)
            init.records.Add(new ComponentInitializer.Record { loopEvent = f, varible = new ReferenceProperty(probe, "Mark"), expression = ReferenceProperty.Constant(f.ToString()) });
        Live(host);
        // The set differs from the trigger's: Frame, Disabled and Destroyed act here, Created and
        // PhysicsStep do not.
        Assert.Equal(["Destroyed", "Disabled", "Enabled", "Frame", "LateFrame", "Started"], probe.seen.Distinct().Order());
    }

    [Fact]
    public void A_record_with_two_flags_acts_at_both()
    {
        var (host, probe) = Scene();
        var init = host.AddComponent<ComponentInitializer>();
        init.records.Add(new ComponentInitializer.Record
        {
            loopEvent = LoopEvent.Enabled | LoopEvent.LateFrame,
            varible = new ReferenceProperty(probe, "Mark"),
            expression = ReferenceProperty.Constant("x"),
        });
        host.SetActive(true);
        Host.RunFrames(2);
        // One write when the host is enabled and one for each of the two frames: 1 + 2 = 3.
        Assert.Equal(3, probe.seen.Count);
    }

    [Fact]
    public void Flagged_behaviour_hooks_follow_its_flags()
    {
        var go = new GameObject("flagged");
        go.SetActive(false);
        var f = go.AddComponent<FlaggedProbe>();
        f.loopEvent = LoopEvent.Created | LoopEvent.Frame | LoopEvent.Destroyed;
        Live(go);
        // Compared in order and with repeats. FlaggedProbe also overrides the Enabled and
        // LateFrame hooks, but their flags are unset, so they stay silent.
        Assert.Equal(["Created", "Frame", "Frame", "Frame", "Destroyed"], f.seen);
        Assert.True(f.predicate(LoopEvent.Frame));
        Assert.False(f.predicate(LoopEvent.Enabled));
    }

    /// <summary>
    /// Each hook adds its own name to seen, so the list shows which hooks the base class let
    /// through and in what order.
    /// </summary>
    public sealed class FlaggedProbe : FlaggedBehaviour
    {
        public readonly List<string> seen = [];
        protected override void FlaggedCreated() => seen.Add("Created");
        protected override void FlaggedEnabled() => seen.Add("Enabled");
        protected override void FlaggedFrame() => seen.Add("Frame");
        protected override void FlaggedLateFrame() => seen.Add("LateFrame");
        protected override void FlaggedDestroyed() => seen.Add("Destroyed");
    }

    [Fact]
    public void Trigger_keys_and_on_demand_calls()
    {
        var (host, probe) = Scene();
        var trigger = host.AddComponent<ComponentTrigger>();
        // Key code 32 is the one that Key.Space sends, as the press below shows. The second record
        // has neither key nor moment, so it waits for a call on demand.
        trigger.records.Add(new ComponentTrigger.Record { keyCode = 32, method = new ReferenceMethod(probe.GameObject, "Probe/Hit", ReferenceProperty.Constant("space")) });
        trigger.records.Add(new ComponentTrigger.Record { method = new ReferenceMethod(probe.GameObject, "Probe/Hit", ReferenceProperty.Constant("plain")) });
        host.SetActive(true);
        Host.RunFrames(2);
        Assert.Empty(probe.seen);
        Backend.PressKey(Key.Space);
        Host.RunFrames(2);
        // Two frames follow the press but the record fires once, so a press is not repeated on
        // each frame.
        Assert.Equal(["space"], probe.seen);
        // Trigger skips the record with a key and adds just "plain". ConditionalTrigger does
        // nothing on false, but on true it fires both records, the keyed one included.
        trigger.Trigger();
        trigger.ConditionalTrigger(false);
        Assert.Equal(["space", "plain"], probe.seen);
        trigger.ConditionalTrigger(true);
        Assert.Equal(["space", "plain", "space", "plain"], probe.seen);
        probe.seen.Clear();
        // The delayed form waits for the next frame, and the two calls are not merged: each adds
        // its own "plain". The keyed record is skipped, as with Trigger.
        trigger.DelayedTrigger();
        trigger.DelayedTrigger();
        Assert.Empty(probe.seen);
        Host.RunFrames(1);
        Assert.Equal(["plain", "plain"], probe.seen);
    }

    [Fact]
    public void Auto_trigger_fires_on_parameter_changes_and_an_error_ends_the_pass()
    {
        var (host, probe) = Scene();
        var trigger = host.AddComponent<ComponentTrigger>();
        trigger.autoTrigger = true;
        trigger.records.Add(new ComponentTrigger.Record { method = new ReferenceMethod(probe.GameObject, "Probe/Hit", new ReferenceProperty(probe, "text")) });
        host.SetActive(true);
        Host.RunFrames(3);
        // The starting value counts as a first change, so the empty text is sent once, and the
        // further frames add nothing while it stays the same.
        Assert.Equal([""], probe.seen);
        probe.text = "changed";
        Host.RunFrames(2);
        Assert.Equal(["", "changed"], probe.seen);

        // Put at index 0 so that the failing call runs ahead of the automatic record. The failure
        // must reach the log and not escape from RunFrames.
        trigger.records.Insert(0, new ComponentTrigger.Record { loopEvent = LoopEvent.LateFrame, method = new ReferenceMethod(probe.GameObject, "Probe/Fail") });
        using var log = EngineLog.Capture();
        probe.text = "again";
        Host.RunFrames(1);
        Assert.True(log.Contains("bound call failed"));
    }

    [Fact]
    public void Activator_matches_texts_ignoring_case_and_touches_the_target_only_on_change()
    {
        var (host, probe) = Scene();
        var target = new GameObject("target");
        target.SetActive(false);
        var activator = host.AddComponent<ComponentActivator>();
        activator.records.Add(new ComponentActivator.Record
        {
            referenceObject = new ReferenceObject(target),
            property = new ReferenceProperty(probe, "text"),
            value = ReferenceProperty.Constant("on"),
        });
        probe.text = "ON";
        host.SetActive(true);
        Assert.True(target.ActiveSelf);
        // Switched off by hand while the comparison still holds. The activator does not switch it
        // back on, because it acts when the result changes and not on each frame.
        target.SetActive(false);
        Host.RunFrames(3);
        Assert.False(target.ActiveSelf);
        probe.text = "off";
        Host.RunFrames(1);
        Assert.False(target.ActiveSelf);
        // The text went through "off", so the result turns from false to true and the target is
        // switched on again.
        probe.text = "On";
        Host.RunFrames(1);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Activator_compares_a_number_with_its_text()
    {
        var (host, probe) = Scene();
        var target = new GameObject("target");
        target.SetActive(false);
        var activator = host.AddComponent<ComponentActivator>();
        activator.records.Add(new ComponentActivator.Record
        {
            referenceObject = new ReferenceObject("target"),
            property = new ReferenceProperty(probe, "number"),
            value = ReferenceProperty.Constant("1"),
        });
        probe.number = 1;
        host.SetActive(true);
        Assert.False(target.ActiveSelf); // an inactive object is not found by name
        // A direct reference works for an inactive object, where the lookup by name did not.
        activator.records[0].referenceObject = new ReferenceObject(target);
        // Going through 2 makes the comparison false first, so the return to 1 is a change the
        // activator acts on.
        probe.number = 2;
        Host.RunFrames(1);
        probe.number = 1;
        Host.RunFrames(1);
        Assert.True(target.ActiveSelf);
    }

    [Fact]
    public void Coupler_copies_the_changed_side_and_property_wins_when_both_changed()
    {
        var (host, probe) = Scene();
        var other = new GameObject("other").AddComponent<Probe>();
        var coupler = host.AddComponent<ComponentCoupler>();
        coupler.records.Add(new ComponentCoupler.Record { loopEvent = LoopEvent.LateFrame, property = new ReferenceProperty(probe, "number"), memberProperty = new ReferenceProperty(other, "number") });
        probe.number = 5;
        host.SetActive(true);
        Host.RunFrames(1);
        Assert.Equal(5, other.number);
        other.number = 8;
        Host.RunFrames(1);
        Assert.Equal(8, probe.number);
        // Both sides change within one frame, so there is no single changed side to follow:
        // property holds 1, and it overwrites the 2 in memberProperty.
        probe.number = 1;
        other.number = 2;
        Host.RunFrames(1);
        Assert.Equal((1, 1), (probe.number, other.number));
    }

    [Fact]
    public void Coupler_time_setup_links_before_the_first_frame_and_every_quarter_second()
    {
        var (host, probe) = Scene();
        var other = new GameObject("other").AddComponent<Probe>();
        var coupler = host.AddComponent<ComponentCoupler>();
        coupler.records.Add(new ComponentCoupler.Record { loopEvent = 0, property = new ReferenceProperty(probe, "number"), memberProperty = new ReferenceProperty(other, "number") });
        // Called twice to show that a repeat leaves the same flags and the same interval.
        coupler.TimeSetup();
        coupler.TimeSetup();
        Assert.Equal(LoopEvent.Started | LoopEvent.TimelyUpdate, coupler.records[0].loopEvent);
        Assert.Equal(0.25f, coupler.time);
        probe.number = 3;
        host.SetActive(true);
        Assert.Equal(3, other.number); // the routine's first pass runs at once
        // This frame comes before number turns 4, so the link made at Started cannot carry the new
        // value; only the timed pass can.
        Host.RunFrames(1, 0.05f);
        probe.number = 4;
        // Three frames of 0.05 make 0.15 seconds, short of the 0.25 interval, so other still holds
        // 3. Three more reach 0.30, and the timed pass copies 4.
        Host.RunFrames(2, 0.05f);
        Assert.Equal(3, other.number);
        Host.RunFrames(3, 0.05f);
        Assert.Equal(4, other.number);
    }

    [Fact]
    public void Coupler_without_time_never_links_by_its_routine()
    {
        var (host, probe) = Scene();
        var other = new GameObject("other").AddComponent<Probe>();
        var coupler = host.AddComponent<ComponentCoupler>();
        // The flag alone is not enough: TimeSetup is not called and time keeps its default, so
        // twenty frames copy nothing.
        coupler.records.Add(new ComponentCoupler.Record { loopEvent = LoopEvent.TimelyUpdate, property = new ReferenceProperty(probe, "number"), memberProperty = new ReferenceProperty(other, "number") });
        probe.number = 3;
        host.SetActive(true);
        Host.RunFrames(20);
        Assert.Equal(0, other.number);
    }

    [Fact]
    public void Instantiator_keeps_one_widget_and_makes_a_new_one_after_it_is_destroyed()
    {
        var (host, _) = Scene();
        var inst = host.AddComponent<Instantiator>();
        host.SetActive(true);
        var template = GameObject.CreateTemplate("widget");
        inst.InstantiateObject(template);
        var first = inst.widget;
        inst.InstantiateObject(template);
        Assert.Same(first, inst.widget);
        Assert.Same(host.Transform, first!.Transform.Parent);
        inst.DestroyObject(first);
        // DestroyObject works after a delay: at 2 * 0.03 = 0.06 seconds the widget is alive, and
        // after 3 * 0.05 more, at 0.21, it is gone. An engine object used as a bool tells whether
        // it still lives.
        Host.RunFrames(2, 0.03f);
        Assert.True(first);
        Host.RunFrames(3, 0.05f);
        Assert.False(first);
        // The old widget is destroyed by now, so the instantiator no longer holds on to it and
        // makes another.
        inst.InstantiateObject(template);
        Assert.NotSame(first, inst.widget);
    }

    [Fact]
    public void Splitter_rewrites_only_members_whose_hash_changed()
    {
        PluginDataFiles().Invoke("""{ "count": 1, "name": "a" }""");
        var host = new GameObject("split");
        host.SetActive(false);
        var splitter = host.AddComponent<ComponentSpliter>();
        splitter.objectType = typeof(OfferRecord).FullName!;
        splitter.protocol = new SyncProtocol(typeof(iCDNJSON).FullName!);
        splitter.dataPath = "offer.txt";
        // The data has count and name, but only name has a record, so that member alone is watched
        // and written to its own cache file.
        splitter.records.Add(new ComponentSpliter.Record { memberName = "name", protocol = new SyncProtocol(typeof(iCacheJSON).FullName!), dataPath = "split/name.json" });
        var file = Path.Combine(App.TemporaryCachePath, "split/name.json");
        using var log = EngineLog.Capture();
        host.SetActive(true);
        Host.RunFrames(1);
        Assert.True(File.Exists(file));
        Assert.True(log.Contains("split/name.json Updated "));
        // Removed so that the file's presence later can only mean a new write.
        File.Delete(file);

        // The copy runs the whole pass again on the same data. The hash matches the remembered
        // one, so nothing is written, even though the file itself is missing.
        var again = EngineObject.Instantiate(host);
        Host.RunFrames(1);
        Assert.False(File.Exists(file));
        Assert.True(log.Contains("cache: split/name.json No-Updated "));

        // The remembered hash is kept in Prefs under the protocol's type name followed by the
        // path. Without it the value counts as changed and the file is written again.
        Prefs.DeleteKey(typeof(iCacheJSON).FullName + "split/name.json");
        EngineObject.Instantiate(host);
        Host.RunFrames(1);
        Assert.True(File.Exists(file));
        _ = again;
    }

    /// <summary>
    /// Gives back an action that replaces the static reader with one that ignores the path, so
    /// "offer.txt" needs no file on disk.
    /// </summary>
    static Action<string> PluginDataFiles() => text => Game.Config.PluginDataFiles.Reader = _ => text;
}
