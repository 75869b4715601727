/*
 * Base fixture that builds the menu panels, enters HOME and drives the screen through click events
 * and the back input; a derived test calls LoadMenu before Click or Back, because both work on the
 * ui it creates.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Hub;

/// <summary>The loaded menu on HOME with a local profile, and the header's buttons pressed as a player presses them.</summary>
public abstract class HeaderScreenTest : ShellTest
{
    protected UIManager ui = null!;

    protected void LoadMenu()
    {
        if (GameManager.PlayerData is null) LocalPlayer();
        ui = new GameObject("UIManager").AddComponent<UIManager>();
        foreach (var id in UIManager.MenuPanels) ui.Create(id);
        Host.RunFrames(2);
        // The states are set by hand first, so the transition enters HOME from an empty menu
        // state.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        ui.OnMenuUITransition(UIManager.MenuState.HOME);
        Host.RunFrames(20);
    }

    protected void Click(UIPanelId panel, string path)
    {
        var node = ui[panel]!.Transform.Find(path);
        Assert.True(node is not null, path + " is missing");
        Assert.True(UIEvents.Send(node!.GameObject, UIEvents.Click), path + " takes no click");
    }

    protected void Back()
    {
        ui.OnInput_Back();
        Host.RunFrames(20);
    }
}
