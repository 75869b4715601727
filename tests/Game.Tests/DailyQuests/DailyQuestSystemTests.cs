/*
 * Drives the daily quest system without a fight, from parsed definitions through starting,
 * reporting, claiming and saving. The first fixture sends single actions, menu events and chest
 * updates straight to the system; the second sends them through the fight's reporters and checks
 * which quest shapes they feed. The system, its save record, its events and the localizer are
 * reached through statics, so both fixtures reset them before and after each test. Each run needs
 * the same order: ResetForTests, Init with definitions, then LoadSaveData, since the tests look
 * quests up only after a set has loaded.
 */
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Xunit;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Tests.DailyQuests;

[Trait("Category", "DailyQuests")]
public class DailyQuestSystemTests : IDisposable
{
    // Set A: two kill quests (one paying gems and an epic card, one a silver chest); set B: a gem quest; B names no next set.
    const string Definitions = """
    {"QuestSetData":[
      {"Key":"A","NextSetKey":"B","Quests":[
        {"Key":"k1","Description":"d","State":1,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":2,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":-1,"Rewards":[{"Type":4,"Subtype":-1,"Count":50},{"Type":7,"Subtype":3,"Count":10}]}]},
        {"Key":"k2","Description":"d","State":1,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":1,"Amount":1,"EnemyCharacter":110}]}]}],
         "RewardData":[{"ChestType":1,"Rewards":[]}]}]},
      {"Key":"B","NextSetKey":"nowhere","Quests":[
        {"Key":"g","Description":"d","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"Conditions":[{"Action":7,"Amount":5,"RewardType":4}]},{"Conditions":[{"Action":7,"Amount":1,"RewardType":2}]}]}]}]}],
     "Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600}}
    """;

    /// <summary>
    /// Fills in the order the completion event fires, so tests can check both which quests finished
    /// and which came first.
    /// </summary>
    readonly List<Quest> completed = [];

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from freshly parsed
    /// definitions. No set is loaded here: tests call LoadSaveData themselves, because some need to
    /// pass their own save text.
    /// </summary>
    public DailyQuestSystemTests()
    {
        DailyQuestSystem.ResetForTests();
        // Returns the key as its own text, so quest descriptions need no localization table;
        // Dispose puts the real lookup back.
        QuestObjectiveData.Localize = k => k;
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        DailyQuestSystem.OnQuestCompleteEvent += completed.Add;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance's list subscribed after the
        // test.
        DailyQuestSystem.OnQuestCompleteEvent -= completed.Add;
        DailyQuestSystem.ResetForTests();
        QuestObjectiveData.Localize = Qorvanguard.Game.Liveops.LocalizedText.Get;
        GachaRandom.Draw = null;
    }

    /// <summary>
    /// Reads Instance on each use, so after a reset and a new Init the same name reaches the new
    /// system. Inside the class it also hides the System namespace.
    /// </summary>
    static DailyQuestSystem System => DailyQuestSystem.Instance!;

    /// <summary>
    /// Reports one story kill as a lone KILL action, which is the shape k1 and k2 ask for. It goes
    /// through the static handler, so it reaches whichever quests are listening at that moment.
    /// </summary>
    static void Kill() => QuestObjectiveHandler.PerformAction(1, eGameMode.STORY, [new QuestAction(eAction.KILL, 1, eEnemyCharacter.Ashen_Axe_01, "")]);

    [Fact]
    public void A_first_start_loads_the_initial_set_with_its_slots_and_reports_reach_only_started_quests()
    {
        System.LoadSaveData("");
        var save = DailyQuestSystem.QuestSaveData!;
        // The slot count follows DisplayQuestNumber (3), not the two quests in set A; the skips
        // come from AvailableSkips.
        Assert.Equal(("A", 3, 3), (save.SetKey, save.slotTimestamps.Count, save.SkipsAvailable));
        Assert.All(save.slotTimestamps, t => Assert.Equal(0UL, t));
        Assert.Equal(["k1", "k2"], System.LoadedQuests.Select(q => q.QuestKey));
        // This kill comes before any StartQuest, so it must leave k1 at zero progress.
        Kill();
        Assert.Equal(0, System.GetQuest("k1")!.Data!.GetProgress());
        System.StartQuest("k1");
        System.StartQuest("k2");
        // A key outside the loaded set must be ignored without throwing.
        System.StartQuest("unknown");
        var progressed = new List<Quest>();
        DailyQuestSystem.OnQuestProgressEvent += progressed.Add;
        // Subscribed around this single kill only, so the count of 2 is one event for k1 and one
        // for k2, including the kill that finishes k2. The finally matters because the event is
        // static.
        try { Kill(); }
        finally { DailyQuestSystem.OnQuestProgressEvent -= progressed.Add; }
        Assert.Equal(2, progressed.Count);
        // One kill out of the two k1 asks for gives 50, so progress is a percentage.
        Assert.Equal(50, System.GetQuest("k1")!.Data!.GetProgress());
        Assert.Equal(Quest.eState.CLAIM, System.GetQuest("k2")!.State);
        Kill();
        // k2 needs one kill and finishes first; k1 finishes on the second. That second kill must
        // not complete k2 again while it waits in CLAIM.
        Assert.Equal([System.GetQuest("k2")!, System.GetQuest("k1")!], completed);
        Assert.Equal(2, save.questsToClaim);
    }

    [Fact]
    public void Claims_pay_cards_before_the_reward_screen_and_the_last_claim_loads_the_next_set()
    {
        System.LoadSaveData("");
        var k1 = System.GetQuest("k1")!;
        var k2 = System.GetQuest("k2")!;
        System.StartQuest("k1");
        System.StartQuest("k2");
        Kill();
        Kill();
        var rewards = DailyQuestSystem.GetRewards(k1.Data!.m_RewardData);
        Assert.Equal(eRewardType.CURRENCY_HARD, rewards[0].Type);
        // Changing the returned reward must not reach the quest's definition, which still holds 50
        // below; GetRewards has to hand out copies.
        rewards[0].Count = 999;
        Assert.Equal(50, k1.Data.m_RewardData[0].m_Rewards[0].Count);
        DailyQuestSystem.OnQuestClaim(k1);
        Assert.Equal(Quest.eState.COMPLETED, k1.State);
        // k2 is still unclaimed, so set A stays loaded; the claim of k2 is what moves the save on
        // to B.
        Assert.Equal("A", DailyQuestSystem.QuestSaveData!.SetKey);
        DailyQuestSystem.OnQuestClaim(k2);
        Assert.Equal("B", DailyQuestSystem.QuestSaveData.SetKey);
        Assert.Equal(["g"], System.LoadedQuests.Select(q => q.QuestKey));
        Assert.True(System.NewQuestsAvailable);
        // Leaving set A also resets the level its quest data was loaded for, seen here through the
        // reference kept from before the claims.
        Assert.Equal(-1, k1.Data.m_LoadedToPlayerLevel);
    }

    [Fact]
    public void Menu_reports_count_opened_chests_once_and_gems_gained_but_not_spent()
    {
        System.LoadSaveData("");
        // Quitting both quests of set A is a short way to reach set B, whose quest g is already
        // STARTED on load. Quitting raises no completion event, as the final check on the
        // completed list shows.
        DailyQuestSystem.OnQuestQuit(System.GetQuest("k1")!);
        DailyQuestSystem.OnQuestQuit(System.GetQuest("k2")!);
        var g = System.GetQuest("g")!;
        Assert.Equal(Quest.eState.STARTED, g.State);
        var objectives = g.Data!.ObjectiveData()!;
        // The second argument is the change, so -3 is gems spent. Neither that nor a soft currency
        // gain may move the gem objective.
        UIManager.RaiseHardCurrencyChange(100, -3, null);
        UIManager.RaiseSoftCurrencyChange(100, 5, null);
        Assert.Equal(0, objectives[0].GetCollectedAmount());
        UIManager.RaiseHardCurrencyChange(105, 5, null);
        Assert.Equal(5, objectives[0].GetCollectedAmount());
        System.OnChestListUpdated(4, ChestManager.ChestState.NEW, eChestType.SILVER);
        Assert.Equal(0, objectives[1].GetCollectedAmount());
        // Only the move to OPENED counts, not the same chest's NEW report above. It fills g's
        // second objective, and g completes only now because both objectives are needed.
        System.OnChestListUpdated(4, ChestManager.ChestState.OPENED, eChestType.SILVER);
        Assert.Equal(1, objectives[1].GetCollectedAmount());
        Assert.Equal([g], completed);
    }

    [Fact]
    public void The_save_restores_progress_and_state_a_finished_set_moves_on_and_an_unknown_set_falls_back()
    {
        System.LoadSaveData("");
        System.StartQuest("k1");
        System.StartQuest("k2");
        Kill();
        var text = System.SaveData();
        // Simulates a restart: the saved text is all that carries over, so the state and the 50
        // percent checked below must come from it.
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        System.LoadSaveData(text);
        var k1 = System.GetQuest("k1")!;
        Assert.Equal((Quest.eState.STARTED, 50f), (k1.State, k1.Data!.GetProgress()));
        Assert.Equal(Quest.eState.CLAIM, System.GetQuest("k2")!.State);

        var save = KX_QuestSaveData.FromJson(text)!;
        // With each saved quest SKIPPED, nothing in set A is left to do, so loading must go on to
        // B instead of restoring a finished set.
        foreach (var q in save.QuestProgression) q.State = Quest.eState.SKIPPED;
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        System.LoadSaveData(save.GetJSON());
        Assert.Equal("B", DailyQuestSystem.QuestSaveData!.SetKey);

        // B names no next set: finishing it falls back to the initial set.
        DailyQuestSystem.OnQuestQuit(System.GetQuest("g")!);
        Assert.Equal("A", DailyQuestSystem.QuestSaveData.SetKey);

        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        // Text that does not parse as a save must start the initial set, as an empty save does.
        System.LoadSaveData("not a record");
        Assert.Equal("A", DailyQuestSystem.QuestSaveData!.SetKey);
    }

    [Fact]
    public void Missing_definitions_and_a_scouting_rarity_condition_are_errors_in_the_log()
    {
        const string Scouting = """
        {"QuestSetData":[{"Key":"S","Quests":[
          {"Key":"s1","Description":"d","State":1,"LevelObjectives":[{"MinLevel":0,"MaxLevel":99,"Objectives":[{"GameMode":8,"Conditions":[
            {"Action":5,"Amount":2,"UseAction":0,"CharaterRole":0,"CharacterRarity":2,"Custom":"rarity"}]}]}]}]}],
         "Config":{"InitialSetKey":"S","DisplayQuestNumber":1}}
        """;
        // Capture starts before Init so that errors logged while definitions load are caught too.
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(null);
        Assert.Contains((Qorvanguard.Engine.LogLevel.Error, "Unable to load Quest data"), log.Lines);

        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(Scouting, "test"));
        System.LoadSaveData("");
        Assert.Contains((Qorvanguard.Engine.LogLevel.Error, "FOUND SCOUTING RARITY"), log.Lines);
        // Besides logging the error, the condition is left with no character chosen.
        Assert.Equal(ePlayerCharacter.None, System.GetQuest("s1")!.Data!.ObjectiveData()![0].m_Conditions[0].m_PlayerCharacter);
    }

    [Fact]
    public void Starting_a_quest_clears_the_new_quests_popups_home_flag()
    {
        System.LoadSaveData("");
        // Set to true first, so the false below can only come from StartQuest.
        Ui.Campaign.Quests.PanelQuestListPopup.isOnHomescreen = true;
        System.StartQuest("k1");
        Assert.False(Ui.Campaign.Quests.PanelQuestListPopup.isOnHomescreen);
    }

    [Fact]
    public void A_destroyed_system_hears_no_more_reports()
    {
        System.LoadSaveData("");
        // Keeps hold of the instance being cleared, so the checks below look at that system's own
        // quests.
        var old = System;
        old.Clear();
        old.StartQuest("k2");
        DailyQuestSystem.OnQuestQuit(old.GetQuest("k1")!);
        // k2 is started and needs one kill, so a system still listening would move it to CLAIM and
        // raise questsToClaim to 1. The quit of k1 must be ignored as well, leaving it
        // NOT_STARTED.
        Kill();
        UIManager.RaiseHardCurrencyChange(10, 5, null);
        Assert.Equal(Quest.eState.NOT_STARTED, old.GetQuest("k1")!.State);
        Assert.Equal(Quest.eState.STARTED, old.GetQuest("k2")!.State);
        Assert.Equal(0, DailyQuestSystem.QuestSaveData!.questsToClaim);
    }
}

/// <summary>
/// Checks how the fight's reporters pair a kill with the squad and the weapon in use. The quests
/// here count without a StartQuest call, and their target of 1000 kills keeps them from finishing
/// mid-test.
/// </summary>
[Trait("Category", "DailyQuests")]
public class FightQuestReportTests : IDisposable
{
    // Three kill quests in the shapes the fight reports: with the squad, with the weapon, and a bare kill (never fed).
    const string Definitions = """
    {"QuestSetData":[{"Key":"A","Quests":[
      {"Key":"squad","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":5,"Amount":-1,"UseAction":0,"CharaterRole":0},{"Action":1,"Amount":1000,"EnemyCharacter":110}]}]}]},
      {"Key":"sword","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":5,"Amount":-1,"UseAction":2,"WeaponType":1},{"Action":1,"Amount":1000,"EnemyCharacter":110}]}]}]},
      {"Key":"bare","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{"Conditions":[{"Action":1,"Amount":1000,"EnemyCharacter":110}]}]}]}]}],
     "Config":{"InitialSetKey":"A","DisplayQuestNumber":3,"AvailableSkips":3,"SkipResetDuration":600}}
    """;

    public FightQuestReportTests()
    {
        DailyQuestSystem.ResetForTests();
        QuestObjectiveData.Localize = k => k;
        DailyQuestSystem.Init(QuestDataSO.FromJson(Definitions, "test"));
        DailyQuestSystem.Instance!.LoadSaveData("");
    }

    public void Dispose()
    {
        DailyQuestSystem.ResetForTests();
        QuestObjectiveData.Localize = Qorvanguard.Game.Liveops.LocalizedText.Get;
    }

    /// <summary>
    /// Reads the first objective's amount. The USE condition with Amount -1 adds nothing to it, so
    /// one kill reads as 1.
    /// </summary>
    static float Collected(string key) => DailyQuestSystem.Instance!.GetQuest(key)!.Data!.ObjectiveData()![0].GetCollectedAmount();

    [Fact]
    public void A_kill_feeds_the_squad_and_weapon_shapes_but_not_a_bare_kill_and_allocates_nothing_once_warm()
    {
        // Stores the weapon in WeaponUsed, which later kill reports carry with them; without it
        // the sword quest would not count the kill.
        Qorvanguard.Game.Combat.FightQuestReports.ReportWeapon(CharacterStatData.WeaponType.SWORD);
        Assert.Equal(CharacterStatData.WeaponType.SWORD, DailyQuestSystem.WeaponUsed);
        // Also serves as the warm-up: first-call costs such as JIT compilation fall here, before
        // allocation is measured.
        Qorvanguard.Game.Combat.FightQuestReports.ReportEnemyDeath(eEnemyCharacter.Ashen_Axe_01);
        Assert.Equal((1f, 1f, 0f), (Collected("squad"), Collected("sword"), Collected("bare")));
        DailyQuestSystem.WeaponUsed = CharacterStatData.WeaponType.DAGGER;
        // The counter covers this thread only, so work on other threads cannot disturb the result.
        // The reads through Collected stay outside the measured span.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Qorvanguard.Game.Combat.FightQuestReports.ReportEnemyDeath(eEnemyCharacter.Gravewight_Sword_01);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 50 further kills take the squad quest from 1 to 51, while the sword quest stays at 1
        // because the weapon is now DAGGER.
        Assert.Equal((51f, 1f), (Collected("squad"), Collected("sword")));
    }

    [Fact]
    public void A_scout_claim_counts_in_scouting_only()
    {
        var c = DailyQuestSystem.Instance!.GetQuest("sword")!.Data!.ObjectiveData()![0];
        c.m_GameMode = eGameMode.SCOUTING;
        // Reshapes the loaded sword objective in place to ask for two sword uses. With a target of
        // 2, a fight report counted by mistake would show as 2 instead of being hidden by a
        // finished objective.
        c.m_Conditions = [new() { m_Action = eAction.USE, m_Amount = 2, m_UseAction = eUseActionType.WEAPON, m_WeaponType = CharacterStatData.WeaponType.SWORD }];
        DailyQuestSystem.Instance.OnScoutQuestActions(ePlayerCharacter.None, CharacterStatData.WeaponType.SWORD);
        Qorvanguard.Game.Combat.FightQuestReports.ReportWeapon(CharacterStatData.WeaponType.SWORD);
        Assert.Equal(1, c.GetCollectedAmount());
    }
}
