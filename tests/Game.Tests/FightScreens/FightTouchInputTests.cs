/*
 * Checks how touches in a running fight turn into attacks, moves, trails and markers. Most tests
 * place markers at fixed points with Markers, send a press and release with Touch at a stated
 * time, and read the recorded Attacks and Moves. Others go through the backend's pointer events,
 * so that the timing of real clicks across frames is covered as well. The later tests follow the
 * marker pool, the damage numbers and the swipe trail over stepped frames, reading the draw list
 * where the look matters.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Fight;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;
using Type = Qorvanguard.Game.Ui.Fight.PanelGameInput.InputType;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The fight's touch input in a running fight: taps, double taps, swipes and ground taps at their thresholds, the tutorial filter and the marker pool.</summary>
public sealed class FightTouchInputTests : FightInPlayTest
{
    /// <summary>
    /// On is where tests usually stand an enemy's marker; Ground is a point well away from it, used
    /// for touches that should meet no enemy.
    /// </summary>
    static readonly Vector2 On = new(640, 300), Ground = new(300, 560);

    public FightTouchInputTests() => StartInPlay();

    [Theory]
    [InlineData(39f, Attack.FAST)]
    [InlineData(40f, Attack.DIFFUSE)]
    public void A_release_39_pixels_from_its_press_is_a_tap_and_40_a_swipe(float distance, Attack expected)
    {
        // The marker sits 20 pixels along, at the middle of a 40 pixel swipe and still close
        // enough for the tap at the press point to find it.
        Markers((0, On + new Vector2(20, 0)));
        Touch(On, On + new Vector2(distance, 0), 10f);
        var (target, attack) = Assert.Single(Attacks);
        Assert.Equal(expected, attack);
        Assert.Same(Enemies[0], target);
        Assert.Equal(PanelGameInput.InputState.NONE, Panel.inputState);
    }

    /// <summary>
    /// The two gaps bracket the double-tap time, which lies between 0.274 and 0.276 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.274f, Attack.FINISHER)]
    [InlineData(0.276f, Attack.FAST)]
    public void A_second_tap_within_the_double_tap_time_finishes_and_a_third_is_single_again(float gap, Attack second)
    {
        Markers((0, On));
        Touch(On, On, 10f);
        Touch(On + new Vector2(3, 0), On + new Vector2(3, 0), 10f + gap);
        Touch(On, On, 10f + gap + 0.05f);
        // A finisher uses up its pair, so the next tap starts over as a single. A second tap that
        // came too late is itself the first of a new pair, and the third, 0.05 seconds on,
        // finishes it.
        var expectedThird = second == Attack.FINISHER ? Attack.FAST : Attack.FINISHER;
        Assert.Equal([Attack.FAST, second, expectedThird], Attacks.Select(a => a.Attack).ToList());
    }

    [Theory]
    [InlineData(1, new[] { Attack.FAST })]
    [InlineData(2, new[] { Attack.FAST, Attack.FINISHER })]
    public void Clicks_pressed_and_released_between_two_frames_strike_and_two_of_them_finish(int clicks, Attack[] expected)
    {
        Frame();
        // Taken from the live marker after a frame, because here the foe stands where the fight
        // put him and not at a fixed point.
        var at = Panel.inputObjects.First(m => m.Collider && ReferenceEquals(m.Enemy, Enemies[0])).Position;
        Backend.QuickClick(at.X, at.Y, clicks);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(expected, Attacks.Select(a => a.Attack));
        Assert.Equal(PanelGameInput.InputState.NONE, Panel.inputState);
    }

    /// <summary>
    /// At a few frames a second the two clicks of a double click reach the game a whole frame apart (a third of a
    /// second at the longest frame, more than the double-tap time): their own times decide, not the frames'.
    /// </summary>
    [Theory]
    [InlineData(0.12, false, Attack.FINISHER)]
    [InlineData(0.12, true, Attack.FINISHER)]
    [InlineData(0.26, true, Attack.FINISHER)]
    [InlineData(0.30, false, Attack.FAST)]
    [InlineData(0.60, true, Attack.FAST)]
    public void Two_clicks_at_a_slow_frame_are_told_apart_by_their_own_times(double gap, bool acrossFrames, Attack second)
    {
        Frame();
        var at = Panel.inputObjects.First(m => m.Collider && ReferenceEquals(m.Enemy, Enemies[0])).Position;
        const double first = 500.0;
        // The press comes 0.05 seconds before the release in each click, so both the presses and
        // the releases of two clicks lie exactly the gap apart.
        void Click(InputState s, double t) { s.AddPointerEvent(true, at, t - 0.05); s.AddPointerEvent(false, at, t); }
        if (acrossFrames)
        {
            Backend.Enqueue(s => Click(s, first));
            Backend.Enqueue(s => Click(s, first + gap));
        }
        else Backend.Enqueue(s => { Click(s, first); Click(s, first + gap); });
        // The foe holds still: only the frames' length is under test, not where he went meanwhile.
        Time.TimeScale = 0f;
        // Each step is a third of a second. A gap of 0.26 spread over two such frames still
        // finishes, while 0.30 within a single frame does not.
        for (int i = 0; i < 3; i++) Host.Step(1f / 3f);
        Assert.Equal([Attack.FAST, second], Attacks.Select(a => a.Attack));
    }

    [Fact]
    public void A_single_tap_on_the_ground_moves_the_fighter_and_a_double_tap_there_does_nothing()
    {
        Markers();
        Touch(Ground, Ground, 10f);
        Assert.Single(Moves);
        // Only 0.1 seconds later, so this counts as the second half of a double tap and is
        // swallowed: the count of moves stays at one.
        Touch(Ground, Ground, 10.1f);
        Assert.Single(Moves);
        Assert.Empty(Attacks);
    }

    /// <summary>
    /// The limit scales with the width: 57 of 1280 and 86 of 1920 are still near, 58 and 87 are too
    /// far, which puts the share between about 0.0448 and 0.0453.
    /// </summary>
    [Theory]
    [InlineData(1280, 57f, false)]
    [InlineData(1280, 58f, true)]
    [InlineData(1920, 86f, false)]
    [InlineData(1920, 87f, true)]
    public void The_double_tap_distance_is_a_share_of_the_window_width(int width, float apart, bool single)
    {
        Backend.SetResolution(width, 720);
        Frame();
        Assert.Equal(width, Screen.Width);
        Markers();
        Touch(Ground, Ground, 10f);
        var second = Ground + new Vector2(apart, 0);
        Touch(second, second, 10.1f);
        // The first tap moves the fighter in every case. A second one beyond the distance is a new
        // single tap and moves him again; a nearer one makes a double tap and adds nothing.
        Assert.Equal(single ? 2 : 1, Moves.Count);
    }

    [Fact]
    public void Each_swipe_counts_on_the_tutorial_swipe_counter_and_logs_the_count_and_a_tap_does_neither()
    {
        Markers((0, On));
        // The counter is static and may carry swipes from earlier tests, so it is zeroed first.
        Qorvanguard.Game.Liveops.Analytics.KXA.UserSwipeCount = 0;
        using var log = EngineLog.Capture();
        Touch(On - new Vector2(100, 0), On + new Vector2(100, 0), 10f);
        Touch(On, On, 11f);
        Touch(On - new Vector2(100, 0), On + new Vector2(100, 0), 12f);
        Assert.Equal(2, Qorvanguard.Game.Liveops.Analytics.KXA.UserSwipeCount);
        Assert.Equal(["UserSwipeCount: 1", "UserSwipeCount: 2"], log.Texts.Where(t => t.StartsWith("UserSwipeCount", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_swipe_prefers_an_enemy_pressing_with_a_charge_then_the_one_nearest_its_middle()
    {
        var from = new Vector2(400, 300);
        var to = new Vector2(800, 300);
        // The swipe's middle is at 600, right on the first enemy and 160 pixels from the second,
        // so distance alone picks the first.
        Markers((0, new Vector2(600, 300)), (1, new Vector2(760, 300)));
        Touch(from, to, 10f);
        Assert.Same(Enemies[0], Attacks[^1].Target);
        // Only the second enemy's state changes between the two swipes, so the change of target
        // comes from the charge outranking distance.
        Force(Enemies[1], State.ATTACK, Attack.CHARGE);
        Touch(from, to, 11f);
        Assert.Same(Enemies[1], Attacks[^1].Target);
        Assert.All(Attacks, a => Assert.Equal(Attack.DIFFUSE, a.Attack));
    }

    /// <summary>
    /// Both lengths are past the 40 pixel swipe limit. With no enemy to hit, 45 falls back to a tap
    /// and moves the fighter, while 120 does not.
    /// </summary>
    [Theory]
    [InlineData(45f, true)]
    [InlineData(120f, false)]
    public void A_swipe_that_finds_no_enemy_acts_as_a_tap_when_short_and_only_draws_its_trail_when_long(float length, bool moves)
    {
        Markers();
        Touch(Ground, Ground + new Vector2(length, 0), 10f);
        Assert.Equal(moves ? 1 : 0, Moves.Count);
        // A drawn trail takes the touch's time, 10; trailTime still reads -10 when none was drawn.
        Assert.Equal(moves ? -10f : 10f, Panel.trailTime);
        Assert.Empty(Attacks);
    }

    /// <summary>
    /// Each row gives the filter, the touch made, whether the filter's target is the enemy under
    /// that touch, and whether an attack should follow. INVALID refuses both kinds of touch.
    /// </summary>
    [Theory]
    [InlineData(Type.SWIPE, false, true, true)]
    [InlineData(Type.SWIPE, true, false, false)]
    [InlineData(Type.INVALID, false, false, false)]
    [InlineData(Type.INVALID, true, false, false)]
    [InlineData(Type.TAP_SINGLE, true, true, true)]
    [InlineData(Type.TAP_SINGLE, true, false, false)]
    [InlineData(Type.TAP_SINGLE, false, true, false)]
    public void The_tutorial_filter_lets_only_its_touch_through_and_only_at_its_target(Type filter, bool tap, bool atTarget, bool attacked)
    {
        Markers((0, On), (1, new Vector2(1000, 300)));
        // The touch always falls on the first enemy; atTarget false names the second one, far to
        // the right, as the only target allowed.
        PanelGameInput.RaiseTutorialInput(filter, Enemies[atTarget ? 0 : 1]);
        if (tap) Touch(On, On, 10f);
        else Touch(On - new Vector2(100, 0), On + new Vector2(100, 0), 10f);
        Assert.Equal(attacked, Attacks.Count == 1);
        // A refused swipe draws no trail; an allowed one draws it whether or not it found its target.
        if (!tap) Assert.Equal(filter == Type.SWIPE, Panel.trailTime == 10f);
        // A touch the filter refuses must not fall through and become a move on the ground.
        Assert.Empty(Moves);
    }

    [Fact]
    public void A_lesson_foe_standing_over_another_takes_the_tap_made_on_both_though_the_other_is_nearer()
    {
        // The tap lands exactly on the first marker and 12 pixels from the second, so without the
        // lesson's target the nearer foe would be the natural pick.
        Markers((0, On), (1, On + new Vector2(12, 0)));
        PanelGameInput.RaiseTutorialInput(Type.TAP_SINGLE, Enemies[1]);
        Touch(On, On, 10f);
        Assert.Same(Enemies[1], Assert.Single(Attacks).Target);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_lesson_asking_a_tap_on_a_foe_already_tapped_twice_takes_it_without_the_slow_down_hint(bool asked, bool hint)
    {
        Markers((0, On));
        Player.SetInputTutorial(Qorvanguard.Game.Player.eTutorial.GAMEPLAY_1);
        // Two calls stand for two earlier taps on this foe, so the real tap below is the one that
        // brings up the slow-down hint, unless the lesson has asked for it.
        Player.GetAttackSlowTutorial(Enemies[0], false);
        Player.GetAttackSlowTutorial(Enemies[0], false);
        if (asked) FightTutorialEvents.Raise(TutorialInputType.TAP_SINGLE, Enemies[0]);
        Touch(On, On, 10f);
        Assert.Equal(hint, Player.InputTutorialKey is not null);
    }

    [Fact]
    public void The_pool_starts_with_ten_markers_and_grows_by_one_named_after_its_count()
    {
        Assert.Equal(PanelGameInput.INIT_INPUT, Panel.inputObjects.Count);
        // Indexes count from zero, so 10 is one past the starting ten and makes a new marker; its
        // name uses the new count, 11. An index already in the pool returns the same marker and
        // adds none.
        var eleventh = Panel.GetInputObject(10);
        Assert.Equal("InputObj_11", eleventh.Name);
        Assert.Equal(11, Panel.inputObjects.Count);
        Assert.Same(Panel.inputObjects[3], Panel.GetInputObject(3));
    }

    [Fact]
    public void A_killed_enemy_stops_taking_touches_at_once_while_its_damage_number_floats_on()
    {
        Frame();
        var enemy = Enemies[0];
        var marker = Panel.inputObjects.First(m => ReferenceEquals(m.Enemy, enemy));
        // One point above the remaining health kills. The checks right after run before any frame,
        // so the collider must go off within the damage call itself, while the marker stays active
        // to carry the number.
        enemy.DamageUnit(Player, Attack.FAST, enemy.Health + 1f, 1f, false, false);
        Assert.False(marker.Collider);
        Assert.True(marker.Active);
        Assert.StartsWith("-", marker.DamageText);
        Frame();
        Assert.Contains(marker.DamageText, Drawn("fight/input/" + marker.Name));
    }

    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.5f)]
    [InlineData(0.95f)]
    public void A_damage_number_appears_128_units_above_its_marker_and_floats_to_256_over_its_time(float share)
    {
        Frame();
        var enemy = Enemies[0];
        var marker = Panel.inputObjects.First(m => ReferenceEquals(m.Enemy, enemy));
        enemy.DamageUnit(Player, Attack.FAST, 1f, 1f, false, false);
        // Runs at least one frame, so a share of 0 checks the number just after the hit.
        do Frame(); while (Time.UnscaledTime - marker.DamageTime < share * PanelGameInputObject.DAMAGE_TIME);
        // The elapsed time is measured again because the last frame may overshoot the share asked
        // for; u turns interface units into pixels.
        float t = Time.UnscaledTime - marker.DamageTime, u = FightHud.Scale;
        DrawCommand? number = null;
        // Commands of one marker share a path, so the text picks out the damage number.
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == "fight/input/" + marker.Name && Host.DrawList[i].Text == marker.DamageText) number = Host.DrawList[i];
        Assert.NotNull(number);
        float rise = (marker.Position.Y - number.Value.Rect.Y) / u;
        // Half way through DAMAGE_TIME the number is 128 + 64 = 192 units up; past the end the
        // share is capped at 1 and it stays at 256.
        Assert.Equal(128f + 128f * MathF.Min(1f, t / PanelGameInputObject.DAMAGE_TIME), rise, 1);
    }

    [Fact]
    public void Shown_again_after_a_pause_the_markers_go_to_the_living_enemies_only_and_the_last_trail_is_gone()
    {
        Frame();
        var dead = Enemies[0];
        dead.DamageUnit(Player, Attack.FAST, dead.Health + 1f, 1f, false, false);
        Assert.Contains(Panel.inputObjects, m => m.Active && ReferenceEquals(m.Enemy, dead));
        // Uses the running clock, not a fixed time like 10, because the trail fades against
        // Time.UnscaledTime.
        Touch(Ground, Ground + new Vector2(240, 0), Time.UnscaledTime);
        Frame();
        Assert.NotEmpty(Drawn("fight/input/trail"));
        CombatManager.Instance!.AttemptPauseCombat(true, false);
        Frame();
        CombatManager.Instance!.AttemptPauseCombat(false, false);
        Frame();
        Assert.Equal(UIManager.GameState.PLAYER, UIManager.StateGame);
        // Before the pause the dead enemy still held an active marker for its damage number;
        // showing the panel again must let go of it.
        Assert.DoesNotContain(Panel.inputObjects, m => ReferenceEquals(m.Enemy, dead));
        var living = Enemies.Count(e => e.State is not (State.DEATH or State.INACTIVE));
        Assert.Equal(living, Panel.inputObjects.Count(m => m.Active && m.Collider));
        Assert.Empty(Drawn("fight/input/trail"));
    }

    [Fact]
    public void A_swipes_trail_reaches_32_units_past_both_ends_opaque_and_16_high_then_fades_to_a_line()
    {
        Frame();
        var from = Ground;
        var to = Ground + new Vector2(240, 0);
        Touch(from, to, Time.UnscaledTime);
        Frame();
        float u = FightHud.Scale;
        var trail = TrailCommand();
        Assert.Equal(from.X - 32f * u, trail.Rect.X, 2);
        Assert.Equal(to.X + 32f * u, trail.To.X, 2);
        // Opaque and 16 high as it is drawn, both easing off over a quarter second.
        float k = 1f - (Time.UnscaledTime - Panel.trailTime) / PanelGameInput.TRAIL_TIME;
        // k is the share of the fade still left. Thickness is 1 + 15k units, so 16 when fresh and
        // 8.5 at half, and the alpha is 255k, allowed one step either way for rounding.
        Assert.InRange(k, 0.5f, 1f);
        Assert.InRange(trail.Color.A, (int)(255 * k) - 1, (int)(255 * k) + 1);
        Assert.Equal((1f + 15f * k) * u, trail.Thickness, 2);
        while (Time.UnscaledTime - Panel.trailTime < 0.6f * PanelGameInput.TRAIL_TIME) Frame();
        // At least 0.6 of the fade has passed, so k is at most 0.4: thickness is then no more than
        // 7 units and alpha about 102, both under the limits checked next.
        var late = TrailCommand();
        Assert.True(late.Thickness < 8f * u && late.Color.A < 128, late.Thickness + " " + late.Color);
    }

    /// <summary>
    /// Throws when no trail is in the latest frame's list, so a missing trail fails with a clear
    /// message and callers need no null check.
    /// </summary>
    DrawCommand TrailCommand()
    {
        for (int i = 0; i < Host.DrawList.Count; i++)
            if (Host.DrawList[i].Path == "fight/input/trail") return Host.DrawList[i];
        throw new Xunit.Sdk.XunitException("no trail drawn");
    }
}
