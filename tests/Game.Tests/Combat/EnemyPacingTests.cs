/*
 * Pins the numbers that pace enemy attacks. The constructor builds one CombatManager and swaps its
 * clock and random draw for the fields now and nextDraw, so a test moves time or luck by assigning
 * a field. Grants sweeps that clock and collects the moments at which the attack gate says yes;
 * other tests set the manager's counters by hand and ask once. The weapon, attack-loading and
 * pool-size tests call static methods instead. CombatManager holds static state, so it is reset
 * before and after a test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Tests.Support;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using Behaviour = Qorvanguard.Game.Rules.Missions.ScenarioData.ScenarioBehaviour;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>The attack gate on a fake clock and a fixed draw, the weapon-advantage factors and the rating-scaled attack numbers.</summary>
public sealed class EnemyPacingTests : HeadlessTest
{
    readonly CombatManager director;
    float now;
    float nextDraw = 0.5f;

    public EnemyPacingTests()
    {
        CombatManager.ResetForTests();
        UnitController.ClearEvents();
        BalanceData.LoadAll();
        director = new GameObject("Director").AddComponent<CombatManager>();
        // Both lambdas read their field when called, so assigning now or nextDraw later takes
        // effect at the next request.
        director.clock = () => now;
        director.draw = () => nextDraw;
        director.TutorialCombat(Qorvanguard.Game.Player.eTutorial.NONE);
        // In INTRO the gate refuses even a boss, so the state must be set before a test expects
        // grants.
        CombatManager.State = CState.ACTIVE;
    }

    public override void Dispose()
    {
        CombatManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Polls the gate from time 0 to until and returns the times granted. It overwrites now and
    /// leaves it past the end, so a test that asks again afterwards sets now itself. Counters in
    /// the manager carry over from one call to the next.
    /// </summary>
    List<float> Grants(Attack attack, float until, float step = 0.05f)
    {
        var times = new List<float>();
        for (now = 0f; now <= until; now += step)
        {
            // The gate takes the attack by reference and may change it, so each poll hands over a
            // fresh copy.
            var a = attack;
            // Repeated addition of 0.05 drifts in floating point; rounding lets the times be
            // compared with literals.
            if (director.GetCanAttack(attack, ref a, false)) times.Add(MathF.Round(now, 2));
        }
        return times;
    }

    [Fact]
    public void ATTACK12_RANDOM_grants_two_attacks_075_apart_then_pauses_4_and_a_draw_above_the_chance_cuts_the_next_group_to_one()
    {
        nextDraw = 0.1f;
        director.InitCombat(Behaviour.ATTACK12_RANDOM, 0f, 0f);
        Assert.Equal((2, 0.75f, 4f, 0.25f), (director.numAttackGroup, director.singleAttackDelay, director.groupAttackDelay, director.randomAttackGroup));
        director.numEnemyAttacks = 0;
        // Two grants 0.75 apart, then 4 seconds from the second: 0.75 + 4 = 4.75, and 5.5 + 4 =
        // 9.5. The step of 0.25 is exact in binary, so no poll falls just short of a deadline.
        Assert.Equal([0f, 0.75f, 4.75f, 5.5f, 9.5f], Grants(Attack.FAST, 10f, 0.25f));
        nextDraw = 0.9f;
        // The sweep above stopped one grant into a group, at 9.5. Count and time go back to zero
        // so that the next sweep starts on a full group at time 0.
        director.numEnemyAttacks = 0;
        director.attackTime = 0f;
        // The first group still has two, because the high draw only affects the group after it:
        // 4.75 stands alone and the next follows 4 seconds later, at 8.75.
        Assert.Equal([0f, 0.75f, 4.75f, 8.75f], Grants(Attack.FAST, 10f, 0.25f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 0.55f)]
    [InlineData(20f, 0.1f)]
    [InlineData(40f, 0.1f)]
    public void The_delays_shrink_with_the_scenarios_rating_above_the_fighters(float gap, float factor)
    {
        // The rows fit a factor of 1 - 0.045 * gap that stops falling at a gap of 20. A gap of 10
        // gives 0.55, so the delays become 0.4125 and 2.2 seconds.
        director.InitCombat(Behaviour.ATTACK12_RANDOM, 100f + gap, 100f);
        Assert.Equal(0.75f * factor, director.singleAttackDelay, 3);
        Assert.Equal(4f * factor, director.groupAttackDelay, 3);
    }

    [Fact]
    public void Defence_is_counted_apart_three_in_a_row_start_a_five_second_pause_and_a_refused_one_still_moves_the_clock()
    {
        director.InitCombat(Behaviour.AGGRO, 0f, 0f);
        // Guards at 0, 0.05 and 0.1 come on successive polls without any spacing; the third starts
        // the pause, so the next is granted at 0.1 + 5 = 5.1.
        Assert.Equal([0f, 0.05f, 0.1f, 5.1f, 5.15f, 5.2f], Grants(Attack.DEFEND, 5.25f));
        // The second trio ended at 5.2, so its pause runs to 10.2 and a request at 6 falls inside
        // it.
        now = 6f;
        var a = Attack.DEFEND;
        Assert.False(director.GetCanAttack(Attack.DEFEND, ref a, false));
        Assert.Equal(6f, director.attackTime);
    }

    [Fact]
    public void Holds_refuse_everyone_and_a_boss_passes_the_pacing_without_touching_it()
    {
        director.InitCombat(Behaviour.SWARM_BREAK, 0f, 0f);
        var a = Attack.FAST;
        // The clock stands at 0, so an attack time of 100 keeps ordinary attackers waiting; the
        // boss flag in the last argument skips that wait.
        director.attackTime = 100f;
        int counted = director.numEnemyAttacks;
        Assert.True(director.GetCanAttack(Attack.FAST, ref a, true));
        Assert.Equal((100f, counted), (director.attackTime, director.numEnemyAttacks));
        Assert.False(director.GetCanAttack(Attack.FAST, ref a, false));
        director.attackBoss = true;
        Assert.False(director.GetCanAttack(Attack.FAST, ref a, true));
        director.attackBoss = false;
        CombatManager.State = CState.INTRO;
        Assert.False(director.GetCanAttack(Attack.FAST, ref a, true));
        // ACTIVE is restored and the attack time cleared, so that the behaviour alone accounts for
        // the last refusal.
        CombatManager.State = CState.ACTIVE;
        director.ChangeBehaviour(Behaviour.FTUE_NOATTACK);
        director.attackTime = 0f;
        Assert.False(director.GetCanAttack(Attack.DEFEND, ref a, false));
    }

    [Fact]
    public void A_director_without_a_scenarios_pacing_paces_as_DEFAULT()
    {
        // Only the constructor has run here: no InitCombat, so these values come from the set-up
        // with no tutorial.
        Assert.Equal((2, 1.5f, 3f), (director.numAttackGroup, director.singleAttackDelay, director.groupAttackDelay));
        Assert.Equal(Behaviour.NONE, director.Behaviour);
    }

    /// <summary>
    /// The order is the rule: an entry beats the one after it, and the last beats the first, so
    /// SWORD_DUAL beats SWORD. Reordering the array changes what is expected.
    /// </summary>
    static readonly Weapon[] Cycle = [Weapon.SWORD, Weapon.DAGGER, Weapon.HAMMERAXE, Weapon.POLEARM, Weapon.HAND, Weapon.SWORD_DUAL];

    [Fact]
    public void Each_weapon_beats_the_next_of_the_cycle_and_the_six_factors_follow_from_that()
    {
        for (int a = 0; a < Cycle.Length; a++)
            for (int d = 0; d < Cycle.Length; d++)
            {
                // 1 is a win, -1 a loss, 0 neutral, with the remainder closing the ring.
                // SWORD_DUAL (5) on SWORD (0): (5 + 1) % 6 = 0, a win. SWORD on HAMMERAXE (2)
                // matches neither way, so it is neutral.
                int expected = (a + 1) % Cycle.Length == d ? 1 : (d + 1) % Cycle.Length == a ? -1 : 0;
                var (wa, wd) = (Cycle[a], Cycle[d]);
                float[] got = [UnitController.GetAttackBonusAdvantage(wa, wd), UnitController.GetAttackEntryBonusAdvantage(wa, wd), UnitController.GetAttackSpeedAdvantage(wa, wd),
                    UnitController.GetAttackKnockdownAdvantage(wa, wd), UnitController.GetAttackHealthAdvantage(wa, wd), UnitController.GetAttackKnockdownTimeAdvantage(wa, wd)];
                // Same order as the calls above. A loss is not the inverse of a win (1.6 against
                // 0.6), and for the entry and knockdown-time factors the smaller number belongs to
                // the winner.
                float[] want = expected switch
                {
                    1 => [1.25f, 0.85f, 1.15f, 1.6f, 1.6f, 0.6f],
                    -1 => [0.75f, 1.15f, 0.85f, 0.6f, 0.6f, 1.3f],
                    _ => [1f, 1f, 1f, 1f, 1f, 1f],
                };
                Assert.True(want.SequenceEqual(got), wa + " on " + wd);
            }
        Assert.Equal(1f, UnitController.GetAttackBonusAdvantage(Weapon.NONE, Weapon.SWORD));
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(10f, 1.25f, 0.5f)]
    [InlineData(20f, 1.5f, 0f)]
    [InlineData(35f, 1.5f, 0f)]
    public void A_rating_gap_speeds_attacks_up_and_cuts_the_wind_up_but_never_a_guards(float gap, float speed, float entry)
    {
        var stat = new EnemyCharacterStatAttack(Qorvanguard.Game.Rules.UnitAttackType.FAST)
        {
            Speed = new CharacterStatRange(2f, 2f, 2f, 2f),
            TimeEntry = new CharacterStatRange(1f, 2f, 1f, 2f),
            Damage = new CharacterStatValue(10f, 10f),
        };
        // Speed grows by 0.025 and the wind-up shrinks by 0.05 per point of gap, both capped at
        // 20. At 10 the speed is 2 * 1.25 = 2.5 and the wind-up range 1 to 2 becomes 0.5 to 1.
        var a = EnemyAttack.Load(stat, 0f, gap, 0f);
        Assert.Equal(2f * speed, a.Speed, 3);
        Assert.Equal(entry, a.TimeEntry.X, 3);
        Assert.Equal(2f * entry, a.TimeEntry.Y, 3);
        stat.Type = Qorvanguard.Game.Rules.UnitAttackType.DEFEND;
        Assert.Equal(new System.Numerics.Vector2(1f, 2f), EnemyAttack.Load(stat, 0f, gap, 0f).TimeEntry);
        // A negative gap leaves both factors at 1, so a weaker rating does not slow attacks.
        Assert.Equal((1f, 1f), EnemyAttack.RatingFactors(new ENEMY_UNIT(), -5f));
    }

    [Fact]
    public void The_pool_sizes_of_three_waves_carry_what_the_previous_wave_lets_remain()
    {
        var waves = new List<EnemyWave>
        {
            new(0, 2, [new EnemySpawn("Ashen_Axe_01", 1, 4)]),
            new(1, 1, [new EnemySpawn("Ashen_Axe_01", 1, 3), new EnemySpawn("Brannoc", 1)]),
            new(2, 0, [new EnemySpawn("Ashen_Axe_01", 1, 3), new EnemySpawn("Brannoc", 1)]),
        };
        var (enemies, bosses, total) = ObjectManager.PoolSizes(waves);
        Assert.Equal(10, enemies[EnemyCharacterDataList.GetCharacterID("Ashen_Axe_01")]);
        Assert.Equal(2, bosses.Values.Single());
        // The listed spawns come to 4 + 3 + 3 axes and 1 + 1 bosses, 12 in all; the total of 17
        // holds five more than that plain sum.
        Assert.Equal(17, total);
        Assert.Equal(4, waves[1].Count);
    }

    // A development build warns with the difficulty the enemies are paced for; a release build says nothing.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_change_warns_of_the_enemies_difficulty_in_a_development_build_only(bool development)
    {
        bool was = Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled;
        // The switch is static and would leak into other tests, hence the restore in the finally
        // block even when an assertion throws.
        Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = development;
        try
        {
            using var log = EngineLog.Capture();
            director.ChangeBehaviour(Behaviour.SWARM_BREAK);
            var lines = log.Lines.Where(l => l.Text.Contains("curDiff for enemies=", StringComparison.Ordinal)).ToList();
            if (development) Assert.Equal((LogLevel.Warning, "curDiff for enemies=EASY"), Assert.Single(lines));
            else Assert.Empty(lines);
        }
        finally { Qorvanguard.Game.Platform.Diagnostics.Debug.DebugLogEnabled = was; }
    }
}
