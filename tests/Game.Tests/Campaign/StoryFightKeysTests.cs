/*
 * Plays one story fight to its win and follows what it earned until it lands in the player's
 * territory key count. The results screen only works out the amounts, the reward screen turns the
 * pending rewards into keys, and the story screen's replay adds the stars. The steps must run in
 * that order, since each reads what the one before left in GameManager's shared state. That state
 * is static, so the constructor and Dispose both reset what the test touches.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>One won story fight followed from its results through the reward screen to the story screen's replay.</summary>
public sealed class StoryFightKeysTests : FightTest
{
    readonly RecordingSaveHub saves = new();

    public StoryFightKeysTests()
    {
        PopupManager.ResetForTests();
        PanelMenuStory.ResetForTests();
        // The key chests are shared by type: one an earlier test left (with its count) would be the star chest here.
        KeyBasedChest.ResetForTests();
        // Only the fight reward list is loaded up front; the test calls LoadTables itself after
        // the fight, just before it creates the star chest.
        RewardServices.FightRewardConfig = RewardServices.LoadAsset<FightRewardList>(FightRewardList.AssetPath);
        GameManager.ChestManager = new ChestManager();
        GameManager.SaveData = saves;
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        GameManager.PlayerData!.RefillFullEnergy();
    }

    public override void Dispose()
    {
        PopupManager.ResetForTests();
        PanelMenuStory.ResetForTests();
        PanelMenuReward.ResetEventsForTests();
        RewardServices.FightRewardConfig = null;
        // The arena's start scenario is static too and would carry over into the next test's
        // fight.
        FightScreensArena.StartScenario = 0;
        KeyBasedChest.ResetForTests();
        base.Dispose();
    }

    static int TerritoryKeys => GameManager.PlayerData!.Keys.GetKeyCount(eRewardType.KEY_TERRITORY);

    [Fact]
    public void The_fights_keys_come_from_the_reward_screen_and_its_stars_from_the_story_screen_each_once()
    {
        Select(ePlayerCharacter.Hathra, FightScreensArena.Adventure, FightScreensArena.Mission, 0);
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
        // Selects the same adventure, mission and scenario 0 that the progress lookup further down
        // reads its ChangedStars from.
        GameManager.ProgressionData!.StoryModeData.SelectScenarioFull(FightScreensArena.Adventure, eDifficulty.EASY, FightScreensArena.Mission, 0);
        GameScenes.Register();
        Scenes.Load(FightScreensArena.SceneName);
        // Looks the host up anew on each call, because it does not exist until the fight scene has
        // built it; the pattern in the wait below simply fails while it is null.
        FightScreensHost Screens() => EngineObject.FindFirst<FightScreensHost>()!;
        RunTo(() => UIManager.StateGame == GState.INFO && Screens() is { Info: { } i } && i.GameObject.ActiveSelf && i.Init, what: "the pre-fight screen");
        Assert.True(UIEvents.Send(Screens().Info!.Transform.Find("Play")!.GameObject, UIEvents.Click));
        RunTo(() => UIManager.StateGame == GState.RESULTS, 30 * 240, "the bot's win");
        var results = Screens().Results!;
        // Skip is clicked only once the score is calculated, and the award fields are read only
        // after the tally sequence is done.
        RunTo(() => results.bScoreCalculated, what: "the score");
        Assert.True(UIEvents.Send(results.Transform.Find("Skip")!.GameObject, UIEvents.Click));
        RunTo(() => results.SequenceDone, what: "the end of the tally");

        int fightKeys = results.timeKeysAwarded + results.flawlessKeysAwarded + results.scoreKeysAwarded;
        int stars = results.starCount;
        // With zero keys or stars the later equalities would hold even if nothing were ever
        // credited.
        Assert.True(fightKeys > 0 && stars > 0, "a bot's win earns keys and stars");
        // The results credit nothing themselves: the keys wait for the reward screen.
        Assert.Equal(0, TerritoryKeys);
        // Its star chest shows the count the fight found; the stars join it on the story screen.
        RewardServices.LoadTables();
        var starChest = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY)!;
        GameManager.ProgressionData!.StoryModeData.StarChest = starChest;
        var scenario = GameManager.ProgressionData.StoryModeData.GetAdventureProgressData(FightScreensArena.Adventure)!
            .GetDifficultyProgressionData((int)eDifficulty.EASY)!.GetMissionProgressionData(FightScreensArena.Mission)!.GetScenarioProgressionData(0)!;
        // The fight leaves its stars on the scenario as a pending change, which the story screen's
        // replay later turns into keys.
        Assert.Equal(stars, scenario.ChangedStars);
        // Marks the scenario as changed, so the label is checked with the fight's stars still
        // pending: it must read 0, not the stars just won.
        scenario.ChangedStatus = true;
        results.labelStarChest ??= new GameObject("Count").AddComponent<UILabel>();
        results.RefreshStarChest();
        Assert.Equal("0 / " + starChest.CountMax, results.labelStarChest.Text);
        // Taken off again, so the reward and replay steps below run without a star chest in the
        // story data.
        GameManager.ProgressionData.StoryModeData.StarChest = null;
        // STAR is included in the filter on purpose: the sum must equal the fight's keys alone, so
        // a pending star reward would show up as a surplus here.
        Assert.Equal(fightKeys, GameManager.ChestManager!.PendingRewards.Where(r => r.Type is eRewardType.KEY_TERRITORY or eRewardType.STAR).Sum(r => r.Count));

        // Back in the menu: the reward screen lands every pending reward, then the story screen replays the fight.
        var root = UIRoot.Create();
        var reward = (PanelMenuReward)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuReward", root.GameObject)!;
        var story = (PanelMenuStory)UIManager.LoadPanel("Prefabs/UI/Menu/PanelMenuStory", root.GameObject)!;
        Frame();
        // Iterates over a copy, because tallying a reward takes it off the pending list, as the
        // check below shows for the keys.
        foreach (var r in GameManager.ChestManager.PendingRewards.ToList()) reward.TallyReward(r);
        Assert.Equal(fightKeys, TerritoryKeys);
        Assert.DoesNotContain(GameManager.ChestManager.PendingRewards, r => r.Type == eRewardType.KEY_TERRITORY);

        // A NULL menu state while the screen is enabled marks it as the first one after a fight,
        // which is what puts it into StateProgress; STORY is set only afterwards.
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, GState.NULL);
        story.Enable(false);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.STORY, Menu.NULL, GState.NULL);
        Assert.True(story.StateProgress);
        PanelMenuStory.RaiseStoryProgress();
        RunTo(() => !story.StateProgress, what: "the end of the replay");
        // For example, 4 fight keys and 3 stars must give 7 territory keys, one key for each star.
        Assert.Equal(fightKeys + stars, TerritoryKeys);
        Assert.Equal(stars, PanelMenuStory.StarKeysCredited);

        // Drawing the fights again, closing and reopening, or a second replay credits nothing more.
        story.ChangeState(eStoryState.SCENARIO);
        RunFor(0.5f);
        story.Disable(true);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, Menu.NULL, Menu.NULL, GState.NULL);
        story.Enable(false);
        PanelMenuStory.RaiseStoryProgress();
        RunTo(() => !story.StateProgress, what: "the second replay");
        story.ChangeState(eStoryState.SCENARIO);
        RunFor(0.5f);
        // The total is the same as after the first replay, so the stars were not counted a second
        // time.
        Assert.Equal(fightKeys + stars, TerritoryKeys);
    }
}
