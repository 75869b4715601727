/*
 * Checks how much progress each report call adds to a daily quest objective. Every case calls
 * Start to load a one-quest set from JSON, sends reports through FightQuestReports,
 * DailyQuestSystem or PanelMenuReward, then reads the collected amount or the quest state. Nothing
 * is passed from Start to the reporters: they meet through the static DailyQuestSystem and
 * GameManager.PersistentData, so the order of calls matters. Set the game mode, weapon and save
 * values after Start and before the report.
 */
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Xunit;
using static Qorvanguard.Game.Quests.QuestObjectiveConditionData;

namespace Qorvanguard.Game.Tests.DailyQuests;

/// <summary>
/// The reporters outside the fight's kill and special rows, each against one started quest in the shape its
/// report is written for: what it adds, and in which mode and versus type it is heard.
/// </summary>
[Trait("Category", "DailyQuests")]
public class ReporterTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so every case begins in story
    /// mode with a squad of Hathra alone. The identity Localize hands text keys back unchanged.
    /// </summary>
    public ReporterTableTests()
    {
        DailyQuestSystem.ResetForTests();
        QuestObjectiveData.Localize = k => k;
        GameManager.PersistentData.CurrentGameMode = eGameMode.STORY;
        GameManager.PersistentData.CurrentCharacters.Clear();
        GameManager.PersistentData.CurrentCharacters.Add(ePlayerCharacter.Hathra);
    }

    public void Dispose()
    {
        DailyQuestSystem.ResetForTests();
        // Localize is static, so the real lookup has to be put back for tests outside this class.
        QuestObjectiveData.Localize = Qorvanguard.Game.Liveops.LocalizedText.Get;
        PanelMenuReward.ResetEventsForTests();
        GameManager.PersistentData.CurrentCharacters.Clear();
    }

    /// <summary>One started quest of one objective, of a huge target so that nothing completes it.</summary>
    static QuestObjectiveData Start(string conditions, string mode = "", string versus = "")
    {
        // The mode and versus arguments are raw JSON fragments placed directly before
        // "Conditions", so each non-empty one must end with its own comma. Left empty, the field
        // is absent from the objective.
        string json = """{"QuestSetData":[{"Key":"A","Quests":[{"Key":"q","State":2,"LevelObjectives":[{"MinLevel":0,"MaxLevel":999,"Objectives":[{""" + mode + versus
            + "\"Conditions\":[" + conditions + "]}]}]}]}],\"Config\":{\"InitialSetKey\":\"A\",\"DisplayQuestNumber\":3,\"AvailableSkips\":3,\"SkipResetDuration\":600}}";
        // Each call replaces the whole system, so an objective from an earlier Start no longer
        // belongs to the running quest. Read its amount before calling Start again.
        DailyQuestSystem.ResetForTests();
        DailyQuestSystem.Init(QuestDataSO.FromJson(json, "test"));
        DailyQuestSystem.Instance!.LoadSaveData("");
        return DailyQuestSystem.Instance.GetQuest("q")!.Data!.ObjectiveData()![0];
    }

    /// <summary>
    /// The result rows expect these numbers back: 1234 for score, 40 for coins and 3 for stars.
    /// </summary>
    static readonly FightQuestReports.ResultsTally Story = new(eGameMode.STORY, 1234, 3, 40, true, 1, eVersusType.NORMAL);

    /// <summary>
    /// Squad and Weapon carry an amount of -1 and only qualify the counted condition they are
    /// joined with, which holds the real target.
    /// </summary>
    const string Squad = """{"Action":5,"Amount":-1,"UseAction":0,"CharaterRole":0}""";
    const string Weapon = """{"Action":5,"Amount":-1,"UseAction":2,"WeaponType":1}""";
    const string Win = """{"Action":3,"Amount":1000}""";
    /// <summary>
    /// One report adds 1234 here, which would already pass the 1000 used for wins, hence the far
    /// larger target.
    /// </summary>
    const string Score = """{"Action":2,"Amount":100000000}""";

    public static TheoryData<string, string, float> ResultRows => new()
    {
        // The versus-aware rows carry the session's type, so only the plain rows reach these any-mode objectives.
        { "win", Win, 1 },
        { "flawless win", """{"Action":3,"Amount":1000,"Custom":"flawless"}""", 1 },
        { "win with the weapon", Weapon + "," + Win, 1 },
        { "win, squad, squad", Win + "," + Squad + "," + Squad, 1 },
        { "the advantage as text", Win + """,{"Action":5,"Amount":-1,"UseAction":2,"WeaponType":7,"Custom":"1"}""", 1 },
        { "score", Score, 1234 },
        { "score with the squad", Squad + "," + Score, 1234 },
        { "coins", """{"Action":7,"Amount":100000,"RewardType":3}""", 40 },
        { "stars with the weapon", Weapon + """,{"Action":7,"Amount":1000,"RewardType":9}""", 3 },
    };

    [Theory]
    [MemberData(nameof(ResultRows))]
    public void The_results_tally_feeds_each_shape_once_and_forgets_the_weapon(string what, string conditions, float expected)
    {
        var objective = Start(conditions);
        DailyQuestSystem.WeaponUsed = CharacterStatData.WeaponType.SWORD;
        FightQuestReports.ReportResults(Story);
        // The row's name goes into the message so that a failure shows which shape broke. Exact
        // float comparison works because the amounts are small whole numbers.
        Assert.True(expected == objective.GetCollectedAmount(), $"{what}: {objective.GetCollectedAmount()}");
        // The report uses up the weapon, so a later fight can't be credited with it.
        Assert.Equal(CharacterStatData.WeaponType.NONE, DailyQuestSystem.WeaponUsed);
    }

    [Fact]
    public void Without_a_weapon_the_weapon_rows_stay_silent_and_a_versus_match_carries_its_win_streak_trophies()
    {
        var weaponWin = Start(Weapon.Replace("\"WeaponType\":1", "\"WeaponType\":0") + "," + Win);
        // The with expression makes a copy, leaving the shared Story tally flawless for the other
        // tests.
        FightQuestReports.ReportResults(Story with { Flawless = false });
        Assert.Equal(0, weaponWin.GetCollectedAmount());

        var trophies = Start("""{"Action":7,"Amount":100000,"RewardType":6}""", "\"GameMode\":" + (int)eGameMode.VERSUS_RIVAL + ",", "\"VesusMode\":0,");
        DailyQuestSystem.QuestSaveData!.StarsCollected = 4;
        GameManager.PersistentData.CurrentGameMode = eGameMode.VERSUS_RIVAL;
        FightQuestReports.ReportResults(new(eGameMode.VERSUS_RIVAL, 500, 2, 0, false, 0, eVersusType.NORMAL, 0, true, 6));
        // Versus-aware: the match's stars (2), then the threshold trophies with the carried streak trophies (6 + 4).
        Assert.Equal(12, trophies.GetCollectedAmount());
        // The carried streak trophies are spent by the report, so the same 4 are not there to be
        // added to the next match.
        Assert.Equal(0, DailyQuestSystem.QuestSaveData.StarsCollected);
    }

    [Fact]
    public void Boss_pre_fight_and_play_report_their_characters()
    {
        var boss = Start("""{"Action":1,"Amount":1000,"PlayerCharacter":""" + (int)ePlayerCharacter.Korvath + "}");
        FightQuestReports.ReportBossSpawn(ePlayerCharacter.Korvath);
        FightQuestReports.ReportBossDeath(ePlayerCharacter.Meliska);
        FightQuestReports.ReportBossDeath(ePlayerCharacter.Korvath);
        // Three reports give 1: only the death of the named boss counts, not his spawn or another
        // boss's death.
        Assert.Equal(1, boss.GetCollectedAmount());

        var fightBoss = Start("""{"Action":0,"Amount":1000,"PlayerCharacter":""" + (int)ePlayerCharacter.Korvath + "}");
        FightQuestReports.ReportBossSpawn(ePlayerCharacter.Korvath);
        Assert.Equal(1, fightBoss.GetCollectedAmount());

        // Play names the one fighter chosen; the pre-fight screen the squad. (The load draws an epic character for
        // these conditions; the test puts its own fighter back.)
        var play = Start("""{"Action":5,"Amount":1000,"UseAction":0,"CharaterRole":0,"Custom":"single_fighter","CharacterRarity":3}""");
        play.m_Conditions[0].m_PlayerCharacter = ePlayerCharacter.Hathra;
        FightQuestReports.ReportPlay(ePlayerCharacter.Meliska);
        FightQuestReports.ReportPlay(ePlayerCharacter.Hathra);
        FightQuestReports.ReportPreFight();
        // Only Hathra's own play counts. The pre-fight report adds nothing, although she is in the
        // squad.
        Assert.Equal(1, play.GetCollectedAmount());
        // Without the "single_fighter" text the roles swap: the play report is ignored and the
        // pre-fight one finds Hathra in CurrentCharacters, giving 1 again.
        var squad = Start("""{"Action":5,"Amount":1000,"UseAction":0,"CharaterRole":0,"CharacterRarity":3}""");
        squad.m_Conditions[0].m_PlayerCharacter = ePlayerCharacter.Hathra;
        FightQuestReports.ReportPlay(ePlayerCharacter.Hathra);
        FightQuestReports.ReportPreFight();
        Assert.Equal(1, squad.GetCollectedAmount());
    }

    [Fact]
    public void Menu_reports_count_granted_characters_donations_ranks_and_quest_points()
    {
        var cards = Start("""{"Action":7,"Amount":1000,"RewardType":1}""");
        PanelMenuReward.ReportCollect(7);
        Assert.Equal(7, cards.GetCollectedAmount());

        var donate = Start("""{"Action":7,"Amount":1000,"RewardType":7,"CharacterRarity":3,"Custom":"Donate"}""");
        DailyQuestSystem.ReportDonation(CharacterStatData.RarityType.EPIC, 4);
        DailyQuestSystem.ReportDonation(CharacterStatData.RarityType.RARE, 4);
        // Only the epic donation matches the objective's rarity; counting the rare one too would
        // give 8.
        Assert.Equal(4, donate.GetCollectedAmount());

        // A rank objective starts above its target and takes a better rank; with an event running it hears both calls.
        Start("""{"Action":8,"Amount":10,"Operator":3,"RelationalOperator":1}""");
        // The state sits on the quest rather than on its objective. Against a target of 10, rank
        // 30 leaves it started and rank 7 makes it claimable.
        var rank = DailyQuestSystem.Instance!.GetQuest("q")!;
        DailyQuestSystem.ReportRank(30, false, eVersusType.NONE);
        Assert.Equal(KX_Quest<QuestData>.eState.STARTED, rank.State);
        DailyQuestSystem.ReportRank(7, true, eVersusType.NORMAL);
        Assert.Equal(KX_Quest<QuestData>.eState.CLAIM, rank.State);
        var eventRank = Start("""{"Action":8,"Amount":100000}""", "\"GameMode\":" + (int)eGameMode.STORY + ",", "\"VesusMode\":0,");
        DailyQuestSystem.ReportRank(7, false, eVersusType.NORMAL);
        DailyQuestSystem.ReportRank(5, true, eVersusType.NORMAL);
        // The amount is the last rank reported, 5, and not the sum of 12.
        Assert.Equal(5, eventRank.GetCollectedAmount());

        // The objective is not read here; the call is needed so that a loaded system with save
        // data exists.
        Start(Win);
        // A value no total here can equal, so a handler that never ran would show.
        int lit = -1;
        KX_QuestSaveData.QuestPointsAdded += Lit;
        void Lit(int total) => lit = total;
        try
        {
            DailyQuestSystem.QuestSaveData!.questPointCollected = 5;
            PanelMenuReward.RaiseQuestPointsForTests(20);
        }
        finally { KX_QuestSaveData.QuestPointsAdded -= Lit; }
        // Starting from 5, adding 20 stores 25, and the event carries that new total rather than
        // the 20 added.
        Assert.Equal((25, 25), (DailyQuestSystem.QuestSaveData.questPointCollected, lit));
    }
}
