/*
 * Checks the quest rules without any screen: how reported actions advance conditions, how targets
 * and texts are formed, and how definitions and saves are read. Most tests build conditions with
 * Cond, wrap them in a running quest with Quest, send QuestAction reports through PerformAction
 * and then read the same condition objects back. The tests of sets, skips and saves first load the
 * JSON in Good into the static QuestDataHandler. Clock, localization and random draw are static
 * hooks, which the constructor or a test replaces and Dispose puts back.
 */
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Xunit;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Tests.DailyQuests;

[Trait("Category", "DailyQuests")]
public class QuestModelTests : IDisposable
{
    /// <summary>
    /// Localize returns its key unchanged and the clock stands at 0, so results depend on neither
    /// language nor time; tests that need more replace these hooks themselves.
    /// </summary>
    public QuestModelTests()
    {
        QuestDataHandler.ResetForTests();
        QuestObjectiveData.Localize = k => k;
        KX_QuestSaveData.Now = () => 0;
    }

    /// <summary>
    /// Puts back the game's own localization and clock, and clears the draw that the mega reward
    /// test installs, since all three are static and would reach later tests.
    /// </summary>
    public void Dispose()
    {
        QuestDataHandler.ResetForTests();
        QuestObjectiveData.Localize = Qorvanguard.Game.Liveops.LocalizedText.Get;
        KX_QuestSaveData.Now = () => GameManager.TimeInSeconds;
        GachaRandom.Draw = null;
    }

    static QuestObjectiveConditionData Cond(eAction action, float amount) => new() { m_Action = action, m_Amount = amount };

    /// <summary>
    /// Builds a started quest with a single level band, 1 to 50, and node -1, meaning no slot. The
    /// objectives passed in are used as they are, so a test can read progress from its own
    /// condition objects.
    /// </summary>
    static (QuestData data, KX_Quest<QuestData> quest) Quest(int level, params QuestObjectiveData[] objectives)
    {
        var data = new QuestData { m_Key = "Q", m_LevelObjectiveData = [new LevelBasedObjectiveData { m_MinLevel = 1, m_MaxLevel = 50, m_QuestObjectiveData = [.. objectives] }] };
        data.LoadedToPlayerLevel = level;
        return (data, new KX_Quest<QuestData>("S", "Q", KX_Quest<QuestData>.eState.STARTED, data, -1));
    }

    /// <summary>
    /// The weapon condition has amount -1 and acts as a filter: a report must contain a matching
    /// USE, but its own count stays 0. A sword with one kill moves the kill count to 1. The same
    /// kill without a weapon, or with a dagger, returns false and leaves it at 1.
    /// </summary>
    [Fact]
    public void A_filter_position_must_match_but_does_not_count()
    {
        var weapon = Cond(eAction.USE, -1);
        weapon.m_UseAction = eUseActionType.WEAPON;
        weapon.m_WeaponType = CharacterStatData.WeaponType.SWORD;
        var kill = Cond(eAction.KILL, 2);
        kill.m_EnemyCharacter = eEnemyCharacter.Max;
        var o = new QuestObjectiveData { m_Conditions = [weapon, kill] };
        var (data, quest) = Quest(1, o);
        var report = new List<QuestAction> { new(eAction.USE, -1, eUseActionType.WEAPON, CharacterStatData.WeaponType.SWORD, ""), new(eAction.KILL, 1) };
        Assert.True(data.PerformAction(1, eGameMode.STORY, quest, report));
        Assert.Equal(0, weapon.CollectedAmount);
        Assert.Equal(1, kill.CollectedAmount);
        // The text shows the kill condition alone; the filter adds nothing to either number.
        Assert.Equal("1/2", o.DisplayQuestTarget);
        Assert.False(data.PerformAction(1, eGameMode.STORY, quest, [new QuestAction(eAction.KILL, 1)]));
        Assert.False(data.PerformAction(1, eGameMode.STORY, quest, [new(eAction.USE, -1, eUseActionType.WEAPON, CharacterStatData.WeaponType.DAGGER, ""), new(eAction.KILL, 1)]));
        Assert.Equal(1, kill.CollectedAmount);
    }

    /// <summary>
    /// Compare the filter above, which never counts: here the amount is 0 and the report tagged
    /// "Donate" still adds its 1.
    /// </summary>
    [Fact]
    public void A_donation_advances_a_condition_whose_amount_is_not_positive()
    {
        var c = Cond(eAction.COLLECT, 0);
        c.m_RewardType = eRewardType.CHARACTER_RARITY;
        c.m_CharacterRarity = CharacterStatData.RarityType.EPIC;
        var (data, quest) = Quest(1, new QuestObjectiveData { m_Conditions = [c] });
        data.PerformAction(1, eGameMode.STORY, quest, [new QuestAction(eAction.COLLECT, 1, CharacterStatData.RarityType.EPIC, "Donate")]);
        Assert.Equal(1, c.CollectedAmount);
    }

    /// <summary>
    /// Mode MAX hears a story win but not a VERSUS_RIVAL one of type NORMAL, so it is no wildcard
    /// for versus fights. The target of 5 keeps a single counted win from finishing the quest.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.MAX, eVersusType.NONE, eGameMode.STORY, eVersusType.NONE, true)]
    [InlineData(eGameMode.MAX, eVersusType.NONE, eGameMode.VERSUS_RIVAL, eVersusType.NORMAL, false)]
    [InlineData(eGameMode.VERSUS_RIVAL, eVersusType.NORMAL, eGameMode.VERSUS_RIVAL, eVersusType.NORMAL, true)]
    [InlineData(eGameMode.STORY, eVersusType.NONE, eGameMode.SCOUTING, eVersusType.NONE, false)]
    public void Objectives_listen_by_mode_and_versus_type(eGameMode mode, eVersusType versus, eGameMode reported, eVersusType reportedVersus, bool counts)
    {
        var c = Cond(eAction.WIN, 5);
        var (data, quest) = Quest(1, new QuestObjectiveData { m_GameMode = mode, m_VesusMode = versus, m_Conditions = [c] });
        data.PerformAction(1, reported, reportedVersus, quest, [new QuestAction(eAction.WIN, 1)]);
        Assert.Equal(counts ? 1 : 0, c.CollectedAmount);
    }

    /// <summary>
    /// The rank starts at 12, above the limit of 10, because a start at 0 would already satisfy "at
    /// most 10". ASSIGN replaces the value, so a report of 7 gives 7 and not 19.
    /// </summary>
    [Fact]
    public void An_at_most_rank_starts_unmet_and_a_lower_rank_satisfies_it_without_a_progress_text()
    {
        var c = Cond(eAction.RANK, 10);
        c.m_Operator = eOperators.ASSIGN;
        c.m_RelationalOperator = eRelationalOperators.LESS_THAN_EQUAL;
        var o = new QuestObjectiveData { m_Conditions = [c] };
        var (data, quest) = Quest(1, o);
        data.ObjectiveData();
        Assert.Equal(12, c.CollectedAmount);
        Assert.False(c.IsConditionSatisfied());
        data.PerformAction(1, eGameMode.STORY, quest, [new QuestAction(eAction.RANK, 7)]);
        Assert.Equal(7, c.CollectedAmount);
        Assert.True(c.IsConditionSatisfied());
        Assert.Equal("", o.DisplayQuestTarget);
    }

    /// <summary>
    /// The win completes the first objective, yet the call returns false because the second one,
    /// which wants a loss, is evaluated last and does not match. The event waits for the loss and
    /// then arrives once.
    /// </summary>
    [Fact]
    public void The_result_is_the_last_listening_objective_s_and_completion_is_raised_once_all_are_met()
    {
        var first = new QuestObjectiveData { m_Conditions = [Cond(eAction.WIN, 1)] };
        var second = new QuestObjectiveData { m_Conditions = [Cond(eAction.LOSE, 1)] };
        var (data, quest) = Quest(1, first, second);
        var done = new List<KX_Quest<QuestData>>();
        DailyQuestSystem.OnQuestCompleteEvent += done.Add;
        // The event is static and nothing in the constructor or Dispose resets it, so the handler
        // is removed even if an assertion throws. Removal works because two delegates for the same
        // list and method compare equal.
        try
        {
            Assert.False(data.PerformAction(1, eGameMode.STORY, quest, [new QuestAction(eAction.WIN, 1)]));
            Assert.Empty(done);
            data.PerformAction(1, eGameMode.STORY, quest, [new QuestAction(eAction.LOSE, 1)]);
            Assert.Equal([quest], done);
        }
        finally { DailyQuestSystem.OnQuestCompleteEvent -= done.Add; }
    }

    /// <summary>
    /// Level 12 is inside the band and raises 5 to 12. Level 60 is above the band's maximum of 50,
    /// so the amount stays 5. At the band's lowest level with offset 0 only the multiplier acts: 3
    /// times 2 is 6.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 1f, 0.5f, 5f, 12)]
    [InlineData(60, 10, 1f, 0.5f, 5f, 5)]
    [InlineData(10, 10, 2f, 0f, 3f, 6)]
    public void Targets_scale_with_the_level_band(int level, int min, float multiplier, float offset, float amount, int target)
    {
        var c = Cond(eAction.KILL, amount);
        var data = new QuestData { m_LevelObjectiveData = [new LevelBasedObjectiveData { m_MinLevel = min, m_MaxLevel = 50, m_Multiplier = multiplier, m_Offset = offset, m_QuestObjectiveData = [new QuestObjectiveData { m_Conditions = [c] }] }] };
        data.LoadedToPlayerLevel = level;
        data.ObjectiveData();
        Assert.Equal(target, c.GetDisplayAmount());
    }

    /// <summary>
    /// Dividing 0 by 0 in floating point gives NaN; a target of 0 has to count as 100 percent.
    /// </summary>
    [Fact]
    public void Progress_of_a_zero_target_is_complete_not_undefined()
    {
        var (data, _) = Quest(1, new QuestObjectiveData { m_Conditions = [Cond(eAction.WIN, 0)] });
        Assert.Equal(100, data.GetProgress());
    }

    [Fact]
    public void The_mega_reward_is_drawn_among_entries_open_at_the_level_with_another_chest()
    {
        var table = new QuestMegaReward();
        foreach (var (chest, min) in new[] { (eChestType.SILVER, 1), (eChestType.GOLD, 10), (eChestType.BRONZE, 20) })
            table.questChestRewards.Add(new QuestChestReward { chestType = chest, chestRewardRequirement = new() { minLevel = min } });
        var bounds = new List<int>();
        // Records the upper bound, which is exclusive, and picks the last candidate. At level 12
        // silver (from 1) and gold (from 10) are open and bronze (from 20) is not, so the bound is
        // 2 and index 1 is gold.
        GachaRandom.Draw = (lo, hi) => { bounds.Add(hi); return hi - 1; };
        Assert.Equal(eChestType.GOLD, table.GetQuestChestReward(eChestType.NONE, 12)!.chestType);
        Assert.Equal([2], bounds);
        // The only entry is the chest just held, so nothing is left to draw and the result is
        // null.
        var same = new QuestMegaReward { questChestRewards = [new QuestChestReward { chestType = eChestType.GOLD }] };
        Assert.Null(same.GetQuestChestReward(eChestType.GOLD, 12));
        var q = new KX_Quest<QuestData>("S", "Q", KX_Quest<QuestData>.eState.STARTED, new QuestData(), -1);
        q.Claim();
        Assert.Equal(KX_Quest<QuestData>.eState.CLAIM, q.State);
    }

    /// <summary>
    /// Two sets share the key "A" and the first names a next set "B" that does not exist; the
    /// lookup test relies on both. The 3 skips and the 600 seconds are used by the skip test.
    /// </summary>
    const string Good = """{"QuestSetData":[{"Key":"A","NextSetKey":"B","Quests":[{"Key":"first"}]},{"Key":"A","Quests":[{"Key":"second"}]}],"Config":{"InitialSetKey":"A","AvailableSkips":3,"SkipResetDuration":600}}""";

    /// <summary>
    /// The refused rows are broken JSON, an empty set list, an initial key that matches no set, and
    /// a state number outside the enum. The accepted row shows that a duplicate key and a dangling
    /// next key are no reason to refuse.
    /// </summary>
    [Theory]
    [InlineData("{not json", false)]
    [InlineData("""{"QuestSetData":[],"Config":{"InitialSetKey":"A"}}""", false)]
    [InlineData("""{"QuestSetData":[{"Key":"A"}],"Config":{"InitialSetKey":"Z"}}""", false)]
    [InlineData("""{"QuestSetData":[{"Key":"A","Quests":[{"Key":"q","State":42}]}],"Config":{"InitialSetKey":"A"}}""", false)]
    [InlineData(Good, true)]
    public void A_definitions_text_is_refused_when_it_is_malformed_empty_of_sets_names_unknown_values_or_starts_nowhere(string text, bool taken)
    {
        Assert.Equal(taken, QuestDataSO.FromJson(text, "test") is not null);
    }

    /// <summary>
    /// With two sets under "A", both the quest lookup and the index go to the first. The missing
    /// set "B" gives null and not an exception.
    /// </summary>
    [Fact]
    public void Lookups_take_the_first_set_of_a_key_and_a_dangling_next_key_gives_none()
    {
        QuestDataHandler.Init(QuestDataSO.FromJson(Good, "test"));
        QuestDataHandler.CurrentSetKey = "A";
        Assert.Equal("first", QuestDataHandler.GetCurrentQuest("first")!.m_Key);
        Assert.Equal(0, QuestDataHandler.GetSetIndex("A"));
        Assert.Null(QuestDataHandler.GetNextQuestSet());
    }

    [Fact]
    public void The_built_in_definitions_read()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "TovrinGamesData", "game_variable_api_files", "cdn_files", "Configs", "Quests", "QuestData.txt"));
        var data = QuestDataSO.FromJson(text, "built in");
        Assert.NotNull(data);
        Assert.True(data.QuestSetData.Count > 0);
    }

    [Fact]
    public void Skips_refill_together_after_the_reset_time_and_a_clock_set_back_refills_nothing()
    {
        QuestDataHandler.Init(QuestDataSO.FromJson(Good, "test"));
        long now = 1000;
        KX_QuestSaveData.Now = () => now;
        var save = new KX_QuestSaveData { SkipsAvailable = 0 };
        // With no skips left this stamps the current time, 1000, as the start of the wait.
        save.CheckSkipStatus();
        Assert.Equal(1000UL, save.skipTimestamp);
        // 400 lies before the stamp; a plain unsigned subtraction would wrap to a huge elapsed
        // time and refill at once. 1599 is one second short of 600, and 1600 restores all three
        // skips together.
        foreach (var (at, skips) in new[] { (400L, 0), (1599L, 0), (1600L, 3) })
        {
            now = at;
            save.CheckResetAvailableSkips();
            Assert.Equal(skips, save.SkipsAvailable);
        }
        Assert.Equal(0UL, save.skipTimestamp);
        // With skips still in hand the timer must not start, so the stamp stays 0.
        save.SkipsAvailable = 2;
        save.CheckSkipStatus();
        Assert.Equal(0UL, save.skipTimestamp);
    }

    [Fact]
    public void The_save_round_trips_and_an_unreadable_one_is_a_first_start()
    {
        QuestDataHandler.Init(QuestDataSO.FromJson(Good, "test"));
        var c = Cond(eAction.KILL, 4);
        c.CollectedAmount = 3;
        var (data, quest) = Quest(5, new QuestObjectiveData { m_Conditions = [c] });
        var save = new KX_QuestSaveData { SetKey = "A", skipTimestamp = 77, questPointCollected = 9 };
        save.UpdateQuest(quest);
        // Same quest key under another set key: the entry is replaced and not added, and the later
        // state and node win.
        save.UpdateQuest(new KX_Quest<QuestData>("A", "Q", KX_Quest<QuestData>.eState.CLAIM, data, 2));
        Assert.Single(save.QuestProgression);
        var back = KX_QuestSaveData.FromJson(save.GetJSON())!;
        // The skips were never set on this save, yet they read back as 3, the number in the loaded
        // config.
        Assert.Equal(("A", 77UL, 9, 3), (back.SetKey, back.skipTimestamp, back.questPointCollected, back.SkipsAvailable));
        var q = Assert.Single(back.QuestProgression);
        Assert.Equal((KX_Quest<QuestData>.eState.CLAIM, 2, 5), (q.State, q.NodeID, q.Data!.m_LoadedToPlayerLevel));
        // Progress inside the nested condition has to survive the round trip, not just the quest's
        // state.
        Assert.Equal(3, q.Data.m_LevelObjectiveData[0].m_QuestObjectiveData[0].m_Conditions[0].CollectedAmount);
        Assert.Null(KX_QuestSaveData.FromJson("{\"q\":"));
    }

    /// <summary>
    /// {0} takes the amount and {1} the word, in whichever order the pattern has them. For the
    /// weapon row the word comes from the filter condition and the amount from the kill condition.
    /// A rank has no progress text, and a pattern that string.Format would reject is shown
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("{0} kills with {1}", "weapon-kill", "DUAL SWORD kills with 10", "0/10")]
    [InlineData("Use {1} {0} times", "special", "Use SP1 3 times", "0/3")]
    [InlineData("Score {0}", "score", "Score 5000", "0/5000")]
    [InlineData("Rank {0}", "rank", "Rank 10", "")]
    [InlineData("Broken {0 pattern", "score", "Broken {0 pattern", "0/5000")]
    public void Objective_texts_place_amount_and_words_by_the_pattern(string pattern, string shape, string desc, string target)
    {
        // Ignores the key, so the arguments given to UpdateText below do not affect the result.
        QuestObjectiveData.Localize = _ => pattern;
        List<QuestObjectiveConditionData> conditions = shape switch
        {
            "weapon-kill" => [new() { m_Action = eAction.USE, m_Amount = -1, m_UseAction = eUseActionType.WEAPON, m_WeaponType = CharacterStatData.WeaponType.SWORD_DUAL },
                              new() { m_Action = eAction.KILL, m_Amount = 10, m_EnemyCharacter = eEnemyCharacter.Max }],
            "special" => [new() { m_Action = eAction.USE, m_Amount = 3, m_UseAction = eUseActionType.SPECIAL, m_Custom = "SP1" }],
            "score" => [Cond(eAction.SCORE, 5000)],
            _ => [Cond(eAction.RANK, 10)],
        };
        var o = new QuestObjectiveData { m_Conditions = conditions };
        o.UpdateText("k", "t");
        Assert.Equal((desc, target), (o.DisplayQuestDesc, o.DisplayQuestTarget));
    }
}
