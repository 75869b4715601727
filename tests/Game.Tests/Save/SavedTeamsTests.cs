using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>The modes' last squads go with the save and come back on the next start of the profile.</summary>
public class SavedTeamsTests : SaveFixture
{
    static readonly ePlayerCharacter Hathra = (ePlayerCharacter)4, Tobbrin = (ePlayerCharacter)25;

    [Fact]
    public void The_story_team_and_the_other_modes_teams_are_kept_over_a_restart()
    {
        var core = Boot("a");
        core.EndLoginPhase(localProfile: true);
        var teams = GameManager.PersistentData.SelectedTeams;
        teams.SetTeam(eGameMode.STORY, [Hathra, Tobbrin], null);
        teams.SetTeam(eGameMode.EVENT, [Tobbrin], "league-7");
        core.Hub.Save(true, false);
        core.Hub.Flush();

        Boot("a");
        var p = GameManager.PersistentData;
        Assert.Equal([Hathra, Tobbrin], p.SelectedTeams.GetTeam(eGameMode.STORY, null));
        Assert.Equal([Tobbrin], p.SelectedTeams.GetTeam(eGameMode.EVENT, "league-7"));
        // The story team is the squad shown first.
        Assert.Equal([Hathra, Tobbrin], p.CurrentCharacters);
    }
}
