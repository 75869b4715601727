using System.Numerics;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight's touch input as a scripted player uses it: a touch on an enemy's marker or on the ground goes through
/// the same classification, marker picking and tutorial filter as the mouse. The input panel registers itself.
/// </summary>
public interface IFightTouch
{
    static IFightTouch? Current { get; set; }

    /// <summary>Touches the enemy's marker with the gesture that asks for the attack; false when it has none on screen.</summary>
    bool TouchEnemy(UnitController enemy, UnitController.UnitAttackType attack);

    /// <summary>Taps the ground at the point; false when the point is not on screen.</summary>
    bool TouchGround(Vector3 point);
}
