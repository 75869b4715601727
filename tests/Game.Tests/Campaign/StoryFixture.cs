using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Squad;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Ui.Squad;
using Qorvanguard.Game.World;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// The story screen built by the UI manager beside the squad screen and the mission details, over a local profile
/// whose tutorials are done; the screen's static selection is cleared before and after each test.
/// </summary>
public abstract class StoryFixture : SquadFixture
{
    protected readonly PanelMenuStory Story;
    protected readonly List<int> SelectedMissions = [];
    protected readonly List<int> Substates = [];

    protected StoryFixture()
    {
        ResetStory();
        Ui.Create(UIPanelId.MenuMissionDetails);
        Ui.Create(UIPanelId.MenuStory);
        Host.RunFrames(2);
        Story = (PanelMenuStory)Ui[UIPanelId.MenuStory]!;
        PanelMenuStory.OnSelectMissionEvent += SelectedMissions.Add;
        UIManager.OnMenuSubstateChangeEvent += (s, _) => Substates.Add(s);
    }

    static void ResetStory()
    {
        PanelMenuStory.ResetForTests();
        PanelMenuNavigation.m_SelectedTerritory = Qorvanguard.Game.Rules.Adventures.eTerritories.None;
        KXPlayerPref.DeleteKey(GameManager.StoryAdventureKey);
        KXPlayerPref.DeleteKey(GameManager.StoryDifficultyKey);
        StoryRefill.IsEnabled = () => false;
        TerritoriesController.ResetForTests();
    }

    public override void Dispose()
    {
        ResetStory();
        StoryRefill.IsEnabled = () => Qorvanguard.Game.Platform.PluginsManager.GetVariableValue("MISSION_REFILL_HEALTH") == "TRUE";
        base.Dispose();
    }

    /// <summary>The statics of a menu scene a test built: its manager, node markers, map events, trader and map screens.</summary>
    protected static void ResetMenuWorld()
    {
        MenuManager.ResetForTests();
        MissionNodeManager.ResetForTests();
        Qorvanguard.Game.World.Territory.ResetForTests();
        TraderController.ResetForTests();
        PanelMenuScouting.ResetForTests();
        PanelMenuTerritoryUnlocked.ResetForTests();
    }

    protected static StoryModeProgressionData Campaign => GameManager.ProgressionData!.StoryModeData;

    /// <summary>Opens the screen as the UI manager does from another menu screen.</summary>
    protected void OpenFrom(Menu from = Menu.CAMPAIGN)
    {
        UIManager.SetStatesForTests(UIManager.UIState.MENU, from, Menu.HOME, UIManager.GameState.NULL);
        Story.Enable(false);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, from, UIManager.GameState.NULL);
    }

    /// <summary>Opens the screen as the menu's first screen after a fight (the UI manager's menu state still NULL).</summary>
    protected void OpenAfterFight(int adventure, int mission, int scenario)
    {
        var p = GameManager.PersistentData;
        p.CurrentAdventure = adventure;
        p.CurrentMission = mission;
        p.CurrentScenario = scenario;
        p.CurrentGameMode = eGameMode.STORY;
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, UIManager.GameState.NULL);
        Story.Enable(false);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.NULL, UIManager.GameState.NULL);
    }

    protected void Close() => Story.Disable(true);

    /// <summary>Steps until the condition holds; fails after the given game seconds.</summary>
    protected float Until(Func<bool> condition, float seconds = 10f, string what = "the condition")
    {
        float t = 0f;
        while (!condition())
        {
            Assert.True(t < seconds, "timed out waiting for " + what);
            Host.Step(Dt);
            t += Dt;
        }
        return t;
    }
}
