/*
 * Adds special moves and fleeing to the ordinary enemy. When the boss asks for a turn,
 * AttemptAttack may put a special in place of the attack: ChooseSpecial picks one and enters the
 * SPECIAL state, EnterSpecial fixes the aim and shows the warning, UpdateSpecial drives wind-up
 * and movement each frame, InitSpecial starts the clip and turns the boss, and ActivateSpecial
 * tests the hit. The aim stored by EnterSpecial is shared by the later steps, so the area tests
 * compare the player's present position with a place chosen before the wind-up. ExitSpecial clears
 * the choice and the warning.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Move = Qorvanguard.Game.Rules.Characters.UnitSpecial.MoveType;
using Target = Qorvanguard.Game.Rules.Characters.UnitSpecial.TargetType;
using SpecialAttack = Qorvanguard.Game.Rules.Characters.UnitSpecial.AttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The boss of a scenario: an enemy that is a player character, is never finished, flees instead of falling, and
/// besides its attacks performs special moves chosen by weight, with a chance that grows each time it declines one.
/// </summary>
public class BossUnitController : EnemyUnitController
{
    /// <summary>
    /// Ground distance to the special's start point up to which UpdateSpecialJump leaps on the spot
    /// instead of running there.
    /// </summary>
    public const float DIST_SPECIAL_CLOSE = 2.25f;
    /// <summary>The jump in place of a close LINE or JUMP special.</summary>
    public const float SPECIAL_JUMP_TIME = 0.25f;
    /// <summary>
    /// Used when the game variable is missing or not above zero, so the division by PointSpeed in
    /// EnterSpecial has a positive divisor.
    /// </summary>
    public const float DEFAULT_POINT_SPEED = 12f;
    public const int LAYER_WALL_MASK = 1 << ObjectManager.LAYER_WALL;

    /// <summary>
    /// Requests declined by the roll since the last chosen special or spawn; each one adds
    /// specialChanceAdd to the chance.
    /// </summary>
    public int specialCount;
    public float specialTime;
    /// <summary>
    /// Starts at negative infinity so that the first request passes the time check however early it
    /// comes.
    /// </summary>
    public float specialTimeLast = float.NegativeInfinity;
    public float specialTimeMove;
    public float specialFill;
    public float specialChance;
    public float specialChanceAdd;
    public bool specialTriggered;
    public bool spawnIntro;
    // The special's reach, aim and progress while it runs.
    public float specialDistance;
    /// <summary>
    /// specialTriggered says the wind-up has run out, specialActivated that the hit has been
    /// carried out; the first keeps a special from being started twice.
    /// </summary>
    public bool specialActivated, specialLine;
    /// <summary>
    /// Fixed in EnterSpecial: where the special is performed, and the flat direction from there to
    /// the player, which an arc is measured from.
    /// </summary>
    public Vector3 specialNavPosition, specialForward = Vector3.UnitZ;

    public bool IsSpawnIntro => spawnIntro;
    public override bool IsBossUnit() => true;
    public override bool IsFinishable => false;

    /// <summary>Travel speed of a POINT special, from the game variables.</summary>
    public static float PointSpeed => BalanceData.GameVariables?.EnemyUnit?.EU_BOSS_POINT_NAVIGATION_SPEED is > 0f and var s ? s : DEFAULT_POINT_SPEED;

    public void InitializeBossStats(BossCharacterStatData stats, float levelFactor, int rating, int playerRating)
    {
        _id = PlayerCharacterDataList.GetCharacterID(stats.ID);
        specialChance = stats.SpecialChance.GetValue(levelFactor);
        specialChanceAdd = stats.SpecialChanceAdd.GetValue(levelFactor);
        specialTime = stats.SpecialTime.GetValue(levelFactor);
        InitializeEnemyStats(stats, levelFactor, rating, playerRating);
    }

    public override void SpawnEnemy(EnemyUnitSpawn spawn)
    {
        spawnIntro = false;
        navFlee = false;
        navImmune = false;
        base.SpawnEnemy(spawn);
        FightQuestReports.ReportBossSpawn(_id);
    }

    public override void EnterDeath()
    {
        base.EnterDeath();
        FightQuestReports.ReportBossDeath(_id);
    }

    public override void SpawnUnit(Vector3 position, Quaternion rotation)
    {
        specialCount = 0;
        base.SpawnUnit(position, rotation);
    }

    public override void IntroSpawn() => spawnIntro = true;

    public override void UpdateSpawn()
    {
        // Set on each update as well as by IntroSpawn, since SpawnEnemy clears the flag at the
        // start of a spawn.
        spawnIntro = true;
        base.UpdateSpawn();
    }

    public void ShowBossIndicator(bool enable) => _anim?.ShowCircle(enable);

    // ---- choosing a special ----

    /// <summary>A waiting boss's request for its turn: with a slot, a special when the chance agrees, else an ordinary attack.</summary>
    public override bool AttemptAttack()
    {
        // The order matters: AttemptSpecial rolls the dice and may raise specialCount, so a boss
        // without a slot must not reach it. If ChooseSpecial finds nothing, the turn still ends in
        // an ordinary attack.
        if (_offsetIndex >= 0 && AttemptSpecial() && ChooseSpecial()) return true;
        return base.AttemptAttack();
    }

    public override void UpdateNavigationFacing()
    {
        var v = navAgent?.DesiredVelocity ?? Vector3.Zero;
        // A moving boss looks where it is going; a standing one, or one with almost no velocity to
        // take a direction from, looks at the player.
        if (navSpeed > speedIdle && v.LengthSquared() > 1e-8f) UpdateFacing(v, NAV_ROTATE);
        else FacePlayer(NAV_ROTATE);
    }

    bool ChooseSpecial()
    {
        // The count and time are reset before the pick, so a failed pick also has to wait
        // specialTime again. The index must be set before ChangeState, because EnterSpecial reads
        // the current special.
        specialCount = 0;
        specialTimeLast = Time.TimeSinceStart;
        specialIndex = GetSpecial();
        if (specialIndex < 0) return false;
        ChangeState(UnitState.SPECIAL);
        return true;
    }

    /// <summary>Whether the boss takes a special now: never during the intro or a timed special, and at least the special time apart.</summary>
    public bool AttemptSpecial()
    {
        if (CombatManager.State is CombatManager.CombatState.INTRO or CombatManager.CombatState.BOSS) return false;
        if (specialDuration) return false;
        // Requests turned away by this or the checks above do not count as declined, so the chance
        // grows only through failed rolls.
        if (Time.TimeSinceStart - specialTimeLast < specialTime || _specials.Count == 0) return false;
        float r = Rand.Range(0f, 1f);
        // With a chance of 0.2, an addition of 0.1 and 3 declines, rolls up to 0.5 are accepted;
        // once the sum reaches 1 every roll is.
        if (r > specialChance + specialChanceAdd * specialCount)
        {
            specialCount++;
            return false;
        }
        return true;
    }

    /// <summary>The chance the next request is accepted with.</summary>
    public float SpecialThreshold => specialChance + specialChanceAdd * specialCount;

    /// <summary>A weighted choice over the specials in list order; -1 with a warning when none can be chosen.</summary>
    public int GetSpecial()
    {
        // A single special needs no draw, whatever its weight.
        if (_specials.Count == 1) return 0;
        if (_specials.Count >= 2)
        {
            float total = 0f;
            foreach (var s in _specials) total += s.GetWeight();
            // Weights 1 and 3 give a total of 4: a roll of 0.5 stops at the first, a roll of 2.5
            // passes the sum of 1 and stops at the second, so the second comes up three times as
            // often.
            float r = Rand.Range(0f, total), sum = 0f;
            for (int i = 0; i < _specials.Count; i++)
            {
                sum += _specials[i].GetWeight();
                if (sum >= r) return i;
            }
        }
        EngineLog.Warning(Name + " - Got invalid special!");
        return -1;
    }

    public override void TutorialUnit(UnitAttackType attack, float time)
    {
        // NONE asks for a special here, which skips the chance and waiting time of AttemptSpecial.
        if (attack != UnitAttackType.NONE)
        {
            base.TutorialUnit(attack, time);
            return;
        }
        ChooseSpecial();
    }

    // ---- fleeing ----

    /// <summary>Instead of a knockdown: untargetable, it gives up its slot for a new one and runs to it.</summary>
    public override void AttemptFlee(UnitController unit)
    {
        navFlee = navImmune = true;
        knockdownDamage = 0f;
        // The director is told to release the slot while _offsetIndex still names it; only then
        // does the boss reset its own side.
        if (_offsetIndex >= 0) CombatManager.Instance?.ResetOffset(_offsetIndex);
        ResetOffset();
        if (_state == UnitState.IDLE) EnterIdle();
        else ChangeState(UnitState.IDLE);
        // The rim follows the flight, which does not always come with a change of state.
        _anim?.SetState(_state, attackType);
    }

    public override void CompleteNavigation(Vector3 position)
    {
        base.CompleteNavigation(position);
        // Ordinary arrivals end here; only the end of a flight has to refresh the rim.
        if (!navFlee) return;
        navFlee = false;
        // Arrived: the red rim of the flight goes, or an idle boss would still read as a danger.
        _anim?.SetState(_state, attackType);
    }

    // ---- performing a special ----

    /// <summary>The point the special starts from: the attack point on the boss's side of the player.</summary>
    protected virtual Vector3 SpecialAttackPoint()
    {
        // With a slot the director decides the point. Otherwise it lies OFFSET_DIST_ATTACK from
        // the player on the line towards the boss, with height ignored and +Z as direction when
        // the two stand on the same spot.
        if (_offsetIndex >= 0 && CombatManager.Instance is { } director) return director.GetOffset(_offsetIndex, false);
        var player = PlayerUnitController.Instance;
        if (player is null) return Transform.Position;
        var d = Transform.Position - player.Transform.Position;
        d.Y = 0f;
        d = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        return player.Transform.Position + d * CombatManager.OFFSET_DIST_ATTACK;
    }

    /// <summary>
    /// The world origin when there is no player.
    /// </summary>
    static Vector3 PlayerPosition => PlayerUnitController.Instance?.Transform.Position ?? Vector3.Zero;

    public override void EnterSpecial()
    {
        var s = SpecialCurrent;
        if (s is null)
        {
            ChangeState(UnitState.IDLE);
            return;
        }
        // UpdateSpecialTarget first looks for arrival after this delay.
        navTimer = 0.1f;
        specialTimer = 0f;
        specialFill = 0f;
        specialActivated = specialTriggered = false;
        specialLine = s.Move == Move.LINE;
        specialRanged = s.Attack is SpecialAttack.PROJECTILE or SpecialAttack.PROJECTILE_RETURN;
        navValid = false;
        specialTimeMove = 0f;
        specialMove = s.Move;
        switch (s.Move)
        {
            // LINE and JUMP wind up first and move afterwards. Completing the navigation at the
            // present position marks the boss as arrived, so UpdateSpecialJump starts with the
            // timer instead of the travel.
            case Move.LINE or Move.JUMP:
                specialTimer = s.GetSpeed();
                specialNavPosition = SpecialAttackPoint();
                _anim?.PlaySpecialEntry(s.Anim, specialTimer);
                CompleteNavigation(Transform.Position);
                break;
            case Move.NONE:
                specialTimer = s.GetSpeed();
                specialNavPosition = Transform.Position;
                _anim?.PlaySpecialEntry(s.Anim, specialTimer);
                CompleteNavigation(Transform.Position);
                break;
            // POINT does the reverse: it runs to the place at once and performs the special there,
            // so no clip is started yet.
            case Move.POINT:
                specialNavPosition = SpecialAttackPoint();
                SetNavigation(specialNavPosition, PointSpeed, UnitState.SPECIAL);
                break;
        }
        // The warning covers wind-up and travel: a speed of 1 and a path of 6 at a point speed of
        // 12 fill it in 1.5. A special without a move has no travel to add.
        specialFill = s.GetSpeed() + (s.Move == Move.NONE ? 0f : GetNavigationDistance(specialNavPosition) / PointSpeed);
        if (specialRanged) AnimAttack?.EnableAttack(UnitAttackType.RANGED, MathF.Max(specialFill, 0f), Vector3.Distance(Transform.Position, PlayerPosition));
        else
        {
            AnimSpecial?.EnableSpecial(s);
            AnimSpecial?.EnableSpecialFill(specialFill);
        }
        switch (s.Target)
        {
            // The player's position is taken once, so he can leave the area during the wind-up. A
            // moving RADIAL is centred on where the boss will stand instead.
            case Target.SINGLE or Target.LINE or Target.ARC: specialTargetPosition = PlayerPosition; break;
            case Target.RADIAL: specialTargetPosition = s.Move != Move.NONE ? specialNavPosition : PlayerPosition; break;
        }
        specialDistance = s.GetDistance();
        var face = PlayerPosition - specialNavPosition;
        face.Y = 0f;
        // Keeps the boss's own facing when the player is on the special's point, where no
        // direction can be normalised.
        specialForward = face.LengthSquared() > 1e-8f ? Vector3.Normalize(face) : Transform.Forward;
        if (AnimSpecial is { } indicator)
        {
            // An arc opens from the boss's place, as ActivateSpecialArc measures it; other shapes
            // are drawn at the target.
            indicator.UpdateSpecial(s.Target == Target.ARC ? specialNavPosition : specialTargetPosition);
            indicator.Transform.Rotation = Yaw(specialForward);
        }
        // POINT is left out because it is already running and turns along its velocity.
        if (s.Move is Move.NONE or Move.LINE or Move.JUMP) UpdateFacingPivot(specialTargetPosition - Transform.Position);
    }

    bool PlayingClip(string state) => _anim?.Anim is { } a && a.CurrentStateName == state;

    public override void UpdateSpecial()
    {
        if (!navEnabled || SpecialCurrent is not { } s) return;
        float dt = Time.DeltaTime;
        // A special whose clip has gone back to idle without its exit event is over.
        if (specialTriggered && PlayingClip("Idle") && navComplete)
        {
            ChangeState(UnitState.IDLE);
            return;
        }
        switch (s.Move)
        {
            case Move.NONE:
                if (specialRanged) UpdateSpecialRanged(dt);
                else UpdateSpecialNone(dt);
                break;
            case Move.LINE or Move.JUMP: UpdateSpecialJump(dt); break;
            case Move.POINT: UpdateSpecialTarget(dt); break;
        }
    }

    public void UpdateSpecialJump(float dt)
    {
        // Reached only after the wind-up has sent the boss running; on arrival the special is
        // carried out at once, and specialTriggered, already set, keeps SpecialDue from firing
        // again.
        if (!navComplete)
        {
            if (!IsNavigationActive())
            {
                CompleteNavigation(Transform.Position);
                InitSpecial();
            }
            TurnAlongVelocity();
            return;
        }
        if (!SpecialDue(dt)) return;
        var d = specialNavPosition - Transform.Position;
        d.Y = 0f;
        // Squares are compared to save a root: the limit of 2.25 becomes 5.0625. Farther off, the
        // boss runs and a later frame finishes the move above.
        if (d.LengthSquared() > DIST_SPECIAL_CLOSE * DIST_SPECIAL_CLOSE) SetNavigation(specialNavPosition, PointSpeed, UnitState.SPECIAL);
        else
        {
            _anim?.PlaySpecialMove(SPECIAL_JUMP_TIME, Move.JUMP);
            CompleteNavigation(Transform.Position);
            InitSpecial();
        }
    }

    public void UpdateSpecialRanged(float dt)
    {
        if (specialTriggered) return;
        WindUp(dt);
        AnimAttack?.UpdateAttack(PlayerPosition);
        // The ranged boss follows the player's live position, unlike UpdateSpecialNone, which
        // turns to the position stored at the start.
        if (!specialActivated) UpdateFacing(PlayerPosition - Transform.Position, NAV_ROTATE);
    }

    public void UpdateSpecialNone(float dt)
    {
        if (specialTriggered) return;
        WindUp(dt);
        UpdateFacing(specialTargetPosition - Transform.Position, NAV_ROTATE);
    }

    // The wind-up in place: once it has run out the special is carried out.
    void WindUp(float dt)
    {
        specialTimer -= dt;
        if (specialTimer > 0f) return;
        specialTriggered = true;
        InitSpecial();
    }

    public void UpdateSpecialTarget(float dt)
    {
        if (!navComplete)
        {
            // Arrival is checked every 0.1 seconds, not every frame.
            navTimer -= dt;
            if (navTimer <= 0f)
            {
                navTimer = 0.1f;
                if (!IsNavigationActive())
                {
                    CompleteNavigation(Transform.Position);
                    // EnterSpecial sets specialTimeMove to 0; with that value the special is due
                    // on the next frame.
                    specialTimer = specialTimeMove;
                }
            }
            TurnAlongVelocity();
            return;
        }
        if (!SpecialDue(dt)) return;
        if (SpecialCurrent?.Move != Move.LINE) InitSpecial();
    }

    // Once at its place, the boss waits out the special's timer; true once, on the frame the timer runs out.
    bool SpecialDue(float dt)
    {
        if (specialTriggered) return false;
        specialTimer -= dt;
        if (specialTimer > 0f) return false;
        specialTriggered = true;
        return true;
    }

    void TurnAlongVelocity()
    {
        if (navAgent is { } a && a.DesiredVelocity.LengthSquared() > 1e-6f) UpdateFacing(a.DesiredVelocity, NAV_ROTATE);
    }

    /// <summary>
    /// Called once the wind-up or the travel is over. It starts the clip that is still outstanding
    /// and gives the boss its last turn before the hit; the hit itself is left to ActivateSpecial.
    /// </summary>
    public override void InitSpecial()
    {
        if (SpecialCurrent is not { } s) return;
        // The exit follows the special's clip once it has played out, as the animator's exit transition does.
        if (s.Move == Move.NONE && s.Attack != SpecialAttack.PROJECTILE_RETURN && !PlayingClip(s.Anim)) _anim?.PlaySpecialExit();
        else if (s.Move == Move.POINT) _anim?.PlaySpecialEntry(s.Anim, s.GetSpeed() - specialTimeMove);
        var toTarget = specialTargetPosition - Transform.Position;
        switch (s.Move)
        {
            case Move.JUMP when s.Target == Target.SINGLE:
                UpdateFacingPivot(toTarget);
                break;
            case Move.LINE or Move.POINT:
                // An arc keeps the direction stored for its indicator, so the blow matches the
                // area shown; the others turn to the stored target.
                if (s.Target is Target.SINGLE or Target.LINE) UpdateFacingPivot(toTarget);
                else if (s.Target == Target.ARC) UpdateFacingPivot(specialForward);
                break;
            case Move.NONE when !specialRanged && s.Target is Target.SINGLE or Target.LINE or Target.RADIAL:
                UpdateFacingPivot(toTarget);
                break;
        }
    }

    public override void MoveSpecial() => SetNavigation(specialNavPosition, speedRun, UnitState.NONE);

    public override void ActivateSpecial()
    {
        // A call that comes after the boss has left the special does nothing.
        if (_state != UnitState.SPECIAL || SpecialCurrent is not { } s) return;
        var player = PlayerUnitController.Instance;
        if (s.Target == Target.ARC)
        {
            // The arc is tested from the stored place and direction, not from where the boss
            // stands now.
            if (player is not null && ActivateSpecialArc(specialNavPosition, specialForward, specialDistance, s.GetSize())) ActivateSpecialEffects(player);
        }
        else if (s.Target == Target.NONE) ActivateSpecialEffects();
        else if (s.Attack == SpecialAttack.PROJECTILE_RETURN)
        {
            foreach (var p in _projectiles)
            {
                // Takes the first idle returning projectile of the pool; with none idle, or no
                // player, nothing is thrown. It aims at the player's present target point.
                if (p.Active || p is not ProjectileReturnController r || player is null) continue;
                r.EnableProjectile(PositionTarget, player.PositionTarget, s.HitSFX, s.HitVFX);
                break;
            }
        }
        else if (player is not null && ActivateSpecialDistance(specialTargetPosition, specialDistance)) ActivateSpecialEffects(player);
        // Runs on a miss too; only ActivateSpecialEffects depends on the tests above.
        ActivateSpecialVFX(true);
        if (specialRanged)
        {
            AnimAttack?.DisableAttack();
            _anim?.ShowWeapon(false);
            if (s.Attack != SpecialAttack.PROJECTILE_RETURN) _anim?.ShowWeaponAlt(false);
        }
        else AnimSpecial?.DisableSpecial();
        specialActivated = true;
    }

    /// <summary>The player is inside the arc: within size × 180° of forward, within reach, and no wall between.</summary>
    public bool ActivateSpecialArc(Vector3 pos, Vector3 forward, float distance, float size)
    {
        var player = PlayerUnitController.Instance;
        if (player is null) return false;
        var d = player.Transform.Position - pos;
        d.Y = 0f;
        float length = d.Length();
        if (length > distance) return false;
        // A player on the arc's very centre has no direction to test, so he counts as hit without
        // the angle and wall checks.
        if (length > 1e-5f)
        {
            var dir = d / length;
            var f = new Vector3(forward.X, 0f, forward.Z);
            if (f.LengthSquared() < 1e-8f) return false;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(f), dir), -1f, 1f));
            // The limit is the angle to one side: a size of 0.25 allows less than 45 degrees left
            // or right, a size of 0.5 the half circle in front.
            if (angle >= size * MathF.PI) return false;
            // The ray starts half a unit up and ends at the player's distance, so a wall behind
            // him does not shield him.
            if (Physics.Raycast(new Ray(pos + Vector3.UnitY * 0.5f, dir), length, LAYER_WALL_MASK)) return false;
        }
        return true;
    }

    public bool ActivateSpecialDistance(Vector3 pos, float distance)
    {
        var player = PlayerUnitController.Instance;
        if (player is null || player.State is UnitState.DEATH or UnitState.INACTIVE) return false;
        // Height counts here, unlike in the arc test, and the edge is inside: a distance of 3
        // accepts squares up to 9.
        return (player.Transform.Position - pos).LengthSquared() <= distance * distance;
    }

    public override void ExitSpecial()
    {
        specialIndex = -1;
        specialActivated = specialTriggered = false;
        // specialRanged still describes the special being left, and so picks the indicator
        // EnterSpecial turned on.
        if (specialRanged) AnimAttack?.DisableAttack();
        else AnimSpecial?.DisableSpecial();
    }

    /// <summary>
    /// A positive time starts the timed special, which makes AttemptSpecial refuse new ones; zero
    /// or less ends it. Ending one that is not running changes nothing.
    /// </summary>
    public override void TimedSpecial(float time)
    {
        if (time > 0f)
        {
            specialDuration = true;
            AnimSpecial?.EnableSpecial(time);
            return;
        }
        if (!specialDuration) return;
        specialDuration = false;
        AnimSpecial?.DisableSpecial();
        specialAttackMod = 0f;
        if (specialSpeedMod != 1f) ActivateSpecialSpeed(1f);
    }

    /// <summary>A boss's speed is its own: a speed special changes nothing.</summary>
    public override void ActivateSpecialSpeed(float modifier) { }
}
