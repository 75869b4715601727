namespace Qorvanguard.Game.Combat;

/// <summary>The unit's indicators, made and initialised while the fight loads.</summary>
public partial class UnitController
{
    public const string EFFECT_SPIN = "Spin";

    /// <summary>The marker shown while the player's chosen special can hit this unit.</summary>
    public UnitInputAnimation? AnimInput;
    /// <summary>The warning of this unit's coming attack.</summary>
    public UnitAttackAnimation? AnimAttack;
    /// <summary>The area of this unit's special.</summary>
    public UnitSpecialAnimation? AnimSpecial;
}
