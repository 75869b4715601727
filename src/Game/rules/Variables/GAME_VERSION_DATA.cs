/*
 * Supplies the defaults of the GameVersionData section of GameVariables, replaceable only whole by
 * an overlay.
 */
namespace Qorvanguard.Game.Rules.Variables;

/// <summary>Rating-prompt rules.</summary>
public class GAME_VERSION_DATA
{
    public bool GAME_FORCEUPDATE_ENABLE = false;
    public int RATE_LEVEL_INIT = 3;
    public int RATE_LEVEL_ADD = 2;
    public int RATE_FREQUENCY = 64800;
}
