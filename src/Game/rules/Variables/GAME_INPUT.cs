namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Touch thresholds of the fight input panel.</summary>
public class GAME_INPUT
{
    public float TIME_DOUBLE = 0.275f;
    public int DIST_SWIPE_PX = 40;
    public float DIST_TAP_SCREENPERCENT = 0.045f;
    public float DIST_RADIUS = 1.125f;
    public float DIST_SWIPE_OFFSET = -0.15f;
}
