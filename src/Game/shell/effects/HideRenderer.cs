using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Marks an object that exists only for scene authoring: it is deactivated as soon as it is created.</summary>
public class HideRenderer : GameBehaviour
{
    protected override void Awake() => GameObject.SetActive(false);
}
