/*
 * Drives one menu transition on a fresh UI manager and compares the key-chest events it raises
 * with the single one expected, or with none.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The territory key-chest widget follows the campaign screens: shown again on them when it was up, hidden when leaving them.</summary>
public sealed class KeyChestStepTests : ShellTest
{
    /// <summary>
    /// Showing depends on wasActive, hiding does not: CAMPAIGN to SQUAD hides even with false,
    /// while HOME to STORY with false raises nothing.
    /// </summary>
    [Theory]
    [InlineData(Menu.HOME, Menu.STORY, true, "show")]
    [InlineData(Menu.HOME, Menu.STORY, false, "")]
    [InlineData(Menu.STORY, Menu.CAMPAIGN, true, "show")]
    [InlineData(Menu.STORY, Menu.HOME, true, "hide")]
    [InlineData(Menu.CAMPAIGN, Menu.SQUAD, false, "hide")]
    [InlineData(Menu.SCOUTING, Menu.STORY, false, "")]
    [InlineData(Menu.HOME, Menu.SQUAD, true, "")]
    public void The_key_chest_shows_on_the_campaign_screens_and_hides_when_they_are_left(Menu from, Menu to, bool wasActive, string expected)
    {
        var ui = new GameObject("UIManager").AddComponent<UIManager>();
        Host.RunFrames(1);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, from, Menu.HOME, UIManager.GameState.NULL);
        UIManager.KeyChestWasPreviouslyActive = () => wasActive;
        var heard = new List<string>();
        // A fade other than 0.25 is added to the text, so a hide over 0.5 would read "hide 0.5"
        // and fail against "hide".
        UIManager.OnShowKeyChestEvent += (show, fade) => heard.Add((show ? "show" : "hide") + (fade == 0.25f ? "" : " " + fade));
        ui.OnMenuUITransition(to);
        Assert.Equal(expected.Length == 0 ? [] : [expected], heard);
    }
}
