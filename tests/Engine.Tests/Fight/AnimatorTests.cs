/*
 * Drives an Animator from a small clip table and checks when its events fire, how states change
 * and how the clip moves its object. The tests step Host by chosen frame lengths and read the
 * recorder's log, whose entries join event name, Int and frame number, as in "Open1@1". Time
 * scale, the animator's speed and a state's speed parameter all change how fast table time passes.
 * The last tests cover loading: broken tables are refused with a telling message, and derived
 * tables are merged with their base.
 */
using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests.Fight;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// The event at 0.9 s is listed before the one at 0.1 s, so firing in time order differs from
    /// firing in list order. Strike and Shake share 0.4 s and must keep their listed order. Done
    /// sits exactly at the clip's end, which is still inside the allowed range.
    /// </summary>
    const string Table = """
        { "Default": "Idle", "States": [
          { "State": "Idle", "Clip": "T_Idle", "Length": 0.5, "Loop": true, "Events": [ { "Time": 0, "Name": "Step" } ] },
          { "State": "Swing", "Clip": "T_Swing", "Length": 1.0, "Speed": "AttackSpeed", "Return": "Idle", "Triggers": ["Swing", "Attack"],
            "Events": [
              { "Time": 0.9, "Name": "Open", "Int": 0 },
              { "Time": 0.1, "Name": "Open", "Int": 1 },
              { "Time": 0.4, "Name": "Strike", "Int": 1, "Float": 1.5, "String": "Hit_Sword" },
              { "Time": 0.4, "Name": "Shake", "Int": 2 },
              { "Time": 1.0, "Name": "Done" } ] },
          { "State": "Lunge", "Clip": "T_Lunge", "Length": 0.6, "RootMotion": 2.0, "Return": "Idle" } ] }
        """;

    readonly Animator anim;
    readonly AnimRecorder rec;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with its own unit and
    /// an empty recorder.
    /// </summary>
    public AnimatorTests()
    {
        var go = new GameObject("Unit");
        rec = go.AddComponent<AnimRecorder>();
        anim = go.AddComponent<Animator>();
        anim.Controller = AnimatorController.FromJson("test", Table);
        anim.BindReceiver(rec);
    }

    /// <summary>
    /// Number of the first frame whose end reaches time t. The small subtraction absorbs rounding:
    /// 0.4 s in frames of 1/30 s is 12, and a quotient a hair above 12 must not be rounded up to
    /// 13.
    /// </summary>
    static int FrameReaching(double t, double dt) => (int)Math.Ceiling(t / dt - 1e-3);

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void Events_fire_on_the_first_frame_that_reaches_their_table_time(float dt)
    {
        anim.Play("Swing");
        // Runs one frame past the end of the swing, so Done has fired and the return to Idle has
        // been made before the checks.
        Host.RunFrames(FrameReaching(1.0, dt) + 1, dt);

        foreach (var (name, t) in new[] { ("Open1", 0.1), ("Strike", 0.4), ("Shake2", 0.4), ("Open0", 0.9), ("Done", 1.0) })
            Assert.True(FrameReaching(t, dt) == rec.FrameOf(name), name + " at " + t + " s fired on frame " + rec.FrameOf(name) + ", log: " + string.Join(" ", rec.Log));
        // Cuts the frame number off each entry. Step is left out because Idle, not the swing,
        // fires it.
        var order = rec.Log.Select(l => l[..l.IndexOf('@')]).Where(n => n != "Step").ToList();
        Assert.Equal(["Open1", "Strike", "Shake2", "Open0", "Done"], order);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1.5f, rec.LastStrike!.Float);
        Assert.Equal("Hit_Sword", rec.LastStrike.String);
        Assert.Equal("Swing", rec.LastStrike.State);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_crosses_in_table_order_also_past_the_return_and_loops()
    {
        anim.Play("Swing");
        Host.Step(0.45f);
        Assert.Equal(["Open1@1", "Strike@1", "Shake2@1"], rec.Log);
        // The two steps bring the swing to 0.9 s and then 1.35 s. The second crosses the end at
        // 1.0 s, so Done fires and the left-over 0.35 s goes to Idle, whose Step at time 0 fires
        // in the same frame.
        Host.Step(0.45f);
        Host.Step(0.45f);
        Assert.Equal(["Open1@1", "Strike@1", "Shake2@1", "Open0@2", "Done@3", "Step@3"], rec.Log);

        rec.Log.Clear();
        anim.Play("Swing");
        Host.Step(2f); // the whole swing, then two idle loops of 0.5 s
        // Idle gets 1.0 s, so Step fires at its start and again at 0.5 s. A third loop would begin
        // exactly where the frame ends, and its Step does not belong to this frame.
        Assert.Equal(["Open1@4", "Strike@4", "Shake2@4", "Open0@4", "Done@4", "Step@4", "Step@4"], rec.Log);
    }

    [Fact]
    public void Unscaled_animators_keep_table_time_at_half_speed_while_scaled_ones_slow_down()
    {
        var go = new GameObject("Scaled");
        var slowRec = go.AddComponent<AnimRecorder>();
        var slow = go.AddComponent<Animator>();
        slow.Controller = anim.Controller;
        slow.BindReceiver(slowRec);
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0.5f;
        anim.Play("Swing");
        slow.Play("Swing");
        const float dt = 1f / 30f;
        // At half speed the swing's 1.0 s takes 2.0 s, or 60 frames, so 70 frames let the slow
        // animator finish too. Its Strike comes at 0.8 s, frame 24, against frame 12 for the
        // unscaled one.
        Host.RunFrames(70, dt);

        Assert.Equal(FrameReaching(0.4, dt), rec.FrameOf("Strike"));
        Assert.Equal(FrameReaching(1.0, dt), rec.FrameOf("Done"));
        Assert.Equal(FrameReaching(0.8, dt), slowRec.FrameOf("Strike"));
        Assert.Equal(FrameReaching(2.0, dt), slowRec.FrameOf("Done"));
    }

    /// <summary>
    /// The expected frame is 12 divided by the product of both speeds, since 0.4 s is 12 frames of
    /// 1/30 s: a product of 2 gives 6 and one of 0.5 gives 24. A frame of -1 means that Strike was
    /// never recorded.
    /// </summary>
    [Theory]
    [InlineData(1f, null, 12)]    // an unset speed parameter reads 1
    [InlineData(1f, 2f, 6)]
    [InlineData(0.5f, 2f, 12)]    // the animator's own speed multiplies in
    [InlineData(1f, 0.5f, 24)]
    [InlineData(1f, 0f, -1)]      // speed 0 holds the clip
    public void Playback_follows_the_states_speed_parameter(float animatorSpeed, float? attackSpeed, int strikeFrame)
    {
        anim.Speed = animatorSpeed;
        if (attackSpeed is { } s) anim.SetFloat("AttackSpeed", s);
        anim.Play("Swing");
        Host.RunFrames(40, 1f / 30f);
        Assert.Equal(strikeFrame, rec.FrameOf("Strike"));
    }

    [Fact]
    public void Triggers_enter_their_state_on_the_next_step_in_the_order_set_and_unknown_ones_are_dropped()
    {
        anim.SetTrigger("Attack"); // an alias of Swing
        // Setting a trigger changes nothing by itself; the state is entered during the next step.
        Assert.Equal("Idle", anim.CurrentStateName);
        Host.Step(0.01f);
        Assert.Equal("Swing", anim.CurrentStateName);

        anim.SetTrigger("Swing");
        anim.ResetTrigger("Swing");
        anim.SetTrigger("NoSuchState");
        Host.Step(0.01f);
        Assert.Equal("Swing", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("NoSuchState"));
        // Two steps of 0.01 s add up, which shows that the swing ran on. Had the reset trigger
        // still entered Swing, the time would have started again from 0.
        Assert.Equal(0.02f, anim.StateTime, 4);

        // Both triggers are used up in one step in the order they were set, so the later one
        // decides the final state.
        anim.SetTrigger("Swing");
        anim.SetTrigger("Idle");
        Host.Step(0.01f);
        Assert.Equal("Idle", anim.CurrentStateName);
        // Unlike triggers, Play and CrossFade act at once and report through their result whether
        // the state exists.
        Assert.False(anim.Play("NoSuchState"));
        Assert.True(anim.CrossFade("Lunge", 0.125f));
        Assert.Equal(("Lunge", 0.125f), (anim.CurrentStateName, anim.FadeTime));
    }

    [Fact]
    public void A_handler_that_switches_state_stops_the_old_states_remaining_events_of_that_frame()
    {
        // This handler takes Strike in place of the receiver, which is why the log below has no
        // Strike entry.
        anim.Bind("Strike", _ => anim.Play("Lunge"));
        anim.Play("Swing");
        Host.Step(0.45f);
        Assert.Equal(["Open1@1"], rec.Log); // Shake shares Strike's time but comes after it
        Assert.Equal("Lunge", anim.CurrentStateName);
    }

    [Fact]
    public void Root_motion_moves_along_the_forward_for_the_clip_time_only()
    {
        // Turns the unit's forward to +X, so the motion shows up in X and Z must stay 0.
        anim.Transform.Rotation = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        anim.ApplyRootMotion = true;
        anim.Play("Lunge");
        Host.RunFrames(9, 0.1f); // 0.6 s of lunge at 2 units a second, then idle
        Assert.Equal(1.2f, anim.Transform.Position.X, 3);
        Assert.Equal(0f, anim.Transform.Position.Z, 3);

        var moves = new List<Vector3>();
        anim.OnMove = () => moves.Add(anim.DeltaPosition);
        anim.Play("Lunge");
        Host.Step(0.1f);
        // One frame of 0.1 s at 2 units a second. The position stays at the 1.2 reached before,
        // because the handler only records the delta and does not apply it.
        Assert.Equal(0.2f, moves.Single().X, 4);
        Assert.Equal(1.2f, anim.Transform.Position.X, 3); // a move handler takes the motion instead
    }

    [Fact]
    public void An_event_without_receiver_is_logged_once_and_an_advance_allocates_nothing()
    {
        var go = new GameObject("Bare");
        var bare = go.AddComponent<Animator>();
        bare.Controller = anim.Controller;
        // Each 1.5 s advance crosses Strike, so it goes unreceived three times but may be reported
        // only once.
        for (int i = 0; i < 3; i++) { bare.Play("Swing"); bare.Advance(1.5f); }
        Assert.Single(Log.Texts, t => t.Contains("no receiver for Strike"));

        int strikes = 0;
        // The delegates are made before measuring, so the loop below creates none itself.
        Action<AnimationEvent> count = _ => strikes++, ignore = _ => { };
        foreach (var name in anim.Controller!.EventNames) anim.Bind(name, name == "Strike" ? count : ignore);
        // Warms up the code and its buffers, so first-use allocations stay out of the measurement.
        for (int i = 0; i < 200; i++) { anim.SetFloat("AttackSpeed", 1f); anim.Play("Swing"); anim.Advance(0.7f); anim.Advance(0.7f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // At speed 1.25 each advance moves table time by 0.875 s. The first passes Strike at 0.4 s
        // and the second passes the clip's end, so a round gives one strike: 200 from the warm-up
        // and 1000 here make 1200.
        for (int i = 0; i < 1000; i++)
        {
            anim.SetTrigger("Attack");
            anim.SetFloat("AttackSpeed", 1.25f);
            anim.Advance(0.7f);
            anim.Advance(0.7f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1200, strikes);
    }

    [Fact]
    public void A_disabled_animator_does_not_advance()
    {
        anim.Play("Swing");
        anim.Enabled = false;
        Host.RunFrames(40);
        Assert.Empty(rec.Log);
        anim.Enabled = true;
        Host.RunFrames(40);
        // The 40 disabled frames count in the frame number but not in the clip, so Strike still
        // comes 12 frames after enabling.
        Assert.Equal(12, rec.FrameOf("Strike") - 40);
    }

    /// <summary>
    /// Each row pairs a faulty table with a fragment of the message that must name the fault. Keep
    /// the rest of a row's table valid, or another check may report first.
    /// </summary>
    public static TheoryData<string, string> BadTables => new()
    {
        { """{"States":[{"State":"Idle","Clip":"a","Length":1,"Events":[{"Time":1.5,"Name":"E"}]}]}""", "state \"Idle\": event E at 1.5 s lies outside" },
        { """{"States":[{"State":"Idle","Clip":"a","Length":1,"Return":"Nowhere"}]}""", "returns to \"Nowhere\"" },
        { """{"States":[{"State":"Idle","Clip":"a","Length":1,"Loop":true,"Return":"Idle"}]}""", "looping state cannot also return" },
        { """{"States":[{"State":"Idle","Clip":"a"}]}""", "state \"Idle\": no \"Length\"" },
        { """{"States":[{"State":"Idle","Clip":"a","Length":0}]}""", "\"Length\" must be above 0" },
        { """{"States":[{"State":"Idle","Length":1}]}""", "state \"Idle\": no \"Clip\"" },
        { """{"States":[{"State":"Idle","Clip":"a","Length":1},{"State":"B","Clip":"b","Length":1,"Triggers":["Idle"]}]}""", "trigger \"Idle\" enters both" },
        { """{"Default":"Ready","States":[{"State":"Idle","Clip":"a","Length":1}]}""", "default state \"Ready\"" },
        { """{"States":[{"State":"Idle","Clip":"a","Length":1},{"State":"Idle","Clip":"a","Length":1}]}""", "listed twice" },
        { """{"States":[{"State":"Idle","Clip":"a","Length":1,"Events":[{"Time":0.5}]}]}""", "an event without a \"Name\"" },
        { """{"States": 3}""", "no \"States\" list" },
        { """{"States": [""", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void A_broken_table_is_refused_naming_the_table_and_state(string json, string fragment)
    {
        // Text that is not JSON must also surface as InvalidDataException, so callers have one
        // exception type to handle.
        var e = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson("broken", json));
        Assert.Contains("clip table broken", e.Message);
        Assert.Contains(fragment, e.Message);
    }

    /// <summary>
    /// Registers a table in memory under a resource path, where Load and a "Base" reference can
    /// find it.
    /// </summary>
    static void Put(string path, string json) => Resources.Register(path, new TextAsset(path, System.Text.Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void A_derived_table_inherits_its_base_and_replaces_only_the_fields_it_gives()
    {
        Put("T/Base", """
            {"Default":"Idle","States":[{"State":"Idle","Clip":"I","Length":1,"Loop":true},
              {"State":"Hit","Clip":"H","Length":0.5,"Return":"Idle","Events":[{"Time":0.2,"Name":"A"}]}]}
            """);
        // Hit gives no Clip here, so required fields can only be judged after merging with the
        // base. Event B at 0.6 s likewise fits the new length of 0.8 s but not the base's 0.5 s.
        Put("T/Derived", """
            {"Base":"T/Base","States":[{"State":"Hit","Length":0.8,"Events":[{"Time":0.6,"Name":"B"}]},
              {"State":"Jump","Clip":"J","Length":0.4,"Return":"Hit"}]}
            """);
        var c = AnimatorController.Load("T/Derived")!;
        Assert.True(c.TryGetState("Hit", out var hit));
        Assert.Equal(("H", 0.8f, "Idle"), (hit.Clip, hit.Length, hit.Return));
        // An event list is replaced as a whole: the base's event A is gone, not joined with B.
        Assert.Equal(["B"], hit.Events.Select(e => e.Name));
        Assert.Equal("Idle", c.DefaultState.Name);
        // Looks up by clip name, "J", not by the state's name, "Jump".
        Assert.True(c.TryGetClipLength("J", out float j) && j == 0.4f);
        Assert.False(c.TryGetClipLength("Nope", out _));
        // A second load of the same path must hand back the same controller object.
        Assert.Same(c, AnimatorController.Load("T/Derived"));

        Put("T/LoopA", """{"Base":"T/LoopB","States":[]}""");
        Put("T/LoopB", """{"Base":"T/LoopA","States":[]}""");
        // Load answers a bad or missing table with null and a log entry, where FromJson throws.
        Assert.Null(AnimatorController.Load("T/LoopA"));
        Assert.True(Log.Contains("bases loop back"));
        Assert.Null(AnimatorController.Load("T/Missing"));
        Assert.True(Log.Contains("clip table T/Missing not found"));
    }
}
