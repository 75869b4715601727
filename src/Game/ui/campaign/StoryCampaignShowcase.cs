using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The scene "StoryCampaign": the story screen on territory 2 of the menu scene's sample world (the player holds its
/// first three nodes), its nodes growing in over the map, the default mission's details from 2 s and the territory key
/// chest; at 6 s a mission is under way (resume and abandon) and the keys fill a chest (x 1); at 9 s its fights.
/// </summary>
public sealed class StoryCampaignShowcase : GameBehaviour
{
    public const string SceneName = "StoryCampaign";
    public const int Adventure = 1;
    public const float InProgressAt = 6f, FightsAt = 9f;
    const string Root = "Prefabs/UI/Menu/";

    PanelMissionDetails? details;
    PanelMenuTerritoryKeyChest? keyChest;
    PanelMenuStory? screen;
    float time;

    public static void Build(Scene scene)
    {
        MenuSceneTour.SampleWorld();
        var player = GameManager.PlayerData ??= new PlayerData();
        player.InitPlayerFactionInfo();
        BalanceData.Factions?.RefreshFactions(BalanceData.Adventures!);
        player.SetLevel(30);
        if (!player.GetCharacterOwned(ePlayerCharacter.Korvath)) player.AddCharacter(ePlayerCharacter.Korvath, 1, true, null);
        WorldServices.Create();
        var progression = GameManager.ProgressionData ??= new PlayerProgressionData();
        progression.TutorialData.SetTutorialCompleteAll();
        var story = progression.StoryModeData;
        story.InitFromSO();
        RewardServices.LoadTables();
        story.StarChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY);
        player.Keys.Add(eRewardType.KEY_TERRITORY, 3, true);
        SampleProgress(story);

        var p = GameManager.PersistentData;
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (Adventure, -1, 0);
        PanelMenuNavigation.m_SelectedTerritory = (eTerritories)Adventure;
        MenuScene.Build(tour: false);
        var root = UIRoot.Create();
        var show = new GameObject(SceneName).AddComponent<StoryCampaignShowcase>();
        var screen = show.screen = Open<PanelMenuStory>(root, "PanelMenuStory");
        show.details = Open<PanelMissionDetails>(root, "PanelMissionDetails");
        show.keyChest = Open<PanelMenuTerritoryKeyChest>(root, "PanelMenuTerritoryKeyChest");
        // Without the UI manager the screen finds no details panel of its own: the scene fills it from the selection.
        PanelMenuStory.OnSelectMissionEvent += show.OnSelectMission;
        screen?.Enable(true);
        show.keyChest?.Enable();
        UIManager.ToggleCamera((int)MenuManager.CameraState.TERRITORY_1 + Adventure);
    }

    static T? Open<T>(UIRoot root, string name) where T : PanelBase
    {
        if (UILayout.Load(Root + name) is not { } template) return null;
        var panel = Instantiate(template, root.Transform).GetComponent<T>();
        panel?.Initialize(true);
        return panel;
    }

    /// <summary>The player's three nodes complete with their stars; the next mission open, the rest waiting.</summary>
    static void SampleProgress(StoryModeProgressionData story)
    {
        story.SelectAdventure(Adventure, eDifficulty.EASY);
        if (story.GetAdventureProgressData(Adventure)?.GetDifficultyProgressionData(0) is not { } rec) return;
        rec.Status = eStatus.ACTIVE;
        int[] stars = [3, 2, 3];
        for (int m = 0; m < rec.MissionList.Count; m++)
        {
            var mission = rec.MissionList[m];
            if (m < stars.Length)
            {
                mission.SetStatus(eStatus.COMPLETED);
                mission.Stars = stars[m];
                rec.Stars += stars[m];
            }
            else mission.SetStatus(m == stars.Length ? eStatus.ACTIVE : eStatus.UNLOCKED);
        }
    }

    int inProgress = -1;

    /// <summary>The list of the mission's fights: the first won with two stars, the second under way.</summary>
    void ShowFights()
    {
        if (screen is null || inProgress < 0) return;
        PanelMenuStory.missionSelected = BalanceData.Adventures?.GetMissionData(Adventure, inProgress);
        var mission = GameManager.ProgressionData?.StoryModeData.GetAdventureProgressData(Adventure)?.GetDifficultyProgressionData(0)?.GetMissionProgressionData(inProgress);
        if (mission?.GetScenarioProgressionData(0) is { } first)
        {
            first.Status = eStatus.COMPLETED;
            first.SetStar(2);
        }
        screen.ChangeState(eStoryState.SCENARIO);
        details?.SetDetailsAlpha(0f);
    }

    void OnSelectMission(int index) => details?.Enable(Adventure, eDifficulty.EASY, index, Sub.STORY_CAMPAIGN, false);

    protected override void OnDestroy() => PanelMenuStory.OnSelectMissionEvent -= OnSelectMission;

    protected override void Update()
    {
        float before = time;
        time += Time.DeltaTime;
        if (before < FightsAt && time >= FightsAt) ShowFights();
        if (before >= InProgressAt || time < InProgressAt) return;
        // A mission of several fights under way (its second next) and a full chest of keys.
        var adventures = BalanceData.Adventures!;
        int m = 3;
        while (m < adventures.GetAdventureMissions(Adventure) - 1 && (adventures.GetMissionData(Adventure, m)?.GetScenarioCount() ?? 0) < 2) m++;
        var p = GameManager.PersistentData;
        (p.CurrentAdventure, p.CurrentMission, p.CurrentScenario) = (Adventure, m, 1);
        p.CurrentCharacters.Clear();
        p.CurrentCharacters.Add(ePlayerCharacter.Korvath);
        var story = GameManager.ProgressionData!.StoryModeData;
        story.ActiveStoryProgress.SetActiveStoryProgresss();
        story.ActiveStoryProgress.ScenarioIndex = 1;
        GameManager.PlayerData?.Keys.Add(eRewardType.KEY_TERRITORY, story.StarChest?.CountMax ?? 5, true);
        keyChest?.RefreshStarChest();
        screen?.RefreshStarChest();
        inProgress = m;
        PanelMenuStory.RaiseSelectMission(m);
    }
}
