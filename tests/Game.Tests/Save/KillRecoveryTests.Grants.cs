using Qorvanguard.Game.Online;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>Grants a claim or an opening shows, killed between the showing and the collection and after it.</summary>
public sealed partial class KillRecoveryTests
{
    // A set of two started quests: one kill finishes the first, paying 150 gold and 10 quest points; the other keeps
    // the set open.
    const string QuestDefinitions = """
    {"QuestSetData":[
      {"Key":"A","NextSetKey":"A","Quests":[
        {"Key":"victory","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":1,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":-1,"Rewards":[{"Type":3,"Subtype":-1,"Count":150},{"Type":35,"Subtype":-1,"Count":10}]}]},
        {"Key":"later","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":99,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":-1,"Rewards":[{"Type":3,"Subtype":-1,"Count":1}]}]}]}],
     "Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600}}
    """;

    /// <summary>The menu's start of the daily quests: the definitions, and the progress the save holds.</summary>
    static Quest StartQuests()
    {
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(QuestDefinitions, "test"));
        DailyQuestSystem.Instance!.LoadSaveData(GameManager.ProgressionData!.DailyQuestData ?? "");
        return DailyQuestSystem.Instance.GetQuest("victory")!;
    }

    static int QuestPoints => DailyQuestSystem.QuestSaveData!.questPointCollected;

    [Fact]
    public void A_quest_claim_killed_before_or_after_its_reward_is_collected_pays_the_reward_once_at_the_next_start()
    {
        var (gold, gems) = FirstRun();
        var core = SignedIn();
        try
        {
            var quest = StartQuests();
            QuestObjectiveHandler.PerformAction(1, eGameMode.STORY,
                [new QuestAction(QuestObjectiveConditionData.eAction.KILL, 1, Qorvanguard.Game.Rules.Characters.eEnemyCharacter.Ashen_Axe_01, "")]);
            Assert.Equal(Quest.eState.CLAIM, quest.State);
            Play(core, "101");

            // Claim: the frame's save holds the claimed quest; the process dies before the reward screen's tap.
            DailyQuestSystem.OnQuestClaim(quest);
            GameManager.SaveData!.Save(false, false);
            Assert.Equal(Quest.eState.COMPLETED, quest.State);
            core.Hub.Flush();
            var killed = Files();

            // The next start offers the reward again; its tap credits it, whose gold leaves through the wallet's
            // outbox before the frame's save, and the process dies before that save. The start after offers it
            // again and pays nothing twice; killed after that collection's save, the next start offers nothing.
            foreach (var moment in new[] { "between the claim and its collection", "at the tap, before its save", "after its collection" })
            {
                Core!.Kill();
                Core = null;
                KilledAt(killed);
                WalletOutbox.ResetForTests();
                var next = SignedIn();
                var again = StartQuests();
                Assert.True(again.State == Quest.eState.COMPLETED, moment + ": the quest is " + again.State);
                var offered = GameManager.ChestManager!.PendingRewards.Select(r => (r.Type, r.Count)).ToList();
                Assert.True(offered.SequenceEqual(moment == "after its collection" ? [] : [(eRewardType.CURRENCY_SOFT, 150), (eRewardType.QUEST_POINT, 10)]),
                    moment + ": offered " + string.Join(", ", offered));
                var before = Files();
                TallyPending();
                killed = moment == "between the claim and its collection"
                    ? new Dictionary<string, byte[]>(before) { [WalletOutbox.FileName] = Files()[WalletOutbox.FileName] }
                    : killed;
                next.Hub.Flush();
                RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0, 20, "the outbox answered " + moment);
                server.Settle();
                if (moment == "at the tap, before its save") killed = Files();
                Assert.Empty(GameManager.ChestManager!.PendingRewards);
                Assert.True(BackendWallet("bob") == (gold + 150, gems), moment + ": the backend holds " + BackendWallet("bob"));
                Assert.True(QuestPoints == 10, moment + ": " + QuestPoints + " quest points");
                RunUntilReal(() => next.LivePlayer.Wallet.Gold == gold + 150, 20, "the wallet read back " + moment);
            }
        }
        finally { DailyQuestSystem.ResetForTests(); }
    }
}
