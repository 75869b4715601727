using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Progression;

/// <summary>
/// A small campaign: adventures of two missions with two fights each (unless a test builds another shape),
/// territory i opening territory i + 1 once two nodes are held, the player's faction, a recording save hub and
/// the story mode selected. Every progression made here stops listening when the test ends.
/// </summary>
public abstract class CampaignFixture : HeadlessTest
{
    protected readonly RecordingSaveHub SaveHub = new();
    readonly List<PlayerProgressionData> made = [];
    protected FactionData PlayerFaction = null!;

    protected CampaignFixture()
    {
        ResetStatics();
        GameManager.SaveData = SaveHub;
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        // A fight of the first adventure is selected (the selection starts on none).
        GameManager.PersistentData.CurrentAdventure = 0;
        GameManager.PersistentData.CurrentMission = 0;
        GameManager.PersistentData.CurrentScenario = 0;
        BuildCampaign([[2, 2], [2, 2], [2, 2]]);
    }

    /// <summary>One adventure per entry, one mission per number, that many fights per mission.</summary>
    protected void BuildCampaign(int[][] shape, int[][]? ratings = null)
    {
        var list = new AdventureDataList();
        for (int a = 0; a < shape.Length; a++)
        {
            var adventure = new AdventureData
            {
                ID = "Adv" + a,
                Territory = new TerritoryData
                {
                    m_Territory = (eTerritories)a,
                    m_UnlockNodeCount = 2,
                    m_AdjacentTerritoriesToUnlock = a + 1 < shape.Length ? [(eTerritories)(a + 1)] : [],
                },
            };
            list.AddAdventure(adventure);
            for (int m = 0; m < shape[a].Length; m++)
            {
                var name = "M" + m;
                adventure.Missions.Add(name);
                var mission = new MissionData { Name = adventure.ID + name };
                for (int s = 0; s < shape[a][m]; s++)
                    mission.Scenarios.Add(new ScenarioData { RatingOverride = ratings?[a][m] ?? 100 });
                Resources.Register(list.GetMissionPath(a, name), mission);
            }
        }
        BalanceData.Adventures = list;
        PlayerFaction = new FactionData { ID = eFactionNames.Player };
        BalanceData.Factions = new FactionDataList { _factions = [PlayerFaction] };
    }

    /// <summary>A new container that is the profile's.</summary>
    protected PlayerProgressionData NewProgression()
    {
        var p = new PlayerProgressionData();
        made.Add(p);
        GameManager.ProgressionData = p;
        return p;
    }

    /// <summary>A new story record on its own (not the profile's).</summary>
    protected StoryModeProgressionData NewStory()
    {
        var story = new StoryModeProgressionData();
        story.InitFromSO();
        disposables.Add(story);
        return story;
    }

    readonly List<IDisposable> disposables = [];

    /// <summary>Selects the fight and completes it with the stars, as the fight results do.</summary>
    protected static void Play(StoryModeProgressionData story, int a, int m, int s, int stars)
    {
        story.SelectScenarioFull(a, eDifficulty.EASY, m, s);
        story.CompleteAdventureScenario(a, eDifficulty.EASY, m, s, stars);
    }

    /// <summary>Plays every fight of the mission in order.</summary>
    protected static void PlayMission(StoryModeProgressionData story, int a, int m, int stars = 3)
    {
        int count = story.GetAdventureProgressData(a)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!.ScenarioLst.Count;
        for (int s = 0; s < count; s++) Play(story, a, m, s, stars);
    }

    protected static MissionProgressionData Mission(StoryModeProgressionData story, int a, int m) =>
        story.GetAdventureProgressData(a)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!;

    protected static AdventureDifficultyProgressionData Record(StoryModeProgressionData story, int a) =>
        story.GetAdventureProgressData(a)!.GetDifficultyProgressionData(0)!;

    protected static DifficultySummary Summary(StoryModeProgressionData story, int a) =>
        story.GetAdventureProgressData(a)!.GetDifficultySummary(0)!;

    static void ResetStatics()
    {
        BalanceData.ResetForTests();
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
        PanelMenuNavigation.ResetForTests();
        WarAI.ResetForTests();
        KeyBasedChest.ClearAll();
        DailyQuestSystem.ResetForTests();
        BuffManager.ResetForTests();
        PlayActivities.ResetCountersForTests();
        ScenarioProgressionData.ResetEventsForTests();
        MissionProgressionData.ResetEventsForTests();
        AdventureDifficultyProgressionData.ResetEventsForTests();
    }

    public override void Dispose()
    {
        foreach (var p in made) p.StoryModeData.ClearListeners();
        foreach (var d in disposables) d.Dispose();
        ResetStatics();
        base.Dispose();
    }
}
