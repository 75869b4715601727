/*
 * Names the turning directions passed to native code as integers.
 */
namespace Qorvanguard.Game.Platform.Images;

public enum RotationDirection
{
    Forward = 0,
    Reverse = 1,
}
