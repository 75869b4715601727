using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The UI manager's persistent object: once the intro's UI is up and the platform services are starting, it asks
/// for the initialisation state.
/// </summary>
public sealed class ShellFlow : GameBehaviour
{
    protected override void Awake() => KeepAcrossScenes(GameObject);

    protected override void Update()
    {
        if (GameManager.State == GameManager.GameState.LOAD) GameManager.AttemptChangeState(GameManager.GameState.INITIALIZATION);
    }
}
