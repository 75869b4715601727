/*
 * Runs an enemy from its stats through its entry to the wait around the player.
 * InitializeEnemyStats fills the speeds, thresholds and attack lists; SpawnEnemy then brings the
 * unit in, through the SPAWN state or directly, and both ways end in SpawnUnit. While idle,
 * UpdateIdle keeps the path to a ring slot fresh, adjusts pace and facing, and asks the director
 * for leave to attack once near the slot. _offsetIndex ties the unit to its slot, while navValid,
 * navComplete and navTimer decide whether it looks for a path, follows one or stands.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A pooled enemy: its stats for the fight, its entry through a spawn point, a slot of the ring around the player
/// that it walks or runs to and waits at, its requests at the director's attack gate with a weighted attack
/// choice, and its reactions to hits (daze, knockdown, death with its blood and the 2 s before it goes back to the
/// pool). The attack itself is in the other half of the class.
/// </summary>
public partial class EnemyUnitController : UnitController
{
    /// <summary>
    /// World distances, compared as squares where the code uses DistanceSquared. DIST_IDLE is the
    /// outer edge of the band a waiting unit may stand in, and DIST_MIN the usual inner edge.
    /// </summary>
    public const float DIST_IDLE = 5.5f, DIST_IDLE_ATTACK = 2.0f, DIST_ATTACK_FACE = 2.0f, DIST_MIN = 4.0f, DIST_FOLLOW = 8.5f;
    /// <summary>
    /// From DIST_RUN outwards a unit bound for its slot runs. DIST_STOP is how far the target must
    /// be before a finished move is started again.
    /// </summary>
    public const float DIST_RUN = 7.0f, DIST_STOP = 0.25f, DIST_STEALTH = 3.2f, DIST_BLAST = 4.0f;
    /// <summary>
    /// Inner edge for units set on a ranged, lunge or spin attack. It lies outside DIST_IDLE, so
    /// such units have no band to rest in and are sent out whenever they are within 5.5 units.
    /// </summary>
    public const float DIST_MIN_WIDE = 6.5f;
    public const float TIME_SPAWN_JUMP = 0.25f, TIME_SPAWN_RUN = 1.0f, TIME_SPAWN_IDLE = 0.125f;
    /// <summary>Entries the points give no time for (WALK, DOOR) take this long.</summary>
    public const float TIME_SPAWN_WALK = 0.75f;
    /// <summary>The longest the entry waits for its exit clip's event before it ends anyway.</summary>
    public const float TIME_SPAWN_EXIT_MAX = 1.0f;
    /// <summary>
    /// Intervals in seconds: TIME_IDLE_MOVE between tries for a slot and checks for arrival,
    /// TIME_IDLE_ATTACK between attack requests, TIME_PATH between path refreshes while waiting.
    /// </summary>
    public const float TIME_IDLE_MOVE = 0.1f, TIME_IDLE_ATTACK = 0.25f, TIME_PATH = 0.1f, TIME_PATH_ATTACK = 0.05f;
    public const float TIME_DAZED = 0.15f, TIME_DAZED_ANIM = 0.1f, TIME_DEATH = 2.0f;
    public const int PRIORITY_IDLE = 50, PRIORITY_ATTACK = 40, PRIORITY_SPECIAL = 20;
    /// <summary>
    /// Rates for the speed blend, not speeds: each frame closes dt times the rate of the gap. At
    /// 0.02 s a frame, SPEED_STOP takes 5% off the pace, so 4 becomes 3.8.
    /// </summary>
    public const float SPEED_RESET = 6.5f, SPEED_STOP = 2.5f;
    /// <summary>A braking unit keeps this pace until it arrives; an exponential brake alone would never get there.</summary>
    public const float SPEED_CREEP = 0.5f;

    /// <summary>
    /// Remaining distance at which braking begins: 1 for a walk, 2 for the longer runs set up in
    /// SetNavigation.
    /// </summary>
    public float animStop = 1f;
    public EnemyUnitSpawn? spawn;
    public float spawnTimer;
    public Vector3 spawnSpeed, spawnPosition;
    /// <summary>
    /// spawnComplete means the unit has reached its point; spawnExit means the entry clip is done,
    /// or was given up on, and only spawnTimer is left to run.
    /// </summary>
    public bool spawnComplete, spawnExit;
    float spawnExitWait;
    public bool attackEntry, attackMove, attackTargeted, attackNav;
    public float attackSpeed, attackTime;
    public Vector3 attackTargetPosition;
    public List<EnemyAttack> attacks = new(8);
    /// <summary>
    /// The attacks the level allows, as the same objects that attacks holds; GetAttackType draws
    /// from this list.
    /// </summary>
    public List<EnemyAttack> attacksValid = new(8);
    public float speedFollow, speedIdle, speedRun, timeGround, pathTimer;
    public float knockdownThreshold, knockdownDamage;
    /// <summary>
    /// Index of the held ring slot at the director, or -1 for none. Code that drops a slot must set
    /// it back to -1, or the unit goes on steering to it.
    /// </summary>
    protected int _offsetIndex = -1;
    public eEnemyCharacter m_CharacterType = eEnemyCharacter.None;
    public float CombatRating, PlayerRating;

    public eEnemyCharacter Kind => m_CharacterType;
    public EnemyUnitSpawn? Spawn => spawn;
    public int OffsetIndex => _offsetIndex;
    /// <summary>
    /// Damage still needed for a knockdown: a threshold of 50 with 30 built up leaves 20.
    /// </summary>
    public float HealthKnockdown => knockdownThreshold - knockdownDamage;
    public static PlayerUnitController? player => PlayerUnitController.Instance;
    /// <summary>
    /// True only while the unit lies still; once the getting-up clip starts, the chance for a
    /// finisher is gone.
    /// </summary>
    public virtual bool IsFinishable => _state == UnitState.GROUND && !animExit;
    public virtual bool IsAttackMove => attackMove && attackNav;

    static CombatManager? Director => CombatManager.Instance;

    CharacterStatData.WeaponType PlayerWeapon => player?.WeaponType ?? CharacterStatData.WeaponType.NONE;

    // ---- stats ----

    public virtual void InitializeEnemyStats(EnemyCharacterStatData statData, float level, float fightRating, float charRating)
    {
        m_CharacterType = EnemyCharacterDataList.GetCharacterID(statData.ID);
        // Without a player, or when this unit is itself the player instance, the enemy's own
        // weapon stands in, so the advantage lookups still get a pair to compare.
        var playerWeapon = PlayerUnitController.Instance is { } p && p != this ? p.WeaponType : statData.Weapon;
        knockdownThreshold = statData.HealthKnockdown.GetValue(level) * GetAttackKnockdownAdvantage(statData.Weapon, playerWeapon);
        speedFollow = statData.SpeedFollow.GetValue(level);
        speedIdle = statData.SpeedIdle.GetValue(level);
        speedRun = statData.SpeedRun.GetValue(level);
        timeGround = statData.TimeKnockdown.GetValue(level) * GetAttackKnockdownTimeAdvantage(statData.Weapon, playerWeapon);
        // Units are pooled and initialized again, so attacks from an earlier use must go first.
        attacks.Clear();
        attacksValid.Clear();
        // Maps a level of 0 to 1 onto tiers 1 to 10. A level of 0.5 gives tier 5.5, which allows
        // an attack requiring 5 but not one requiring 6.
        float tier = 1f + 9f * MathX.Clamp01(level);
        foreach (var a in statData.Attacks)
        {
            var attack = EnemyAttack.Load(a, level, fightRating, charRating);
            attacks.Add(attack);
            if (tier >= a.LevelRequired) attacksValid.Add(attack);
        }
        if (_anim is not null && !IsBossUnit()) _anim.SetScale(statData.Scale.x, statData.Scale.y);
        InitializeStats(statData, level);
        // Health is filled after InitializeStats, so that it matches the maximum for this level.
        _health = _healthMax;
        CombatRating = fightRating;
        PlayerRating = charRating;
    }

    // ---- entry ----

    /// <summary>Brings the unit in at the point: an entry from the point's start, or straight onto a point of kind NONE.</summary>
    public virtual void SpawnEnemy(EnemyUnitSpawn s)
    {
        if (Platform.Diagnostics.Debug.DebugLogEnabled) Platform.Diagnostics.Debug.Log(Quests.DailyQuestSystem.Text("SpawnEnemy character=" + EnumNames<eEnemyCharacter>.Name(m_CharacterType)));
        FightQuestReports.ReportEnemySpawn(m_CharacterType);
        _anim?.SetRimOverride(false);
        _anim?.SetHighlightRim(false);
        _offsetIndex = -1;
        _health = _healthMax;
        if (s.Type != EnemyUnitSpawn.SpawnType.NONE)
        {
            // A non-null spawn marks an entry in progress: EnterSpawn and UpdateSpawn need it, and
            // SpawnUnit leaves the position alone when it is set. It must therefore be stored
            // before the state changes.
            spawn = s;
            s.Active = true;
            if (_state == UnitState.SPAWN) EnterSpawn();
            else ChangeState(UnitState.SPAWN);
        }
        else
        {
            SpawnUnit(s.Position, s.Rotation);
        }
    }

    /// <summary>
    /// Both kinds of entry end here. It clears what is left of the last fight and, if a special is
    /// running, gives the newcomer the same highlight and input as the enemies already present.
    /// </summary>
    public override void SpawnUnit(Vector3 position, Quaternion rotation)
    {
        attackEntry = attackMove = attackTargeted = false;
        knockdownDamage = 0f;
        if (CombatManager.State == CombatManager.CombatState.SPECIAL)
        {
            // The index is checked against the player's list, so a special state without a
            // matching entry adds no highlight.
            if (CombatManager.SpecialIndex >= 0 && player is { } p && CombatManager.SpecialIndex < p.Specials.Count) SpecialUnit(p.Specials[CombatManager.SpecialIndex], 0f);
        }
        else
        {
            _anim?.SetRimOverride(CombatManager.SpecialRim);
            _anim?.SetHighlightRim(CombatManager.SpecialRim);
            _anim?.SetHighlightMesh(CombatManager.SpecialTimed);
        }
        // An entry without a path lands on the point itself rather than where the pool parked the unit.
        if (spawn is null)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
            navPos = position;
            if (navAgent is not null)
            {
                navAgent.Enabled = true;
                navAgent.Warp(position);
            }
        }
        base.SpawnUnit(position, rotation);
    }

    public override void EnterSpawn()
    {
        if (spawn is null) return;
        // The agent stays off during the entry because UpdateSpawn moves the transform itself,
        // along a line that need not lie on the navigation mesh.
        if (navAgent is not null) navAgent.Enabled = false;
        var start = spawn.StartPosition;
        Transform.Position = start;
        Transform.Rotation = spawn.Rotation;
        _anim?.PlaySpawnEntry(spawn.Type);
        spawnComplete = spawnExit = false;
        spawnExitWait = 0f;
        spawnTimer = spawn.Type switch
        {
            EnemyUnitSpawn.SpawnType.RUN => TIME_SPAWN_RUN,
            EnemyUnitSpawn.SpawnType.JUMP => TIME_SPAWN_JUMP,
            _ => TIME_SPAWN_WALK,
        };
        if (spawn.Type == EnemyUnitSpawn.SpawnType.JUMP) _anim?.ShowBlobShadow(false);
        spawnPosition = spawn.Position;
        // Speed is distance over time, but a RUN counts only 80% of its time, which leaves room
        // for the braking near the end. A run of 8 units in 1 s starts at 10 units per second; a
        // walk of 3 units in 0.75 s goes at 4.
        spawnSpeed = (spawnPosition - start) / (spawn.Type == EnemyUnitSpawn.SpawnType.RUN ? spawnTimer * 0.8f : spawnTimer);
        if (spawn.Type == EnemyUnitSpawn.SpawnType.RUN) _anim?.SetDirection(Vector3.Transform(spawnSpeed, Quaternion.Inverse(Transform.Rotation)));
        navSpeed = spawnSpeed.Length();
        // A point whose start is its end gives zero speed, and the zero direction avoids a
        // division that would put NaN in the position.
        navDir = navSpeed > 0f ? spawnSpeed / navSpeed : Vector3.Zero;
    }

    /// <summary>
    /// Runs the entry in order: move until the timer is out, wait for the exit clip, let a short
    /// timer pass, then call SpawnUnit. A RUN skips the clip, since it sets spawnExit on arrival
    /// with its timer already spent.
    /// </summary>
    public override void UpdateSpawn()
    {
        if (spawn is null) return;
        float dt = Time.DeltaTime;
        bool run = spawn.Type == EnemyUnitSpawn.SpawnType.RUN;
        if (!spawnComplete)
        {
            Transform.Position += navDir * navSpeed * dt;
            spawnTimer -= dt;
            if (run)
            {
                // The 4 is a square, so a runner starts to slow within 2 units of its point.
                if (Vector3.DistanceSquared(Transform.Position, spawnPosition) <= 4f)
                {
                    navSpeed = MathX.Lerp(navSpeed, 0f, dt * 5f);
                    _anim?.UpdateDirection(LocalDirection(navDir * navSpeed));
                }
                else _anim?.UpdateDirection(LocalDirection(spawnSpeed));
            }
            // Time, not distance, ends the move. The warp then puts the unit exactly on its point,
            // whatever the frame steps and braking left over.
            if (spawnTimer <= 0f)
            {
                spawnComplete = true;
                navPos = spawnPosition;
                if (navAgent is not null)
                {
                    navAgent.Enabled = true;
                    navAgent.Warp(spawnPosition);
                }
                FacePlayer(NAV_ROTATE);
                _anim?.ShowBlobShadow(true);
                if (run) spawnExit = true;
                else
                {
                    spawnTimer = TIME_SPAWN_IDLE;
                    _anim?.PlaySpawnExit();
                }
            }
            return;
        }
        if (!spawnExit)
        {
            // The exit clip's event ends the entry; without one it ends after a second.
            spawnExitWait += dt;
            if (spawnExitWait < TIME_SPAWN_EXIT_MAX) return;
            spawnExit = true;
        }
        spawnTimer -= dt;
        if (spawnTimer <= 0f) SpawnUnit(spawn.Position, spawn.Rotation);
    }

    public override void ActivateSpawn()
    {
        // An event that comes before arrival is ignored; otherwise the wait for the exit clip
        // would be skipped.
        if (_state == UnitState.SPAWN && spawnComplete) spawnExit = true;
    }

    public override void ExitSpawn()
    {
        // Frees the point for another entry. Clearing the reference also lets a later direct
        // SpawnUnit place the unit itself.
        if (spawn is not null) spawn.Active = false;
        spawn = null;
        if (navAgent is not null) navAgent.Enabled = true;
    }

    Vector3 LocalDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Transform.Rotation));

    protected void FacePlayer(float factor)
    {
        if (player is { } p) UpdateFacing(p.Position - Transform.Position, factor);
    }

    protected void SetFacingPlayer()
    {
        // Standing right on the player gives no direction to turn to, so the old facing is kept.
        if (player is { } p && (p.Position - Transform.Position) is var d && d.LengthSquared() > 1e-8f) SetFacing(d);
    }

    // ---- slots ----

    public bool AttemptSetOffset()
    {
        var director = Director;
        if (director is null) return false;
        int index = director.GetPlayerOffset(Transform.Position);
        if (index < 0) return false;
        _offsetIndex = index;
        director.SetOffsetValid(this, index);
        return true;
    }

    /// <summary>Forgets the slot (the director freed them all) and, while fighting, looks for a new one.</summary>
    public virtual void ResetOffset()
    {
        _offsetIndex = -1;
        // During a special the unit only drops its path. The zero timer makes UpdateIdle look for
        // a slot on its first frame back in IDLE.
        if (_state == UnitState.SPECIAL)
        {
            navValid = false;
            navTimer = 0f;
            return;
        }
        if (_state is UnitState.DEATH or UnitState.INACTIVE or UnitState.NONE or UnitState.SPAWN) return;
        navValid = navComplete = false;
        navTimer = 0f;
        AttemptSetOffset();
    }

    /// <summary>A unit standing within a unit of the point steps back from it.</summary>
    public virtual void AdjustOffset(Vector3 pos)
    {
        var d = Transform.Position - pos;
        d.Y = 0f;
        if (d.LengthSquared() > 1f) return;
        var away = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : -Transform.Forward;
        // The unit ends one unit farther out than it stood: from 0.4 it goes to 1.4. Height is
        // left out, and a unit exactly on the point backs off along its own facing.
        CompleteNavigation(pos + away * (d.Length() + 1f));
    }

    // ---- navigation ----

    public override void SetNavigation(Vector3 position, float speed, UnitState nextState)
    {
        animStop = 1f;
        if (nextState == UnitState.SPECIAL) _anim?.SetDirection(Vector3.Zero);
        else if (nextState == UnitState.IDLE)
        {
            if (navFlee) speed = speedRun;
            else if (navTutorial)
            {
                speed = speedRun;
                navTutorial = false;
                animStop = 2f;
            }
            else if (Vector3.DistanceSquared(Transform.Position, position) >= DIST_RUN * DIST_RUN)
            {
                speed = speedRun;
                animStop = 2f;
            }
        }
        base.SetNavigation(position, speed, nextState);
    }

    public override void StopNavigation(bool idle)
    {
        base.StopNavigation(idle);
        navSpeed = 0f;
        _anim?.SetDirection(Vector3.Zero);
        // Only an attacker in its entry stage is put back in the idle clip. A targeted guard and a
        // lunge or spin in progress keep theirs, which the idle clip would cut off.
        if (_state == UnitState.ATTACK && attackEntry
            && !(attackType == UnitAttackType.DEFEND && attackTargeted)
            && !(attackType is UnitAttackType.LUNGE or UnitAttackType.SPIN && attackActive))
            _anim?.PlayIdle(false);
    }

    /// <summary>Refreshes the path to the slot: its waiting point when idle, its attack point otherwise.</summary>
    public virtual void UpdateNavigation(bool idle)
    {
        var director = Director;
        if (_offsetIndex < 0 || director is null)
        {
            navValid = false;
            return;
        }
        var target = SlotTarget(director, idle);
        float d = Vector3.DistanceSquared(Transform.Position, target);
        navPath ??= new NavPath();
        // CalculatePath is the test of whether the slot can be reached. When it fails, the slot is
        // given back and another is tried below.
        if (navAgent is not null && navAgent.CalculatePath(target, navPath))
        {
            MoveTo(target, d, idle);
            return;
        }
        director.ResetOffset(_offsetIndex);
        int released = _offsetIndex;
        if (!AttemptSetOffset())
        {
            // With no other slot, the old index is put back. A waiting unit tries again at the
            // next refresh, while an attacker gives up and returns to IDLE.
            _offsetIndex = released;
            if (idle) return;
            navValid = false;
            ChangeState(UnitState.IDLE);
            return;
        }
        var next = SlotTarget(director, idle);
        if (navAgent is null || !navAgent.CalculatePath(next, navPath)) return;
        float dNext = Vector3.DistanceSquared(Transform.Position, next);
        // The smaller of the two squared distances is used, so a finished move starts over only
        // when both the old and the new target are more than DIST_STOP away.
        MoveTo(next, MathF.Min(d, dNext), idle);
    }

    Vector3 SlotTarget(CombatManager director, bool idle)
    {
        var target = director.GetOffset(_offsetIndex, idle);
        if (idle) ClampNavigation(target, out target);
        return target;
    }

    /// <summary>
    /// Takes d as a squared distance. A unit that has arrived gets a full new move only if the
    /// target has shifted by more than 0.25; otherwise just the destination changes, which spares
    /// the pace and animation a restart.
    /// </summary>
    void MoveTo(Vector3 target, float d, bool idle)
    {
        navPos = target;
        if (navComplete && d > DIST_STOP * DIST_STOP) SetNavigation(target, idle ? speedFollow : speedIdle, _state);
        else
        {
            navAgent?.SetDestination(target);
            navValid = true;
        }
    }

    /// <summary>Keeps a waiting unit off the player: inside the minimum it is sent out to it; false when it already stands in its band.</summary>
    public virtual bool ClampNavigation(Vector3 pos, out Vector3 newPos)
    {
        float m = GetNavigationMin();
        var p = player?.Position ?? Vector3.Zero;
        float q = Vector3.DistanceSquared(Transform.Position, p);
        // Farther out than 5.5 units, or fleeing, the unit may head for the point as given.
        if (navFlee || q > DIST_IDLE * DIST_IDLE)
        {
            newPos = pos;
            return true;
        }
        if (q < m * m)
        {
            // The way out follows the last target, so the unit leaves on the side it was making
            // for. If that lies on the player, the unit's own side is used, and a fixed axis after
            // that. With a minimum of 4, a unit 3 units away is sent to the circle 4 units from
            // the player.
            var dir = navPos - p;
            dir.Y = 0f;
            if (dir.LengthSquared() < 1e-8f) dir = Transform.Position - p;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            newPos = p + m * dir;
            return true;
        }
        newPos = pos;
        return false;
    }

    /// <summary>
    /// The wide minimum needs both a state of IDLE or ATTACK and one of the three attack types that
    /// want room; everything else gets DIST_MIN.
    /// </summary>
    public virtual float GetNavigationMin() =>
        _state is UnitState.IDLE or UnitState.ATTACK && attackType is UnitAttackType.RANGED or UnitAttackType.LUNGE or UnitAttackType.SPIN ? DIST_MIN_WIDE : DIST_MIN;

    public virtual int GetNavigationPriority() => _state switch
    {
        UnitState.ATTACK => attackType is UnitAttackType.RANGED or UnitAttackType.LUNGE or UnitAttackType.SPIN ? PRIORITY_SPECIAL : PRIORITY_ATTACK,
        UnitState.SPECIAL => PRIORITY_SPECIAL,
        _ => PRIORITY_IDLE,
    };

    public virtual void UpdateNavigationFacing()
    {
        var v = navAgent?.DesiredVelocity ?? Vector3.Zero;
        // Above walking pace the unit looks where it is going; at or below it, it keeps its eyes
        // on the player and moves sideways or backwards.
        if (navSpeed > speedIdle && v.LengthSquared() > 1e-8f) UpdateFacing(v, NAV_ROTATE_SLOW);
        else FacePlayer(NAV_ROTATE_SLOW);
    }

    public virtual void UpdateNavigationSpeed()
    {
        if (navAgent is null) return;
        float dt = Time.DeltaTime;
        float r = navAgent.RemainingDistance;
        var local = LocalDirection(navAgent.DesiredVelocity.LengthSquared() > 1e-8f ? Vector3.Normalize(navAgent.DesiredVelocity) : Vector3.Zero);
        if (r <= animStop && navSpeed > 0f)
        {
            // Braking fades the pace but holds it at SPEED_CREEP, or at the current pace if that
            // is lower, until the unit is within navStop. Only then may it drop further.
            navSpeed = MathF.Max(MathX.Lerp(navSpeed, 0f, dt * SPEED_STOP), r > navStop ? MathF.Min(SPEED_CREEP, navSpeed) : 0f);
        }
        else if (r > animStop && navSpeed < attackSpeed)
        {
            navSpeed = MathX.Lerp(navSpeed, attackSpeed, dt * SPEED_RESET);
        }
        else
        {
            _anim?.UpdateDirection(local * navSpeed);
            return;
        }
        _anim?.UpdateDirection(local * navSpeed);
        navAgent.Speed = navSpeed;
    }

    // ---- waiting ----

    public override void EnterIdle()
    {
        var prev = _statePrev;
        if (prev is UnitState.DAZED or UnitState.GROUND or UnitState.SPAWN) navTimer = navFlee ? 0f : TIME_IDLE_MOVE;
        else if (prev == UnitState.SPECIAL)
        {
            navTimer = TIME_IDLE_MOVE;
            if (!navEnabled) _anim?.PlayIdle(false);
        }
        else
        {
            navTimer = 0f;
            _anim?.PlayIdle(false);
        }
        // A type already chosen is kept, so an interrupted attack is still the next one asked for.
        // The type must be known here because it sets the distance the unit waits at.
        if (attackType == UnitAttackType.NONE) SetAttackType(GetAttackType());
        // After a daze or knockdown a unit needs a full second near its slot before it asks to
        // attack; otherwise it may ask at once.
        stateTimer = prev is UnitState.DAZED or UnitState.GROUND ? 1f : 0f;
    }

    public override void UpdateIdle()
    {
        float dt = Time.DeltaTime;
        if (!navEnabled)
        {
            FacePlayer(NAV_ROTATE);
            _anim?.SetDirection(Vector3.Zero);
            return;
        }
        // Without a valid path there is nothing to follow, so the unit only retries for a slot
        // every TIME_IDLE_MOVE.
        if (!navValid)
        {
            navTimer -= dt;
            if (navTimer <= 0f)
            {
                AttemptIdle(false);
                navTimer = TIME_IDLE_MOVE;
            }
            return;
        }
        // A fleeing unit skips the path refresh and the attack requests, and only has its arrival
        // checked below.
        if (!navFlee)
        {
            UpdateNavigationFacing();
            pathTimer -= dt;
            if (pathTimer <= 0f)
            {
                UpdateNavigation(true);
                pathTimer = TIME_PATH;
            }
            UpdateNavigationSpeed();
            // The attack timer runs only within 2 units of the target, so enemies still on their
            // way do not ask the gate.
            if (navAgent is null || navAgent.RemainingDistance <= DIST_IDLE_ATTACK)
            {
                stateTimer -= dt;
                if (stateTimer <= 0f)
                {
                    stateTimer = TIME_IDLE_ATTACK;
                    // A grant has already switched the state, so the rest of the idle update must
                    // not run.
                    if (AttemptAttack()) return;
                }
            }
        }
        if (navComplete) return;
        navTimer -= dt;
        if (navTimer > 0f) return;
        // A move whose navigation is no longer active is completed where the unit stands, so it
        // does not wait for an arrival that never comes.
        if (!IsNavigationActive()) CompleteNavigation(Transform.Position);
        else navTimer = TIME_IDLE_MOVE;
    }

    public override void ExitIdle()
    {
        base.ExitIdle();
        navImmune = false;
    }

    /// <summary>Sends the unit to its slot's waiting point; without a slot it stays where it is.</summary>
    public virtual void AttemptIdle(bool special)
    {
        var director = Director;
        // A slot already held is kept; a new one is requested only when there is none.
        if (director is not null && (_offsetIndex >= 0 || AttemptSetOffset()))
        {
            var point = director.GetOffset(_offsetIndex, true);
            // False means the unit already stands in its band, so the move is marked valid and
            // completed on the spot.
            if (!ClampNavigation(point, out point))
            {
                navValid = true;
                CompleteNavigation(Transform.Position);
                return;
            }
            // For a special, or when already idle, only the move is set. From other states the
            // move is set first and the change to IDLE follows.
            if (special || _state == UnitState.IDLE) SetNavigation(point, special ? speedIdle : speedFollow, UnitState.IDLE);
            else
            {
                SetNavigation(point, speedIdle, UnitState.IDLE);
                ChangeState(UnitState.IDLE);
            }
            return;
        }
        if (navValid && !navComplete) CompleteNavigation(Transform.Position);
        if (_state != UnitState.IDLE) ChangeState(UnitState.IDLE);
    }

    /// <summary>With a slot, asks the director's gate; on a grant the unit attacks.</summary>
    public virtual bool AttemptAttack()
    {
        if (_offsetIndex < 0 && !AttemptSetOffset()) return false;
        var director = Director;
        if (director is null) return false;
        var type = attackType;
        // The gate may answer with a different type through the ref argument, and it is stored
        // only on a grant, so a refusal leaves the unit's choice as it was.
        if (!director.GetCanAttack(attackType, ref type, IsBossUnit())) return false;
        attackType = type;
        if (_state == UnitState.ATTACK) EnterAttack();
        else ChangeState(UnitState.ATTACK);
        return true;
    }

    public virtual void AttemptDodge(UnitController unit) { }
    /// <summary>
    /// Does nothing at this level. DamageUnit calls it for a boss whose knockdown total is reached
    /// and then returns, so that hit brings neither a fall nor a daze unless a subclass acts.
    /// </summary>
    public virtual void AttemptFlee(UnitController unit) { }

    /// <summary>The weighted choice among the attacks the level allows; never DEFEND twice running when there is a choice.</summary>
    public virtual UnitAttackType GetAttackType()
    {
        if (attacksValid.Count == 1) return attacksValid[0].Type;
        if (attacksValid.Count >= 2)
        {
            // After a DEFEND that type is left out of both the total and the draw, so the other
            // weights share the whole range.
            bool skipDefend = prevChosenAttackType == UnitAttackType.DEFEND;
            float total = 0f;
            foreach (var a in attacksValid) if (!(skipDefend && a.Type == UnitAttackType.DEFEND)) total += a.Weight;
            float r = Rand.Range(0f, total);
            float sum = 0f;
            foreach (var a in attacksValid)
            {
                if (skipDefend && a.Type == UnitAttackType.DEFEND) continue;
                sum += a.Weight;
                // Picks the first attack whose running sum reaches the draw. Weights of 3, 1 and 6
                // with a draw of 3.5 give sums of 3, then 4, so the second is chosen. Both loops
                // must skip the same entries, or the sum could end short of the draw.
                if (sum >= r)
                {
                    prevChosenAttackType = a.Type;
                    return a.Type;
                }
            }
        }
        // Reached when no attack is allowed at this level, or when nothing but DEFEND is left
        // after one. The type stays NONE, so the next EnterIdle chooses again.
        EngineLog.Warning(Name + " - Got NONE attack!");
        return UnitAttackType.NONE;
    }
}
