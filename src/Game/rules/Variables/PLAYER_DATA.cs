/*
 * Supplies starting values only; the class itself does not clamp trophies to 200..10000.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Trophy bounds and login-popup rules.</summary>
public class PLAYER_DATA
{
    public int MIN_TROPHIES = 200;
    public int MAX_TROPHIES = 10000;
    public int NO_OF_NODES_LOGINPOPUP = 11;
    public int NO_LOGINPOPUP_REMINDER = 1;
}
