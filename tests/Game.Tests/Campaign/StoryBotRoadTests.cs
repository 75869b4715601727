using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// The first adventure's missions played headless from the story screen through real fights: the fight bot plays
/// each scenario the screen starts with a returning player's squad, the results and the reward screen land their
/// rewards, the menu's story screen replays the progress before the next fight, and a restart reads it all back.
/// </summary>
public sealed class StoryBotRoadTests : FightTest
{
    const string FightScene = "StoryBotFight", MenuScene = "StoryBotMenu";
    readonly RecordingSaveHub saves = new();

    public StoryBotRoadTests()
    {
        PopupManager.ResetForTests();
        PanelMenuStory.ResetForTests();
        PanelMenuNavigation.ResetForTests();
        // Without the chest tables no key chest takes the keys, so they add up to the fights' keys and stars.
        RewardServices.ResetForTests();
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        GameManager.ChestManager = new ChestManager();
        GameManager.SaveData = saves;
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        GameManager.PlayerData!.RefillFullEnergy();
        GameScenes.Register();
        // The story fight as the game scene plays it, with the bot at the controls.
        Scenes.Register(FightScene, 90, scene =>
        {
            Game.Combat.FightScene.Build(scene);
            FightScreensHost.Create();
            new GameObject("Bot").AddComponent<FightBot>();
        });
        Scenes.Register(MenuScene, 91, _ => { });
    }

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        PanelMenuStory.ResetForTests();
        PanelMenuReward.ResetEventsForTests();
        RewardServices.FightRewardConfig = null;
        base.Dispose();
    }

    static int Keys => GameManager.PlayerData!.Keys.GetKeyCount(eRewardType.KEY_TERRITORY);

    /// <summary>The squad a returning player has by the first adventure's later missions: owned characters raised
    /// through the profile's own upgrade, each level paid with the cards and gold it asks for.</summary>
    static readonly (ePlayerCharacter Id, int Level)[] Squad = [(ePlayerCharacter.Hathra, 3), (ePlayerCharacter.Korvath, 3), (ePlayerCharacter.Meliska, 3)];

    static void RaiseSquad()
    {
        var player = GameManager.PlayerData!;
        foreach (var (id, level) in Squad)
        {
            var record = player.AddCharacter(id, 1, false, null)!;
            while (record.Level < level)
            {
                // The cards and gold a player gains on the road, spent the way the squad screen's upgrade spends them.
                int cards = record.CardsRequired - record.CardCount;
                if (cards > 0) player.AddCharacter(id, cards, false, "road");
                int cost = record.UpgradeCost;
                Assert.True(player.Wallet.AttemptCredit(eCurrency.Gold, cost, null, false, null, "road"));
                Assert.True(player.Wallet.AttemptDebit(eCurrency.Gold, cost, "upgrade", 1, null, false, null, null, id));
                Assert.True(player.UpgradeCharacter(id), $"{id} to level {record.Level + 1}");
            }
            record.SetHealth(record.HealthMax, false);
        }
    }

    /// <summary>Seed 4 once starved the bot: tapping one attacking foe faster than the slow-down hint allows, every
    /// touch became the hint again and the fight stood still.</summary>
    [Theory]
    [InlineData(23)]
    [InlineData(4)]
    public void The_bot_plays_the_first_adventure_from_the_story_screen_and_the_progress_survives_a_restart(int seed)
    {
        RaiseSquad();
        Rand.Seed(seed);
        var lead = GameManager.PlayerData!.GetTopInActiveCharacters(3)!.Select(c => c.CharID).ToList();
        var root = UIRoot.Create();
        EngineObject.KeepAcrossScenes(root.GameObject);
        var reward = (PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", root.GameObject)!;
        var story = (PanelMenuStory)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuStory", root.GameObject)!;
        Frame();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.CAMPAIGN, Menu.HOME, GState.NULL);
        // The first territory tapped on the campaign map.
        PanelMenuNavigation.m_SelectedTerritory = eTerritories.Territory_1;
        story.Enable(false);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.CAMPAIGN, GState.NULL);
        RunFor(0.5f);

        int fights = 0, starsWon = 0, fightKeys = 0;
        var campaign = GameManager.ProgressionData!.StoryModeData;
        int missions = BalanceData.Adventures!.GetAdventureMissions(0);
        Assert.True(missions > 2);
        for (int m = 0; m < missions; m++)
        {
            int scenarios = BalanceData.Adventures!.GetMissionData(0, m)!.GetScenarioCount();
            for (int s = 0; s < scenarios; s++)
            {
                var starts = 0;
                void Started(GameManager.GameState _, GameManager.GameState next) { if (next == GameManager.GameState.GAME) starts++; }
                GameManager.OnGameStateChangedEvent += Started;
                StoryEventsSelect(m);
                story.OnEnterMission();
                if (s == 0)
                {
                    // The squad pick takes the three strongest, the best one leading.
                    RunTo(() => story.State == eStoryState.SQUAD && !story.StateLoading, what: $"the squad pick (story state {story.State}, adventure {GameManager.PersistentData.CurrentAdventure}, popup {PopupManager.Current?.GetType().Name ?? "none"})");
                    GameManager.PersistentData.CurrentCharacters.Clear();
                    GameManager.PersistentData.CurrentCharacters.AddRange(lead);
                    story.OnSquadSelect(lead[0]);
                }
                RunTo(() => starts > 0, 200, $"the fight's start of mission {m} scenario {s} (story state {story.State}, popup {PopupManager.Current?.GetType().Name ?? "none"}, mission status {campaign.GetMissionStatus(0, eDifficulty.EASY, m)}, active {campaign.ActiveStoryProgress?.AdventureIndex}/{campaign.ActiveStoryProgress?.MissionIndex} in progress {campaign.ActiveStoryProgress?.InProgress}, scenarios {string.Join("/", campaign.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!.ScenarioLst.Select(x => x.Status))}, persistent {GameManager.PersistentData.CurrentMission}/{GameManager.PersistentData.CurrentScenario})");
                GameManager.OnGameStateChangedEvent -= Started;
                Assert.Equal((0, m, s), (GameManager.PersistentData.CurrentAdventure, GameManager.PersistentData.CurrentMission, GameManager.PersistentData.CurrentScenario));

                Scenes.Load(FightScene);
                FightScreensHost Screens() => EngineObject.FindFirst<FightScreensHost>()!;
                RunTo(() => UIManager.StateGame == GState.INFO && Screens() is { Info: { } i } && i.GameObject.ActiveSelf && i.Init, what: "the pre-fight screen");
                Assert.True(UIEvents.Send(Screens().Info!.Transform.Find("Play")!.GameObject, UIEvents.Click));
                RunTo(() => UIManager.StateGame == GState.RESULTS, 30 * 300, $"the bot's win in mission {m} scenario {s}");
                var results = Screens().Results!;
                RunTo(() => results.bScoreCalculated, what: "the score");
                Assert.True(UIEvents.Send(results.Transform.Find("Skip")!.GameObject, UIEvents.Click));
                RunTo(() => results.SequenceDone, what: "the end of the tally");
                starsWon += results.starCount;
                fightKeys += results.timeKeysAwarded + results.flawlessKeysAwarded + results.scoreKeysAwarded;
                fights++;

                // Back to the menu: the reward screen lands the fight's rewards, the story screen replays the fight.
                GameManager.AttemptChangeState(GameManager.GameState.MENU);
                Scenes.Load(MenuScene);
                Frame();
                foreach (var r in GameManager.ChestManager!.PendingRewards.ToList()) reward.TallyReward(r);
                story.Disable(true);
                UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, GState.NULL);
                story.Enable(false);
                UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.NULL, GState.NULL);
                PanelMenuStory.RaiseStoryProgress();
                RunTo(() => !story.StateProgress && !story.StateLoading, what: "the end of the replay");
                Assert.True(campaign.GetScenarioComplete(0, eDifficulty.EASY, m, s), $"mission {m} scenario {s} complete");
                bool firstFight = (m, s) == (0, 0);
                Assert.Equal(fightKeys + (firstFight ? 0 : starsWon), Keys);
            }
            Assert.Equal(eStatus.COMPLETED, campaign.GetMissionStatus(0, eDifficulty.EASY, m));
            Assert.True(GameManager.PlayerData.IsNodeCaptured(eTerritories.Territory_1, (eNodes)m));
        }
        Assert.Equal(Enumerable.Range(0, missions).Sum(m => BalanceData.Adventures!.GetMissionData(0, m)!.GetScenarioCount()), fights);

        // A restart: the sections go through the save's text, fresh content and records read them back.
        var stars = Enumerable.Range(0, missions).Select(m => campaign.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!.Stars).ToList();
        Assert.Equal(starsWon, stars.Sum());
        int keys = Keys;
        Assert.True(keys > 0 && starsWon > 0);
        var progressText = MiniJson.Serialize(GameManager.ProgressionData.Pack());
        var statsText = MiniJson.Serialize(GameManager.PlayerData.PackStats());
        BalanceData.Adventures = BuiltInAsset.Load<AdventureDataList>(AdventureDataList.AssetPath);
        BalanceData.Factions!.RefreshFactions(BalanceData.Adventures);
        Assert.False(GameManager.PlayerData.IsNodeCaptured(eTerritories.Territory_1, eNodes.Node_1));
        var progression = new PlayerProgressionData();
        progression.Load((IDictionary<string, object?>)MiniJson.Deserialize(progressText)!);
        var player = new PlayerData();
        player.Load((IDictionary<string, object?>)MiniJson.Deserialize(statsText)!);
        var reloaded = progression.StoryModeData;
        for (int m = 0; m < missions; m++)
        {
            Assert.Equal(eStatus.COMPLETED, reloaded.GetMissionStatus(0, eDifficulty.EASY, m));
            for (int s = 0; s < BalanceData.Adventures!.GetMissionData(0, m)!.GetScenarioCount(); s++)
                Assert.True(reloaded.GetScenarioComplete(0, eDifficulty.EASY, m, s), $"mission {m} scenario {s} after the restart");
            Assert.Equal(stars[m], reloaded.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!.Stars);
            Assert.True(GameManager.PlayerData.IsNodeCaptured(eTerritories.Territory_1, (eNodes)m), $"node {m} held after the restart");
        }
        Assert.Equal(keys, player.Keys.GetKeyCount(eRewardType.KEY_TERRITORY));
        reloaded.Dispose();
    }

    /// <summary>The page's node tap for a mission.</summary>
    static void StoryEventsSelect(int mission) => PanelMenuStory.RaiseSelectMission(mission);
}
