using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// Developer key of debug builds: Shift+F11 wins a story fight with three stars as the results record a win and
/// goes back to the menu, where the story screen replays the fight's progress. In a story fight it wins that
/// fight; on the story screen it wins the selected mission's remaining fights without playing them. In a fight of
/// an event mode it ends the fight won through the results screen, so the session is sent as after a real win;
/// Shift+F12 there ends it lost, through the defeat screen and the mode's loss bookkeeping.
/// </summary>
public sealed class StoryDeveloperKeys : GameBehaviour
{
    public const int Stars = 3;

    protected override void Update()
    {
        if (!App.IsDebugBuild || !Input.Shift) return;
        var mode = GameManager.PersistentData.CurrentGameMode;
        if (Input.KeyDown(Key.F12) && GameManager.State == GameManager.GameState.GAME && IsEventMode(mode)) LoseEventFight();
        if (!Input.KeyDown(Key.F11)) return;
        if (GameManager.State == GameManager.GameState.GAME && mode == eGameMode.STORY) WinFight();
        else if (GameManager.State == GameManager.GameState.GAME && IsEventMode(mode)) WinEventFight();
        else if (UIManager.StateMenu == UIManager.MenuState.STORY) WinNextFight();
    }

    /// <summary>The modes whose fights the key wins through their results screen.</summary>
    public static bool IsEventMode(eGameMode mode) =>
        mode is eGameMode.EVENT or eGameMode.BOUNTY or eGameMode.PITRUN or eGameMode.ALLEGIANCE_EVENT or eGameMode.ALLIANCE_EVENT or eGameMode.ALLIANCE_RIVAL;

    /// <summary>Ends the fight as won: the outro plays and the results screen opens, which records and sends the win.</summary>
    public static void WinEventFight()
    {
        if (Combat.CombatManager.Instance is { } combat) combat.EndCombat(true);
        else
        {
            Combat.CombatManager.UpdatePlayerActivity(true);
            UIManager.RaiseGameUITransition(UIManager.GameState.RESULTS);
        }
    }

    /// <summary>Ends the fight as lost: the fail sequence plays and the defeat screen opens.</summary>
    public static void LoseEventFight()
    {
        if (Combat.CombatManager.Instance is { } combat) combat.AttemptFailCombat();
        else UIManager.RaiseGameUITransition(UIManager.GameState.DEATH);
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
