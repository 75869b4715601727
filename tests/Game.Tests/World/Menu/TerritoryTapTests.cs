/*
 * Drives Territory.TerritoryClicked and checks what follows in the popup manager, the tooltip
 * event and the selected territory. The constructor adds the popup services and the UI root to the
 * menu scene and sets the static UI state to the campaign, which a tap needs to open anything.
 * Each test then taps, runs a frame or two so the popup or tooltip can appear, and inspects the
 * result. Dispose puts the static state back before the base fixture takes the scene down.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World.Menu;

/// <summary>
/// A tap on a map territory: the one the player rules opens its information popup, and its closing is heard; a
/// locked one names what to capture to open it.
/// </summary>
public sealed class TerritoryTapTests : MenuWorldFixture
{
    public TerritoryTapTests()
    {
        PopupManager.ResetForTests();
        WorldServices.Create();
        UIRoot.Create();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.CAMPAIGN, UIManager.MenuState.HOME, UIManager.GameState.NULL);
    }

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        UIManager.SetStatesForTests(UIManager.UIState.NULL, UIManager.MenuState.NULL, UIManager.MenuState.NULL, UIManager.GameState.NULL);
        base.Dispose();
    }

    /// <summary>
    /// Returns territory 1 after confirming that the player rules it, so a changed sample world
    /// fails here and not in a confusing popup check.
    /// </summary>
    Qorvanguard.Game.World.Territory Ruled()
    {
        var t = T(0);
        Assert.Equal(eFactionNames.Player, t.NewData!.GetRuler(eNodes.Max));
        return t;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_tap_on_a_ruled_territory_opens_its_popup_and_a_close_or_the_back_key_forgets_it(bool tutorial, bool backKey)
    {
        var t = Ruled();
        t.TutorialActive = tutorial;
        t.TerritoryClicked();
        // The popup is read after two frames, and its closing below is given the same time.
        Host.RunFrames(2);
        var popup = t.PopupTerrioryInfo;
        Assert.NotNull(popup);
        Assert.Same(popup, PopupManager.Current);
        Assert.Equal(eTerritories.Territory_1, popup!.m_territoryID);
        Assert.Equal(tutorial, popup.TutorialActive);
        Assert.Equal(tutorial, popup.restrictBackbutton);
        Assert.True(t.IsShowingTerritoryInfo);

        if (backKey) PopupManager.GetInstance.AttemptClosePopup();
        else Assert.True(Backend.Click("PanelPopupTerritoryInfo/Box/Close"));
        Host.RunFrames(2);
        // In the tutorial the back key may not close it: it stays, and so does the flag.
        bool closed = !(tutorial && backKey);
        Assert.Equal(closed, !popup.IsOpen);
        Assert.Equal(!closed, t.IsShowingTerritoryInfo);
        Assert.Equal(closed, t.PopupTerrioryInfo is null);
    }

    [Fact]
    public void A_tap_outside_the_campaign_or_during_a_navigation_transition_opens_nothing()
    {
        var t = Ruled();
        // Same states as in the constructor with HOME and CAMPAIGN exchanged, so the menu is no
        // longer on the campaign when the tap comes.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.HOME, UIManager.MenuState.CAMPAIGN, UIManager.GameState.NULL);
        t.TerritoryClicked();
        Host.RunFrames(2);
        Assert.Null(t.PopupTerrioryInfo);
        Assert.Null(PopupManager.Current);
        Assert.False(t.IsShowingTerritoryInfo);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_on_a_locked_territory_names_its_unlock_condition_and_without_one_shows_no_tooltip(bool hasCondition)
    {
        var t = T(6);
        Assert.True(t.IsDisabled);
        t.LoadedData!.territoryUnlockConditions = hasCondition ? [new TerritoryUnlockCondition(eTerritories.Territory_2, 40f)] : [];
        var tips = new List<(Transform? at, string text, float offset, bool world)>();
        // A named local function, so that the finally block removes the very handler that was
        // added to the static event.
        void Heard(Transform? at, string text, float offset, bool world) => tips.Add((at, text, offset, world));
        PanelTooltip.OnShowTooltipOnWorldEvent += Heard;
        try
        {
            t.TerritoryClicked();
            Host.RunFrames(1);
        }
        finally { PanelTooltip.OnShowTooltipOnWorldEvent -= Heard; }

        if (!hasCondition)
        {
            Assert.Empty(tips);
        }
        else
        {
            var tip = Assert.Single(tips);
            Assert.Same(t.Transform, tip.at);
            Assert.Equal(0f, tip.offset);
            Assert.True(tip.world);
            var adventures = Qorvanguard.Game.Rules.BalanceData.Adventures!;
            // Index 6 is the tapped Territory_7 and index 1 the Territory_2 of its condition; 40f
            // appears as "40%" after a blank line.
            Assert.Equal(Localization.Get(adventures.GetAdventureName(6)) + "\n\nCapture 40% of " + Localization.Get(adventures.GetAdventureName(1)), tip.text);
        }
        // A locked territory is never selected nor opened.
        Assert.NotEqual(eTerritories.Territory_7, PanelMenuNavigation.m_SelectedTerritory);
        Assert.Null(PopupManager.Current);
    }
}
