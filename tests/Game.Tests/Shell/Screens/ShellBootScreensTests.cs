using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using State = Qorvanguard.Game.Shell.GameManager.GameState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The start-up through the UI manager's loaders, headless against the stand-in on loopback.</summary>
public sealed class ShellBootScreensTests : ShellTest
{
    void Boot()
    {
        StartCatalogueBackend();
        GameScenes.Register();
        Scenes.Load(GameScenes.Intro);
    }

    void Step(Func<bool> until, string what, double seconds = 60)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting for " + what + "; at " + GameManager.State + ", " + UIManager.State + ", " + UIManager.StateMenu);
            Host.Step(1f / 30f);
            Thread.Sleep(1);
        }
    }

    bool DrawnUnder(string path)
    {
        var list = Host.DrawList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Path is { } p && p.StartsWith(path, StringComparison.Ordinal)) return true;
        return false;
    }

    [Fact]
    public void The_splash_and_the_loading_cover_survive_the_scene_changes_and_the_menu_panels_do_not()
    {
        Boot();
        Step(() => UIManager.State == UIManager.UIState.INITIALIZATION, "the initialisation UI");
        var ui = UIManager.Instance!;
        var splash = ui[UIPanelId.Splash];
        Assert.NotNull(splash);
        Assert.NotNull(ui[UIPanelId.Loading]);
        Assert.True(splash!.GameObject.ActiveInHierarchy);
        Host.RunFrames(3);
        Assert.Contains(ui.UICamera!.GetComponent<UIRoot>(), UIRoot.All);
        Assert.True(DrawnUnder("PanelSplash/Bars") || DrawnUnder("PanelLoading"), "neither the splash's bar nor the loading cover is drawn");
        Step(() => UIManager.State == UIManager.UIState.MENU && UIManager.StateMenu == UIManager.MenuState.EULA, "the licence screen");
        Assert.Same(splash, ui[UIPanelId.Splash]);
        Assert.All(UIManager.MenuPanels.Where(id => UIManager.Templates[(int)id] is not null), id => Assert.NotNull(ui[id]));
    }
}
