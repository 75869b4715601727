/*
 * Selects where the indicator sits; sent by name, not number.
 */
namespace Qorvanguard.Game.Platform.Images;

public enum ProgressBarPosition
{
    RIGHT_TOP = 0,
    RIGHT_BOTTOM = 1,
    LEFT_TOP = 2,
    LEFT_BOTTOM = 3,
    CENTER = 4,
}
