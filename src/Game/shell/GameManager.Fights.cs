using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Fight entry and completion: each entry writes the selection and the squad, switches to GAME, then asks for an
/// unforced save (and lets the war react); the completion calls record the win in the mode's progression.
/// </summary>
public partial class GameManager
{
    public const string StoryAdventureKey = "STORY_ADV";
    public const string StoryDifficultyKey = "STORY_DIFF";

    /// <summary>The story screen's preloaded mission; the fight loads its mission itself when empty.</summary>
    public static MissionData? missionSelected;

    public static void AttemptLoadStoryScenario(ePlayerCharacter character, int adventure, eDifficulty difficulty, int mission, int scenario)
    {
        var adventures = BalanceData.Adventures;
        if (missionSelected is null && adventures is not null)
        {
            var path = adventures.GetMissionPath(adventure, mission);
            if (path.Length > 0) missionSelected = Resources.Load<MissionData>(path);
        }
        var p = PersistentData;
        if (p.CurrentCharacters.Count == 0) p.CurrentCharacters.Add(character);
        p.CurrentCharacter = character;
        p.CurrentAdventure = adventure;
        p.CurrentDifficulty = difficulty;
        p.CurrentMission = mission;
        p.CurrentScenario = scenario;
        p.CurrentGameMode = eGameMode.STORY;
        if (ProgressionData is { } progression) progression.StoryModeData.StoryStateAfterCompletion = eStoryState.SCENARIO;
        p.SelectedTeams.SetTeam(eGameMode.STORY, p.CurrentCharacters, null);
        KXPlayerPref.SetInt(StoryAdventureKey, adventure);
        KXPlayerPref.SetInt(StoryDifficultyKey, (int)difficulty);
        KXPlayerPref.Save();
        if (PlayerData is { } player)
        {
            var name = adventures?.GetAdventure(adventure)?.Name ?? "";
            var missionName = adventures?.GetMissionName(adventure, mission) ?? "";
            player.LastStoryPlayed = EnumNames<eDifficulty>.Name(difficulty) + "." + name + "." + missionName + "." + scenario.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        AttemptChangeState(GameState.GAME);
        RequestSave(false, false);
    }

    public static void AttemptLoadEventScenario(ePlayerCharacter character, eDifficulty difficulty, int scenario, eGameMode mode, EventData? eventData)
    {
        var p = PersistentData;
        p.CurrentCharacter = character;
        p.CurrentDifficulty = difficulty;
        p.CurrentScenario = scenario;
        p.CurrentGameMode = mode;
        var tag = eventData?.LeagueId;
        if (mode is eGameMode.ALLEGIANCE_EVENT or eGameMode.PITRUN) p.SelectedTeams.AddToTeam(mode, character, tag);
        else p.SelectedTeams.SetTeam(mode, p.CurrentCharacters, tag);
        AttemptChangeState(GameState.GAME);
        RequestSave(false, false);
        WarReaction(AttackEvent.Type.Enter_Event);
    }

    public static void AttemptLoadVersusScenario(eGameMode mode, ePlayerCharacter character, eDifficulty difficulty, int scenario)
    {
        var p = PersistentData;
        // An empty squad has no first member to fall back to: the chosen character stays.
        if (!p.CurrentCharacters.Contains(character) && p.CurrentCharacters.Count > 0) character = p.CurrentCharacters[0];
        p.CurrentCharacter = character;
        p.CurrentDifficulty = difficulty;
        p.CurrentScenario = scenario;
        p.CurrentGameMode = mode;
        p.SelectedTeams.SetTeam(mode, p.CurrentCharacters, null);
        AttemptChangeState(GameState.GAME);
        RequestSave(false, false);
        WarReaction(AttackEvent.Type.Enter_PVP_Fight);
    }

    public static void AttemptLoadAllianveRivalScenario(ePlayerCharacter character, eDifficulty difficulty, int scenario, EventData? eventData)
    {
        var p = PersistentData;
        p.CurrentCharacter = character;
        p.CurrentDifficulty = difficulty;
        p.CurrentScenario = scenario;
        p.CurrentGameMode = eGameMode.ALLIANCE_RIVAL;
        p.SelectedTeams.SetTeam(eGameMode.ALLIANCE_RIVAL, p.CurrentCharacters, eventData?.LeagueId);
        AttemptChangeState(GameState.GAME);
        RequestSave(false, false);
    }

    /// <summary>Leaves a fight of any mode for the menu.</summary>
    public static void AttemptQuitStoryScenario() => AttemptChangeState(GameState.MENU);

    static void WarReaction(AttackEvent.Type kind)
    {
        if (AttackController.Instance?.Trigger(kind, 1) is not null) TerritoriesController.Log("Trigger activated on mission complete");
    }

    /// <summary>Stars never go down; a save is asked for only when the record changed (the results screen saves after).</summary>
    public static void AttemptCompleteStoryScenario(int stars)
    {
        var story = ProgressionData?.StoryModeData;
        if (story is null) return;
        var p = PersistentData;
        story.CompleteAdventureScenario(p.CurrentAdventure, p.CurrentDifficulty, p.CurrentMission, p.CurrentScenario, stars);
    }

    /// <summary>Completes the rival scenario; the forced local save follows only when that changed it.</summary>
    public static void AttemptCompleteAllianceRivalScenario()
    {
        if (ProgressionData?.AllianceProgressData.CompleteScenario() == true) RequestSave(true, false);
    }

    public static void AttemptCompleteVersusScenario() => ProgressionData?.PVPRivalModeData.CompleteScenario();
}
