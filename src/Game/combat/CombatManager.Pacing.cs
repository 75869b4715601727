using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Behaviour = Qorvanguard.Game.Rules.Missions.ScenarioData.ScenarioBehaviour;
using AttackType = Qorvanguard.Game.Combat.UnitController.UnitAttackType;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The enemies' one attack gate, which lets the pack strike in measured groups with pauses set by the scenario's
/// behaviour and shortened by its rating gap, defensive actions counted apart; and the ten slots on two rings
/// around the player that enemies reserve before they may attack.
/// </summary>
public sealed partial class CombatManager
{
    /// <summary>The slot ring: an outer waiting ring and an inner attack ring around the player's destination.</summary>
    public const float OFFSET_TEST_DIST = 5.5f;
    public const int offsetMask = 0x4800;

    public float attackTime;
    public int numEnemyAttacks, numAttackGroup;
    public float singleAttackDelay, groupAttackDelay, randomAttackGroup;
    public float groupAttackPercent = DEFAULT_groupattackPercent, singleAttackPercent = DEFAULT_singleAttackPercent;
    public int numEnemyDefend;
    public float groupDefendDelay;
    public bool attackTutorial;
    public Behaviour _behaviour = Behaviour.NONE;

    public readonly EnemyOffset[] offsets = new EnemyOffset[OFFSET_MAX];
    readonly NavPath offsetPath = new();

    /// <summary>Game time and the uniform draw of the gate; tests give their own.</summary>
    internal Func<float> clock = static () => Time.TimeSinceStart;
    internal Func<float> draw = static () => Rand.Range(0f, 1f);

    float Now => clock();

    public Behaviour Behaviour
    {
        get => _behaviour;
        set => ChangeBehaviour(value);
    }

    static COMBAT_MANAGER Pacing => BalanceData.GameVariables?.CombatManager ?? new COMBAT_MANAGER();

    void LayOutOffsets()
    {
        for (int i = 0; i < OFFSET_MAX; i++)
        {
            float a = 36f * i * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            offsets[i] = new EnemyOffset(dir * OFFSET_DIST_IDLE, dir * OFFSET_DIST_ATTACK);
        }
    }

    // ---- pacing ----

    /// <summary>Pacing by behaviour, with every delay shortened as the scenario's rating exceeds the fighter's.</summary>
    public void InitCombat(Behaviour behaviour, float fRating, float cRating)
    {
        var v = Pacing;
        float gap = fRating - cRating;
        if (gap <= v.CM_RATING_DIFF_MIN)
        {
            groupAttackPercent = 1f;
            singleAttackPercent = 1f;
        }
        else
        {
            float min = v.CM_RATING_DIFF_MIN, max = v.CM_RATING_DIFF_MAX;
            float t = max == min ? 0f : (Math.Clamp(gap, min, max) - min) / (max - min);
            groupAttackPercent = v.CM_GROUP_ATTACK_PERCENT_MIN + (1f - v.CM_GROUP_ATTACK_PERCENT_MIN) * (1f - t);
            singleAttackPercent = v.CM_SINGLE_ATTACK_PERCENT_MIN + (1f - v.CM_SINGLE_ATTACK_PERCENT_MIN) * (1f - t);
        }
        ChangeBehaviour(behaviour);
    }

    public void ChangeBehaviour(Behaviour behaviour)
    {
        if (Platform.Diagnostics.Debug.DebugLogEnabled) EngineLog.Warning("curDiff for enemies=" + GameManager.PersistentData.CurrentDifficulty);
        var v = Pacing;
        float g = groupAttackPercent, s = singleAttackPercent;
        switch (behaviour)
        {
            case Behaviour.FTUE_NOATTACK: break;
            case Behaviour.ATTACK12_RANDOM when Tutorial is eTutorial.GAMEPLAY_1 or eTutorial.GAMEPLAY_2 or eTutorial.GAMEPLAY_3 or eTutorial.GAMEPLAY_4:
                SetRow(1, 3.25f, 0f, 3.25f);
                break;
            case Behaviour.ATTACK12_RANDOM:
                SetRow(v.CM_ATTACK12RANDOM_NUMATTACKGROUP, v.CM_ATTACK12RANDOM_SINGLEATTACKDELAY * s, v.CM_ATTACK12RANDOM_RANDATTACKGROUP_EASY, v.CM_ATTACK12RANDOM_GROUPATTACKDELAY_EASY * g);
                break;
            case Behaviour.ATTACK12_TOGETHER:
                SetRow(v.CM_ATTACK12TOGETHER_NUMATTACKGROUP, v.CM_ATTACK12TOGETHER_SINGLEATTACKDELAY * s, v.CM_ATTACK12TOGETHER_RANDATTACKGROUP_EASY, v.CM_ATTACK12TOGETHER_GROUPATTACKDELAY_EASY * g);
                break;
            case Behaviour.ATTACK23_RANDOM:
                SetRow(v.CM_ATTACK23RANDOM_NUMATTACKGROUP, v.CM_ATTACK23RANDOM_SINGLEATTACKDELAY * s, v.CM_ATTACK23RANDOM_RANDATTACKGROUP_EASY, v.CM_ATTACK23RANDOM_GROUPATTACKDELAY_EASY * g);
                break;
            case Behaviour.ATTACK23_TOGETHER:
                SetRow(v.CM_ATTACK23TOGETHER_NUMATTACKGROUP, v.CM_ATTACK23TOGETHER_SINGLEATTACKDELAY * s, v.CM_ATTACK23TOGETHER_RANDATTACKGROUP_EASY, v.CM_ATTACK23TOGETHER_GROUPATTACKDELAY_EASY * g);
                break;
            case Behaviour.SWARM_BREAK:
                SetRow(v.CM_SWARMBREAK_NUMATTACKGROUP, v.CM_SWARMBREAK_SINGLEATTACKDELAY * s, v.CM_SWARMBREAK_RANDATTACKGROUP, v.CM_SWARMBREAK_GROUPATTACKDELAY * g);
                break;
            case Behaviour.AGGRO:
                SetRow(v.CM_AGGRO_NUMATTACKGROUP, v.CM_AGGRO_SINGLEATTACKDELAY_EASY * s, v.CM_AGGRO_RANDATTACKGROUP, v.CM_AGGRO_GROUPATTACKDELAY * g);
                break;
            default:
                // DEFAULT keeps the group chance of the behaviour before it.
                SetRow(v.CM_DEFAULT_NUMATTACKGROUP, v.CM_DEFAULT_SINGLEATTACKDELAY * s, randomAttackGroup, v.CM_DEFAULT_GROUPATTACKDELAY * g);
                break;
        }
        if (groupAttackDelay <= 0f) groupAttackDelay = 0f;
        if (singleAttackDelay <= 0f) singleAttackDelay = 0f;
        if (draw() > randomAttackGroup) numEnemyAttacks = 1;
        _behaviour = behaviour;
    }

    void SetRow(int group, float single, float random, float groupDelay)
    {
        numAttackGroup = group;
        singleAttackDelay = single;
        randomAttackGroup = random;
        groupAttackDelay = groupDelay;
    }

    /// <summary>The one gate every enemy asks before it starts an attack; bosses pass unpaced, defence is counted apart.</summary>
    public bool GetCanAttack(AttackType initAttack, ref AttackType newAttack, bool boss)
    {
        newAttack = initAttack;
        if (_state is CombatState.INTRO or CombatState.BOSS || _behaviour == Behaviour.FTUE_NOATTACK || attackTutorial) return false;
        if (attackBoss) return false;
        if (boss) return true;
        float now = Now;
        if (now < attackTime) return false;
        attackTime = now;
        if (initAttack == AttackType.DEFEND)
        {
            if (now < groupDefendDelay) return false;
            if (++numEnemyDefend >= 3)
            {
                numEnemyDefend = 0;
                groupDefendDelay = now + Pacing.CM_GROUP_DEFEND_DELAY;
            }
            return true;
        }
        if (++numEnemyAttacks < numAttackGroup) attackTime = now + singleAttackDelay;
        else
        {
            numEnemyAttacks = 0;
            attackTime = now + groupAttackDelay;
            if (draw() > randomAttackGroup) numEnemyAttacks = 1;
        }
        return true;
    }

    // ---- slots ----

    Vector3 PlayerNavPosition => _player is not null && _player ? _player.NavPosition : PlayerUnitController.Instance?.NavPosition ?? Vector3.Zero;

    /// <summary>The nearest free slot that the unit can walk to and that sees the player clear of walls and enemies; -1 when none.</summary>
    public int GetPlayerOffset(Vector3 pos)
    {
        var p = PlayerNavPosition;
        int best = -1;
        float bestDistance = 100000000f;
        for (int i = 0; i < OFFSET_MAX; i++)
        {
            if (!offsets[i].Valid) continue;
            var candidate = p + offsets[i].Idle;
            if (!NavMesh.CalculatePath(pos, candidate, NavMesh.WalkableArea, offsetPath) || offsetPath.Status != NavPathStatus.Complete) continue;
            if (!TestPlayerOffset(candidate, p)) continue;
            float d = Vector3.DistanceSquared(pos, candidate);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The line from a slot's outer point towards the player is clear for its first 5.5 units.</summary>
    public static bool TestPlayerOffset(Vector3 candidate, Vector3 player)
    {
        var d = player - candidate;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return true;
        var from = candidate + Vector3.UnitY;
        return !Physics.Raycast(new Ray(from, Vector3.Normalize(d)), OFFSET_TEST_DIST, offsetMask);
    }

    public void SetOffsetValid(UnitController unit, int index)
    {
        if (index >= 0 && index < OFFSET_MAX) offsets[index].Unit = unit;
    }

    public bool GetOffsetValid(UnitController unit, int index) =>
        index >= 0 && index < OFFSET_MAX && (offsets[index].Valid || offsets[index].Unit == unit);

    public Vector3 GetOffset(int index, bool idle)
    {
        var p = PlayerNavPosition;
        if (index < 0 || index >= OFFSET_MAX) return p;
        return p + (idle ? offsets[index].Idle : offsets[index].Attack);
    }

    public void ResetOffset(int index)
    {
        if (index >= 0 && index < OFFSET_MAX) offsets[index].Unit = null;
    }

    /// <summary>Frees every slot and has every enemy choose again (the player started a move, or the fight reset).</summary>
    public void ResetOffsets()
    {
        for (int i = 0; i < OFFSET_MAX; i++) offsets[i].Unit = null;
        foreach (var e in _enemies) e.ResetOffset();
    }

    /// <summary>Every enemy standing close to a point steps back from it (a player special lands there).</summary>
    public void AdjustOffsets(Vector3 pos)
    {
        foreach (var e in _enemies) e.AdjustOffset(pos);
    }
}
