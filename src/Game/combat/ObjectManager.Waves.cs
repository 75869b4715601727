/*
 * Turns a scenario's wave data into records, builds the enemies and bosses they need ahead of the
 * fight, and brings the waves in. LoadWaves has to run before LoadAllEnemies, which sizes the
 * pools from its records through PoolSizes. In the fight AttemptNextWave decides from the number
 * of foes left whether to move on, and starts DelayedNextWave, which pairs each enemy with a spawn
 * point and a pooled unit; bosses go through SpawnBoss and an intro. _waveActive lets one wave in
 * at a time, though _waveIndex moves ahead at once. A unit that gets no point or body in time is
 * skipped and reported to CombatManager.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>The wave half of the manager: wave records, the enemy and boss pools sized from them, and bringing waves in.</summary>
public sealed partial class ObjectManager
{
    /// <summary>
    /// Real seconds, waited out while TimeScale is 0. With the quarter second before it, the fight
    /// stands still for 3 seconds.
    /// </summary>
    public const float BossIntroTime = 2.75f;
    /// <summary>How often a spawn looks for a free point, and then for a free unit, before it skips that unit.</summary>
    public const int SpawnTries = 30;

    readonly Dictionary<eEnemyCharacter, List<EnemyUnitController>> _enemies = [];
    /// <summary>
    /// One body per boss, however often the waves name it, so a boss that returns in a later wave
    /// uses the same one.
    /// </summary>
    readonly Dictionary<ePlayerCharacter, BossUnitController> _bosses = [];
    readonly List<EnemyUnitSpawn> _spawns = [];
    /// <summary>
    /// The spawn points in the current wave's random order: DelayedNextWave rebuilds it and
    /// FindSpawn reads it from the front.
    /// </summary>
    readonly List<EnemyUnitSpawn> _spawnOrder = new(32);
    readonly List<EnemyWave> _waves = [];
    bool _bossSpawn, _waveActive, _bossIntro;
    /// <summary>
    /// It is -1 before the first wave, then the index of the latest wave called for, and equals the
    /// wave count once the waves have run out. Check the range before using it as an index.
    /// </summary>
    int _waveIndex = -1;

    public int WaveIndex => _waveIndex;
    public int NumWaves => _waves.Count;
    public bool BossIntro => _bossIntro;
    /// <summary>A tutorial's enemy intro holds the fight.</summary>
    public bool EnemyIntro { get; set; }
    /// <summary>The fight tutorial wants each new enemy introduced; it clears the flag when the enemy has been shown.</summary>
    public bool TutorialIntro { get; set; }
    /// <summary>The enemy of the latest tutorial intro.</summary>
    public EnemyUnitController? EnemyTutorial { get; private set; }
    public IReadOnlyList<EnemyWave> Waves => _waves;
    public IReadOnlyDictionary<eEnemyCharacter, List<EnemyUnitController>> EnemyPools => _enemies;
    public IReadOnlyDictionary<ePlayerCharacter, BossUnitController> Bosses => _bosses;
    public IReadOnlyList<EnemyUnitSpawn> Spawns => _spawns;

    IEnumerator LoadWaves(List<ScenarioWaveData>? waves)
    {
        _waves.Clear();
        int modifier = _scenarioDifficulty.EnemyModifier;
        for (int i = 0; waves is not null && i < waves.Count; i++)
        {
            var spawns = new List<EnemySpawn>();
            foreach (var e in waves[i].Enemies ?? [])
            {
                if (string.IsNullOrEmpty(e.Config)) continue;
                // The difficulty shifts the level, so level 5 with a modifier of 2 becomes 7. A
                // boss record counts as one whatever its own count says.
                spawns.Add(new EnemySpawn(e.Config, e.Level + modifier, e.Boss ? 1 : e.Count, e.Boss));
            }
            _waves.Add(new EnemyWave(i, waves[i].Advance, spawns));
        }
        // Back to -1, so that the next AttemptNextWave starts wave 0 without testing how many foes
        // are left.
        _waveIndex = -1;
        yield return null;
    }

    /// <summary>Pool sizes by kind and boss: a later wave needs its count plus what the previous wave lets remain.</summary>
    public static (Dictionary<eEnemyCharacter, int> Enemies, Dictionary<ePlayerCharacter, int> Bosses, int Total) PoolSizes(IReadOnlyList<EnemyWave> waves)
    {
        var enemies = new Dictionary<eEnemyCharacter, int>();
        var bosses = new Dictionary<ePlayerCharacter, int>();
        int total = 0;
        for (int w = 0; w < waves.Count; w++)
        {
            // A wave may start while the previous one still has NumAdvance units standing, and one
            // more is added on top: an advance of 2 gives a carry of 3. The first wave follows
            // nothing and carries none.
            int carry = w == 0 ? 0 : waves[w - 1].NumAdvance + 1;
            foreach (var s in waves[w].Spawns)
            {
                if (s.Boss)
                {
                    var id = PlayerCharacterDataList.GetCharacterID(s.ID);
                    // The tally shows how often a boss appears; LoadAllEnemies uses just the keys.
                    bosses[id] = bosses.GetValueOrDefault(id) + 1;
                    total++;
                    continue;
                }
                var kind = EnemyCharacterDataList.GetCharacterID(s.ID);
                int need = s.Count + carry;
                // Say wave 0 has 4 of a kind and an advance of 2, and wave 1 has 3 of the same
                // kind. The need is 4, then 3 + 3 = 6; as 4 is less than 6, the pool becomes 4 + 6
                // = 10. A later need of 5 would leave it at 10.
                if (!enemies.TryGetValue(kind, out int size)) enemies[kind] = need;
                else if (size < need) enemies[kind] = size + need;
                // Adds the need of each enemy record even where the pool did not grow, so the
                // total can exceed the number of units. It sizes the decal pool.
                total += need;
            }
        }
        return (enemies, bosses, total);
    }

    IEnumerator LoadAllEnemies()
    {
        // A scenario without waves builds no pools; the load goes on and the fight's start reports it.
        if (_waves.Count == 0)
        {
            EngineLog.Error("Wave data is null!");
            yield break;
        }
        var (enemies, bosses, total) = PoolSizes(_waves);
        foreach (var (kind, size) in enemies)
        {
            var stats = BalanceData.EnemyStats?.GetCharacterData(kind);
            if (stats is null)
            {
                // The kind gets no pool, so GetEnemy later returns null for it and its spawns are
                // skipped.
                EngineLog.Error("Enemy BaseObj is null! " + kind);
                continue;
            }
            var pool = new List<EnemyUnitController>(size);
            _enemies[kind] = pool;
            for (int i = 0; i < size; i++)
            {
                var unit = UnitBodies.Base<EnemyUnitController>(EnumNames<eEnemyCharacter>.Name(kind) + "_" + i, LAYER_ENEMY, unitObj!.Transform);
                unit.Transform.LocalPosition = PosInit;
                AssembleUnit(unit, stats, player: false);
                pool.Add(unit);
                // The pause falls between assembly and initialisation, which spreads the building
                // over frames and lets the stats go onto a unit whose parts are already attached.
                yield return WaitEndOfFrame.Instance;
                // Level factor and ratings are plain 1 at this point. The unit is given its wave's
                // values by a second call just before it enters the field.
                unit.InitializeEnemyStats(stats, 1f, 1, 1);
                unit.InitializeUnit(stats);
                UnitInputAnimation.Create(unit);
                EnemyAttackAnimation.Create(unit);
            }
        }
        foreach (var id in bosses.Keys)
        {
            var stats = BalanceData.BossStats?.GetCharacterData(id);
            if (stats is null)
            {
                EngineLog.Error("Enemy BaseObj is null! " + id);
                continue;
            }
            var boss = UnitBodies.Base<BossUnitController>(EnumNames<ePlayerCharacter>.Name(id) + "_0_Boss", LAYER_ENEMY, unitObj!.Transform);
            UnitBodies.BossRing(boss);
            boss.Transform.LocalPosition = PosInit;
            AssembleUnit(boss, stats, player: true);
            _bosses[id] = boss;
            yield return WaitEndOfFrame.Instance;
            boss.InitializeBossStats(stats, 1f, 1, 1);
            boss.InitializeUnit(stats);
            UnitInputAnimation.Create(boss);
            EnemyAttackAnimation.Create(boss);
            UnitSpecialAnimation.Create<BossSpecialAnimation>(boss, unitObj.Transform);
        }
        // One decal more than the total: needs of 4 and 6 ask for 11. LoadBlood tops up, so a pool
        // already that large stays as it is.
        yield return StartRoutine(nameof(LoadBlood), total + 1);
    }

    /// <summary>
    /// Null means either no pool for the kind or no inactive unit in it. The unit is not reserved:
    /// it remains a candidate until its state leaves INACTIVE.
    /// </summary>
    public EnemyUnitController? GetEnemy(eEnemyCharacter kind)
    {
        if (!_enemies.TryGetValue(kind, out var pool)) return null;
        foreach (var e in pool) if (e.State == UnitController.UnitState.INACTIVE) return e;
        return null;
    }

    /// <summary>
    /// Unlike GetEnemy it does not look at the state, so a boss already in the field is returned
    /// too.
    /// </summary>
    public BossUnitController? GetBoss(ePlayerCharacter id) => _bosses.GetValueOrDefault(id);

    /// <summary>Starts the next wave when the field has thinned out: its enemy count, 0 when none started, -1 when none is left.</summary>
    public int AttemptNextWave(int count)
    {
        // The first call skips these tests and starts wave 0 whatever the count. Later, with an
        // advance of 2, a count of 3 returns 0 and a count of 2 starts the next wave.
        if (_waveIndex >= 0)
        {
            if (_waveIndex >= _waves.Count) return 0;
            if (_waves[_waveIndex].NumAdvance < count) return 0;
        }
        // After the last wave the index rests at the wave count, so -1 is returned once and
        // further calls give 0.
        _waveIndex++;
        if (_waveIndex >= _waves.Count) return -1;
        // The count is returned at once, while the routine may still be waiting for the previous
        // wave to finish coming in.
        StartRoutine(nameof(DelayedNextWave), _waves[_waveIndex]);
        return _waves[_waveIndex].Count;
    }

    IEnumerator DelayedNextWave(EnemyWave wave)
    {
        while (_waveActive) yield return null;
        // Taken only after the previous wave has let go of it. Two waves running together would
        // reshuffle _spawnOrder under each other and could pick the same inactive unit.
        _waveActive = true;
        _spawnOrder.Clear();
        foreach (var s in _spawns) _spawnOrder.Insert(Rand.Range(0, _spawnOrder.Count), s);
        var scenarioRating = _scenarioInfo.CombatRating;
        for (int r = 0; r < wave.Spawns.Count; r++)
        {
            var record = wave.Spawns[r];
            if (record.Boss)
            {
                yield return StartRoutine(nameof(SpawnBoss), (record, r));
                continue;
            }
            // Tutorial enemies hold back until the combat has left its NULL and INTRO states, so
            // their own intro doesn't run into the level's.
            if (TutorialIntro) while (CombatManager.State is CombatManager.CombatState.NULL or CombatManager.CombatState.INTRO) yield return null;
            var kind = EnemyCharacterDataList.GetCharacterID(record.ID);
            var stats = BalanceData.EnemyStats?.GetCharacterData(kind);
            // The 0 arises only when the stats are missing, and such a unit is skipped before the
            // factor is used.
            float factor = stats?.LevelFactor(record.Level) ?? 0f;
            for (int c = 0; c < record.Count; c++)
            {
                EnemyUnitSpawn? point = null;
                // Thirty misses at a quarter second give up after 7.5 seconds. A hit waits an
                // eighth of a second, which also spaces the units out.
                for (int tries = 0; tries < SpawnTries && point is null; tries++)
                {
                    point = FindSpawn(boss: false);
                    yield return WaitSeconds.For(point is null ? 0.25f : 0.125f);
                }
                EnemyUnitController? unit = null;
                // A separate set of thirty tries, not entered without a point. It gives units of
                // this kind time to become inactive again when the pool is used up.
                for (int tries = 0; tries < SpawnTries && point is not null && unit is null; tries++)
                {
                    unit = GetEnemy(kind);
                    // A miss waits a quarter second, a hit the next frame.
                    yield return unit is null ? WaitSeconds.For(0.25f) : null;
                }
                if (point is null || unit is null || stats is null)
                {
                    EngineLog.Warning(point is null ? "Failed to spawn!" : "Not enough: " + record.ID + " -> Count: " + r);
                    // AttemptNextWave has already returned the wave's full count, so each unit
                    // that never enters has to be reported on its own.
                    CombatManager.Instance?.OnSpawnSkipped();
                    continue;
                }
                unit.InitializeEnemyStats(stats, factor, scenarioRating, _playerRating);
                unit.SpawnEnemy(point);
                // Waiting here keeps the next enemy back until this one's intro is over and the
                // tutorial has cleared its flag.
                if (TutorialIntro) yield return StartRoutine(nameof(DelayedEnemyIntro), unit);
            }
        }
        _waveActive = false;
    }

    /// <summary>
    /// Takes the first point that fits, in the wave's shuffled order, or null so that the caller
    /// can try again. Ordinary enemies leave the choice to GetValid and the player's position, or
    /// the zero vector without a player.
    /// </summary>
    EnemyUnitSpawn? FindSpawn(bool boss)
    {
        var player = _player is not null && _player ? _player.NavPosition : System.Numerics.Vector3.Zero;
        foreach (var s in _spawnOrder)
        {
            if (boss)
            {
                // A boss needs a point that is not active, with no test against the player's
                // position. While _bossSpawn is set, the point must also be marked Boss.
                if (!s.Active && (!_bossSpawn || s.Boss)) return s;
            }
            else if (s.GetValid(player)) return s;
        }
        return null;
    }

    /// <summary>
    /// Record and position travel as one tuple because the routine is started with a single
    /// argument; the position is used only in the warning. DelayedNextWave waits for this routine,
    /// so the wave's later records come in after the boss intro.
    /// </summary>
    IEnumerator SpawnBoss((EnemySpawn Record, int Position) entry)
    {
        while (CombatManager.State is CombatManager.CombatState.NULL or CombatManager.CombatState.INTRO) yield return null;
        var id = PlayerCharacterDataList.GetCharacterID(entry.Record.ID);
        var stats = BalanceData.BossStats?.GetCharacterData(id);
        EnemyUnitSpawn? point = null;
        for (int tries = 0; tries < SpawnTries && point is null; tries++)
        {
            point = FindSpawn(boss: true);
            yield return WaitSeconds.For(point is null ? 0.25f : 0.125f);
        }
        BossUnitController? boss = null;
        for (int tries = 0; tries < SpawnTries && point is not null && boss is null; tries++)
        {
            boss = GetBoss(id);
            yield return boss is null ? WaitSeconds.For(0.25f) : null;
        }
        if (point is null || boss is null || stats is null)
        {
            EngineLog.Warning(point is null ? "Failed to spawn!" : "Not enough: " + entry.Record.ID + " -> Count: " + entry.Position);
            CombatManager.Instance?.OnSpawnSkipped();
            yield break;
        }
        while (CombatManager.SpecialActive) yield return null;
        // Replaces the values given at loading, and must come before SpawnEnemy so that the boss
        // enters with this wave's level and ratings.
        boss.InitializeBossStats(stats, stats.LevelFactor(entry.Record.Level), _scenarioInfo.CombatRating, _playerRating);
        boss.SpawnEnemy(point);
        yield return StartRoutine(nameof(DelayedBossIntro), boss);
    }

    /// <summary>The camera shows the new enemy until it stands ready; the next one waits until the tutorial clears its flag.</summary>
    IEnumerator DelayedEnemyIntro(EnemyUnitController enemy)
    {
        EnemyIntro = true;
        EnemyTutorial = enemy;
        enemy.IsNavigationTutorial = true;
        UIManager.RaiseGameUITransition(UIManager.GameState.INTRO);
        yield return WaitSeconds.For(0.25f);
        CameraManager.RaiseTarget(enemy.Transform, false);
        CameraManager.RaiseZoom(3.5f, 8f, new System.Numerics.Vector2(1f, 1f));
        while (enemy.State is not (UnitController.UnitState.IDLE or UnitController.UnitState.DEATH or UnitController.UnitState.INACTIVE)) yield return null;
        // Lowered once the enemy stands ready, or has died or gone inactive, so one killed on
        // entry can't block the wave. TutorialIntro is not cleared here: the routine waits for the
        // tutorial to do it.
        EnemyIntro = false;
        while (TutorialIntro) yield return null;
    }

    IEnumerator DelayedBossIntro(BossUnitController boss)
    {
        // Stays up until the last step, so BossIntro covers the camera move, the frozen part and
        // the return to the player.
        _bossIntro = true;
        CombatManager.Instance?.AttemptBossCombat(boss, true);
        UIManager.RaiseGameUITransition(UIManager.GameState.BOSS);
        yield return WaitSeconds.For(0.25f);
        CameraManager.RaiseTarget(boss.Transform, false);
        CameraManager.RaiseZoom(7.25f, 8f, new System.Numerics.Vector2(-1f, 1f));
        while (boss.State == UnitController.UnitState.SPAWN && !boss.spawnIntro) yield return null;
        CameraManager.RaiseEffect(PostProcessManager.EffectType.BOSS, 1f);
        boss.Anim?.SetHighlightMesh(true);
        // Frozen once the boss raises spawnIntro or leaves SPAWN. Waits on scaled time would not
        // end from here on, so the next two use real seconds until the scale is back at 1.
        Time.TimeScale = 0f;
        yield return WaitRealSeconds.For(0.25f);
        FightPanelEvents.RaiseBossIntro(boss.ID, boss);
        yield return WaitRealSeconds.For(BossIntroTime);
        FightPanelEvents.RaiseBossIntro(ePlayerCharacter.None, null);
        Time.TimeScale = 1f;
        boss.Anim?.SetHighlightMesh(false);
        // From here on the boss stands on its own ring, so the player can tell it from its men at a glance.
        boss.ShowBossIndicator(true);
        CameraManager.RaiseEffect(PostProcessManager.EffectType.NONE, 0.5f);
        CameraManager.RaiseTarget(_player?.Transform, false);
        // The boss may still be in SPAWN when time resumes, and the second zoom argument depends
        // on that; the loop after it waits until the state is left.
        CameraManager.RaiseZoom(0f, boss.State == UnitController.UnitState.SPAWN ? 3.5f : 400f, System.Numerics.Vector2.Zero);
        while (boss.State == UnitController.UnitState.SPAWN) yield return null;
        yield return WaitSeconds.For(0.5f);
        // Closes what the call with true opened at the start; both are needed, and the player's UI
        // returns only after this one.
        CombatManager.Instance?.AttemptBossCombat(boss, false);
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        _bossIntro = false;
    }
}
