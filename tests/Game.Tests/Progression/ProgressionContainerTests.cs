/*
 * Takes the progression container through its save cycle: Pack gives a map, SaveJson turns it into
 * text and Load puts it into a fresh container. A played campaign is compared both by the state of
 * its records and by its packed text, since either alone could miss a difference. Other tests
 * cover keys that are missing or broken, systems that have not started yet, and the tutorial and
 * rate-us records, which have their own merge and timing rules. Much of the state is static, such
 * as the balance data, game variables and quest system.
 */
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Progression;

public class ProgressionContainerTests : CampaignFixture
{
    /// <summary>
    /// Stands in for a started quest system, so that Pack has a live text to prefer over the loaded
    /// one.
    /// </summary>
    sealed class FixedQuests(string text) : DailyQuestSystem
    {
        public override string SaveData() => text;
    }

    public override void Dispose()
    {
        // Installed game variables are static, so they are reset here to keep the rate-us switch
        // from reaching later tests.
        GameVariableAPI.ResetForTests();
        base.Dispose();
    }

    /// <summary>The section as the save hub writes and reads it.</summary>
    static Dictionary<string, object?> ThroughSave(PlayerProgressionData p) => SaveJson.ReadObject(SaveJson.Write(p.Pack()))!;

    /// <summary>
    /// Every record's status and stars. Fights of LOCKED missions are left out: their text carries none, so they
    /// come back as the reload's fill made them.
    /// </summary>
    static IEnumerable<string> States(StoryModeProgressionData story) =>
        story.LstAdventureProgressData.SelectMany(a => a.DifficultyProgressList.SelectMany(r =>
            r.MissionList.Where(m => m.Status > eStatus.LOCKED).SelectMany(m => m.ScenarioLst.Select(s => $"{a.Index}/{m.Index}/{s.Index}:{s.Status},{s.Stars}"))
                .Concat(r.MissionList.Select(m => $"{a.Index}/{m.Index}:{m.Status},{m.Stars}"))
                .Append($"{a.Index}:{r.Status},{r.Stars},{r.ScenariosCompleted}|{a.GetDifficultySummary(0)?.Pack()}")));

    [Fact]
    public void A_played_campaign_with_an_attack_packs_loads_into_fresh_objects_and_packs_the_same()
    {
        var first = NewProgression();
        var story = first.StoryModeData;
        // Selecting a fight is enough to turn its UNLOCKED mission ACTIVE, before anything has
        // been played.
        story.SelectScenarioFull(0, eDifficulty.EASY, 0, 0);
        Assert.Equal(eStatus.ACTIVE, Mission(story, 0, 0).Status);
        Play(story, 0, 0, 0, 3);
        Play(story, 0, 0, 1, 2);
        Assert.Equal(eStatus.COMPLETED, Mission(story, 0, 0).Status);
        Assert.Equal(eStatus.UNLOCKED, Mission(story, 0, 1).Status);
        // Finishing the second of two missions completes adventure 0, and that opens adventure 1
        // with the first fight of its missions.
        PlayMission(story, 0, 1);
        Assert.Equal(eStatus.COMPLETED, Record(story, 0).Status);
        Assert.Equal(eStatus.UNLOCKED, Record(story, 1).Status);
        Assert.Equal([eStatus.UNLOCKED, eStatus.LOCKED], Mission(story, 1, 1).ScenarioLst.Select(s => s.Status));
        // The attack takes the node of mission 1 after it was completed, so the save also has to
        // carry a reopened mission and an attack entry.
        WarAI.AttackSuccessful(new AttackData((eFactionNames)5, eFactionNames.Player, (eTerritories)0, eNodes.Node_2, 0f), new TerritoryData());
        first.TutorialData.SetTutorialComplete(eTutorial.STORY_1);
        first.IsEulaAccepted = true;

        var section = SaveJson.Write(first.Pack());
        // States is lazy, so ToList reads the values now; otherwise they would be read later,
        // during the comparison.
        var expected = States(story).ToList();
        // The status event is static, so the first story must stop listening before a second one
        // exists, or changes would reach both.
        story.ClearListeners();

        var loaded = NewProgression();
        loaded.Load(SaveJson.ReadObject(section));
        Assert.Equal(expected, States(loaded.StoryModeData));
        Assert.Equal(1, loaded.StoryModeData.AttackOnPlayer.BadgeCnt);
        // The selection is saved too and points at the fight played last: adventure 0, mission 1,
        // fight 1.
        Assert.Equal((0, 1, 1), (loaded.StoryModeData.AdventureIndex, loaded.StoryModeData.MissionIndex, loaded.StoryModeData.ScenarioIndex));
        Assert.True(loaded.IsEulaAccepted);
        Assert.Equal(section, SaveJson.Write(loaded.Pack()));
    }

    [Fact]
    public void The_section_writes_its_keys_in_order_with_alliance_rival_progress()
    {
        var p = NewProgression();
        // The first part nests the opponent's name and trophies with the ^9; separator, and the
        // last ^88; field, -7, comes back as QuitMatchCost.
        p.AllianceProgressData.Load("Blue Keep^9;12^9;^9;^88;-1^88;^88;^88;0^88;0^88;-7^88;");
        var map = p.Pack();
        // The order is part of the check because whole sections are compared as text. The quest
        // and buff keys are absent, as nothing was loaded for them and no system has started.
        Assert.Equal(["storyMode", "pvprivalmode", "alliancerivalmode", "tutorial", "eulaAccepted", "IsDailyRewardCleared", "storeActivities",
            "m_playActivities", "rateUs", "newDailyReward", "adventureData", "territorySaveData"], map.Keys);

        var again = NewProgression();
        again.Load(ThroughSave(p));
        Assert.Equal(p.AllianceProgressData.Pack(), again.AllianceProgressData.Pack());
        Assert.Equal(("Blue Keep", 12, -7), (again.AllianceProgressData.OpponentAllianceData.Name, again.AllianceProgressData.OpponentAllianceData.Trophies,
            again.AllianceProgressData.QuitMatchCost));
    }

    [Fact]
    public void Quest_and_buff_texts_fall_back_to_the_loaded_ones_until_their_systems_start()
    {
        // Until a system runs, Pack hands back the loaded text unchanged, so saving early does not
        // lose the stored quests and buffs.
        var p = NewProgression();
        p.Load(new Dictionary<string, object?> { ["dailyQuestData"] = "{\"q\":1}", ["buffSaveData"] = "{\"b\":2}", ["newDailyReward"] = "cal" });
        var map = p.Pack();
        Assert.Equal(("{\"q\":1}", "{\"b\":2}", "cal"), (map["dailyQuestData"], map["buffSaveData"], map["newDailyReward"]));

        // Once the systems are live their own text wins. The buff text also shows that it is
        // written anew: TerritoryBuff and BuffCount appear although the loaded JSON had only
        // Inventory.
        DailyQuestSystem.Instance = new FixedQuests("{\"q\":9}");
        BuffManager.Instance.LoadJson("{\"Inventory\":{\"AvailableBuffs\":{\"protection_1\":2}}}");
        map = p.Pack();
        Assert.Equal("{\"q\":9}", map["dailyQuestData"]);
        Assert.Equal("{\"TerritoryBuff\":{},\"Inventory\":{\"AvailableBuffs\":{\"protection_1\":2}},\"BuffCount\":0}", map["buffSaveData"]);
    }

    [Fact]
    public void Missing_keys_leave_their_records_and_a_map_without_territories_keeps_the_configured_ones()
    {
        var p = NewProgression();
        p.TutorialData.SetTutorialComplete(eTutorial.HEAL);
        p.RateUsData.SetRateLevel(4);
        var territory = BalanceData.Adventures!.GetAdventure(1)!.Territory;
        // The flag arrives as the text 1 and must read as true, while the null map that follows
        // must change nothing.
        p.Load(new Dictionary<string, object?> { ["eulaAccepted"] = "1" });
        p.Load(null);
        Assert.True(p.IsEulaAccepted);
        Assert.Equal([eTutorial.HEAL], p.TutorialData.TutorialsComplete);
        Assert.Equal(4, p.RateUsData.LevelNext);
        // Assert.Same checks that the configured object itself is still in place and was not
        // replaced by an equal copy.
        Assert.Same(territory, BalanceData.Adventures.GetAdventure(1)!.Territory);
    }

    [Fact]
    public void A_shorter_saved_territory_list_restores_only_its_entries()
    {
        var p = NewProgression();
        // One saved entry meets several adventures, so adventure 0 gets 7 nodes and adventure 1
        // must keep its very object.
        var text = "{\"TerritoryList\":[{\"m_Territory\":0,\"m_UnlockNodeCount\":7}]}";
        var second = BalanceData.Adventures!.GetAdventure(1)!.Territory;
        p.Load(new Dictionary<string, object?> { ["territorySaveData"] = text });
        Assert.Equal(7, BalanceData.Adventures.GetAdventure(0)!.Territory.m_UnlockNodeCount);
        Assert.Same(second, BalanceData.Adventures.GetAdventure(1)!.Territory);

        // Broken JSON leaves the value from the load before, so 7 stays.
        p.Load(new Dictionary<string, object?> { ["territorySaveData"] = "{broken" });
        Assert.Equal(7, BalanceData.Adventures.GetAdventure(0)!.Territory.m_UnlockNodeCount);
    }

    [Fact]
    public void Tutorial_steps_merge_on_load_without_duplicates_or_reordering()
    {
        var t = new TutorialProgressionData();
        Assert.True(t.GetTutorialComplete(eTutorial.NONE));
        t.SetTutorialComplete(eTutorial.CLAIM_CHEST);
        // Steps may come as numbers or as text. CLAIM_CHEST is 5 and already present, so both
        // fives are skipped and 0 is appended, giving 5, 0 rather than a sorted list.
        t.Load(new List<object?> { 0L, "5", 5L });
        Assert.Equal([eTutorial.CLAIM_CHEST, eTutorial.GAMEPLAY_1], t.TutorialsComplete);
        Assert.Equal([5, 0], t.Pack());

        var fresh = new TutorialProgressionData();
        // The in-game call completes steps 0 to 16. The second call then adds 17 to 28 without
        // repeating the earlier ones, or the exact range would not match.
        fresh.SetTutorialCompleteInGame();
        Assert.Equal(Enumerable.Range(0, 17), fresh.Pack());
        fresh.SetTutorialCompleteAll();
        Assert.Equal(Enumerable.Range(0, 29), fresh.Pack());
        fresh.ResetTutorial(eTutorial.AI_ATTACK);
        Assert.False(fresh.GetTutorialComplete(eTutorial.AI_ATTACK));
    }

    /// <summary>
    /// The number 19 is refused on purpose: Enum.TryParse would accept it, so a lookup built on
    /// that alone would fail this case.
    /// </summary>
    [Theory]
    [InlineData("AI_ATTACK", eTutorial.AI_ATTACK)]
    [InlineData("ai_attack", eTutorial.NONE)]
    [InlineData("", eTutorial.NONE)]
    [InlineData("19", eTutorial.NONE)]
    public void Tutorial_steps_are_found_by_exact_name(string name, eTutorial expected) =>
        Assert.Equal(expected, TutorialProgressionData.GetTutorial(name));

    /// <summary>
    /// The text holds the next level, the time shown, a version and the times shown. With the
    /// switch on, loading starts from zero; with it off, the values stay and pack to the same text.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    public void A_rate_us_text_of_an_old_build_asks_again_only_when_the_switch_is_on(string askOnUpdate, bool fresh)
    {
        GameVariableAPI.Install(new JsonSchema { gameVariables = new() { [RateUsProgressionData.AskOnUpdateVariable] = askOnUpdate } });
        var r = new RateUsProgressionData();
        r.Load("7,1000,0.9,2");
        Assert.Equal(fresh ? (0, 0L, 0) : (7, 1000L, 2), (r.LevelNext, r.TimeShown, r.TimesShown));
        if (!fresh) Assert.Equal("7,1000,0.9,2", r.Pack());
    }

    [Fact]
    public void The_rate_us_prompt_waits_for_its_level_and_pause_and_never_shows_after_a_refusal()
    {
        BalanceData.GameVariables = new GameVariables();
        long now = 2_000_000_000;
        // The lambda captures the local variable, so raising now moves the clock for the record
        // under test.
        GameManager.DeviceNow = () => GameManager.ConvertFromUnixTimestamp(now);
        var r = new RateUsProgressionData();
        r.Initialize();
        Assert.Equal(3, r.LevelNext);
        Assert.False(r.GetRateAvailable(2));
        Assert.True(r.GetRateAvailable(3));

        // Setting a level also starts the pause. Level 5 is reached at once, but the prompt opens
        // again only when 64,800 seconds, or 18 hours, have passed, and exactly that span is
        // enough.
        r.SetRateLevel(5);
        Assert.False(r.GetRateAvailable(5));
        now += 64_800;
        Assert.True(r.GetRateAvailable(5));

        // A refusal also sets the shown time to 0, so neither a high level nor elapsed time may
        // bring the prompt back.
        r.SetRateLevel(RateUsProgressionData.Never);
        Assert.Equal(0, r.TimeShown);
        Assert.False(r.GetRateAvailable(99));

        // A text with a single part does not give its level: LevelNext becomes -1, whereas an
        // empty text gives 0.
        r.Load("4");
        Assert.Equal(-1, r.LevelNext);
        r.Load("");
        Assert.Equal(0, r.LevelNext);
    }
}
