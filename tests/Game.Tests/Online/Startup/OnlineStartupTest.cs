using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The online start-up's modules on the stand-in, with their class-level state fresh and the update check at hand.</summary>
public abstract class OnlineStartupTest : FacadeFlowTest
{
    protected OnlineStartupTest()
    {
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncInitilizer.ResetForTests();
        AsyncMessageManager.ResetForTests();
        GameForceUpdate.ResetForTests();
    }

    /// <summary>The forced-update check's component, not started, as the start-up reads it.</summary>
    protected static GameForceUpdate UpdateCheck(bool completed)
    {
        var go = new GameObject("GameForceUpdate");
        go.SetActive(false);
        var check = go.AddComponent<GameForceUpdate>();
        check.GameUpdateCheckCompleted = completed;
        GameForceUpdate.instance = check;
        return check;
    }

    protected static AsyncGameManager NewManager() => new GameObject("AsyncGameManager").AddComponent<AsyncGameManager>();

    public override void Dispose()
    {
        foreach (var m in EngineObject.FindAll<AsyncGameManager>(includeInactive: true)) m.ClearAllListeners();
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncInitilizer.ResetForTests();
        AsyncMessageManager.ResetForTests();
        AsyncLoginHandler.ResetForTests();
        GameForceUpdate.ResetForTests();
        DeviceInfoManager.ResetForTests();
        GameManager.IsLocalProfile = false;
        base.Dispose();
    }
}
