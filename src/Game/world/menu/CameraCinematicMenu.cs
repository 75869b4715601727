using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>A camera pose of the menu scene: where the main camera stands in one camera state, and how long it takes to get there.</summary>
public sealed class CameraCinematicMenu : GameBehaviour
{
    public MenuManager.CameraState state;
    public float transitionTime = 1f;
}
