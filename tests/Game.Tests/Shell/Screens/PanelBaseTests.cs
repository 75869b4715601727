/*
 * Drives small PanelBase subclasses through initialisation, enabling, disabling and destruction in
 * a headless host, checking the order of hook calls together with active state, position and
 * alpha. The subclasses record their hooks in a list, which the tests compare whole, so an extra
 * or repeated call fails as surely as a missing one. Make hands back a panel already initialised
 * and with its list cleared, whereas MakeDelayed and MakeParted hand back one whose initialisation
 * is still pending. Tests advance frames through Host.RunFrames, so an assertion placed before
 * that call sees only what happened synchronously.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;
using Trans = Qorvanguard.Game.Shell.PanelBase.PanelTransition;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The panel base's life cycle: the four transitions, instant or animated, with and without a delay.</summary>
public sealed class PanelBaseTests : HeadlessTest
{
    /// <summary>
    /// Records each hook in call order, with the instant flag appended as C# prints it, so
    /// PrepareEnablePanel(true) becomes "prepareEnable True". The expected strings in the tests
    /// depend on that capital letter.
    /// </summary>
    public sealed class Probe : PanelBase
    {
        public readonly List<string> Calls = [];
        protected override void InitializePanel() => Calls.Add("init");
        protected override void PrepareEnablePanel(bool instant) => Calls.Add("prepareEnable " + instant);
        protected override void CompleteEnablePanel() => Calls.Add("completeEnable");
        protected override void PrepareDisablePanel(bool instant) => Calls.Add("prepareDisable " + instant);
        protected override void CompleteDisablePanel() => Calls.Add("completeDisable");
        protected override void DestroyPanel() => Calls.Add("destroy");
    }

    /// <summary>A panel whose build is cut into three parts; the one named in <see cref="Throws"/> fails.</summary>
    public sealed class Parted : PanelBase
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Read when a part runs, not when the parts are listed, so it can be set after the
        /// component has been added.
        /// </summary>
        public string? Throws;

        protected override IEnumerable<Action> InitializeParts()
        {
            // Each yielded action captures its own name and does nothing until it is invoked,
            // which lets the caller spread the three over several frames.
            foreach (var name in new[] { "rows", "cards", "popups" })
                yield return () =>
                {
                    // Alpha is sampled as the part runs, and the entry is added before the throw
                    // below, so a failing part still appears in the list.
                    Calls.Add(name + (GetComponent<UIPanel>()!.Alpha == 0f ? " unseen" : " seen"));
                    if (name == Throws) throw new InvalidOperationException(name);
                };
        }

        protected override void PrepareDisablePanel(bool instant) => Calls.Add("prepareDisable " + instant);
    }

    /// <summary>
    /// Returns with the build pending: no part has run yet, and the caller chooses whether the
    /// frame's end or explicit calls will run them.
    /// </summary>
    static Parted MakeParted(string? throws = null)
    {
        var root = UIRoot.Create();
        var go = new GameObject("Parted");
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<UIPanel>();
        var p = go.AddComponent<Parted>();
        p.Throws = throws;
        p.Initialize(false);
        return p;
    }

    /// <summary>
    /// On is assigned to posOn by Make. Off is never assigned, so comparing against it checks the
    /// hidden position the panel has by default.
    /// </summary>
    static readonly Vector3 On = new(10, 20, 0), Off = new(0, 4096, 0);

    Probe Make(Trans trans, float delay, bool autoEnable = false)
    {
        var root = UIRoot.Create();
        var go = new GameObject("Probe");
        go.Transform.SetParent(root.Transform, false);
        go.AddComponent<UIPanel>();
        var p = go.AddComponent<Probe>();
        p.trans = trans;
        p.delayOn = p.delayOff = delay;
        p.posOn = On;
        p.alphaOn = 1f;
        p.alphaOff = 0.25f;
        p.autoEnable = autoEnable;
        // The fields above must be set first, since initialisation already acts on autoEnable.
        // Clearing the list afterwards drops the entries made by initialising, leaving tests with
        // only the calls they cause themselves.
        p.Initialize(true);
        p.Calls.Clear();
        return p;
    }

    // A second panel beside one already made, initialised with the frame's-end delay.
    static Probe MakeDelayed(Probe beside, string name)
    {
        var go = new GameObject(name);
        // The neighbour must already have a parent, which holds for a panel from Make because it
        // sits under a UIRoot.
        go.Transform.SetParent(beside.Transform.Parent!, false);
        go.AddComponent<UIPanel>();
        var p = go.AddComponent<Probe>();
        p.Initialize(false);
        return p;
    }

    /// <summary>
    /// The last column is true when the transition is NULL, whatever its delay, or when the call is
    /// instant, or when the delay is zero. Only a non-instant TWEEN, ALPHA or DELAY with 0.5 has to
    /// wait.
    /// </summary>
    public static TheoryData<Trans, bool, float, bool> Enables => new()
    {
        // transition, instant, delay → completes in the same call
        { Trans.NULL, false, 0.5f, true },
        { Trans.NULL, true, 0.5f, true },
        { Trans.TWEEN, false, 0.5f, false },
        { Trans.TWEEN, true, 0.5f, true },
        { Trans.TWEEN, false, 0f, true },
        { Trans.ALPHA, false, 0.5f, false },
        { Trans.ALPHA, true, 0.5f, true },
        { Trans.ALPHA, false, 0f, true },
        { Trans.DELAY, false, 0.5f, false },
        { Trans.DELAY, true, 0.5f, true },
        { Trans.DELAY, false, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Enables))]
    public void Enable_and_disable_complete_at_once_or_after_their_transition(Trans trans, bool instant, float delay, bool atOnce)
    {
        var p = Make(trans, delay);
        Assert.False(p.GameObject.ActiveSelf);

        p.Enable(instant);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.Equal(!atOnce, p.InTransition);
        Assert.Equal("prepareEnable " + instant, p.Calls[0]);
        // For a delay of 0.5 this runs 15 + 3 = 18 frames, the three extra giving the transition
        // room to finish.
        if (!atOnce) Host.RunFrames((int)(delay * 30) + 3);
        Assert.False(p.InTransition);
        Assert.True(p.Active);
        Assert.Equal(["prepareEnable " + instant, "completeEnable"], p.Calls);
        // An ALPHA panel is judged by its alpha, to three decimals, and the other transitions by
        // position.
        if (trans == Trans.ALPHA) Assert.Equal(1f, p.GetComponent<UIPanel>()!.Alpha, 3);
        else Assert.Equal(On, p.Transform.LocalPosition);

        p.Calls.Clear();
        p.Disable(instant);
        Assert.Equal(!atOnce, p.InTransition);
        // During a waiting disable the object must stay active; it is deactivated only on
        // completion.
        Assert.Equal(!atOnce, p.GameObject.ActiveSelf);
        if (!atOnce) Host.RunFrames((int)(delay * 30) + 3);
        Assert.False(p.Active);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.Equal(["prepareDisable " + instant, "completeDisable"], p.Calls);
        if (trans == Trans.ALPHA) Assert.Equal(0.25f, p.GetComponent<UIPanel>()!.Alpha, 3);
        else Assert.Equal(Off, p.Transform.LocalPosition);
    }

    [Fact]
    public void A_delay_enable_cancels_a_pending_delayed_disable_and_the_panel_ends_shown()
    {
        var p = Make(Trans.DELAY, 0.5f);
        p.Enable(true);
        p.Disable(false);
        Host.RunFrames(5);
        Assert.True(p.InTransition);
        p.Enable(true);
        // Runs well past the point where the 0.5 disable would have fired, so a cancelled one can
        // be told from one merely still waiting.
        Host.RunFrames(30);
        Assert.True(p.Active);
        Assert.True(p.GameObject.ActiveSelf);
        Assert.DoesNotContain("completeDisable", p.Calls);
    }

    [Fact]
    public void A_delay_disable_of_a_hidden_panel_completes_at_once()
    {
        // The long delay makes the point: no frame is run, so completion can only come from the
        // panel being hidden already.
        var p = Make(Trans.DELAY, 5f);
        Assert.False(p.Active);
        p.Disable(false);
        Assert.False(p.InTransition);
        Assert.Equal(["prepareDisable False", "completeDisable"], p.Calls);
    }

    [Fact]
    public void An_instant_disable_during_an_enable_tween_deactivates_at_once_and_leaves_the_tween_for_the_next_enable()
    {
        var p = Make(Trans.TWEEN, 1f);
        p.Enable(false);
        Host.RunFrames(5);
        var tween = p.GetComponent<TweenPosition>()!;
        Assert.True(tween.Enabled);
        p.Disable(true);
        Assert.False(p.GameObject.ActiveSelf);
        Assert.False(p.Active);
        Assert.Equal(Off, p.Transform.LocalPosition);
        // The tween component stays enabled on the inactive object, so the next enable has to deal
        // with it.
        Assert.True(tween.Enabled);
        // The next instant enable stops it and jumps to the shown place.
        p.Enable(true);
        Assert.False(tween.Enabled);
        Assert.Equal(On, p.Transform.LocalPosition);
    }

    [Fact]
    public void Initialising_animated_hides_a_panel_one_frame_later_or_plays_its_enable()
    {
        var late = MakeDelayed(Make(Trans.NULL, 0f), "Late");
        var go = late.GameObject;
        Assert.False(late.Init);
        Assert.Equal(0f, go.GetComponent<UIPanel>()!.Alpha);
        Host.RunFrames(2);
        Assert.True(late.Init);
        Assert.False(go.ActiveSelf);
        Assert.Equal(Off, go.Transform.LocalPosition);
        Assert.Equal(["init", "prepareDisable True", "completeDisable"], late.Calls);

        // Make passes true to Initialize, so this panel is shown without waiting for a frame,
        // unlike the one above.
        var auto = Make(Trans.NULL, 0f, autoEnable: true);
        Assert.True(auto.Active);
        Assert.True(auto.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pending_initialisation_finished_early_runs_once_and_shows_the_panel_built()
    {
        var built = Make(Trans.NULL, 0f);
        var early = MakeDelayed(built, "Early");
        var go = early.GameObject;
        var ui = go.GetComponent<UIPanel>()!;
        Assert.Equal(0f, ui.Alpha);

        early.FinishPendingInitialize();
        Assert.True(early.Init);
        // Alpha is restored although the object is inactive: once initialised, the panel is hidden
        // by its active flag, and a later enable need not undo the zero alpha.
        Assert.Equal(1f, ui.Alpha);
        Assert.False(go.ActiveSelf);
        Assert.Equal(["init", "prepareDisable True", "completeDisable"], early.Calls);

        // Neither the frame's end nor a second call initialises it again; a panel with nothing pending is left alone.
        early.FinishPendingInitialize();
        Host.RunFrames(2);
        Assert.Equal(["init", "prepareDisable True", "completeDisable"], early.Calls);
        built.FinishPendingInitialize();
        // Make cleared this list, so an empty one proves the call did nothing to a panel already
        // initialised.
        Assert.Empty(built.Calls);
    }

    [Fact]
    public void A_build_in_parts_ends_the_same_at_a_frames_end_or_a_part_a_frame_and_stays_unseen_until_its_end()
    {
        var atOnce = MakeParted();
        Host.RunFrames(1);
        Assert.True(atOnce.Init);
        Assert.False(atOnce.InitializePending);
        // The delayed path shows the panel before building it, as a whole build did.
        Assert.Equal(["rows seen", "cards seen", "popups seen", "prepareDisable True"], atOnce.Calls);

        var spread = MakeParted();
        var ui = spread.GetComponent<UIPanel>()!;
        // False means work remains. With three parts the calls return false, false, true, and the
        // third also performs the closing disable and sets Init.
        Assert.False(spread.InitializeNextPart());
        // The frame's end leaves the begun build to whoever began it.
        Host.RunFrames(2);
        Assert.Equal(["rows unseen"], spread.Calls);
        Assert.Equal(0f, ui.Alpha);
        Assert.True(spread.GameObject.ActiveSelf);
        Assert.False(spread.InitializeNextPart());
        Host.RunFrames(1);
        Assert.True(spread.InitializeNextPart());
        Assert.Equal(["rows unseen", "cards unseen", "popups unseen", "prepareDisable True"], spread.Calls);
        Assert.True(spread.Init);
        Assert.Equal(1f, ui.Alpha);
        // Both routes must leave the same final state, even though their parts saw different alpha
        // values.
        Assert.Equal(atOnce.GameObject.ActiveSelf, spread.GameObject.ActiveSelf);
        Assert.Equal(atOnce.Transform.LocalPosition, spread.Transform.LocalPosition);

        // Taken before its first part, the frame's end leaves it too.
        var taken = MakeParted();
        // Claims the build without running anything: it stays pending, but the frame's end no
        // longer performs it.
        taken.TakeInitialize();
        Host.RunFrames(2);
        Assert.Empty(taken.Calls);
        Assert.True(taken.InitializePending);
        while (!taken.InitializeNextPart()) { }
        Assert.Equal(spread.Calls, taken.Calls);

        // Begun in parts and finished at once, the rest runs once.
        var finished = MakeParted();
        // Only "rows" runs here; the next call runs "cards" and "popups" with alpha still zero,
        // because the build was begun in parts.
        finished.InitializeNextPart();
        finished.FinishPendingInitialize();
        Host.RunFrames(2);
        Assert.Equal(["rows unseen", "cards unseen", "popups unseen", "prepareDisable True"], finished.Calls);
        Assert.True(finished.InitializeNextPart());
    }

    [Fact]
    public void A_part_that_throws_ends_the_build_there_and_the_frames_end_does_not_run_the_rest()
    {
        var p = MakeParted(throws: "cards");
        Assert.False(p.InitializeNextPart());
        Assert.Throws<InvalidOperationException>(() => p.InitializeNextPart());
        Assert.False(p.InitializePending);
        // True means nothing is left to run, not that the build succeeded; Init stays false after
        // the failure.
        Assert.True(p.InitializeNextPart());
        Host.RunFrames(2);
        Assert.Equal(["rows unseen", "cards unseen"], p.Calls);
        Assert.False(p.Init);
    }

    [Fact]
    public void The_screen_id_is_set_once_and_reported_on_every_completed_enable()
    {
        // A journey left on the same screen by an earlier test would not grow.
        KXA.Reset();
        var p = Make(Trans.NULL, 0f);
        // A value of -1 leaves the ID unset, so 3 is still accepted afterwards and 5 is then
        // ignored.
        p.SetID(-1);
        Assert.Equal(-1, p.ID);
        p.SetID(3);
        p.SetID(5);
        Assert.Equal(3, p.ID);
        int before = KXA.ScreenJourney.Count;
        p.Enable(true);
        Assert.Equal(KXA.eScreenNames.Eula, KXA.ScreenJourney[^1]);
        Assert.Equal(before + 1, KXA.ScreenJourney.Count);

        // No ID is set on this panel, so enabling it must add nothing to the journey.
        var silent = Make(Trans.NULL, 0f);
        before = KXA.ScreenJourney.Count;
        silent.Enable(true);
        Assert.Equal(before, KXA.ScreenJourney.Count);
    }

    [Fact]
    public void Destroying_the_panel_calls_its_destroy_step()
    {
        var p = Make(Trans.NULL, 0f);
        // Holding the list beforehand lets the result be read without going through the destroyed
        // component.
        var calls = p.Calls;
        EngineObject.DestroyNow(p.GameObject);
        Assert.Equal(["destroy"], calls);
    }
}
