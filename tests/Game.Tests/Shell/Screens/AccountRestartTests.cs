using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>
/// The whole app restarting into another account, headless against the stand-in's accounts on loopback: the old
/// run's online layer must be gone so the new start signs in again instead of waiting on the old one.
/// </summary>
public sealed class AccountRestartTests : ScreensBootTest
{
    // Earlier tests may leave the online layer's statics set (a session, a facade, a login handler): the start-up
    // below must begin from none of them, as a fresh process does.
    public AccountRestartTests() => ResetOnline();

    public override void Dispose()
    {
        ResetOnline();
        base.Dispose();
    }

    static void ResetOnline()
    {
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

    void BootOnline()
    {
        var server = StartCatalogueBackend();
        KX_ServerLayer.UseService(server.BaseUrl, server.Nimbrel.Options.AppId, server.Nimbrel.Options.Secret);
        KX_AsyncMultiplayer.NetworkProbe = () => true;
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
    }

    [Fact]
    public void Naming_the_local_profile_as_an_account_restarts_into_a_signed_in_run_of_that_account()
    {
        BootOnline();
        Step(() => UIManager.InitializationComplete, "the new local profile's start-up");
        Assert.True(GameManager.IsLocalProfile);
        var name = "ar" + Guid.NewGuid().ToString("N")[..8];
        AsyncGameManager.GetInstance!.asyncLoginhandler!.CreateLogin(name, false, true);
        Step(() => PanelReloadRestart.Steps.Contains("reloading " + PanelReloadRestart.reloadScene), "the restart's teardown");
        Step(() => UIManager.InitializationComplete && !GameManager.IsLocalProfile, "the account's start-up after the restart");
        Assert.Equal(name, KX_AsyncMultiplayer.UserName);
        Assert.Single(EngineObject.FindAll<AsyncGameManager>(includeInactive: true), m => !m.IsDestroyed);
        Assert.Single(EngineObject.FindAll<KX_AsyncMultiplayer>(includeInactive: true), f => !f.IsDestroyed);
        Assert.Equal(name, KX_AsyncMultiplayer.Instance!.CurrentPlayer!.userName);
    }

    [Fact]
    public void A_local_profile_past_its_tutorial_fights_is_not_sent_into_them_again_after_signing_in()
    {
        BootOnline();
        Step(() => UIManager.InitializationComplete, "the new local profile's start-up");
        var progression = GameManager.ProgressionData!;
        progression.IsEulaAccepted = true;
        progression.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_1);
        progression.TutorialData.SetTutorialComplete(eTutorial.GAMEPLAY_2);
        UIManager.TutorialFightRequests.Clear();

        var name = "ar" + Guid.NewGuid().ToString("N")[..8];
        AsyncGameManager.GetInstance!.asyncLoginhandler!.CreateLogin(name, false, true);
        Step(() => PanelReloadRestart.Steps.Contains("reloading " + PanelReloadRestart.reloadScene), "the restart's teardown");
        Step(() => UIManager.InitializationComplete && !GameManager.IsLocalProfile, "the account's start-up after the restart");
        // The player touches the title screen; the gate then sends a profile short of its lessons into a fight.
        UIManager.IntroComplete = true;
        Step(() => UIManager.TutorialFightRequests.Count > 0 || UIManager.StateMenu >= UIManager.MenuState.HOME, "the menu or a tutorial fight");

        Assert.Empty(UIManager.TutorialFightRequests);
        var after = GameManager.ProgressionData!;
        Assert.True(after.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_1));
        Assert.True(after.TutorialData.GetTutorialComplete(eTutorial.GAMEPLAY_2));
    }
}
