using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Shell.Screens;

namespace Qorvanguard.Game.Tests.Online.Wiring;

/// <summary>
/// A restart from the menu: the facade it leaves behind and the live-event and alliance-squad managers it replaces
/// hold no subscription afterwards, so no answer is handled twice by the old and the new ones.
/// </summary>
[Trait("Category", "OnlineWiring")]
public sealed class RestartWiringTests : ScreensBootTest
{
    /// <summary>
    /// The restart state and the online statics are cleared here as well as in Dispose, so neither
    /// an earlier test nor this one leaks into the next.
    /// </summary>
    public RestartWiringTests()
    {
        PanelReloadRestart.ResetForTests();
        ResetOnline();
    }

    public override void Dispose()
    {
        PanelReloadRestart.ResetForTests();
        ResetOnline();
        base.Dispose();
    }

    // Earlier tests may leave the online layer's statics set; the start-up below begins from none of them.
    static void ResetOnline()
    {
        // Live objects are detached first, inactive ones included, since they may still hold
        // handlers on static events. The resets after that deal with static state.
        foreach (var m in EngineObject.FindAll<AsyncGameManager>(includeInactive: true)) m.ClearAllListeners();
        foreach (var f in EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true)) f.UnRegisterEventHandlers();
        AsyncQORPlayerData.ResetForTests();
        AsyncQORUserInventory.ResetForTests();
        KX_AsyncMultiplayer.ResetForTests();
        KX_ServerLayer.ResetForTests();
        AsyncGameManager.ResetForTests();
        AsyncErrorHandler.ResetForTests();
        AsyncInitilizer.ResetForTests();
        AsyncMessageManager.ResetForTests();
        AsyncLoginHandler.ResetForTests();
        NBManager.ResetForTests();
    }

    /// <summary>
    /// The service address and the network probe are set before the intro scene loads, because
    /// loading it sets off the start-up that uses them.
    /// </summary>
    void BootOnline()
    {
        var server = StartCatalogueBackend();
        KX_ServerLayer.UseService(server.BaseUrl, server.Nimbrel.Options.AppId, server.Nimbrel.Options.Secret);
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
    }

    /// <summary>
    /// The static event classes the managers are searched on, where the facade is searched on the
    /// client's hubs.
    /// </summary>
    static readonly Type[] FacadeEvents = [typeof(KX_AsyncMultiplayer), typeof(Events.EventManager)];

    [Fact]
    public void After_a_restart_the_old_facade_and_the_replaced_managers_hold_no_subscription()
    {
        BootOnline();
        Step(() => UIManager.InitializationComplete, "the start-up");
        var facade = KX_AsyncMultiplayer.Instance;
        var events = GameManager.EventManager;
        var squads = GameManager.AllianceSquadManager;
        Assert.NotNull(facade);
        Assert.NotNull(events);
        Assert.NotNull(squads);
        // These three show that the search finds subscriptions before the restart. Without them,
        // the empty results later could mean that it finds nothing at all.
        Assert.NotEmpty(FacadeWiringTests.HubSubscriptionsOf(facade));
        Assert.NotEmpty(FacadeWiringTests.SubscriptionsOf(events, FacadeEvents));
        Assert.NotEmpty(FacadeWiringTests.SubscriptionsOf(squads, FacadeEvents));
        NBManager.User = new NBUser("username", "left_behind");

        PanelReloadRestart.SetupRestart(PanelReloadRestart.eRestartType.Restart, "");
        Scenes.Load(PanelReloadRestart.SceneName);
        // Stops between teardown and reload, so what is checked next is the work of the teardown
        // and not of the new start-up.
        Step(() => PanelReloadRestart.Steps.Contains("online layer cleared"), "the teardown");
        // Before the intro runs again, the old objects already let go.
        Assert.Empty(FacadeWiringTests.HubSubscriptionsOf(facade));
        Assert.Empty(FacadeWiringTests.SubscriptionsOf(facade, FacadeEvents));
        Assert.Empty(FacadeWiringTests.SubscriptionsOf(events, FacadeEvents));
        Assert.Empty(FacadeWiringTests.SubscriptionsOf(squads, FacadeEvents));
        Assert.Null(NBManager.User);

        Step(() => PanelReloadRestart.Steps.Contains("reloading " + PanelReloadRestart.reloadScene), "the reload");
        // InitializationComplete may still be true from the first start-up, so the wait also asks
        // for an event manager that is a different object from the old one.
        Step(() => UIManager.InitializationComplete && GameManager.EventManager != null && !ReferenceEquals(GameManager.EventManager, events), "the start-up again", 30);
        Assert.NotSame(facade, KX_AsyncMultiplayer.Instance);
        Assert.NotSame(events, GameManager.EventManager);
        // Checked again because the second start-up could have wired the old objects anew. The
        // last line shows that the new event manager did subscribe, so the work has moved over and
        // not just stopped.
        Assert.Empty(FacadeWiringTests.HubSubscriptionsOf(facade));
        Assert.Empty(FacadeWiringTests.SubscriptionsOf(events, FacadeEvents));
        Assert.Empty(FacadeWiringTests.SubscriptionsOf(squads, FacadeEvents));
        Assert.NotEmpty(FacadeWiringTests.SubscriptionsOf(GameManager.EventManager!, FacadeEvents));
    }
}
