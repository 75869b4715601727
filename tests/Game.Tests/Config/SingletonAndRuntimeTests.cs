/*
 * Covers shared instances, the object pool, polling, timed updates, rewards and the matrix table.
 * The singleton types and the pool keep static state, so the constructor resets them before each
 * test, after the base class has reset its own hooks. Frames advance only through Host.RunFrames,
 * and the timer test replaces WallClock.Now and moves it along with them, which makes elapsed time
 * exact.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config;
using Qorvanguard.Game.Config.Runtime;
using Qorvanguard.Game.Config.Singletons;
using Qorvanguard.Game.Config.Tables;

namespace Qorvanguard.Game.Tests.Config;

/// <summary>
/// Each singleton type passes itself to its generic base, so static members of that base are
/// separate for each type.
/// </summary>
public sealed class FirstWins : SingletonObject<FirstWins> { }
public sealed class Found : SingletonBehaviour<Found> { }
/// <summary>
/// The tag is the path under which a test registers a template for this type; Found has no tag and
/// is built from nothing.
/// </summary>
[ClassTag("Templates/Tagged")] public sealed class Tagged : SingletonBehaviour<Tagged> { }

public class SingletonAndRuntimeTests : ConfigTestBase
{
    public SingletonAndRuntimeTests()
    {
        FirstWins.ResetForTests();
        Found.ResetForTests();
        Tagged.ResetForTests();
        ObjectPool.ResetForTests();
    }

    /// <summary>
    /// The first object stays and moves to the persistent scene, while the second loses its whole
    /// game object and not just the component. A frame is run before the checks so that a deferred
    /// removal can take effect.
    /// </summary>
    [Fact]
    public void The_first_singleton_object_wins_and_later_copies_remove_themselves()
    {
        var a = new GameObject("a").AddComponent<FirstWins>();
        var b = new GameObject("b").AddComponent<FirstWins>();
        Host.RunFrames(1);
        Assert.Same(a, FirstWins.sharedInstance);
        Assert.Same(a.GameObject, FirstWins.sharedObject);
        Assert.False(b.GameObject);
        Assert.Same(Scenes.Persistent, a.GameObject.Scene);
    }

    /// <summary>
    /// Reading sharedInstance creates the object on demand, but not again after its destruction:
    /// each later read gives null and logs one warning, so callers must be ready for null.
    /// </summary>
    [Fact]
    public void A_singleton_behaviour_is_made_once_and_is_null_with_a_warning_after_destruction()
    {
        var made = Found.sharedInstance!;
        Assert.Equal("(singleton)" + typeof(Found).FullName, made.GameObject.Name);
        Assert.Same(made, Found.sharedInstance);
        EngineObject.DestroyNow(made.GameObject);
        using var log = EngineLog.Capture();
        Assert.Null(Found.sharedInstance);
        Assert.Null(Found.sharedInstance);
        Assert.Equal(2, Warnings(log));
        Assert.True(log.Contains("[Singleton] Instance '" + typeof(Found).FullName + "' already destroyed on application quit. Won't create again - returning null."));
    }

    /// <summary>
    /// An instance already in the scene is taken before one is created. Without one, Tagged comes
    /// from the template registered under its tag path; the result bears the template's name but is
    /// an instance of it, not the template itself.
    /// </summary>
    [Fact]
    public void A_singleton_behaviour_prefers_the_scene_then_its_template()
    {
        var existing = new GameObject("placed").AddComponent<Found>();
        Assert.Same(existing, Found.sharedInstance);
        Resources.RegisterTemplate("Templates/Tagged", () =>
        {
            var t = new GameObject("TaggedTemplate");
            t.AddComponent<Tagged>();
            return t;
        });
        var tagged = Tagged.sharedInstance!;
        Assert.Equal("TaggedTemplate", tagged.GameObject.Name);
        Assert.False(tagged.GameObject.IsTemplate);
    }

    /// <summary>
    /// The duplicate is logged and not thrown, so the caller still receives an instance.
    /// </summary>
    [Fact]
    public void Two_placed_singletons_log_an_error_and_the_first_is_used()
    {
        new GameObject("one").AddComponent<Found>();
        new GameObject("two").AddComponent<Found>();
        using var log = EngineLog.Capture();
        Assert.NotNull(Found.sharedInstance);
        Assert.True(log.Contains("there should never be more than 1 singleton!"));
    }

    /// <summary>
    /// While a is out, a second request has to give another object. Once returned, a is deactivated
    /// and then handed out again, active. An object the pool did not make stays active with its
    /// owner, and an inactive copy is stored instead.
    /// </summary>
    [Fact]
    public void The_pool_reuses_returned_objects_and_stores_a_copy_of_foreign_ones()
    {
        var template = GameObject.CreateTemplate("Coin");
        var a = ObjectPool.GetObject(template)!;
        var b = ObjectPool.GetObject(template)!;
        Assert.NotSame(a, b);
        Assert.Equal(("Coin", "Coin"), (a.Name, b.Name));
        ObjectPool.Pool(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(a, ObjectPool.GetObject(template));
        Assert.True(a.ActiveSelf);

        var foreign = new GameObject("Coin");
        ObjectPool.Pool(foreign);
        Assert.True(foreign.ActiveSelf);
        // Single holds because a was taken out again and b was never returned, which leaves the
        // copy as the sole passive entry.
        var stored = ObjectPool.sharedInstance!.passiveObjects.Single().pObject!;
        Assert.NotSame(foreign, stored);
        Assert.False(stored.ActiveSelf);
    }

    sealed class Holder { public bool flag = true; public string? name = "a"; }

    /// <summary>
    /// Adding takes the current value as the baseline, so the first poll reports nothing. Once flag
    /// turns false, the argument decides what is handed on: the new value false, or the previous
    /// value true. The third poll finds no change and stays silent.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_bool_poll_reports_a_change_once(bool withPrevious, bool expected)
    {
        var h = new Holder();
        var got = new List<bool>();
        int calls = 0;
        var poller = new Poller().Add(h, x => x.flag, () => calls++, got.Add);
        poller.Poll(withPrevious);
        Assert.Empty(got);
        h.flag = false;
        poller.Poll(withPrevious);
        poller.Poll(withPrevious);
        Assert.Equal([expected], got);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The polled value goes a, null, a, b. Null is neither reported nor kept as the last value, so
    /// the return to a is no change and only b is reported.
    /// </summary>
    [Fact]
    public void A_reference_poll_ignores_null_and_compares_with_the_last_value()
    {
        var h = new Holder();
        var got = new List<string?>();
        var poller = new Poller().Add(h, x => x.name, null, got.Add);
        h.name = null;
        poller.Poll(false);
        h.name = "a";
        poller.Poll(false);
        h.name = "b";
        poller.Poll(false);
        Assert.Equal(["b"], got);
    }

    sealed class Ticks : GameBehaviour, Game.Config.Runtime.ITimer
    {
        public readonly List<double> got = [];
        public void TimelyUpdate(double deltaSeconds) => got.Add(deltaSeconds);
    }

    /// <summary>
    /// The clock moves 4 seconds in eight half-second steps. Deltas are whole seconds, so one tick
    /// carries 0 or 1 and together they make 4. The last time outlives disabling: after two hours
    /// off, the first tick carries 7200.
    /// </summary>
    [Fact]
    public void The_timer_hands_out_whole_clock_seconds_across_runs()
    {
        var clock = new DateTime(2024, 1, 1, 10, 0, 0, 500);
        WallClock.Now = () => clock;
        var go = new GameObject("timer");
        go.SetActive(false);
        // Sharing a game object is all that links the receiver to the timer.
        var ticks = go.AddComponent<Ticks>();
        var timer = go.AddComponent<Game.Config.Runtime.Timer>();
        timer.updateRate = 0.5f;
        go.SetActive(true);
        for (int i = 0; i < 8; i++)
        {
            // The clock moves before the frame, and by the same half second, so the timer's rate
            // and the wall clock keep step.
            clock = clock.AddSeconds(0.5);
            Host.RunFrames(1, 0.5f);
        }
        Assert.Equal(0, ticks.got[0]);
        Assert.All(ticks.got, d => Assert.InRange(d, 0, 1));
        Assert.Equal(4, ticks.got.Sum());

        go.SetActive(false);
        clock = clock.AddHours(2);
        ticks.got.Clear();
        go.SetActive(true);
        Assert.Equal(7200, ticks.got.Single());
    }

    /// <summary>
    /// updateRate keeps its default, which means off: there is no tick, and no time is stored in
    /// Prefs.
    /// </summary>
    [Fact]
    public void A_timer_without_a_rate_never_ticks()
    {
        var go = new GameObject("timer");
        go.SetActive(false);
        var ticks = go.AddComponent<Ticks>();
        go.AddComponent<Game.Config.Runtime.Timer>();
        go.SetActive(true);
        Host.RunFrames(10);
        Assert.Empty(ticks.got);
        Assert.False(Prefs.HasKey("DefaultTimeKey"));
    }

    /// <summary>
    /// The availability event fires once per enabling. The TimelyUpdate in between adds no report,
    /// so the list holds exactly two values.
    /// </summary>
    [Fact]
    public void A_rewarder_without_rewards_reports_false_at_each_enabling()
    {
        var go = new GameObject("rewarder");
        go.SetActive(false);
        var rewarder = go.AddComponent<Rewarder>();
        var got = new List<bool>();
        rewarder.RewardAvaliblity.AddListener(got.Add);
        using var log = EngineLog.Capture();
        go.SetActive(true);
        rewarder.TimelyUpdate(5);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal([false, false], got);
        Assert.True(log.Contains("Loaded : 0, rewardsAvaliable= False"));
    }

    /// <summary>
    /// Count is rows times columns, 2 x 3, although r1 was given one cell; its missing cells read
    /// as false, as does the word yes. Titles are matched by case, so R0 throws.
    /// </summary>
    [Fact]
    public void Matrix_reads_by_titles_and_keeps_its_first_row_and_column()
    {
        var m = new MatrixContainer { type = "System.Boolean", columns = ["c0", "c1", "c2"] };
        m.AddRow("r0", ["true", "yes", "TRUE"]);
        m.AddRow("r1", ["false"]);
        Assert.Equal(6, m.Count);
        Assert.Equal(true, m["r0", "c0"]);
        Assert.Equal(false, m["r0", "c1"]);
        Assert.Equal(false, m["r1", "c2"]);
        Assert.Throws<ArgumentOutOfRangeException>(() => m["R0", "c0"]);
        Assert.Throws<NotImplementedException>(() => m[0, "c0"]);
        // Deleting the first row or column changes nothing, so Count stays at 6. r1 and c1 are not
        // first and do go, leaving one row of two cells.
        m.DeleteRow("r0");
        m.DeleteColumn("c0");
        Assert.Equal(6, m.Count);
        m.DeleteRow("r1");
        m.DeleteColumn("c1");
        Assert.Equal(["r0"], m.rows);
        Assert.Equal(["c0", "c2"], m.columns);
        Assert.Equal(["true", "TRUE"], m.GetRow("r0"));
        Assert.Empty(m.GetRow("none"));
    }

    /// <summary>
    /// Cells are matched by row title: gold takes 5 from the source, and gems, which the source
    /// lacks, gets 0. A column missing from the source is not added. AddRows matches by column
    /// title, so the copy receives only the price of gold.
    /// </summary>
    [Fact]
    public void Matrix_columns_copied_from_another_fill_missing_rows_with_zero()
    {
        var source = new MatrixContainer { columns = ["a", "price"] };
        source.AddRow("gold", ["g", "5"]);
        var m = new MatrixContainer { columns = ["a"] };
        m.AddRow("gold", ["x"]);
        m.AddRow("gems", ["y"]);
        m.AddColumn("price", source);
        m.AddColumn("absent", source);
        Assert.Equal(["5", "0"], m.GetColumn("price"));
        Assert.Equal(["a", "price"], m.columns);
        var copy = new MatrixContainer { columns = ["price"] };
        copy.AddRows(m, t => t == "gold");
        Assert.Equal(["5"], copy.GetRow("gold"));
    }
}
