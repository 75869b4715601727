/*
 * Checks scene loading, staged builds, object lookup and messages sent by name. The constructor
 * registers Menu at index 0 and Fight at index 1 and records each SceneLoaded event in loads; the
 * tests of staged builds add World themselves. A load is only queued by the call and takes effect
 * in the next Host.Step, so tests step first and then look at the operation, the objects and the
 * probes' entries in Events. Scenes.StageBudgetMs sets how much of a staged build fits in one
 * frame. The lookup and message tests run no frames and work on objects they create directly.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// The SceneLoaded events in the order they came, so an absent, repeated or unwanted
    /// announcement shows up.
    /// </summary>
    readonly List<(string Scene, LoadSceneMode Mode)> loads = [];

    public SceneTests()
    {
        Scenes.Register("Menu", 0, _ => NewProbe("MenuRoot"));
        Scenes.Register("Fight", 1, _ =>
        {
            var root = NewProbe("FightRoot");
            NewProbe("Unit", root.Transform);
        });
        Scenes.SceneLoaded += (s, m) => loads.Add((s.Name, m));
    }

    [Fact]
    public void Load_IsAppliedOnTheNextFrame_AndRaisesSceneLoaded()
    {
        var op = Scenes.Load("Menu");
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("MenuRoot"));
        Host.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal([("Menu", LoadSceneMode.Single)], loads);
        Assert.Equal("Menu", Scenes.Active.Name);
        Assert.Equal("Menu", GameObject.Find("MenuRoot")!.Scene!.Name);
        // Start runs in the same frame that applies the load.
        Assert.Contains("MenuRoot.Start", Events.Log);
    }

    [Fact]
    public void SingleLoadByBuildIndex_DestroysTheRest_ButNotWhatIsKept()
    {
        var loose = new GameObject("Loose");
        var kept = new GameObject("Kept");
        var keptChild = new GameObject("KeptChild");
        keptChild.Transform.SetParent(kept.Transform);
        EngineObject.KeepAcrossScenes(keptChild); // keeps the whole root
        Scenes.Load("Menu");
        Host.Step(0.1f);
        // Compared with == and not Assert.Null: the variable still holds the object, and it is the
        // engine type's own operator that makes a destroyed one equal null.
        Assert.True(loose == null);
        var menuRoot = GameObject.Find("MenuRoot");

        // Kept has to survive this second single load too, so keeping is not used up by the first.
        Scenes.Load(1);
        Host.Step(0.1f);
        Assert.True(menuRoot == null);
        Assert.Contains("MenuRoot.OnDestroy", Events.Log);
        Assert.NotNull(GameObject.Find("FightRoot"));
        Assert.True(kept != null && keptChild != null);
        Assert.Equal("Fight", Scenes.Active.Name);
        Assert.Equal([("Menu", LoadSceneMode.Single), ("Fight", LoadSceneMode.Single)], loads);
    }

    [Fact]
    public void AdditiveLoad_KeepsTheLoadedScenes_AndUnloadRemovesOnlyItsObjects()
    {
        Scenes.Load("Menu");
        Host.Step(0.1f);
        Scenes.LoadAsync("Fight", LoadSceneMode.Additive);
        Host.Step(0.1f);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.NotNull(GameObject.Find("FightRoot"));
        Assert.Equal(("Fight", LoadSceneMode.Additive), loads[^1]);
        Assert.NotNull(Scenes.GetByName("Fight"));

        var unloaded = new List<string>();
        Scenes.SceneUnloaded += s => unloaded.Add(s.Name);
        var op = Scenes.UnloadAsync("Fight");
        Host.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.Null(GameObject.Find("FightRoot"));
        Assert.Null(GameObject.Find("FightRoot/Unit"));
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Equal(["Fight"], unloaded);
        Assert.Null(Scenes.GetByName("Fight"));
    }

    /// <summary>
    /// Each yield ends a stage: World, then Hall, then Map below it, so the build has three stages.
    /// </summary>
    static System.Collections.IEnumerator ThreeStages(Scene scene)
    {
        var root = NewProbe("World");
        yield return null;
        NewProbe("Hall", root.Transform);
        yield return null;
        NewProbe("Map", root.Transform);
    }

    [Fact]
    public void StagedBuild_AddsAStageAFrame_AndStartsItsObjectsTogetherWhenTheLastStageIsIn()
    {
        Scenes.RegisterStaged("World", 5, ThreeStages);
        // With no budget a frame runs one stage and leaves the rest, which spreads the three
        // stages over three frames.
        Scenes.StageBudgetMs = 0;
        // Menu is loaded first to show that an additive World leaves the active scene alone.
        Scenes.Load("Menu");
        Host.Step(0.1f);
        var op = Scenes.LoadAsync("World", LoadSceneMode.Additive);
        var seen = new List<string>();
        for (int frame = 1; frame <= 3; frame++)
        {
            Events.Clear();
            Host.Step(0.1f);
            // Builds one line a frame from the objects present, a done mark and the Start entries,
            // such as "World,World/Hall " for frame 2, where the trailing space is the separator
            // before an empty Start list.
            seen.Add(string.Join(",", new[] { "World", "World/Hall", "World/Map" }.Where(n => GameObject.Find(n) is not null))
                + (op.IsDone ? " done" : "") + " " + string.Join(",", Events.Log.Where(e => e.EndsWith(".Start", StringComparison.Ordinal))));
            // Awake comes as each object is added; nothing of the scene updates before its build is complete.
            Assert.DoesNotContain("World.Update", frame < 3 ? Events.Log : []);
        }
        Assert.Equal(["World ", "World,World/Hall ", "World,World/Hall,World/Map done World.Start,Hall.Start,Map.Start"], seen);
        Assert.Equal(("World", LoadSceneMode.Additive), loads[^1]);
        Assert.Single(loads, l => l.Scene == "World");
        Assert.Equal("World", GameObject.Find("World/Map")!.Scene!.Name);
        Assert.Equal("Menu", Scenes.Active.Name);
        Host.Step(0.1f);
        Assert.Contains("Map.Update", Events.Log);
    }

    /// <summary>
    /// Starts its routines from OnEnable, which runs as the component is added and so while the
    /// staged scene is still being built.
    /// </summary>
    sealed class Ticker : GameBehaviour
    {
        protected override void OnEnable()
        {
            StartRoutine(Tick());
            StartRoutine(AtFrameEnd());
        }

        static System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                Events.Add("tick@" + Time.FrameCount);
                yield return null;
            }
        }

        static System.Collections.IEnumerator AtFrameEnd()
        {
            yield return WaitEndOfFrame.Instance;
            Events.Add("end@" + Time.FrameCount);
        }
    }

    /// <summary>
    /// The second stage adds nothing; it only puts a frame between the Ticker's creation and the
    /// end of the build.
    /// </summary>
    static System.Collections.IEnumerator TickerFirst(Scene scene)
    {
        new GameObject("Ticker").AddComponent<Ticker>();
        yield return null;
        yield return null;
        NewProbe("Rest");
    }

    [Fact]
    public void StagedBuild_HoldsTheRoutinesItsObjectsStart_UntilTheBuildIsComplete()
    {
        Scenes.RegisterStaged("World", 5, TickerFirst);
        Scenes.StageBudgetMs = 0;
        Scenes.LoadAsync("World", LoadSceneMode.Additive);
        Host.Step(0.1f);
        // The first step ran on frame 1, so the two remaining stages end on frame 3. The expected
        // log is tick@1, tick@3, end@3, tick@4; a tick@2 would mean the routine went on inside a
        // half-built scene.
        int built = Time.FrameCount + 2;
        Host.RunFrames(3, 0.1f);
        // The first step runs as the routine starts; the rest, and the wait for the frame's end, once the scene is in.
        Assert.Equal(["tick@1", "tick@" + built, "end@" + built, "tick@" + (built + 1)], Events.Log.Where(e => e.StartsWith("tick", StringComparison.Ordinal) || e.StartsWith("end", StringComparison.Ordinal)));
    }

    [Fact]
    public void StagedBuild_OnAFixedFrameTime_IsInAtOnceWhateverTheMachinesSpeed()
    {
        // The test host runs on a fixed frame time.
        Assert.Equal(double.PositiveInfinity, Scenes.StageBudgetMs);
        Scenes.RegisterStaged("World", 5, ThreeStages);
        var op = Scenes.LoadAsync("World");
        Host.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.Contains("Map.Start", Events.Log);
    }

    [Fact]
    public void StagedBuild_WithinItsBudget_IsInInOneFrameLikeAnInstantOne()
    {
        Scenes.RegisterStaged("World", 5, ThreeStages);
        // Ten seconds is far more than the stages need, so a finite budget also gets them into one
        // frame.
        Scenes.StageBudgetMs = 10_000;
        var op = Scenes.LoadAsync("World");
        Host.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.NotNull(GameObject.Find("World/Map"));
        Assert.Contains("Map.Start", Events.Log);
    }

    /// <summary>
    /// A quick stage followed by two that sleep equally long, so that the time of one is a usable
    /// measure for the next.
    /// </summary>
    static System.Collections.IEnumerator QuickThenTwoLong(Scene scene)
    {
        var root = NewProbe("World");
        yield return null;
        Thread.Sleep(LongStageMs);
        NewProbe("Hall", root.Transform);
        yield return null;
        Thread.Sleep(LongStageMs);
        NewProbe("Map", root.Transform);
    }

    /// <summary>
    /// Must stay below the 200 ms budget while twice its value exceeds it: 120 fits, 240 does not.
    /// Otherwise the test no longer tells whether the last stage was held back.
    /// </summary>
    const int LongStageMs = 120;

    [Fact]
    public void StagedBuild_LeavesToTheNextFrame_AStageThatWouldRunPastTheBudget()
    {
        // Judged by the stage before it: after a 120 ms stage another would end past 200 ms, so it waits a frame
        // (a check only of the time spent so far ran both and made a 240 ms frame). The quick first stage has a
        // wide margin (under 80 ms, and its code already run once here) so a slow machine still runs the first
        // long one in the first frame.
        NewProbe("Warm");
        Scenes.RegisterStaged("World", 5, QuickThenTwoLong);
        Scenes.StageBudgetMs = 200;
        var op = Scenes.LoadAsync("World", LoadSceneMode.Additive);
        Host.Step(0.1f);
        Assert.NotNull(GameObject.Find("World/Hall"));
        Assert.Null(GameObject.Find("World/Map"));
        Assert.False(op.IsDone);
        Host.Step(0.1f);
        Assert.True(op.IsDone);
        Assert.Contains("Map.Start", Events.Log);
    }

    [Fact]
    public void StagedBuild_OfASceneUnloadedMidway_StopsAndIsNotAnnouncedAsLoaded()
    {
        Scenes.RegisterStaged("World", 5, ThreeStages);
        Scenes.StageBudgetMs = 0;
        var op = Scenes.LoadAsync("World", LoadSceneMode.Additive);
        Host.Step(0.1f);
        // A single load takes the half-built World away after its first stage.
        Scenes.Load("Menu");
        Host.Step(0.1f);
        // The extra frame gives a build that was not stopped the chance to add Hall, which would
        // then be found.
        Host.Step(0.1f);
        // The operation completes although the build never did, so code that waits on IsDone does
        // not wait forever.
        Assert.True(op.IsDone);
        Assert.Null(GameObject.Find("World"));
        Assert.Null(GameObject.Find("Hall"));
        Assert.DoesNotContain(loads, l => l.Scene == "World");
        Assert.DoesNotContain("World.Start", Events.Log);
        Assert.NotNull(GameObject.Find("MenuRoot"));
    }

    [Fact]
    public void LoadingAnUnknownScene_LogsAnErrorAndCompletes()
    {
        var byName = Scenes.Load("Nowhere");
        var byIndex = Scenes.Load(7);
        // Neither the name nor index 7 is registered. The failure is logged and both operations
        // still finish, with no SceneLoaded event.
        Host.Step(0.1f);
        Assert.True(byName.IsDone && byIndex.IsDone);
        Assert.True(Log.Contains("Nowhere"));
        Assert.Empty(loads);
    }

    [Fact]
    public void RegisteringAgain_ReplacesTheEntryOfThatNameOrIndex()
    {
        Scenes.Register("Menu2", 0, _ => new GameObject("Other"));
        // The new name took over index 0, so the old entry is gone under its name as well.
        Assert.False(Scenes.IsRegistered("Menu"));
        Scenes.Load(0);
        Host.Step(0.1f);
        Assert.NotNull(GameObject.Find("Other"));
    }

    [Fact]
    public void Find_ByNameOrPath_SeesOnlyActiveObjects()
    {
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("Leaf");
        leaf.Transform.SetParent(mid.Transform);
        var hidden = new GameObject("Hidden");
        hidden.SetActive(false);

        Assert.Same(leaf, GameObject.Find("Leaf"));
        Assert.Same(leaf, GameObject.Find("Root/Mid/Leaf"));
        Assert.Same(leaf, GameObject.Find("/Root/Mid/Leaf"));
        Assert.Null(GameObject.Find("Mid/Leaf"));      // a path starts at a root
        Assert.Null(GameObject.Find("Root/Nope"));
        Assert.Null(GameObject.Find("Hidden"));
        mid.SetActive(false);
        // Leaf's own flag was not changed; an inactive parent is enough to hide it from lookup by
        // name and by path.
        Assert.Null(GameObject.Find("Leaf"));
        Assert.Null(GameObject.Find("Root/Mid/Leaf"));
        // Transform.Find searches from its own transform, so the path leaves out Root, and it does
        // see inactive children.
        Assert.Same(leaf.Transform, root.Transform.Find("Mid/Leaf"));
    }

    [Fact]
    public void FindFirstAndFindAll_ByType()
    {
        var a = NewProbe("A");
        var b = NewProbe("B");
        var c = NewProbe("C");
        c.GameObject.SetActive(false);
        new GameObject("Plain").AddComponent<Receiver>();

        Assert.Equal([a, b], EngineObject.FindAll<Probe>());
        Assert.Equal([a, b, c], EngineObject.FindAll<Probe>(includeInactive: true));
        Assert.NotNull(EngineObject.FindFirst<Receiver>());
        Assert.Single(EngineObject.FindAll<Receiver>());
        // A search by base type takes in derived ones: three probes and one Receiver.
        Assert.Equal(4, EngineObject.FindAll<GameBehaviour>(includeInactive: true).Count);
        EngineObject.DestroyNow(a.GameObject);
        // A is gone as soon as DestroyNow returns, with no frame needed.
        Assert.Same(b, EngineObject.FindFirst<Probe>());
    }

    [Theory]
    [InlineData("Hit", null, "Hit()")]
    [InlineData("Hit", 5, "Hit(5)")]
    [InlineData("Named", "ann", "Named(ann)")]
    public void SendMessage_CallsTheMatchingOperation(string name, object? argument, string expected)
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        // The argument picks the overload: Hit without one gives Hit(), with 5 gives Hit(5). Got
        // must hold a single entry, so no second match is called as well.
        Assert.True(r.SendMessage(name, argument));
        Assert.Equal([expected], r.Got);
    }

    [Fact]
    public void SendMessage_WithoutArgument_PrefersTheOperationWithoutParameter()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        r.SendMessage("Pick");
        r.SendMessage("Pick", "x");
        Assert.Equal(["Pick()", "Pick(x)"], r.Got);
    }

    // Operations by name are bound to the method found from the component's own type up: an override answers for
    // its base, a base class's private operation is reached, an object argument may be null or of a derived type,
    // a result is handed back, and a failure is logged rather than thrown.
    [Theory]
    [InlineData("Greet", null, "derived Greet()")]
    [InlineData("Hidden", null, "base Hidden()")]
    [InlineData("Take", null, "Take(null)")]
    [InlineData("Take", "text", "Take(text)")]
    [InlineData("Shout", "hey", "Shout(hey)")]
    public void SendMessage_ReachesOverridesBaseOperationsAndObjectArguments(string name, object? argument, string expected)
    {
        var r = new GameObject("R").AddComponent<DerivedReceiver>();
        Assert.True(r.SendMessage(name, argument));
        Assert.Equal([expected], r.Got);
    }

    [Fact]
    public void A_routine_by_name_gets_its_object_argument_and_a_failing_message_is_logged()
    {
        var r = new GameObject("R").AddComponent<DerivedReceiver>();
        Assert.NotNull(r.StartRoutine("Count", "start"));
        Assert.Equal(["Count(start)"], r.Got);
        var logged = new List<string>();
        // The sink is attached only for this send, and the send still returns true although Boom
        // throws.
        using (EngineLog.AddSink((_, text) => logged.Add(text)))
            Assert.True(r.SendMessage("Boom", "x"));
        Assert.Contains(logged, l => l.Contains("boom x", StringComparison.Ordinal));
    }

    class BaseReceiver : GameBehaviour
    {
        public readonly List<string> Got = [];
        public virtual void Greet() => Got.Add("base Greet()");
        /// <summary>
        /// Private here, and .NET reflection on a derived type does not return a base class's
        /// private methods, so the lookup has to visit the base type itself.
        /// </summary>
        void Hidden() => Got.Add("base Hidden()");
    }

    sealed class DerivedReceiver : BaseReceiver
    {
        public override void Greet() => Got.Add("derived Greet()");
        void Take(object? value) => Got.Add("Take(" + (value ?? "null") + ")");
        /// <summary>
        /// Returns a value, so binding must also accept operations that are not void.
        /// </summary>
        string Shout(string text) { Got.Add("Shout(" + text + ")"); return text.ToUpperInvariant(); }
        /// <summary>
        /// As an iterator it records its argument on the first step, not when it is called.
        /// </summary>
        System.Collections.IEnumerator Count(string from) { Got.Add("Count(" + from + ")"); yield return null; }
        void Boom(string why) => throw new InvalidOperationException("boom " + why);
    }

    [Fact]
    public void SendMessage_ReachesEveryComponentOfTheObject()
    {
        var go = new GameObject("R");
        var r1 = go.AddComponent<Receiver>();
        var r2 = go.AddComponent<Receiver>();
        go.SendMessage("Hit", 2);
        // Each component has its own list, so two components of one type must both be called, once
        // each.
        Assert.Equal(["Hit(2)"], r1.Got);
        Assert.Equal(["Hit(2)"], r2.Got);
    }

    [Fact]
    public void SendMessage_WithoutReceiver_LogsOnlyWhenOneIsRequired()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        Assert.False(r.SendMessage("Nobody"));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
        // The result is false either way; requireReceiver only decides whether an error is logged.
        Assert.False(r.SendMessage("Nobody", null, requireReceiver: true));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Nobody", StringComparison.Ordinal));
    }

    [Fact]
    public void SendMessage_ToAnInactiveObject_IsNotReceived()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        r.GameObject.SetActive(false);
        // An inactive object counts as having no receiver, though its component does have a Hit
        // operation.
        Assert.False(r.GameObject.SendMessage("Hit"));
        Assert.Empty(r.Got);
    }

    [Fact]
    public void AReceiverThatThrows_IsLogged_AndCountsAsReceived()
    {
        var r = new GameObject("R").AddComponent<Receiver>();
        // True means an operation was found and called, not that it succeeded.
        Assert.True(r.SendMessage("Fail"));
        Assert.True(Log.Contains("receiver failed"));
    }
}
