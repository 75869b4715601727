namespace Qorvanguard.Game.Shell;

/// <summary>The sound kinds; each has one source, MUSIC has the four layer sources.</summary>
public enum eAudioSource
{
    NONE = -1,
    ENEMY = 0,
    ENEMY_STATE_1 = 1,
    ENEMY_STATE_2 = 2,
    ENEMY_STATE_3 = 3,
    PLAYER = 4,
    PLAYER_STATE = 5,
    ENVIRONMENT = 6,
    MUSIC = 7,
    AMBIENT = 8,
    UI = 9,
    UI_STATE = 10,
    VOICE = 11,
}
