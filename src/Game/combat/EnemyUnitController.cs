using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A pooled enemy, in the form the fight's spine needs: stats by level, entering through its spawn point, standing
/// its ground, and dying: the death event, a blood decal, then parked inactive with the inactive event. Attacks,
/// slots and pacing build on it.
/// </summary>
public class EnemyUnitController : UnitController
{
    public const float SpawnTime = 0.6f, DeathTime = 2f;

    public eEnemyCharacter Kind { get; private set; } = eEnemyCharacter.None;
    public EnemyUnitSpawn? Spawn { get; private set; }
    public int CombatRating, PlayerRating;

    public void InitializeEnemyStats(EnemyCharacterStatData stats, float levelFactor, int rating, int playerRating)
    {
        Kind = EnemyCharacterDataList.GetCharacterID(stats.ID);
        InitializeStats(stats, levelFactor);
        _health = _healthMax;
        CombatRating = rating;
        PlayerRating = playerRating;
    }

    /// <summary>Brings the unit in at the point: it stands at the point's offset, enters, then fights.</summary>
    public virtual void SpawnEnemy(EnemyUnitSpawn spawn)
    {
        Spawn = spawn;
        spawn.Active = true;
        var at = spawn.Position + spawn.Offset;
        Transform.Position = at;
        Transform.Rotation = spawn.Rotation;
        if (navAgent is not null)
        {
            navAgent.Enabled = true;
            navAgent.Warp(at);
        }
        _anim?.EnableRagdollPhysics(false, false);
        ChangeState(UnitState.SPAWN);
        _anim?.PlaySpawnEntry(spawn.Type);
        SpawnUnit(at, spawn.Rotation);
    }

    public override void SpawnUnit(Vector3 position, Quaternion rotation)
    {
        navEnabled = !CombatManager.SpecialActive && CombatManager.State != CombatManager.CombatState.OUTRO;
        RaiseEnabled(this);
        if (_state != UnitState.SPAWN) ChangeState(UnitState.IDLE);
    }

    public override void EnterSpawn() => stateTimer = SpawnTime;

    public override void UpdateSpawn()
    {
        stateTimer -= Time.DeltaTime;
        if (stateTimer > 0f) return;
        stateTimer = 0f;
        _anim?.PlaySpawnExit();
        if (Spawn is not null) Spawn.Active = false;
        ChangeState(UnitState.IDLE);
    }

    public override void ActivateSpawn()
    {
        if (_state != UnitState.SPAWN) return;
        stateTimer = 0f;
        if (Spawn is not null) Spawn.Active = false;
        ChangeState(UnitState.IDLE);
    }

    public override void EnterDeath()
    {
        if (Spawn is not null) Spawn.Active = false;
        StopNavigation(false);
        _anim?.PlayDeath();
        ObjectManager.RaiseUnitBlood(BloodObject.BloodType.SPRAY, new Vector3(Transform.Position.X, 0.01f, Transform.Position.Z), -Transform.Forward, 1f);
        stateTimer = DeathTime;
        RaiseDeath(this);
    }

    public override void UpdateDeath()
    {
        stateTimer -= Time.DeltaTime;
        if (stateTimer > 0f) return;
        ChangeState(UnitState.INACTIVE);
        Transform.Position = ObjectManager.PosInit;
        RaiseInactive(this);
    }

    public override void EnterInactive()
    {
        base.EnterInactive();
        dazeMultiplier = 1f;
        _anim?.EnableRagdollPhysics(false, true);
    }

    // What the player's attacks read of an enemy; the enemy's attacks fill them.
    public virtual bool IsFinishable => _state == UnitState.GROUND && !animExit;
    public virtual bool IsAttackMove => false;
    public float HealthKnockdown => float.MaxValue;
    public virtual bool GetAttackTimeFailed() => true;
}
