using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// Drives the run's save hub from the engine: the flush late in every frame and the quit save. A pause saves
/// nothing of its own: the flush already keeps the file current. Lives on the app shell's persistent object.
/// </summary>
public sealed class SaveHubDriver : GameBehaviour
{
    static PlayerSaveData? Hub => GameManager.SaveData as PlayerSaveData;

    protected override void LateUpdate() => Hub?.Flush();

    protected override void OnAppQuit() => Hub?.SaveOnQuit();
}
