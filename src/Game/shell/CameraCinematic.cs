using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>A camera pose marker of a level: its object's world position and rotation, reached over <see cref="transitionTime"/>.</summary>
public class CameraCinematic : GameBehaviour
{
    public float transitionTime = 1f;
    public float heightOffset;
}
