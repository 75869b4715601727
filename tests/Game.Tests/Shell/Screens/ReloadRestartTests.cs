/*
 * Checks the restart that the game makes from inside itself. SetupRestart records the kind of
 * restart and a user name, and loading the scene named by SceneName then carries it out, noting
 * each stage in Steps and finally loading Intro again. The request and the steps are static, so
 * they are reset around each test. The two longer tests boot for real up to the licence screen
 * before they ask for the restart.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The in-game restart: the first request wins, the teardown runs in order and the start-up comes back once.</summary>
public sealed class ReloadRestartTests : ScreensBootTest
{
    public ReloadRestartTests() => PanelReloadRestart.ResetForTests();

    public override void Dispose()
    {
        PanelReloadRestart.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_first_restart_asked_for_wins_until_the_scene_is_left()
    {
        // Slowed on purpose, to show that asking for a restart puts the time scale back to 1.
        Time.TimeScale = 0.5f;
        PanelReloadRestart.SetupRestart(PanelReloadRestart.eRestartType.ResetRestart, "first");
        PanelReloadRestart.SetupRestart(PanelReloadRestart.eRestartType.Restart, "second");
        Assert.Equal((PanelReloadRestart.eRestartType.ResetRestart, "first"), (PanelReloadRestart.RestartType, PanelReloadRestart.UserName));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Counts live root objects by name over the loaded scenes and the persistent one, where
    /// managers that outlast a scene change are kept. Objects under a parent are not counted.
    /// </summary>
    static int Count(string name) => Scenes.Loaded.Append(Scenes.Persistent).SelectMany(s => s.RootObjects).Count(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void A_restart_from_the_menu_tears_down_and_starts_again_with_one_of_each_manager()
    {
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu == UIManager.MenuState.EULA, "the licence screen");
        // The local profile has no account name, so no login is saved and the offline start goes on it again.
        PanelReloadRestart.SetupRestart(PanelReloadRestart.eRestartType.Restart, "");
        Scenes.Load(PanelReloadRestart.SceneName);
        Step(() => Scenes.Active.Name == GameScenes.Intro, "the intro again");
        Assert.Equal(["updaters stopped, UI state reset", "plug-in data wiped", "logged out, login saved", "managers destroyed", "online layer cleared", "reloading Intro"], PanelReloadRestart.Steps);
        // The request is used up by the restart; left standing, it would win over the next one
        // asked for.
        Assert.Equal(PanelReloadRestart.eRestartType.None, PanelReloadRestart.RestartType);
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu == UIManager.MenuState.EULA, "the licence screen again");
        Assert.Equal(State.MENU, GameManager.State);
        foreach (var name in new[] { "GameManager", "UIManager", "AudioManager" }) Assert.Equal(1, Count(name));
        // Zero is accepted here, unlike for the three managers above, but a second one is not.
        Assert.True(Count("PopupManager") <= 1);
    }

    [Fact]
    public void A_reset_restart_wipes_the_preferences_but_keeps_the_login_it_restarts_into()
    {
        BootIntro();
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu == UIManager.MenuState.EULA, "the licence screen");
        // A key that has nothing to do with the login, to prove that the wipe reaches ordinary
        // preferences.
        Prefs.SetString("left_behind", "x");
        PanelReloadRestart.SetupRestart(PanelReloadRestart.eRestartType.ResetRestart, "owner_of_the_account");
        Scenes.Load(PanelReloadRestart.SceneName);
        // Waits for the last step, since the preferences are only worth reading once the wipe and
        // the saving of the login are both over. The login must be written after the wipe, or it
        // would be lost with the rest.
        Step(() => PanelReloadRestart.Steps.Contains("reloading " + PanelReloadRestart.reloadScene), "the teardown");
        Assert.False(Prefs.HasKey("left_behind"));
        Assert.Equal("owner_of_the_account", Prefs.GetString("KX_AM_userName"));
        Assert.Equal((int)Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_Login_Type.UserName, Prefs.GetInt("KX_AM_loginType", 0));
    }
}
