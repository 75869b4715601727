/*
 * Runs loaded fights frame by frame and watches the enemy side: pacing of attacks, slots, waves,
 * spawning, intros and how attacks end. Each test selects a scenario, starts it, waits for the
 * pre-fight screen, makes any changes to the scene there, and calls PreFightStart.Play. It then
 * steps frames through RunTo or Frame while sampling unit states, and asserts on the samples
 * afterwards. Because states are sampled once a frame, times are exact only to about a frame,
 * which the tolerances allow for.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using CState = Qorvanguard.Game.Combat.CombatManager.CombatState;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Tests.Combat;

/// <summary>
/// A whole fight against a player who never acts, on a fixed seed: the waves come in at their advance counts from
/// the pools, the gate paces the attacks, the enemies take slots, kill the player and the fight ends in DEATH,
/// and nothing is made once the fight is loaded.
/// </summary>
public sealed class EnemyFightTests : FightTest
{
    // A graveyard scenario paced ATTACK12_RANDOM: 7, 7 and 7 plus the boss over three waves.
    const int Adventure = 1, Mission = 5, Scenario = 0;

    [Fact]
    public void A_passive_player_is_killed_by_paced_attacks_from_slots_and_the_fight_ends_in_DEATH_without_making_anything()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => ObjectManager.Loaded, what: "the load");
        var om = ObjectManager.Instance!;
        // Works out the pool sizes from the waves, so the pools actually built can be checked
        // against what the waves call for.
        var sizes = ObjectManager.PoolSizes(om.Waves);
        Assert.Equal(sizes.Total + 1, om.BloodObjects.Count);
        foreach (var (kind, size) in sizes.Enemies) Assert.Equal(size, om.EnemyPools[kind].Count);
        Assert.Single(om.Bosses);
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        // Taken once the player has control, so objects made by the load and the intro do not
        // count. The difference must still be zero at the defeat.
        int made = EngineObject.CreatedCount;
        var director = CombatManager.Instance!;
        var player = PlayerUnitController.Instance!;
        var grants = new List<(float Time, bool GroupEnd)>();
        var hits = new List<float>();
        // Notes only hits on the player, because these restart the director's wait and change the
        // gap expected between two attacks.
        UnitController.OnUnitDamageEvent += (u, _) => { if (u is PlayerUnitController) hits.Add(GameTime); };
        // The state of each enemy one frame earlier. An attack is counted on the frame its state
        // turns to ATTACK, not on each frame it lasts.
        var last = new Dictionary<EnemyUnitController, State>();
        int maxSlotsHeld = 0, waveSeen = om.WaveIndex;
        var waveAt = new List<(int Wave, int Remaining)>();
        RunTo(() =>
        {
            foreach (var e in director.GetEnemies())
            {
                var was = last.GetValueOrDefault(e, State.NONE);
                // Bosses and DEFEND are left out of the pacing check. An enemy not seen before
                // starts as NONE, so one first seen attacking still counts.
                if (e.State == State.ATTACK && was != State.ATTACK && !e.IsBossUnit() && e.AttackType != UnitController.UnitAttackType.DEFEND)
                    grants.Add((GameTime, director.numEnemyAttacks == 0));
                last[e] = e.State;
            }
            if (om.WaveIndex != waveSeen)
            {
                waveSeen = om.WaveIndex;
                waveAt.Add((waveSeen, director.GetEnemies().Count));
            }
            // A slot that is not Valid is taken by an enemy. The highest number taken at once must
            // be above zero and within OFFSET_MAX.
            maxSlotsHeld = Math.Max(maxSlotsHeld, director.offsets.Count(o => !o.Valid));
            return UIManager.StateGame == UIManager.GameState.DEATH;
        }, maxFrames: 30 * 600, what: "the defeat");
        // Nothing was created during the fight, so enemies and effects came out of the pools.
        Assert.Equal(0, EngineObject.CreatedCount - made);
        Assert.True(player.Health <= 0f, "the player lives: " + player.Health + "; " + TimelineText);
        Assert.True(grants.Count >= 3, "grants " + string.Join(", ", grants));
        Assert.True(maxSlotsHeld is > 0 and <= CombatManager.OFFSET_MAX);
        // The scenario outranks the fighter, so the table's 0.75 s and 4 s come shortened by the rating gap.
        Assert.Equal(CombatManager.CombatState.NULL, CombatManager.State);
        // The shortest waits allowed, inside a group and after one. A percent of 0.8, for example,
        // would give 0.6 s and 3.2 s. The tolerance of 0.05 s is one and a half frames.
        float single = 0.75f * director.singleAttackPercent, group = 4f * director.groupAttackPercent, frame = 0.05f;
        Assert.True(director.singleAttackPercent < 1f && director.numAttackGroup == 2);
        var text = string.Join(", ", grants.Select(g => g.Time.ToString("0.00") + (g.GroupEnd ? "|" : "")));
        for (int i = 1; i < grants.Count; i++)
        {
            float gap = grants[i].Time - grants[i - 1].Time;
            // The last hit between the two attacks, or -1 for none, which no game time can equal.
            // With a hit, an attack is in order one second after it or once the full wait has
            // passed, whichever the gap meets.
            float hit = hits.LastOrDefault(h => h >= grants[i - 1].Time && h < grants[i].Time, -1f);
            // The earlier attack decides: if it closed its group, the long wait applies before the
            // next one.
            float wanted = grants[i - 1].GroupEnd ? group : single;
            // A hit on the player restarts the wait at one second from the hit.
            if (hit >= 0f) Assert.True(grants[i].Time - hit >= 1f - frame || gap >= wanted - frame, "grants " + text);
            else Assert.True(gap >= wanted - frame, "gap " + gap + " below " + wanted + "; grants " + text);
        }
        // Without a closed group in the run, the long wait would never have been tested.
        Assert.Contains(grants, g => g.GroupEnd);
    }

    [Fact]
    public void A_charge_whose_clip_never_ends_it_lets_go_on_time_with_the_player_untouched()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE && CombatManager.Instance!.GetEnemies().Count > 0, what: "control");
        var foe = CombatManager.Instance!.GetEnemies()[0];
        // The foe has to be standing ready before it can be told to attack.
        RunTo(() => foe.State == State.IDLE, what: "the foe in its slot");
        foe.TutorialUnit(UnitController.UnitAttackType.CHARGE, 0f);
        // AttackActive marks the launch after the wind-up. Stalling the clip earlier would stop
        // the charge from ever launching.
        RunTo(() => foe.AttackActive, 30 * 10, "the charge launched");
        // The clip stalls: its closing event never comes.
        foe.Anim!.Anim!.Speed = 0f;
        float launched = GameTime;
        // With the animation at speed 0 no clip event can end the attack, so only the time limit
        // in the unit can.
        RunTo(() => foe.State != State.ATTACK, 30 * 10, "the charge's end");
        Assert.False(foe.AttackActive);
        // Half a second is allowed on top of the limit.
        Assert.InRange(GameTime - launched, 0f, EnemyUnitController.TIME_ACTIVE_MAX + 0.5f);
    }

    [Fact]
    public void After_a_retry_every_dash_ends_on_time_against_a_player_who_never_touches_the_screen()
    {
        // The second story mission's first fight: its dagger foes dash, and a dash's clips carry the cue that asks
        // for the approach.
        Select(ePlayerCharacter.Hathra, 0, 1, 0);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        var player = PlayerUnitController.Instance!;
        // Asks for 5 more than the player's health, divided by TUTORIAL_DAMAGE so that the blow
        // still kills if it is scaled by that factor. With 50 health and a factor of 0.5 it asks
        // for 110, of which 55 would land.
        player.DamageUnit(null, UnitController.UnitAttackType.FAST, (player.Health + 5f) / PlayerUnitController.TUTORIAL_DAMAGE, 1f, false, false);
        RunTo(() => UIManager.StateGame == UIManager.GameState.DEATH, what: "the defeat");
        // Retries in the same session, so units that have already fought once are used again;
        // state left over from the first try would show up here.
        LevelManager.Instance!.AttemptRetry();
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control after the retry");

        // Attacks under way, with start time and kind. The kind is kept from the first frame, as
        // the unit's AttackType may have changed by the time the attack ends.
        var began = new Dictionary<UnitController, (float At, UnitController.UnitAttackType Kind)>();
        var attacks = new List<(UnitController.UnitAttackType Kind, float Lasted)>();
        float end = GameTime + 120f;
        while (GameTime < end)
        {
            // Kept alive, never touched: only the foes act.
            if (player.Health < player.HealthMax) player.HealthFactor = 1f;
            Frame();
            foreach (var e in CombatManager.Instance!.GetEnemies())
            {
                bool attacking = e.State == State.ATTACK;
                // Remove takes the entry out and hands it over in one step, so each attack is
                // listed once and the same foe can begin another.
                if (attacking && !began.ContainsKey(e)) began[e] = (GameTime, e.AttackType);
                else if (!attacking && began.Remove(e, out var b)) attacks.Add((b.Kind, GameTime - b.At));
            }
        }
        // Attacks still running when the two minutes are up are measured to the end, so one that
        // hangs is not missed.
        foreach (var (e, b) in began) attacks.Add((b.Kind, end - b.At));
        string text = string.Join(", ", attacks.Select(a => a.Kind + " " + a.Lasted.ToString("0.0")));
        // If no foe dashed, the limit below would pass without testing a dash.
        Assert.Contains(attacks, a => a.Kind == UnitController.UnitAttackType.DASH);
        // Wind-up, approach, strike and the hold in reach: seconds, not the minute a dash stood in its pose.
        Assert.All(attacks, a => Assert.True(a.Lasted < 10f, "an attack held " + a.Lasted + " s: " + text));
    }

    [Fact]
    public void Each_later_wave_comes_in_once_the_field_has_thinned_to_the_current_waves_advance_count()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        Assert.True(PreFightStart.Play());
        RunTo(() => CombatManager.State == CState.ACTIVE, what: "control");
        var om = ObjectManager.Instance!;
        var director = CombatManager.Instance!;
        // Gives the player enough health to outlast the whole fight without acting.
        PlayerUnitController.Instance!.HealthFactor = 1000f;
        var started = new List<(int Wave, int Left, int Advance)>();
        // One enemy is beaten per round. The guard of 200 rounds stops the loop if the fight never
        // leaves these states.
        for (int guard = 0; guard < 200 && CombatManager.State is CState.ACTIVE or CState.BOSS or CState.SPECIAL; guard++)
        {
            RunTo(() => director.GetEnemies().Exists(e => e.State == State.IDLE || e.State == State.ATTACK) || CombatManager.State == CState.OUTRO, what: "an enemy to beat");
            if (CombatManager.State == CState.OUTRO) break;
            // Read before the blow, because the death may already move WaveIndex on to the next
            // wave.
            int wave = om.WaveIndex, advance = om.Waves[wave].NumAdvance;
            var victim = director.GetEnemies().First(e => e.State is State.IDLE or State.ATTACK);
            // Enemies still to come plus those on the field, less the victim: the number left once
            // it is dead.
            int left = director.enemySpawns + director.GetEnemies().Count - 1;
            victim.DamageUnit(null, UnitController.UnitAttackType.FAST, victim.Health + 1f, 1f, false, false);
            // Up to 80 frames (2.67 s) for the victim to leave the field, so that a wave set off
            // by its death has begun before the check.
            for (int i = 0; i < 80 && victim.State != State.INACTIVE; i++) Frame();
            // Tests the rule from both sides. With an advance count of 2, the wave must hold while
            // 3 are left and the next must start at 2. The last wave has no successor, and a
            // WaveIndex equal to NumWaves is the end of the fight, not a new wave.
            if (om.WaveIndex != wave && om.WaveIndex < om.NumWaves) started.Add((om.WaveIndex, left, advance));
            else Assert.True(left > advance || om.WaveIndex >= om.NumWaves - 1, "wave " + wave + " held with " + left + " left of advance " + advance);
        }
        // The first wave starts without a death, so one fewer start than there are waves is seen.
        Assert.Equal(om.NumWaves - 1, started.Count);
        foreach (var (wave, left, advance) in started) Assert.True(left <= advance, "wave " + wave + " came with " + left + " left, advance " + advance);
        RunTo(() => UIManager.StateGame == UIManager.GameState.RESULTS, what: "the results");
        // Entries are counted from the timeline's lines for enabled objects, leaving out the
        // player's own.
        int entered = Timeline.Count(t => t.What.StartsWith("enabled ") && t.What != "enabled " + PlayerUnitController.Instance!.Name);
        Assert.True(om.Waves.Sum(w => w.Count) == entered, "entered " + entered + "; " + TimelineText);
    }

    [Fact]
    public void Enemies_that_find_no_entry_far_enough_from_the_player_are_skipped_and_counted_off_so_the_fight_still_ends()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        // The entries can be moved only after the load has made them and before Play lets the
        // first wave in.
        var om = ObjectManager.Instance!;
        // Every entry under the player's feet: no enemy can come in, only the boss, whose entries have no distance rule.
        foreach (var s in om.Spawns) s.Transform.Position = om.Player!.Position;
        Assert.True(PreFightStart.Play());
        // The condition also does work each time it is checked: it heals the player and beats
        // whoever has come in, which in the end is the boss.
        RunTo(() =>
        {
            PlayerUnitController.Instance!.HealthFactor = 1f;
            KillAll();
            return UIManager.StateGame == UIManager.GameState.RESULTS;
        }, maxFrames: 30 * 400, what: "the results");
        // One warning is logged for each enemy given up, so the count must equal the sum of the
        // waves' units without the boss.
        int skipped = Timeline.Count(t => t.What == "Warning: Failed to spawn!");
        Assert.Equal(om.Waves.Sum(w => w.Spawns.Where(s => !s.Boss).Sum(s => s.Count)), skipped);
        // Skipped enemies must come off the total as if beaten, or the fight would wait for ever
        // for enemies that never came.
        Assert.Equal(0, CombatManager.Instance!.enemyTotal);
    }

    [Fact]
    public void With_the_tutorial_intro_each_enemy_is_shown_alone_and_the_next_waits_until_the_tutorial_lets_it_in()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        var om = ObjectManager.Instance!;
        // Set before Play, so that the very first enemy is already held by it.
        om.TutorialIntro = true;
        Assert.True(PreFightStart.Play());
        RunTo(() => om.EnemyIntro, what: "the first intro");
        // Taken while the intro is running, so it is the enemy being shown.
        var first = om.EnemyTutorial!;
        RunTo(() => !om.EnemyIntro, what: "the first enemy ready");
        Assert.Equal(State.IDLE, first.State);
        // Three seconds are far longer than the usual wait between two units, so a second enemy
        // would have come in by now if it were not held back.
        RunFor(3f);
        Assert.Single(CombatManager.Instance!.GetEnemies());
        om.TutorialIntro = false;
        RunTo(() => CombatManager.Instance!.GetEnemies().Count > 1, what: "the next enemy");
    }
    [Fact]
    public void The_boss_intro_names_its_boss_in_the_banner_while_time_stands_still_and_hides_it_after_its_time()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        var shown = new List<(ePlayerCharacter Id, BossUnitController? Boss, float Real, float Scale)>();
        // Two events are expected: one with the boss to show the banner, one with None and null to
        // hide it. Real time is noted because game time stands still between them.
        FightPanelEvents.OnBossIntroEvent += (id, boss) => shown.Add((id, boss, Time.UnscaledTime, Time.TimeScale));
        Assert.True(PreFightStart.Play());
        // Up to 400 s of frames to beat the waves before the boss, healing the player each frame
        // so that he cannot lose first.
        for (int i = 0; i < 30 * 400 && CombatManager.State != CState.BOSS; i++)
        {
            PlayerUnitController.Instance!.HealthFactor = 1f;
            // The player's blows land only once he has control.
            if (CombatManager.State == CState.ACTIVE) KillAll();
            Frame();
        }
        Assert.True(CombatManager.State == CState.BOSS, "no boss intro: " + TimelineText);
        // Real time of the first check that finds time stopped; -1 until then.
        float frozen = -1f;
        RunTo(() =>
        {
            if (frozen < 0f && Time.TimeScale == 0f) frozen = Time.UnscaledTime;
            return shown.Count == 2;
        }, maxFrames: 30 * 20, what: "the banner shown and hidden");
        var boss = shown[0].Boss!;
        Assert.Equal(boss.ID, shown[0].Id);
        Assert.NotEqual(ePlayerCharacter.None, boss.ID);
        Assert.Equal(0f, shown[0].Scale);
        // The banner must follow the freeze by 0.2 s or a little more, up to 0.32 s, not appear
        // with it.
        Assert.InRange(shown[0].Real - frozen, 0.2f, 0.32f);
        Assert.Equal((ePlayerCharacter.None, (BossUnitController?)null), (shown[1].Id, shown[1].Boss));
        // Measured between the two events in real time, with a few frames of tolerance either way.
        Assert.InRange(shown[1].Real - shown[0].Real, ObjectManager.BossIntroTime - 0.05f, ObjectManager.BossIntroTime + 0.07f);
        // The banner goes while time is still stopped and the state is still BOSS, so the fight
        // has not yet resumed behind it.
        Assert.Equal(0f, shown[1].Scale);
        Assert.Equal(CState.BOSS, CombatManager.State);
    }
    [Fact]
    public void Within_a_wave_each_unit_comes_in_a_points_wait_and_the_frame_after_its_unit_was_found()
    {
        Select(ePlayerCharacter.Hathra, Adventure, Mission, Scenario);
        StartFight();
        RunTo(() => UIManager.StateGame == UIManager.GameState.INFO, what: "the pre-fight screen");
        // Listed before the fight begins, so units can be watched from the pools before they take
        // the field.
        var pool = ObjectManager.Instance!.EnemyPools.Values.SelectMany(p => p).ToList();
        var entered = new List<int>();
        var seen = new HashSet<EnemyUnitController>();
        Assert.True(PreFightStart.Play());
        // Six seconds of frames at most, or until five units have entered.
        for (int frame = 0; frame < 30 * 6 && entered.Count < 5; frame++)
        {
            Frame();
            // Add returns false for a unit already seen, so only its first entry is noted. Two
            // units entering on one frame would give the same number twice and fail the gap check.
            foreach (var e in pool)
                if (e.State != State.INACTIVE && seen.Add(e)) entered.Add(frame);
        }
        // Five entries give four gaps. Entries at frames 10, 15 and 20 would pass; 10 and 14 would
        // not.
        Assert.True(entered.Count >= 5, "too few entries: " + entered.Count);
        // 0.125 s is four frames of 1/30 s; the unit found waits one more.
        for (int i = 1; i < entered.Count; i++) Assert.True(entered[i] - entered[i - 1] >= 5, "entries at frames " + string.Join(", ", entered));
    }
}
