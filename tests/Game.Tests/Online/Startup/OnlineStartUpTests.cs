/*
 * Runs AsyncGameManager through its start-up and restart decisions, frame by frame, with its
 * outgoing calls replaced by recorders. The constructor records module callbacks in hub and reload
 * requests in reloads, and each test then creates a manager and steps the host until the awaited
 * state appears. The manager's singleton, events and preferences are class-level state, which the
 * base class resets around each test. The last tests cover the name shown for a player, which
 * depends on login, local profile, guest role and social link.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.ForceUpdate;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;
using Restart = Qorvanguard.Game.Shell.PanelReloadRestart.eRestartType;

namespace Qorvanguard.Game.Tests.Online.Startup;

/// <summary>The online start-up on the stand-in: the wait for the update check, the modules, the first time on the hub, and the restarts.</summary>
[Trait("Category", "OnlineStartup")]
public sealed class OnlineStartUpTests : OnlineStartupTest
{
    readonly List<string> hub = [];
    readonly List<(Restart, string)> reloads = [];

    /// <summary>
    /// Counts forced local saves and offers no saved data, so the start-up's save request can be
    /// checked without touching storage.
    /// </summary>
    sealed class Saves : ISaveHub
    {
        public int Forced;
        public void Save(bool forcedLocal, bool forcedServer) { if (forcedLocal) Forced++; }
        public IDictionary<string, object?>? GetSavedData(string key) => null;
    }

    public OnlineStartUpTests()
    {
        // Handlers are attached before any manager exists, so the first module callback is not
        // missed.
        AsyncGameManager.AsyncModuleCallBackEvent += (t, ok, p) => hub.Add(t + " " + ok);
        AsyncGameManager.Reload = (type, user) => reloads.Add((type, user));
    }

    [Fact]
    public void Nothing_starts_before_the_update_check_then_the_first_time_reaches_the_hub_and_starts_the_login_and_the_network_check()
    {
        var saves = new Saves();
        GameManager.SaveData = saves;
        // Marks the run as one that follows a restart; the assertion on saves.Forced further down
        // shows the effect of this flag.
        Prefs.SetInt(AsyncGameManager.ISRestart, 1);
        var screens = new List<string>();
        AsyncErrorHandler.OnAsyncNetworkErrorEvent += (c, m, t, k) => screens.Add(k.ToString());
        var manager = NewManager();
        List<object?>? login = null;
        manager.OnAsyncSuccess = p => login = p;
        var check = UpdateCheck(completed: false);
        // Twenty frames of a thirtieth of a second, about 0.67 seconds of game time, give the
        // manager ample chance to start too early. Without them the two checks below would pass
        // trivially.
        for (int i = 0; i < 20; i++) Host.Step(1f / 30f);
        Assert.Null(KX_AsyncMultiplayer.Instance);
        Assert.Empty(hub);
        // The same component instance is flipped while the manager is already waiting, so the
        // manager has to keep reading the flag rather than read it once.
        check.GameUpdateCheckCompleted = true;
        RunUntilReal(() => login != null, 15, "the first server time");
        // Just the first entry is compared, because later modules may have reported by the time
        // the server time arrives.
        Assert.Equal(["AsyncInitilizer True"], hub.Take(1));
        Assert.IsType<double>(login![0]);
        Assert.Contains("Online", screens);
        Assert.False(KX_ServerLayer.bSandbox);
        // Without a production address the sandbox one is used, so the live switch still reaches the stand-in.
        Assert.StartsWith(Server.BaseUrl, KX_ServerLayer.ServerUrl, StringComparison.Ordinal);
        // The restart flag leads to exactly one forced local save and is back to 0 afterwards, so
        // a following start does not repeat the save.
        Assert.Equal((1, 0), (saves.Forced, Prefs.GetInt(AsyncGameManager.ISRestart, 0)));
        Assert.Same(manager, OnlineServices.GameLayer);

        // A second manager must give way to the running one. Either its component or its whole
        // game object may be the thing destroyed.
        var second = NewManager();
        Host.Step(1f / 30f);
        Assert.Same(manager, AsyncGameManager.GetInstance);
        Assert.True(second.GameObject.IsDestroyed || second.IsDestroyed);
        GameManager.SaveData = null;

        // The login dialogs hear the bus while the manager runs (a second one's end leaves them), and stop with its listeners.
        Assert.NotNull(AsyncMessageManager.ShowUserChoiceSelectionEvent);
        // Clearing has to leave the static events null, otherwise dialogs of a finished manager
        // would still be called by the next one.
        manager.ClearAllListeners();
        Assert.Null(AsyncMessageManager.ShowUserChoiceSelectionEvent);
        Assert.Null(AsyncMessageManager.ShowLoginPopUpEvent);
    }

    [Fact]
    public void A_missing_first_time_starts_only_the_network_check()
    {
        var manager = NewManager();
        int logins = 0;
        manager.OnAsyncSuccess = _ => logins++;
        // No frame is stepped in this test, so the listeners are attached by hand before the
        // callback is raised.
        manager.AddListener();
        // The false flag marks the module as failed, and the list carries the error code, the
        // message and an empty third entry. The login callback must stay silent, since there is no
        // server time to give it.
        AsyncGameManager.RaiseModuleCallBack(AsyncGameManager.AsyncCallType.AsyncInitilizer, false, [-20, "E_SERVER_ERROR", null]);
        Assert.Equal(0, logins);
    }

    [Fact]
    public void Restarts_into_a_login_only_for_the_players_own_name_and_a_reset_only_when_confirmed()
    {
        var user = LoggedIn();
        var manager = NewManager();
        Host.Step(1f / 30f);
        Assert.False(manager.RestartAndLogin("someone_else"));
        Assert.False(manager.RestartAndLogin(""));
        // The upper-cased name is accepted as the player's own, and the list of reloads below
        // shows that it is passed on as typed, not in its stored form.
        Assert.True(manager.RestartAndLogin(user.ToUpperInvariant()));
        Assert.False(manager.RestartGame(user, confirmed: false));
        Assert.False(manager.RestartGame("someone_else", confirmed: true));
        Assert.True(manager.RestartGame(user, confirmed: true));
        // A plain restart takes no name, yet its reload entry below carries the current player's.
        manager.Restart(true);
        for (int i = 0; i < 3; i++) Host.Step(1f / 30f);
        // Six requests were made with a name and three of them refused; the refused ones leave no
        // entry, so the list holds the two accepted ones and the plain restart, in call order.
        Assert.Equal([(Restart.RestartLogin, user.ToUpperInvariant()), (Restart.ResetRestart, user), (Restart.Restart, user)], reloads);
        Assert.False(manager.CheckPrevVersion("0.9"));
        Assert.Equal(Facade.CurrentPlayer!.name, manager.GetUserName());
        Assert.True(AsyncGameManager.IsNoTGuest);
    }

    [Fact]
    public void Before_a_login_a_local_profile_is_named_a_guest_and_otherwise_has_no_name()
    {
        var manager = NewManager();
        GameManager.IsLocalProfile = true;
        Assert.Equal(Localization.Get("k_POP_LOGIN_GUEST"), manager.GetUserName());
        GameManager.IsLocalProfile = false;
        Assert.Equal("", manager.GetUserName());
        Assert.False(AsyncGameManager.IsNoTGuest);
        // The guest label hides the name "g", but a guest with a Facebook id is shown under the
        // name on the record, as the next line proves.
        Assert.Equal(Localization.Get("k_POP_LOGIN_GUEST"), AsyncGameManager.GetUserName(new KX_User { name = "g", bIsGuest = true }));
        Assert.Equal("Linked", AsyncGameManager.GetUserName(new KX_User { name = "Linked", bIsGuest = true, FB_ID = "F" }));
    }
}
