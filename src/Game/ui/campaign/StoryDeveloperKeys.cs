using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// Developer key of debug builds: Shift+F11 wins a story fight with three stars as the results record a win and
/// goes back to the menu, where the story screen replays the fight's progress. In a story fight it wins that
/// fight; on the story screen it wins the selected mission's remaining fights without playing them.
/// </summary>
public sealed class StoryDeveloperKeys : GameBehaviour
{
    public const int Stars = 3;

    protected override void Update()
    {
        if (!App.IsDebugBuild || !Input.Shift || !Input.KeyDown(Key.F11)) return;
        if (GameManager.State == GameManager.GameState.GAME && GameManager.PersistentData.CurrentGameMode == eGameMode.STORY) WinFight();
        else if (UIManager.StateMenu == UIManager.MenuState.STORY) WinNextFight();
    }

    public static void WinFight()
    {
        Combat.CombatManager.UpdatePlayerActivity(true);
        GameManager.AttemptCompleteStoryScenario(Stars);
        GameManager.RequestSave(true, false);
        GameManager.AttemptChangeState(GameManager.GameState.MENU);
    }

    /// <summary>Every fight of the selected mission not yet won (from the one in progress) as if entered and won.</summary>
    public static void WinNextFight()
    {
        var story = GameManager.ProgressionData?.StoryModeData;
        int a = PanelMenuStory.Adventure, m = PanelMenuStory.Mission;
        var d = PanelMenuStory.Difficulty;
        var mission = Rules.BalanceData.Adventures?.GetMissionData(a, m);
        if (story is null || mission is null || !story.IsMissionPlayable(a, d, m)) return;
        var p = GameManager.PersistentData;
        if (p.CurrentCharacters.Count == 0 && GameManager.PlayerData?.GetAllCharacters is { Count: > 0 } owned) p.CurrentCharacters.Add(owned[0].CharID);
        p.CurrentAdventure = a;
        p.CurrentMission = m;
        p.CurrentDifficulty = d;
        p.CurrentGameMode = eGameMode.STORY;
        var active = story.ActiveStoryProgress;
        int s = active.InProgress && active.AdventureIndex == a && active.MissionIndex == m ? active.ScenarioIndex : 0;
        if (!active.InProgress)
        {
            p.CurrentScenario = s;
            active.SetActiveStoryProgresss();
        }
        for (; s < mission.GetScenarioCount(); s++)
        {
            story.SelectScenarioFull(a, d, m, s);
            p.CurrentScenario = s;
            Combat.CombatManager.UpdatePlayerActivity(true);
            GameManager.AttemptCompleteStoryScenario(Stars);
        }
        GameManager.RequestSave(true, false);
        // The menu loads again as after a fight.
        UIManager.LoadLevel(GameScenes.Menu);
    }
}
