using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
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
        if (!lessonDone) tutorial.ResetTutorial(eTutorial.TERRITORY_CONTROLED);
        var t = Scene!.territories!.GetTerritory(eTerritories.Territory_1)!;
        Scene.territories.RefreshMap(Sub.STORY_CAMPAIGN);
        t.NewData!.m_PlayerControlStatus = eStatus.UNLOCKED;
        Screen.panelBlocker!.SetActive(true);
        t.ShowProgress(t.LoadedData);
        Seconds(1f);
        Assert.True(t.NewData.IsPlayerControlled);
        // Before the lesson is done the lesson itself takes the blocker down.
        Assert.Equal(!lessonDone, Screen.panelBlocker.ActiveSelf);
    }
}
