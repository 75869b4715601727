/*
 * Fires the player's specials in a fight already in play and checks who is hit, which charges go
 * and what state is left behind. A test builds a UnitSpecial with Special or Timed, hands it over
 * with Give and, where enemies matter, stands them with Place. The special then starts through
 * PlayerUnitController.AttemptSpecial, called directly or by way of Fire or StartTimed, and RunTo
 * or Frame steps the game until Player.State leaves SPECIAL. Give has to come before the attempt,
 * because the attempt names slot 0 of Player.Specials. Time.TimeScale and
 * CombatManager.SpecialSlow are static, so the tests of slowed time also check that both return to
 * 1.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.FightScreens;

/// <summary>The player's special moves in a running fight: target searches, the charges they cost, the spin's slow motion and the aim point.</summary>
public sealed class PlayerSpecialMoveTests : FightInPlayTest
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this start runs before every one of them,
    /// theory rows included.
    /// </summary>
    public PlayerSpecialMoveTests() => StartInPlay();

    /// <summary>
    /// Both arguments of each CharacterStatValue are the same number, so a test can reckon with the
    /// distance it passed in. Tests that need another attack type, sound or effect change the
    /// returned object before giving it to the player.
    /// </summary>
    static UnitSpecial Special(UnitSpecial.InputType input, UnitSpecial.TargetType target, UnitSpecial.MoveType move, float distance)
    {
        var s = new UnitSpecial
        {
            Input = input, Target = target, Move = move, Attack = UnitSpecial.AttackType.WEAPON, Combo = 3, Anim = "Special_POLEARM_01",
            Distance = new CharacterStatValue(distance, distance), Size = new CharacterStatValue(0.25f, 0.25f),
            Effects = [new UnitSpecialEffect { Type = UnitSpecialEffect.EffectType.DAMAGE, Value = new CharacterStatValue(5f, 5f) }],
        };
        // Comes after the initialiser because it has to see the values set there; Timed calls it
        // again once it has swapped the effects.
        s.SetLevel(0f);
        return s;
    }

    /// <summary>
    /// Clearing first puts the special at index 0, the slot that the tests' PlayerInput.Special(0,
    /// ...) asks for. A special spends its charges, so a test that fires a second one must call
    /// TutorialSpecial again.
    /// </summary>
    void Give(UnitSpecial special)
    {
        Player.Specials.Clear();
        Player.Specials.Add(special);
        Player.TutorialSpecial(2);
    }

    /// <summary>The enemies stand at these ground points round the player.</summary>
    void Place(params Vector3[] at)
    {
        // Offsets run along the world's axes, not the player's facing. Enemies beyond the last
        // offset stay where they were, and more offsets than enemies would throw. A test that
        // queries physics before the next frame must call Physics.SyncTransforms after this.
        for (int i = 0; i < at.Length; i++) Enemies[i].Transform.Position = Player.Position + at[i];
    }

    /// <summary>
    /// The state is checked straight after the attempt, so a refused special fails here. Without
    /// that check the wait below would be satisfied at once and the test would go on as if the
    /// special had run.
    /// </summary>
    void Fire(Vector3 aim)
    {
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, aim, null));
        Assert.Equal(State.SPECIAL, Player.State);
        RunTo(() => Player.State != State.SPECIAL, 300, "the special's end");
    }

    [Fact]
    public void Aiming_a_special_shows_the_players_ground_area_under_the_held_finger_and_the_release_hides_it()
    {
        var indicator = Player.AnimSpecial;
        Assert.NotNull(indicator);
        Assert.NotNull(Player.AnimInput);
        Assert.Equal(Player.Name + UnitSpecialAnimation.SUFFIX, indicator!.GameObject.Name);
        Assert.False(indicator.Active);
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f));
        // Arming the slot does not show the area yet; it takes a finger held on the screen, which
        // the drag below supplies.
        Panel.EnableSpecialInput(0);
        Assert.False(indicator.Active);
        var at = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.6f);
        // The drag lasts 12 frames: after the first 6 the finger is still down and the area shows,
        // and after 10 more, 16 in all, it has been released and the area must be gone.
        Backend.Drag(at, at + new Vector2(30f, 0f), 12);
        for (int i = 0; i < 6; i++) Frame();
        Assert.True(indicator.Active);
        Assert.Equal(UnitSpecialAnimation.InputState.RADIAL, indicator.State);
        Assert.True(indicator.circleMesh!.Enabled);
        for (int i = 0; i < 10; i++) Frame();
        Assert.False(indicator.Active);
    }

    [Fact]
    public void A_radial_special_hits_the_enemies_whose_bodies_reach_into_its_radius_and_no_others_and_spends_every_charge()
    {
        // The test places and reads three enemies by index, so a smaller roster should fail here
        // and not as an index error.
        Assert.True(Enemies.Count >= 3);
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 3f));
        // The circle lies 3 ahead with radius 3. The second enemy's near side is at 3.3 - 0.4 =
        // 2.9, inside; the third's is at 3.5 - 0.4 = 3.1, outside.
        var centre = Player.Position + new Vector3(0, 0, 3f);
        // The second stands 3.3 from the centre, its body (0.4 round) reaching in; the third's stays out.
        Place(new Vector3(0.5f, 0, 3f), new Vector3(0, 0, 6.3f), new Vector3(0, 0, 6.5f));
        // No frame runs between Place and the direct search below, so the moved bodies must be
        // pushed to the physics world by hand or the search could find them at their old places.
        Physics.SyncTransforms();
        // The search is called by itself first, to pin the list and its order, and then the whole
        // special is fired to show that the damage falls on the same enemies.
        Assert.Equal([Enemies[0], Enemies[1]], PlayerUnitController.ActivateSpecialRadial(centre, 3f));
        // ToArray takes the numbers now. A lazy Select would read the health again after the hit
        // and compare it with itself.
        var health = Enemies.Select(e => e.Health).ToArray();
        Fire(centre);
        Assert.True(Enemies[0].Health < health[0] && Enemies[1].Health < health[1]);
        Assert.Equal(health[2], Enemies[2].Health);
        Assert.Equal(0, Player.Combo.ComboSpecial);
    }

    [Fact]
    public void A_line_special_takes_the_enemies_whose_bodies_its_corridor_touches_at_any_height_and_skips_the_dead()
    {
        Assert.True(Enemies.Count >= 4);
        var from = Player.Position;
        var to = from + new Vector3(0, 0, 6f);
        // A corridor 2 wide: 1.3 off its axis a body 0.4 round still reaches in, 1.5 off it does not.
        Place(new Vector3(0, 0, 2f), new Vector3(1.3f, 0, 4f), new Vector3(1.5f, 0, 3f), new Vector3(-0.5f, 0, 5f));
        // One point more than its health kills the fourth enemy. It stands 0.5 off the axis, well
        // inside the corridor, so its death is the one thing that can keep it out of the result.
        Enemies[3].DamageUnit(null, UnitController.UnitAttackType.FAST, Enemies[3].Health + 1f, 1f, false, false);
        Physics.SyncTransforms();
        // Width 2 means 1 to either side: 1.3 - 0.4 = 0.9 touches and 1.5 - 0.4 = 1.1 misses.
        // Count and Contains leave the order of the list open.
        var found = PlayerUnitController.ActivateSpecialLine(from, to, 2f);
        Assert.Equal(2, found.Count);
        Assert.Contains(Enemies[0], found);
        Assert.Contains(Enemies[1], found);
    }

    [Fact]
    public void A_radial_special_aimed_where_no_enemy_stands_still_plays_and_spends_its_charges()
    {
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 1f));
        var empty = Player.Position + new Vector3(0, 0, -4f);
        // The whole roster goes 5 ahead in a row while the aim is 4 behind, so the nearest enemy
        // is at least 9 from a circle of radius 1.
        Place(Enumerable.Range(0, Enemies.Count).Select(i => new Vector3(i * 1.5f - 3f, 0, 5f)).ToArray());
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, empty, null));
        Assert.Equal(1, Player.specialCount);
        Assert.Empty(Player.specialTargets);
        RunTo(() => Player.State != State.SPECIAL, 300, "the special's end");
        Assert.Equal(0, Player.Combo.ComboSpecial);
    }

    [Fact]
    public void A_spin_gives_the_director_its_own_time_scale_back_when_it_ends()
    {
        Give(Special(UnitSpecial.InputType.SPIN, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f));
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, Vector3.Zero, null));
        Assert.Equal(State.SPECIAL, Player.State);
        // Time slows with the attempt itself, before a single frame has run.
        Assert.Equal(PlayerUnitController.TIME_SPIN, Time.TimeScale);
        RunTo(() => Player.State != State.SPECIAL, 1500, "the spin's end");
        // The first check ties the time scale to the director's value, the second pins that value
        // to 1. With the first alone, a director left slow would pass.
        Assert.Equal(CombatManager.SpecialSlow, Time.TimeScale);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Several enemies can be hit by one special, yet the action event must come once with the
    /// damage in one amount. The rows cover a standing special, a short dash, and a dash of 7 that
    /// passes all three enemies, with and without repeated activation.
    /// </summary>
    [Theory]
    [InlineData(UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f, false)]
    [InlineData(UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f, true)]
    [InlineData(UnitSpecial.TargetType.LINE, UnitSpecial.MoveType.LINE, 2f, false)]
    [InlineData(UnitSpecial.TargetType.LINE, UnitSpecial.MoveType.LINE, 7f, false)]
    [InlineData(UnitSpecial.TargetType.LINE, UnitSpecial.MoveType.LINE, 7f, true)]
    public void One_special_counts_as_one_special_move_and_scores_its_damage_once(UnitSpecial.TargetType target, UnitSpecial.MoveType move, float distance, bool secondActivation)
    {
        Give(Special(UnitSpecial.InputType.TAP, target, move, distance));
        Place(new Vector3(0, 0, 1.5f), new Vector3(0.2f, 0, 3f), new Vector3(-0.2f, 0, 5f));
        var objective = ObjectiveManager.Instance!;
        int before = objective.SpecialMoves;
        var scored = new List<float>();
        // The event is static, so the handler is removed in the finally block; left on, it would
        // go on listening after a failed test.
        PlayerUnitController.OnPlayerActionEvent += OnAction;
        try
        {
            PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, Player.Position + new Vector3(0, 0, distance), null));
            Assert.Equal(State.SPECIAL, Player.State);
            if (secondActivation)
            {
                // A clip that raises its activation a second time, or a late one after the dash has landed.
                RunTo(() => scored.Count > 0 || Player.State != State.SPECIAL, 300, "the special's payment");
                // The wait above ends once the first payment is in, or the special is over, so
                // both calls here are true repeats. The frame between them puts the second in a
                // later update.
                Player.ActivateSpecial();
                Frame();
                Player.ActivateSpecial();
            }
            RunTo(() => Player.State != State.SPECIAL, 300, "the special's end");
            // These extra frames leave time for a late second payment to show up before the counts
            // are checked.
            for (int i = 0; i < 30; i++) Frame();
        }
        finally { PlayerUnitController.OnPlayerActionEvent -= OnAction; }
        Assert.Equal(before + 1, objective.SpecialMoves);
        float damage = Assert.Single(scored);
        Assert.True(damage > 0f, "the special hit nobody");

        void OnAction(PlayerUnitController.ActionType type, int combo, int count, float amount)
        {
            if (type == PlayerUnitController.ActionType.SPECIAL) scored.Add(amount);
        }
    }

    [Theory]
    [InlineData(UnitSpecial.TargetType.LINE, UnitSpecial.MoveType.LINE)]
    [InlineData(UnitSpecial.TargetType.SINGLE, UnitSpecial.MoveType.POINT)]
    public void A_special_loops_its_move_sound_from_its_move_and_fades_it_with_its_end(UnitSpecial.TargetType target, UnitSpecial.MoveType move)
    {
        // The test makes its own AudioManager and destroys its object in the finally block, so
        // that the sound source does not outlive a failed check.
        var audio = AudioManager.Create();
        try
        {
            audio.LoadAudioGroups(AudioManager.GameMusic);
            var s = Special(UnitSpecial.InputType.TAP, target, move, 2f);
            s.StateSFX = "SFX_Rush";
            Give(s);
            Place(new Vector3(0, 0, 1.2f));
            // A single-target special is given the enemy and its position; a line special gets a
            // ground point 4 ahead and no enemy.
            var aim = target == UnitSpecial.TargetType.SINGLE ? Enemies[0].Position : Player.Position + new Vector3(0, 0, 4f);
            var state = audio.SourceOf(eAudioSource.PLAYER_STATE)!;
            PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, aim, target == UnitSpecial.TargetType.SINGLE ? Enemies[0] : null));
            Assert.Equal(State.SPECIAL, Player.State);
            // Leaving the special state also ends this wait, so a sound that does not start is
            // reported by the check below and not as a timeout.
            RunTo(() => state.IsPlaying || Player.State != State.SPECIAL, 300, "the special's move");
            Assert.True(state.IsPlaying && state.Engine.Loop, "the move sound loops");
            // The clip's name is the source's name and the sound's joined: PLAYER_STATE, an
            // underscore, then SFX_Rush.
            Assert.Equal("PLAYER_STATE_SFX_Rush", state.Engine.Clip?.Name);
            RunTo(() => Player.State != State.SPECIAL, 600, "the special's end");
            // The sound fades after the special's end instead of stopping dead, so a few frames
            // pass before the silence is checked.
            for (int i = 0; i < 6; i++) Frame();
            Assert.False(state.IsPlaying, "the move sound outlived the special");
        }
        finally { EngineObject.DestroyNow(audio.GameObject); }
    }

    [Fact]
    public void The_fighters_special_aura_rises_round_him_while_the_special_runs_and_ends_with_it()
    {
        var effects = Player.Effects!;
        Assert.True(effects.Has("Fx_Special_Aura"), "the roster's fighter has no aura");
        var s = Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f);
        s.VFX = ["Fx_Special_Aura"];
        Give(s);
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, Player.Position + new Vector3(0, 0, 2f), null));
        RunTo(() => effects.IsPlaying("Fx_Special_Aura") || Player.State != State.SPECIAL, 300, "the aura");
        Assert.True(effects.IsPlaying("Fx_Special_Aura"));
        RunTo(() => Player.State != State.SPECIAL, 600, "the special's end");
        Assert.False(effects.IsPlaying("Fx_Special_Aura"));
    }

    [Fact]
    public void A_special_aims_at_its_own_point_not_at_the_point_of_the_line_dash_before_it()
    {
        var dash = Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.LINE, UnitSpecial.MoveType.LINE, 2f);
        Give(dash);
        var dashTo = Player.Position + new Vector3(3f, 0, 0);
        Fire(dashTo);
        // The slot is overwritten in place, and the charges the dash spent are given back, or the
        // second special could not be paid for.
        Player.Specials[0] = Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 2f);
        Player.TutorialSpecial(2);
        // Taken from where the dash ended. The dash ran along X and this aim lies along -Z, at
        // right angles, so a fighter still facing the dash would give a dot product near 0, while
        // 0.9 allows about 26 degrees of error.
        var aim = Player.Position + new Vector3(0, 0, -2.5f);
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, aim, null));
        Assert.Equal(aim, Player.specialTargetPosition);
        // The fighter turns toward this aim, not the dash's end.
        Assert.True(Vector3.Dot(Player.Transform.Forward, Vector3.Normalize(aim - Player.Position)) > 0.9f);
    }

    [Fact]
    public void A_point_special_aimed_ten_away_runs_there_first_and_starts_only_on_arrival()
    {
        Give(Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.POINT, 2f));
        var start = Player.Position;
        var to = start + new Vector3(0, 0, 10f);
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, to, null));
        Assert.Equal(State.SPECIAL, Player.State);
        // The state is already SPECIAL during the run to the point; navComplete is what tells the
        // approach from the special itself.
        Assert.False(Player.navComplete);
        for (int i = 0; i < 5; i++) Frame();
        Assert.True(Vector3.Distance(Player.Position, start) > 0.1f);
        RunTo(() => Player.State != State.SPECIAL, 600, "the special's end");
        Assert.True(Vector3.Distance(Player.Position, to) < Vector3.Distance(start, to));
        Assert.Equal(0, Player.Combo.ComboSpecial);
    }

    static UnitSpecial Timed(UnitSpecialEffect.EffectType effect, float value, float seconds)
    {
        // No input, target or move: the special acts on the fighter himself. The damage effect is
        // replaced by one with a duration, and the level is set again because the new effect was
        // not there the first time.
        var s = Special(UnitSpecial.InputType.NONE, UnitSpecial.TargetType.NONE, UnitSpecial.MoveType.NONE, 1f);
        s.Effects = [new UnitSpecialEffect { Type = effect, Value = new CharacterStatValue(value, value), Duration = new CharacterStatValue(seconds, seconds) }];
        s.SetLevel(0f);
        return s;
    }

    /// <summary>Fires a self special and waits for it to leave the special state with its timer running.</summary>
    void StartTimed(UnitSpecial special)
    {
        Give(special);
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, Player.Position, null));
        // Both conditions matter: the timer must be running and the fighter free of the special
        // state, so that the test can then move or attack under the effect.
        RunTo(() => Player.specialDuration && Player.State != State.SPECIAL, 600, "the timed special under way");
    }

    [Fact]
    public void An_arc_special_leaves_out_an_enemy_behind_a_wall_inside_the_arc()
    {
        // The first two stand as mirror images, about 2.1 away and inside the reach of 3, so the
        // wall is the one difference between them. The rest go behind the player.
        Place(Enumerable.Range(0, Enemies.Count).Select(i => i switch { 0 => new Vector3(-0.6f, 0, 2f), 1 => new Vector3(0.6f, 0, 2f), _ => new Vector3(i, 0, -6f) }).ToArray());
        // The wall crosses the ray to the second enemy only.
        var wall = new GameObject("Wall") { Layer = ObjectManager.LAYER_WALL };
        // The wall spans 0.1 to 0.5 in X at 1 ahead. The ray to the second enemy passes there at
        // 0.3 and is blocked; the ray to the first passes at -0.3.
        wall.Transform.Position = Player.Position + new Vector3(0.3f, 0.5f, 1f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 2f, 0.2f);
        Physics.SyncTransforms();
        var found = PlayerUnitController.ActivateSpecialArc(Player.Position, Vector3.UnitZ, 3f, 0.25f);
        Assert.Equal([Enemies[0]], found);
    }

    [Fact]
    public void During_a_ranged_special_a_ground_tap_does_nothing_and_an_attack_throws_from_where_the_fighter_stands()
    {
        Player.inputTutorialEnabled = false;
        // This fighter carries no projectiles of her own (only a thrown special gives a pool): one for the shots.
        var shot = new GameObject("Shot").AddComponent<ProjectileController>();
        shot.InitializeProjectile(Player);
        Player.Projectiles.Add(shot);
        StartTimed(Timed(UnitSpecialEffect.EffectType.RANGE, 7f, 10f));
        Assert.True(Player.specialRanged);
        var at = Player.Position;
        PlayerUnitController.AttemptNavigation(at + new Vector3(4f, 0, 0));
        for (int i = 0; i < 20; i++) Frame();
        Assert.True(Vector3.Distance(at, Player.Position) < 0.05f);
        Place(new Vector3(0, 0, 6f));
        var target = Enemies[0];
        float health = target.Health;
        PlayerUnitController.AttemptAttack(target, UnitController.UnitAttackType.DIFFUSE);
        // The attempt asked for DIFFUSE, but while the ranged special runs the attack becomes
        // RANGED. The target is 6 away and the fighter must not move, so the lost health has to
        // come from the throw.
        Assert.Equal(UnitController.UnitAttackType.RANGED, Player.attackType);
        RunTo(() => target.Health < health || !Player.specialRanged, 600, "the thrown hit");
        Assert.True(Vector3.Distance(at, Player.Position) < 0.05f);
        Assert.True(target.Health < health);
        // The timer's end puts the weapon back and ends the ranged attacks.
        Player.specialTimer = 0.01f;
        RunTo(() => !Player.specialDuration, 60, "the timer's end");
        Assert.False(Player.specialRanged);
        Assert.Equal(-1, Player.specialIndex);
    }

    [Fact]
    public void A_strength_bonus_outlasts_its_timer_until_the_attack_running_then_has_ended()
    {
        StartTimed(Timed(UnitSpecialEffect.EffectType.STRENGTH, 2f, 30f));
        // The modifier is what is added on top of normal strength: an effect value of 2 gives 1,
        // and 0 means no bonus.
        Assert.Equal(1f, Player.specialAttackMod);
        Place(new Vector3(0, 0, 1.5f));
        var target = Enemies[0];
        PlayerUnitController.AttemptAttack(target, UnitController.UnitAttackType.FAST);
        RunTo(() => Player.State == State.ATTACK, 120, "the attack");
        // Cutting the timer short here makes it run out in the middle of the attack, the case in
        // which the bonus has to be kept.
        Player.specialTimer = 0.01f;
        RunTo(() => !Player.specialDuration, 60, "the timer's end");
        Assert.Equal(State.ATTACK, Player.State);
        Assert.Equal(1f, Player.specialAttackMod);
        // The fighter may go on to another target without leaving the attack state, so a change of
        // target also counts as this attack's end.
        RunTo(() => Player.State != State.ATTACK || !ReferenceEquals(Player.attackTarget, target), 900, "the attack's end");
        Frame();
        Assert.Equal(0f, Player.specialAttackMod);
    }

    [Fact]
    public void A_speed_special_speeds_the_fighter_in_a_slowed_world_and_its_end_puts_speed_and_time_back()
    {
        var stats = Player.StatData!;
        // Read before the special starts, as the plain speeds that the later checks multiply or
        // expect back.
        float nav = stats.SpeedNav.GetValue(Player.LevelFactor), finisher = stats.SpeedFinisher.GetValue(Player.LevelFactor);
        StartTimed(Timed(UnitSpecialEffect.EffectType.SPEED, 2f, 30f));
        Assert.Equal(nav * 2f, Player.speedNav, 3);
        Assert.Equal(CombatManager.TIME_SPECIAL, CombatManager.SpecialSlow);
        Assert.Equal(CombatManager.TIME_SPECIAL, Time.TimeScale);
        Assert.True(Player.specialTimeSlow);
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, Player.Anim!.Anim!.UpdateMode);
        // The timer counts real time: a slowed world does not stretch it.
        Player.specialTimer = 0.2f;
        RunTo(() => !Player.specialDuration, 20, "the timer's end in real time");
        Assert.Equal(nav, Player.speedNav, 3);
        Assert.Equal(1f, CombatManager.SpecialSlow);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Player.specialTimeSlow);
        Assert.Equal(AnimatorUpdateMode.Normal, Player.Anim!.Anim!.UpdateMode);
        // The finisher speed is rounded to a whole number, halves away from zero, and then halved:
        // 2.5 becomes 3 and gives 1.5, where the default rounding to even would give 1.
        Assert.Equal(0.5f * MathF.Round(finisher, MidpointRounding.AwayFromZero), Player.speedFinisher);
    }

    [Fact]
    public void The_end_of_a_first_timed_special_resets_the_speeds_even_when_it_was_no_speed_special()
    {
        var stats = Player.StatData!;
        float finisher = stats.SpeedFinisher.GetValue(Player.LevelFactor);
        // The modifier starts at 0 and becomes 1 when the first timed special ends, although that
        // one changes range and not speed. The second special then leaves it at 1.
        Assert.Equal(0f, Player.specialSpeedMod);
        StartTimed(Timed(UnitSpecialEffect.EffectType.RANGE, 3f, 30f));
        Player.specialTimer = 0.01f;
        RunTo(() => !Player.specialDuration, 60, "the first timer's end");
        Assert.Equal(1f, Player.specialSpeedMod);
        Assert.Equal(0.5f * MathF.Round(finisher, MidpointRounding.AwayFromZero), Player.speedFinisher);
        StartTimed(Timed(UnitSpecialEffect.EffectType.STRENGTH, 2f, 30f));
        Player.specialTimer = 0.01f;
        RunTo(() => !Player.specialDuration, 60, "the second timer's end");
        Assert.Equal(1f, Player.specialSpeedMod);
    }

    [Fact]
    public void A_returning_throw_visits_the_targets_nearest_first_and_the_special_ends_when_it_is_back()
    {
        var s = Special(UnitSpecial.InputType.TAP, UnitSpecial.TargetType.RADIAL, UnitSpecial.MoveType.NONE, 4f);
        s.Attack = UnitSpecial.AttackType.PROJECTILE_RETURN;
        Give(s);
        var pool = new GameObject("Returning");
        var thrown = pool.AddComponent<ProjectileReturnController>();
        thrown.InitializeProjectile(Player);
        Player.Projectiles.Add(thrown);
        // Both targets are 1 from the aim point at 3, so the expected order, second enemy first,
        // comes from their distance to the player: 2 before 4. The third is 15 from the aim and
        // must stay unhurt.
        Place(new Vector3(0, 0, 4f), new Vector3(0, 0, 2f), new Vector3(0, 0, -12f));
        var health = Enemies.Select(e => e.Health).ToArray();
        PlayerUnitController.AttemptSpecial(PlayerInput.Special(0, Player.Position + new Vector3(0, 0, 3f), null));
        RunTo(() => thrown.Active, 600, "the throw");
        Assert.Equal([Enemies[1], Enemies[0]], Player.specialTargets);
        // The weapon is hidden in the fighter's hand while the thrown one is out, and it must show
        // again once the special has ended.
        Assert.False(Player.Anim!.WeaponShown);
        RunTo(() => Player.State != State.SPECIAL, 1200, "the weapon back");
        Assert.False(thrown.Active);
        Assert.True(Enemies[0].Health < health[0] && Enemies[1].Health < health[1]);
        Assert.Equal(health[2], Enemies[2].Health);
        Assert.True(Player.Anim!.WeaponShown);
    }
}
