using System.Numerics;

namespace Qorvanguard.Game.Combat;

/// <summary>One slot of the ring around the player: the waiting point, the attack point (offsets from the player) and the unit that holds it.</summary>
public struct EnemyOffset
{
    public Vector3 Idle;
    public Vector3 Attack;
    public UnitController? Unit;

    public EnemyOffset(Vector3 idle, Vector3 attack)
    {
        Idle = idle;
        Attack = attack;
        Unit = null;
    }

    /// <summary>Free: no unit holds it.</summary>
    public readonly bool Valid => Unit is null;
}
