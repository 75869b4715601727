using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Ui.Squad;

namespace Qorvanguard.Game.Shell;

/// <summary>The openings of the squad screen for a fight, a scouting node, a defence slot or a looted character.</summary>
public partial class UIManager
{
    PanelMenuSquad? Squad => this[UIPanelId.MenuSquad] as PanelMenuSquad;

    /// <summary>
    /// Team selection: the mode's last team comes back into the docks (scouting starts empty), the screen opens with
    /// teamSize docks and answers through the callback.
    /// </summary>
    public void ShowSquadSelect(eGameMode mode, ScenarioData? scenario, eDifficulty difficulty, int teamSize, Predicate<PlayerCharacterStatData>? eligible,
        PanelMenuSquad.SquadSelectCallback? callback)
    {
        if (Squad is not { } squad) return;
        RestoreTeam(mode, null);
        squad.SetTeamSize(teamSize);
        squad.Enable(false);
        squad.LoadSquadStory(mode, scenario, difficulty, eligible, callback);
    }

    public void ShowSquadSelect(MissionData? mission, int teamSize, Predicate<PlayerCharacterStatData>? eligible, PanelMenuSquad.SquadSelectCallback? callback,
        int scenarioIndex, Events.EventData? eventData)
    {
        if (Squad is not { } squad) return;
        // The team is kept under the event's own mode (a pit run's, a bounty's) and its league.
        RestoreTeam(eventData?.Mode ?? eGameMode.EVENT, eventData?.LeagueId);
        squad.Enable(false);
        squad.LoadSquadEvent(mission, teamSize, eligible, callback, scenarioIndex, eventData);
    }

    public void ShowSquadSelect(ScoutingNodeData? node, PanelMenuSquad.SquadSelectCallback? callback)
    {
        if (Squad is not { } squad) return;
        GameManager.PersistentData.CurrentCharacters.Clear();
        squad.Enable(false);
        squad.LoadSquadScouting(node, callback);
    }

    public void ShowSquadSelect(int slotIndex, ePlayerCharacter character, eGameMode mode, eCharacterButtonState state, PanelMenuSquad.SquadDefenseSelectCallback? callback)
    {
        if (Squad is not { } squad) return;
        var team = GameManager.PersistentData.CurrentCharacters;
        team.Clear();
        if (character != ePlayerCharacter.None) team.Add(character);
        squad.Enable(false);
        squad.LoadSquadDefense(slotIndex, character, mode, state, callback);
    }

    public void ShowSquadLoot(ePlayerCharacter character, int count)
    {
        if (Squad is not { } squad) return;
        squad.Enable(false);
        squad.LoadSquadLoot(character, count);
    }

    static void RestoreTeam(eGameMode mode, string? tag)
    {
        var data = GameManager.PersistentData;
        if (mode == eGameMode.SCOUTING) data.CurrentCharacters.Clear();
        else data.SelectedTeams.SelectTeam(mode, tag);
    }
}
