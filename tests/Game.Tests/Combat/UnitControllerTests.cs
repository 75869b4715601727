/*
 * Drives a single unit through hits, daze, knockdown, turning and stat set-up, and checks the
 * order of consequences as well as the end values. The unit's state hooks and the static damage
 * event write to one shared trace, each with the effects played so far where that matters, so
 * comparing the trace proves what came before what. Balance data is loaded before the unit is
 * initialized, and the unit is given 10 health and spawned before any test body runs. Events,
 * combat state and balance data are static, so they are reset around the tests.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Tests.Support;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The unit base: the order of a hit's consequences, daze and knockdown re-entry, specials by level and health by weapon.</summary>
public sealed class UnitControllerTests : HeadlessTest
{
    /// <summary>
    /// The overrides only write to the trace and do not call the base, so entering a state here
    /// runs none of the enemy's own behaviour. Tests that need that behaviour must build a plain
    /// EnemyUnitController.
    /// </summary>
    sealed class TracedUnit : EnemyUnitController
    {
        public readonly List<string> Trace = [];
        /// <summary>
        /// Sets maximum and current health together, so the unit is at full health afterwards.
        /// </summary>
        public void Give(float health) { _healthMax = _health = health; }
        /// <summary>
        /// Lists the effects played up to this moment; nothing after the word means death was
        /// entered before any effect.
        /// </summary>
        public override void EnterDeath() => Trace.Add("enter DEATH, effects " + string.Join("+", Effects!.Played));
        public override void EnterDazed() => Trace.Add("enter DAZED");
        public override void ExitDazed() => Trace.Add("exit DAZED");
        public override void EnterGround() => Trace.Add("enter GROUND");
        public override void ExitGround() => Trace.Add("exit GROUND");
    }

    readonly TracedUnit unit;
    readonly List<(UnitController, float)> damaged = [];

    public UnitControllerTests()
    {
        UnitController.ClearEvents();
        CombatManager.ResetForTests();
        BalanceData.LoadAll();
        unit = UnitBodies.Base<TracedUnit>("Unit", ObjectManager.LAYER_ENEMY, new GameObject("Units").Transform);
        unit.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        unit.Give(10f);
        unit.SpawnUnit(Vector3.Zero, Quaternion.Identity);
        // The same event feeds both lists: damaged for amounts, the trace for its place among the
        // state changes.
        UnitController.OnUnitDamageEvent += (u, d) =>
        {
            damaged.Add((u, d));
            unit.Trace.Add("damage event " + d + ", effects " + string.Join("+", unit.Effects!.Played));
        };
    }

    public override void Dispose()
    {
        // The event is static and would otherwise keep this test's handler, and through it the
        // unit, for the next test.
        UnitController.ClearEvents();
        BalanceData.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void A_hit_from_10_to_0_enters_death_before_the_death_effect_and_reports_the_damage_last()
    {
        unit.DamageUnit(null, UnitController.UnitAttackType.FAST, 10f, 2f, false, false);
        // The first entry has no effect yet and the second already has HitDeath, which fixes the
        // order: state, effect, event.
        Assert.Equal(["enter DEATH, effects ", "damage event 10, effects HitDeath"], unit.Trace);
        Assert.Equal((State.DEATH, 0f, 10f, 2f), (unit.State, unit.Health, unit.HealthDamage, unit.animMultiplier));

        // A dead unit hit again changes nothing but marks the empty hit, still shows the death effect and reports nothing.
        unit.DamageUnit(null, UnitController.UnitAttackType.FAST, 5f, 1f, false, false);
        // Minus one marks a hit that took nothing, and health stays at 0 instead of falling to -5.
        Assert.Equal((-1f, 0f), (unit.HealthDamage, unit.Health));
        Assert.Equal(["HitDeath", "HitDeath"], unit.Effects!.Played);
        Assert.Single(damaged);
    }

    [Fact]
    public void An_empty_hit_shows_the_hit_effect_raises_nothing_and_stops_the_units_reaction_motion()
    {
        unit.DamageUnit(null, UnitController.UnitAttackType.FAST, 0f, 0f, false, false);
        Assert.Equal(["Hit"], unit.Effects!.Played);
        Assert.Empty(damaged);
        Assert.Equal((0f, 10f), (unit.animMultiplier, unit.Health));
    }

    [Fact]
    public void A_dazed_unit_takes_the_daze_multiplier_on_every_hit_and_reports_what_it_took()
    {
        unit.SetDaze(UnitController.UnitDazeType.INTERRUPT, 1.5f);
        // Raised from 10 because the dazed hit takes 10 × 1.5 = 15 and would otherwise kill the
        // unit. From 40 it leaves 25, and the event carries 15, not the 10 that was passed in.
        unit.Give(40f);
        unit.DamageUnit(null, UnitController.UnitAttackType.FAST, 10f, 1f, false, false);
        Assert.Equal((25f, 15f), (unit.Health, damaged.Single().Item2));
    }

    [Fact]
    public void Daze_and_knockdown_asked_for_again_enter_their_state_again_without_leaving_it()
    {
        unit.SetDaze(UnitController.UnitDazeType.HIT, 1f);
        unit.SetDaze(UnitController.UnitDazeType.INTERRUPT, 2f);
        // The second daze enters again with no exit between, yet its type and multiplier replace
        // the first ones.
        Assert.Equal(["enter DAZED", "enter DAZED"], unit.Trace);
        Assert.Equal((UnitController.UnitDazeType.INTERRUPT, 2f), (unit.DazeType, unit.DazeMultiplier));
        unit.KnockdownUnit(1f);
        unit.KnockdownUnit(3f);
        // Daze is left once, when the state really changes to GROUND; the second knockdown enters
        // GROUND again without an exit.
        Assert.Equal(["enter DAZED", "enter DAZED", "exit DAZED", "enter GROUND", "enter GROUND"], unit.Trace);
        Assert.Equal(3f, unit.stateTimer);
        // An inactive unit ignores a knockdown altogether: the state stays, and the timer keeps
        // the 3 of the last accepted one instead of taking 5.
        unit.State = State.INACTIVE;
        unit.KnockdownUnit(5f);
        Assert.Equal(State.INACTIVE, unit.State);
        Assert.Equal(3f, unit.stateTimer);
    }

    [Fact]
    public void A_knockdown_counts_an_expected_double_tap_and_is_no_error()
    {
        // A plain enemy is needed, as the traced unit's EnterGround only writes to the trace.
        var enemy = UnitBodies.Base<EnemyUnitController>("Enemy", ObjectManager.LAYER_ENEMY, unit.Transform.Parent!);
        enemy.InitializeUnit(new CharacterStatData { Scale = new Vector2Data { x = 1, y = 1 } });
        using var log = EngineLog.Capture();
        // The counter is static and may already have counted, so only its growth by one is
        // checked.
        int before = KXA.ExpectedDoubleTapCount;
        enemy.EnterGround();
        Assert.Equal(before + 1, KXA.ExpectedDoubleTapCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("ExpectedDoubleTapCount", StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the attacking unit changes state; a dazed one must not be freed from its daze by
    /// stopping. Navigation ends up off in all cases.
    /// </summary>
    [Theory]
    [InlineData(State.ATTACK, State.IDLE)]
    [InlineData(State.DAZED, State.DAZED)]
    [InlineData(State.IDLE, State.IDLE)]
    public void Stopping_a_move_with_idle_returns_an_attacking_unit_to_idle_and_only_stops_others(State from, State after)
    {
        unit.State = from;
        unit.StopNavigation(true);
        Assert.Equal(after, unit.State);
        Assert.False(unit.navValid || unit.navEnabled);
    }

    [Theory]
    [InlineData(CombatManager.CombatState.ACTIVE, UnitController.TIME_ROTATE)]
    [InlineData(CombatManager.CombatState.OUTRO, UnitController.TIME_ROTATE_OUTRO)]
    public void A_pivot_turn_takes_half_a_second_and_four_in_the_outro(CombatManager.CombatState state, float seconds)
    {
        CombatManager.State = state;
        unit.UpdateFacingPivot(Vector3.UnitX);
        // Counts 30 frames to the second, so half a second is 15 frames: the turn must be
        // unfinished after 13 and finished by 18. Four seconds give 120, checked at 118 and 123.
        // The margins absorb a frame of rounding on either side.
        int frames = (int)MathF.Round(seconds * 30f);
        Host.RunFrames(frames - 2);
        Assert.False(unit.navFacing);
        Host.RunFrames(5);
        Assert.True(unit.navFacing, "still turning");
        Assert.True(Vector3.Distance(unit.Transform.Forward, Vector3.UnitX) < 1e-3f, unit.Transform.Forward.ToString());
        // The combat state is static and Dispose does not reset it, so it is put back here.
        CombatManager.State = CombatManager.CombatState.NULL;
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(1f, 3)]
    public void Specials_unlock_by_the_level_the_factor_stands_for(float factor, int unlocked)
    {
        var stats = new CharacterStatData { Rarity = CharacterStatData.RarityType.COMMON };
        int max = BalanceData.Calculations!.GetMaxLevel(CharacterStatData.RarityType.COMMON);
        int middle = UnitController.UnlockLevel(0.5f, CharacterStatData.RarityType.COMMON);
        // One special at each threshold and one beyond the top level. Factor 0 reaches only level
        // 1, 0.5 adds the middle one and 1 adds the maximum; max + 1 stays locked even at full
        // factor.
        foreach (int level in new[] { 1, middle, max, max + 1 })
            stats.Specials.Add(new UnitSpecial { LevelRequired = level, Distance = new CharacterStatValue(2f, 6f) });
        unit.InitializeStats(stats, factor);
        Assert.Equal(unlocked, unit.Specials.Count);
        // Distance runs in a straight line from 2 to 6 with the factor, so 0.5 gives 4.
        Assert.Equal(2f + 4f * factor, unit.Specials[0].GetDistance());
        Assert.Null(unit.SpecialCurrent);
    }

    /// <summary>
    /// Both units are set up from one shared record, so levelled values must live in each unit's
    /// own copies. Were they written to the record's special, setting up the second unit at factor
    /// 1 would turn the first one's distance from 2 into 6.
    /// </summary>
    [Fact]
    public void Units_of_one_character_level_their_own_specials_and_keep_them_across_a_new_set_up()
    {
        var stats = new CharacterStatData { Rarity = CharacterStatData.RarityType.COMMON };
        stats.Specials.Add(new UnitSpecial { LevelRequired = 1, Distance = new CharacterStatValue(2f, 6f) });
        var other = new GameObject("Other").AddComponent<UnitController>();
        unit.InitializeStats(stats, 0f);
        var own = unit.Specials[0];
        // A boss of the player's character, set up at its own level after the player.
        other.InitializeStats(stats, 1f);
        Assert.Equal(2f, unit.Specials[0].GetDistance());
        Assert.Equal(6f, other.Specials[0].GetDistance());
        Assert.NotSame(stats.Specials[0], own);
        // A pooled unit set up again for the next wave keeps its copies: nothing is made in combat.
        unit.InitializeStats(stats, 0.5f);
        // The copy is reused but its values are worked out anew: 2 + 4 × 0.5 = 4.
        Assert.Same(own, unit.Specials[0]);
        Assert.Equal(4f, own.GetDistance());
    }

    /// <summary>
    /// The unit's weapon comes first and the player's second, and swapping them changes the result:
    /// a sword unit facing a dagger player gets 1.6 times the health, a dagger unit facing a sword
    /// player 0.6. Equal weapons, and a pair without an advantage such as sword against hammeraxe,
    /// give 1.
    /// </summary>
    [Theory]
    [InlineData(CharacterStatData.WeaponType.SWORD, CharacterStatData.WeaponType.DAGGER, 1.6f)]
    [InlineData(CharacterStatData.WeaponType.DAGGER, CharacterStatData.WeaponType.SWORD, 0.6f)]
    [InlineData(CharacterStatData.WeaponType.SWORD, CharacterStatData.WeaponType.SWORD, 1f)]
    [InlineData(CharacterStatData.WeaponType.SWORD, CharacterStatData.WeaponType.HAMMERAXE, 1f)]
    public void Health_grows_or_shrinks_by_the_units_weapon_against_the_players(CharacterStatData.WeaponType weapon, CharacterStatData.WeaponType player, float factor)
    {
        Assert.Equal(factor, UnitController.GetAttackHealthAdvantage(weapon, player));
    }
}
