/*
 * Carries one command as a mutable struct: assignment copies every field, so a queued copy stays
 * as it was when the source is later set or reset, though both still refer to the same target
 * unit.
 */
using System.Numerics;

namespace Qorvanguard.Game.Combat;

/// <summary>One player command (move, attack, special) as the input delivers it and the player unit queues it.</summary>
public struct PlayerInput
{
    public enum InputType { NONE = 0, NAV = 1, ATTACK = 2, SPECIAL = 3 }

    public InputType Type;
    public Vector3 Position;
    public UnitController? Target;
    public UnitController.UnitAttackType Attack;
    /// <summary>
    /// For a SPECIAL this picks the entry in the player's list of specials; a value outside the
    /// list makes the attempt do nothing.
    /// </summary>
    public int Index;

    public PlayerInput(InputType type, Vector3 position, UnitController? target, UnitController.UnitAttackType attack, int index)
    {
        Type = type;
        Position = position;
        Target = target;
        Attack = attack;
        Index = index;
    }

    /// <summary>
    /// Differs from default(PlayerInput), whose Index of 0 could name a real special.
    /// </summary>
    public static PlayerInput Empty => new(InputType.NONE, Vector3.Zero, null, UnitController.UnitAttackType.NONE, -1);

    public static PlayerInput Special(int index, Vector3 position, UnitController? target) =>
        new(InputType.SPECIAL, position, target, UnitController.UnitAttackType.NONE, index);

    public void SetInput(PlayerInput other) => this = other;

    /// <summary>The end point of a swipe is accepted and not kept.</summary>
    public void SetInput(InputType type, Vector3 start, Vector3 end, UnitController? target, UnitController.UnitAttackType attack, int index) =>
        this = new PlayerInput(type, start, target, attack, index);

    public void ResetInput() => this = Empty;

    /// <summary>
    /// A non-null unit can still test false, so both checks precede its ToString.
    /// </summary>
    public override readonly string ToString() =>
        Type + ", " + Position + ", " + (Target is not null && Target ? Target.ToString() : "");
}
