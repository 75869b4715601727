using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// Drives the run's save hub from the engine: the flush late in every frame, and the pause and quit saves, which
/// also upload when online. Lives on the app shell's persistent object.
/// </summary>
public sealed class SaveHubDriver : GameBehaviour
{
    static PlayerSaveData? Hub => GameManager.SaveData as PlayerSaveData;

    protected override void LateUpdate() => Hub?.Flush();

    protected override void OnAppPause(bool paused)
    {
        if (paused) Hub?.SaveOnPause();
    }

    protected override void OnAppQuit() => Hub?.SaveOnQuit();
}
