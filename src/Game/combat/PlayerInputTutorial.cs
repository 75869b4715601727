namespace Qorvanguard.Game.Combat;

/// <summary>One touch on an enemy with its real time, for the repeated-tap hint.</summary>
public readonly struct PlayerInputTutorial(float time, UnitController unit)
{
    public readonly float time = time;
    public readonly UnitController unit = unit;
}
