using Qorvanguard.Game.Online;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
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

    /// <summary>The reward screen's presentation of every queued grant: a card from the cache added as it shows, then each landing.</summary>
    static void CollectPending()
    {
        var screen = new Qorvanguard.Engine.GameObject("Reward").AddComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuReward>();
        foreach (var r in GameManager.ChestManager!.PendingRewards.ToList())
        {
            if (r.Type == eRewardType.CHARACTER) screen.CharacterEarlyStep(r);
            screen.TallyReward(r);
        }
    }

    [Theory]
    [InlineData(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Hathra)]
    // A fighter new to the account: the start after the kill finds his cards without his record.
    [InlineData(Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec)]
    public void A_chest_killed_after_its_cards_reached_the_backend_and_before_its_strip_was_collected_counts_the_cards_once(
        Qorvanguard.Game.Rules.Characters.ePlayerCharacter fighter)
    {
        var (gold, gems) = FirstRun();
        var core = SignedIn();
        Inventory();
        var hathra = ItemId(fighter);
        long held = Held("bob", hathra);
        int Cards() => GameManager.PlayerData!.GetCharacter(fighter)?.CardCount ?? 0;
        // A chest that always holds 100 gold and three of the fighter's cards.
        GameManager.ChestManager!.AddChest(new ChestData(eChestType.SILVER, eGameMode.STORY, 1, 0, "3|-1|100!1|" + (int)fighter + "|3!"));
        Play(core, "101");

        // Opened: its cards go to the account's inventory, the gold waits for the reward screen; the process dies
        // once the backend holds the cards, their answer lost or heard but not yet saved.
        List<RewardData>? shown = null;
        GameManager.ChestManager.OpenChest(eChestType.SILVER, (_, r, _) => shown = r);
        Assert.Equal([(eRewardType.CURRENCY_SOFT, 100), (eRewardType.CHARACTER, 3)], shown!.Select(r => (r.Type, r.Count)));
        // The opening frame's save.
        GameManager.SaveData!.Save(false, false);
        core.Hub.Flush();
        var opened = Files();
        RunUntilReal(() => Held("bob", hathra) == held + 3 && !KX_AsyncMultiplayer.IsBusy, 20, "the backend's cards");

        // The next start offers the gold and the cards again and their collection counts them once; killed after
        // that collection's save, the start after offers nothing.
        var killed = opened;
        foreach (var moment in new[] { "before the strip's collection", "after the strip's collection" })
        {
            var next = RestartWithCharacters(killed);
            var offered = GameManager.ChestManager!.PendingRewards.Select(r => (r.Type, r.Count)).OrderBy(r => r.Type).ToList();
            CollectPending();
            next.Hub.Flush();
            RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the answers " + moment);
            server.Settle();
            Assert.True(Held("bob", hathra) == held + 3, moment + ": the backend holds " + Held("bob", hathra) + " of the fighter's cards");
            Assert.True(offered.SequenceEqual(moment == "after the strip's collection" ? [] : [(eRewardType.CHARACTER, 3), (eRewardType.CURRENCY_SOFT, 100)]),
                moment + ": offered " + string.Join(", ", offered));
            RunUntilReal(() => Cards() == held + 3 && !KX_AsyncMultiplayer.IsBusy, 20, "the device's cards " + moment + " (" + Cards() + ")");
            Assert.Equal((gold + 100, gems), BackendWallet("bob"));
            Assert.Empty(GameManager.ChestManager!.CachedRewards);
            next.Hub.Flush();
            killed = Files();
        }
    }

    /// <summary>The record the stand-in holds for the account's fighter (null without one).</summary>
    string? RecordOnTheAccount(Qorvanguard.Game.Rules.Characters.ePlayerCharacter who)
    {
        var attribs = Db(tx => tx.Scalar("SELECT u.attribs FROM user_items u JOIN identities i ON i.account_id = u.account_id JOIN inventory_items t ON t.id = u.item_id " +
                                         "WHERE i.mode = 'username' AND i.ident = 'bob' AND t.name = @p0", Qorvanguard.Game.Player.PlayerData.InventoryName(who)) as string);
        using var doc = System.Text.Json.JsonDocument.Parse(attribs ?? "{}");
        return doc.RootElement.TryGetProperty(Qorvanguard.Game.Player.PlayerData.ItemCustomDataKey, out var packed) ? packed.GetString() : null;
    }

    int RecordWrites => server.Server.Requests.Entries.Count(e => e.Method == "POST" && e.Path.Contains("/inventory/", StringComparison.Ordinal)
                                                                     && e.Path.Contains("/item/", StringComparison.Ordinal));

    [Fact]
    public void A_fighter_granted_whose_record_never_followed_its_cards_gets_the_record_from_the_next_start_once()
    {
        const Qorvanguard.Game.Rules.Characters.ePlayerCharacter osbrec = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec;
        FirstRun();
        var core = SignedIn();
        Inventory();
        var item = ItemId(osbrec);
        Assert.Equal(0L, Held("bob", item));

        // A pack's fighter: its ten cards reach the account; the process dies before the record that follows their
        // answer leaves.
        AsyncQORUserInventory.Write = static _ => { };
        core.LivePlayer.AddCharacter(osbrec, 10, false, null);
        RunUntilReal(() => Held("bob", item) == 10 && !KX_AsyncMultiplayer.IsBusy, 20, "the fighter's cards");
        Assert.Null(RecordOnTheAccount(osbrec));
        Play(core, "101");
        AsyncQORUserInventory.ResetForTests();

        // The next start finds the cards without the record: it writes the device's; the start after writes nothing.
        RestartWithCharacters(Files());
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the start's calls");
        server.Settle();
        var fighter = GameManager.PlayerData!.GetCharacter(osbrec)!;
        Assert.Equal((10, 1), (fighter.CardCount, fighter.Level));
        Assert.Equal(fighter.Pack(), RecordOnTheAccount(osbrec));
        Assert.Equal(10L, Held("bob", item));
        int writes = RecordWrites;
        RestartWithCharacters(Files());
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the start after's calls");
        server.Settle();
        Assert.Equal(writes, RecordWrites);
        Assert.Equal(GameManager.PlayerData!.GetCharacter(osbrec)!.Pack(), RecordOnTheAccount(osbrec));
    }

    [Fact]
    public void A_fighters_record_left_naming_his_cards_before_a_credit_is_written_from_the_accounts_count_by_the_next_start_once()
    {
        const Qorvanguard.Game.Rules.Characters.ePlayerCharacter osbrec = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec;
        FirstRun();
        var core = SignedIn();
        Inventory();
        var item = ItemId(osbrec);
        core.LivePlayer.AddCharacter(osbrec, 10, false, null);
        RunUntilReal(() => Held("bob", item) == 10 && RecordOnTheAccount(osbrec) != null && !KX_AsyncMultiplayer.IsBusy, 20, "the fighter and his record");

        // Three more of his cards reach the account; the stand-in goes down before the record that follows their
        // answer is written: the account holds 13 cards under a record naming 10.
        AsyncQORUserInventory.Write = static _ => { };
        core.LivePlayer.AddCharacter(osbrec, 3, false, null);
        RunUntilReal(() => Held("bob", item) == 13 && !KX_AsyncMultiplayer.IsBusy, 20, "the further cards");
        Assert.Equal("10", RecordOnTheAccount(osbrec)!.Split(',')[1]);
        Play(core, "101");
        AsyncQORUserInventory.ResetForTests();

        // The next start writes the record from the account's count; the start after writes nothing.
        RestartWithCharacters(Files());
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the start's calls");
        server.Settle();
        var fighter = GameManager.PlayerData!.GetCharacter(osbrec)!;
        Assert.Equal(13, fighter.CardCount);
        Assert.Equal(fighter.Pack(), RecordOnTheAccount(osbrec));
        Assert.Equal("13", RecordOnTheAccount(osbrec)!.Split(',')[1]);
        int writes = RecordWrites;
        RestartWithCharacters(Files());
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the start after's calls");
        server.Settle();
        Assert.Equal(writes, RecordWrites);
        Assert.Equal(13L, Held("bob", item));
    }

    [Fact]
    public void A_fighter_home_with_a_card_of_his_own_stays_home_on_the_account_when_the_cards_answer_carries_his_older_record()
    {
        const Qorvanguard.Game.Rules.Characters.ePlayerCharacter osbrec = Qorvanguard.Game.Rules.Characters.ePlayerCharacter.Osbrec;
        FirstRun();
        var core = SignedIn();
        Inventory();
        core.LivePlayer.AddCharacter(osbrec, 10, false, null);
        RunUntilReal(() => RecordOnTheAccount(osbrec) != null && !KX_AsyncMultiplayer.IsBusy, 20, "the fighter and his record");
        var fighter = core.LivePlayer.GetCharacter(osbrec)!;
        fighter.StatusData.Set(eGameMode.SCOUTING, 4_000_000_000L, 0, "Node1");
        RunUntilReal(() => RecordOnTheAccount(osbrec)!.Split(',').Length > 13 && !KX_AsyncMultiplayer.IsBusy, 20, "the expedition on the account");
        // The account's record of him away names nine cards (a write an outage lost).
        var stale = RecordOnTheAccount(osbrec)!.Split(',');
        stale[1] = "9";
        Db(tx => tx.Execute("UPDATE user_items SET attribs = @p0 WHERE item_id = (SELECT id FROM inventory_items WHERE name = @p1)",
            System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Qorvanguard.Game.Player.PlayerData.ItemCustomDataKey] = string.Join(",", stale) }),
            Qorvanguard.Game.Player.PlayerData.InventoryName(osbrec)));

        // Back with a card of his own, as a recall's reward may be: the card's credit leaves, then his record home.
        // The credit's answer carries the record from before that write; nothing is written back from it.
        core.LivePlayer.AddCharacter(osbrec, 1, false, null);
        fighter.StatusData.Reset();
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the credit and the record");
        for (int i = 0; i < 3; i++) Host.Step(1f / 30f);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the account's copy");
        server.Settle();
        Assert.True(RecordOnTheAccount(osbrec)!.Split(',').Length <= 13, "the account's record has him away: " + RecordOnTheAccount(osbrec));
        Assert.Equal(11L, Held("bob", ItemId(osbrec)));
    }

    /// <summary>A start after a kill whose start-up reads the account's characters, which completes it, as in the game.</summary>
    GameCore RestartWithCharacters(Dictionary<string, byte[]> files)
    {
        Core?.Kill();
        Core = null;
        KilledAt(files);
        WalletOutbox.ResetForTests();
        var core = SignedIn();
        UIManager.InitializationComplete = false;
        Inventory();
        RunUntilReal(() => UIManager.InitializationComplete, 20, "the start-up completed");
        return core;
    }
}
