/*
 * Takes control of Territory_1 on the campaign map and checks what follows, once for the blocker
 * over the scouting screen and once for the capture announcement. Both theories refresh the map,
 * set the territory's status to unlocked by hand, call ShowProgress and step one second of frames,
 * after which the territory must count as player controlled. They need the fixture's run, which
 * supplies the scene, the screen and a profile with its lessons completed.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign.Territory;
using Qorvanguard.Game.World;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The campaign map's take-control animation and the scouting screen's input.</summary>
public sealed class CampaignMapProgressTests : ScoutingFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_control_of_a_territory_lowers_the_scouting_blocker_once_the_control_lesson_is_done(bool lessonDone)
    {
        var tutorial = GameManager.ProgressionData!.TutorialData;
        // The fixture's first run completes the tutorials, so only the false case has to reopen
        // this lesson.
        if (!lessonDone) tutorial.ResetTutorial(eTutorial.TERRITORY_CONTROLED);
        var t = Scene!.territories!.GetTerritory(eTerritories.Territory_1)!;
        Scene.territories.RefreshMap(Sub.STORY_CAMPAIGN);
        t.NewData!.m_PlayerControlStatus = eStatus.UNLOCKED;
        // Raised by hand, so a blocker that is down at the end was taken down by the change.
        Screen.panelBlocker!.SetActive(true);
        t.ShowProgress(t.LoadedData);
        Seconds(1f);
        Assert.True(t.NewData.IsPlayerControlled);
        // Before the lesson is done the lesson itself takes the blocker down.
        Assert.Equal(!lessonDone, Screen.panelBlocker.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Taking_control_of_a_territory_announces_the_capture_and_the_maps_change_lasts_until_it_is_over(bool announcement)
    {
        PanelMenuTerritoryCapture.ResetForTests();
        if (announcement)
        {
            Ui.Create(UIPanelId.MenuTerritoryCapture);
            Seconds(0.1f);
        }
        // The fixture does not create this panel, so it is used only after the early return of the
        // case without it.
        var panel = Ui[UIPanelId.MenuTerritoryCapture] as PanelMenuTerritoryCapture;
        var t = Scene!.territories!.GetTerritory(eTerritories.Territory_1)!;
        Scene.territories.RefreshMap(Sub.STORY_CAMPAIGN);
        t.NewData!.m_PlayerControlStatus = eStatus.UNLOCKED;
        // Set by hand, so the later false asserts show that the flag was cleared and not merely
        // never raised.
        TerritoriesController.HasProgress = true;
        t.ShowProgress(t.LoadedData);
        Seconds(1f);
        Assert.True(t.NewData.IsPlayerControlled);
        if (!announcement)
        {
            // A menu without the announcement goes on at once.
            Assert.False(TerritoriesController.HasProgress);
            return;
        }
        Assert.True(panel!.GameObject.ActiveSelf);
        string name = Qorvanguard.Game.Liveops.LocalizedText.Get(BalanceData.Adventures!.GetAdventureName(0));
        Assert.Equal(name + Qorvanguard.Game.Liveops.LocalizedText.Get("k_TB_TERRITORYCAPTURED"), panel.header!.labelHeader!.Text);
        // The lessons after the map's change wait for the word of the capture to end.
        Assert.True(TerritoriesController.HasProgress);
        // The panel opened during the second above, so stepping its full Length again leaves a
        // margin past its end.
        Seconds(PanelMenuTerritoryCapture.Length);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(TerritoriesController.HasProgress);
        PanelMenuTerritoryCapture.ResetForTests();
    }
}
