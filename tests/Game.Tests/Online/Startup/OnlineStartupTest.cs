using Qorvanguard.StandIn.Nimbrel;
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
        // The roads decide between the account and a local profile: a flag left by an earlier test would pre-empt them.
        GameManager.IsLocalProfile = false;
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

    /// <summary>The manager after a passed update check.</summary>
    protected static AsyncGameManager Start()
    {
        UpdateCheck(completed: true);
        return NewManager();
    }

    /// <summary>An account on the stand-in, with this device's id when given.</summary>
    /// <summary>An account an earlier run on this device made: bound to this device's key.</summary>
    protected Task<long> Seed(string user, string? device)
    {
        var key = DeviceKey.Get()!;
        return Server.Nimbrel.Database.RunAsync(tx =>
        {
            var a = Accounts.Create(tx, "username", user, DateTimeOffset.UtcNow);
            var attribs = new Dictionary<string, string> { ["username"] = user };
            if (device != null) attribs["device_id"] = device;
            Accounts.SetAttributes(tx, a, attribs);
            Accounts.BindDevice(tx, a, key);
            return a;
        });
    }

    protected static void SaveLogin(string user)
    {
        Prefs.SetString("KX_AM_userName", user);
        Prefs.SetInt("KX_AM_loginType", (int)KX_AsyncMultiplayer.KX_Login_Type.UserName);
        KX_AsyncMultiplayer.Load();
    }

    public override void Dispose()
    {
        foreach (var m in EngineObject.FindAll<AsyncGameManager>(includeInactive: true)) m.ClearAllListeners();
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncInitilizer.ResetForTests();
        AsyncMessageManager.ResetForTests();
        AsyncLoginHandler.ResetForTests();
        GameForceUpdate.ResetForTests();
        StartupLogin.ResetForTests();
        DeviceInfoManager.ResetForTests();
        GameManager.IsLocalProfile = false;
        // The facade's reset reads the saved login back from the preferences: a test's saved login goes first.
        Prefs.DeleteKey("KX_AM_userName");
        Prefs.DeleteKey("KX_AM_loginType");
        base.Dispose();
    }
}
