using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Combat;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Ui.Fight;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Xunit;
using GState = Qorvanguard.Game.Shell.UIManager.GameState;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Tests.DailyQuests;

/// <summary>
/// A story boss fight played headless by the bot with started daily quests listening: the fight's own reporters
/// (kills, the boss, the pre-fight screen, Play and the results tally) finish them, the claims pay cards then the
/// reward screen and a chest through the chest reward, the last claim loads the next set, and a restart restores it.
/// </summary>
[Trait("Category", "DailyQuests")]
public sealed class DailyQuestGameRunTests : FightTest
{
    const string FightScene = "QuestBotFight";

    // Set A: three kills of any foe with the squad, paying gems and epic cards; a win paying a silver chest; a pre-fight squad and a
    // boss fight that only count. Set B follows.
    const string Definitions = """
    {"QuestSetData":[
      {"Key":"A","NextSetKey":"B","Quests":[
        {"Key":"kill","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":5,"Amount":-1,"UseAction":0,"CharaterRole":0},{"Action":1,"Amount":3,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":-1,"Rewards":[{"Type":4,"Subtype":-1,"Count":50},{"Type":7,"Subtype":3,"Count":10}]}]},
        {"Key":"win","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":3,"Amount":1}]}]}],
         "RewardData":[{"ChestType":1,"Rewards":[]}]},
        {"Key":"prefight","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":5,"Amount":100,"UseAction":0,"CharaterRole":0}]}]}]}]},
      {"Key":"B","NextSetKey":"A","Quests":[
        {"Key":"score","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":2,"Amount":1000000}]}]}]}]}],
     "Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600}}
    """;

    readonly List<Quest> completed = [];

    public DailyQuestGameRunTests()
    {
        DailyQuestSystem.ResetForTests();
        QuestObjectiveData.Localize = k => k;
        RewardServices.ResetForTests();
        RewardServices.LoadTables();
        GameManager.ChestManager = new ChestManager();
        GameManager.SaveData = new RecordingSaveHub();
        GameManager.ProgressionData!.TutorialData.SetTutorialCompleteAll();
        GameManager.PlayerData!.RefillFullEnergy();
        GameScenes.Register();
        Scenes.Register(FightScene, 92, scene =>
        {
            Game.Combat.FightScene.Build(scene);
            FightScreensHost.Create();
            new GameObject("Bot").AddComponent<FightBot>();
        });
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        DailyQuestSystem.OnQuestCompleteEvent += completed.Add;
    }

    public override void Dispose()
    {
        DailyQuestSystem.OnQuestCompleteEvent -= completed.Add;
        DailyQuestSystem.ResetForTests();
        QuestObjectiveData.Localize = Qorvanguard.Game.Liveops.LocalizedText.Get;
        PanelMenuReward.ResetEventsForTests();
        RewardServices.ResetForTests();
        base.Dispose();
    }

    static DailyQuestSystem System => DailyQuestSystem.Instance!;

    [Fact]
    public void The_fights_reporters_finish_the_quests_the_claims_pay_and_the_next_set_survives_a_restart()
    {
        Select(ePlayerCharacter.Hathra, 1, 2, 0);
        GameManager.PersistentData.CurrentCharacters.Clear();
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
        System.LoadSaveData("");
        foreach (var key in (ReadOnlySpan<string>)["kill", "win", "prefight"]) System.StartQuest(key);

        Rand.Seed(25);
        Scenes.Load(FightScene);
        FightScreensHost Screens() => EngineObject.FindFirst<FightScreensHost>()!;
        RunTo(() => UIManager.StateGame == GState.INFO && Screens() is { Info: { } i } && i.GameObject.ActiveSelf && i.Init, what: "the pre-fight screen");
        Assert.True(UIEvents.Send(Screens().Info!.Transform.Find("Play")!.GameObject, UIEvents.Click));
        RunTo(() => UIManager.StateGame is GState.RESULTS or GState.DEATH, 30 * 600, "the end of the fight");
        Assert.Equal(GState.RESULTS, UIManager.StateGame);
        var results = Screens().Results!;
        RunTo(() => results.bScoreCalculated, what: "the score");
        Assert.NotEqual(CharacterStatData.WeaponType.NONE, DailyQuestSystem.WeaponUsed);
        Assert.True(UIEvents.Send(results.Transform.Find("Skip")!.GameObject, UIEvents.Click));
        RunTo(() => results.SequenceDone, what: "the end of the tally");

        // Each finished quest completed once, although the fight reported far more kills and wins than they asked.
        Assert.Equal(["kill", "win"], completed.Select(q => q.QuestKey).Order());
        Assert.Equal(Quest.eState.CLAIM, System.GetQuest("kill")!.State);
        var prefight = System.GetQuest("prefight")!;
        Assert.Equal(Quest.eState.STARTED, prefight.State);
        // The pre-fight screen's squad and Play's chosen character each counted once.
        Assert.Equal(2, prefight.Data!.ObjectiveData()![0].GetCollectedAmount());
        Assert.Equal(2, DailyQuestSystem.QuestSaveData!.questsToClaim);
        Assert.Equal(CharacterStatData.WeaponType.NONE, DailyQuestSystem.WeaponUsed);

        GameManager.AttemptChangeState(GameManager.GameState.MENU);
        var player = GameManager.PlayerData!;
        long gems = player.Wallet.Gems;
        int epicCards = -1;
        DailyQuestSystem.OnRewardDisplayCompleted += Presented;
        void Presented() => epicCards = player.GetCharactersOwned(CharacterStatData.RarityType.EPIC, CharacterStatData.GroupType.NONE)!
            .Sum(c => player.GetCharacter(c)!.CardCount);
        try
        {
            DailyQuestSystem.OnQuestClaim(System.GetQuest("kill")!);
            // The cards were the player's before the reward screen came; its gems are the screen's to credit.
            Assert.Equal(10, epicCards);
            Assert.Equal(gems, player.Wallet.Gems);

            int silver = GameManager.ChestManager!.GetChestCount(eChestType.SILVER);
            epicCards = -1;
            DailyQuestSystem.OnQuestClaim(System.GetQuest("win")!);
            Assert.Equal(silver + 1, GameManager.ChestManager.GetChestCount(eChestType.SILVER));
            Assert.Equal(10, epicCards);
        }
        finally { DailyQuestSystem.OnRewardDisplayCompleted -= Presented; }

        DailyQuestSystem.OnQuestQuit(prefight);
        Assert.Equal("B", DailyQuestSystem.QuestSaveData.SetKey);
        System.StartQuest("score");

        // A restart: the progression's text read back by fresh records and a new quest system.
        var text = MiniJson.Serialize(GameManager.ProgressionData!.Pack());
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        var progression = new PlayerProgressionData();
        progression.Load((IDictionary<string, object?>)MiniJson.Deserialize(text)!);
        System.LoadSaveData(progression.DailyQuestData);
        Assert.Equal("B", DailyQuestSystem.QuestSaveData!.SetKey);
        Assert.Equal(["score"], System.LoadedQuests.Select(q => q.QuestKey));
        Assert.Equal(Quest.eState.STARTED, System.GetQuest("score")!.State);
    }
}
