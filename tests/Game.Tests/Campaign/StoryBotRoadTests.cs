using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Ui.Rewards;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>
/// The first adventure's first missions played headless from the story screen through real fights: the fight bot
/// plays each scenario the screen starts, the results and the reward screen land their rewards, and the menu's
/// story screen replays the progress before the next fight.
/// </summary>
public sealed class StoryBotRoadTests : FightTest
{
    const string FightScene = "StoryBotFight", MenuScene = "StoryBotMenu";
    readonly RecordingSaveHub saves = new();

    public StoryBotRoadTests()
    {
        PopupManager.ResetForTests();
        PanelMenuStory.ResetForTests();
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

    [Fact]
    public void The_bot_plays_the_first_missions_from_the_story_screen_and_the_progress_survives_a_restart()
    {
        var fighter = ePlayerCharacter.Hathra;
        GameManager.PlayerData!.AddCharacter(fighter, 1, false, null);
        var root = UIRoot.Create();
        EngineObject.KeepAcrossScenes(root.GameObject);
        var reward = (PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", root.GameObject)!;
        var story = (PanelMenuStory)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuStory", root.GameObject)!;
        Frame();
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.CAMPAIGN, Menu.HOME, GState.NULL);
        story.Enable(false);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.CAMPAIGN, GState.NULL);
        RunFor(0.5f);

        int fights = 0, starsWon = 0, fightKeys = 0;
        var campaign = GameManager.ProgressionData!.StoryModeData;
        foreach (int m in new[] { 0, 1 })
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
                    RunTo(() => story.State == eStoryState.SQUAD && !story.StateLoading, what: "the squad pick");
                    GameManager.PersistentData.CurrentCharacters.Clear();
                    GameManager.PersistentData.CurrentCharacters.Add(fighter);
                    story.OnSquadSelect(fighter);
                }
                RunTo(() => starts > 0, 200, "the fight's start");
                GameManager.OnGameStateChangedEvent -= Started;
                Assert.Equal((0, m, s), (GameManager.PersistentData.CurrentAdventure, GameManager.PersistentData.CurrentMission, GameManager.PersistentData.CurrentScenario));

                Scenes.Load(FightScene);
                FightScreensHost Screens() => EngineObject.FindFirst<FightScreensHost>()!;
                RunTo(() => UIManager.StateGame == GState.INFO && Screens() is { Info: { } i } && i.GameObject.ActiveSelf && i.Init, what: "the pre-fight screen");
                Assert.True(UIEvents.Send(Screens().Info!.Transform.Find("Play")!.GameObject, UIEvents.Click));
                RunTo(() => UIManager.StateGame == GState.RESULTS, 30 * 300, "the bot's win");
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
                Assert.True(campaign.GetScenarioComplete(0, eDifficulty.EASY, m, s));
                bool firstFight = (m, s) == (0, 0);
                Assert.Equal(fightKeys + (firstFight ? 0 : starsWon), Keys);
            }
            Assert.Equal(eStatus.COMPLETED, campaign.GetMissionStatus(0, eDifficulty.EASY, m));
            Assert.True(GameManager.PlayerData.IsNodeCaptured(Game.Rules.Adventures.eTerritories.Territory_1, (Game.Rules.Adventures.eNodes)m));
        }
        Assert.Equal(4, fights);

        // A restart reads the campaign back from its packed text.
        var reloaded = new StoryModeProgressionData();
        reloaded.InitFromSO();
        reloaded.Load(campaign.Pack());
        foreach (int m in new[] { 0, 1 })
        {
            Assert.Equal(eStatus.COMPLETED, reloaded.GetMissionStatus(0, eDifficulty.EASY, m));
            Assert.Equal(campaign.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!.Stars,
                reloaded.GetAdventureProgressData(0)!.GetDifficultyProgressionData(0)!.GetMissionProgressionData(m)!.Stars);
        }
        reloaded.Dispose();
    }

    /// <summary>The page's node tap for a mission.</summary>
    static void StoryEventsSelect(int mission) => PanelMenuStory.RaiseSelectMission(mission);
}
