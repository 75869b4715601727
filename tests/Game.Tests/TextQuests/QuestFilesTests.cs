/*
 * Checks how QuestSystem loads sections, sets and quests from text files and what it logs about
 * lines or files it cannot use. Read writes the files into the fixture's content folder before it
 * calls QuestSystem.Init, because loading happens inside Init. The last two tests do without Read:
 * one moves old preference keys, the other loads the content beside the test assembly.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests.TextQuests;

namespace Qorvanguard.Game.Tests.TextQuests;

[Trait("Category", "QuestLibraries")]
public sealed class QuestFilesTests : TextQuestFixture
{
    const string Header = "#Global_Starts\n{0}\n{1}\n#Global_Ends\n";

    /// <summary>
    /// The format takes the set count first: Section(5, 1, body) writes 1, then 5.
    /// </summary>
    static string Section(int id, int sets, string body) => string.Format(Header, sets, id) + body + "#EOF\n";

    QuestSystem Read(string main, params string[] sections)
    {
        WriteFile("quest_system.txt", main);
        for (int i = 0; i < sections.Length; i++) WriteFile("quest_system_section_" + i + ".txt", sections[i]);
        QuestSystem.Init();
        return QuestSystem.Instance!;
    }

    /// <summary>
    /// Backslashes vanish on reading, so a\b becomes ab, and the closing Y marks the quest deleted:
    /// it is found but not valid.
    /// </summary>
    [Fact]
    public void A_comment_after_the_sections_marker_keeps_it_and_both_sections_load()
    {
        var body = "#Quest_Set_Starts\n1|1|n|Vell\n#Quest\n1|0|Buy;chest;1|a\\b|\\|Y\n#Quest_Set_Ends\n";
        var qs = Read("#Sections\n# how many follow\n2\n#EOF\n", Section(0, 1, body), Section(1, 1, body));
        Assert.Equal([0, 1], qs.sectionList!.Select(s => s.sectionId));
        var quest = qs.GetQuest(1, 1, 1)!;
        Assert.Equal(("ab", "", false), (quest.rewardStr, quest.skipStr, quest.IsValid));
    }

    /// <summary>
    /// Quest 2 uses up the marker, so 3 is dropped; 4 is read without one.
    /// </summary>
    [Fact]
    public void Only_the_first_line_under_one_quest_marker_is_read_but_a_line_after_the_set_end_is()
    {
        var body = "#Quest_Set_Starts\n1|3|n|Vell\n#Quest\n2|0|Buy;a;1|r|s|n\n3|0|Buy;b;1|r|s|n\n#Quest_Set_Ends\n4|0|Buy;c;1|r|s|n\n";
        var qs = Read("#Sections\n1\n", Section(0, 1, body));
        var set = qs.GetQuestSet(0, 1)!;
        Assert.Equal([2f, 4f], set.questList!.Select(q => q.questId));
    }

    /// <summary>
    /// The second file's global block has one line where Section writes two, and it yields no
    /// section.
    /// </summary>
    [Fact]
    public void Lines_with_numbers_that_do_not_read_are_skipped_with_a_warning_and_a_misplaced_section_is_kept_as_written()
    {
        using var log = EngineLog.Capture();
        var body = "#Quest_Set_Starts\n1|2|n|Vell\n#Quest\nx|0|Buy;a;1|r|s|n\n#Quest\n2|0|Buy;b;1|r|s|n\n#Quest_Set_Ends\n";
        var qs = Read("#Sections\n2\n", Section(5, 1, body), "#Global_Starts\n1\n#Global_Ends\n#EOF\n");
        Assert.Equal([5], qs.sectionList!.Select(s => s.sectionId));
        Assert.Equal([2f], qs.sectionList![0].questSetList![0].questList!.Select(q => q.questId));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("line skipped: x|0"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("section id 5 at position 0"));
    }

    /// <summary>
    /// Read writes only the main file here, so file 0 is missing while file 1 is already there.
    /// </summary>
    [Fact]
    public void A_missing_file_is_logged_and_the_other_sections_still_load()
    {
        using var log = EngineLog.Capture();
        WriteFile("quest_system_section_1.txt", Section(0, 1, "#Quest_Set_Starts\n1|1|n|V\n#Quest\n1|0|Buy;a;1|r|s|n\n#Quest_Set_Ends\n"));
        var qs = Read("#Sections\n2\n");
        Assert.Single(qs.sectionList!);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text == "Cannot find quest_system/quest_system_section_0.txt");
    }

    /// <summary>
    /// New keys number the quests through the sets: set 1 has 2, so the first quest of set 2
    /// becomes 2 + 1 = 3.
    /// </summary>
    [Fact]
    public void Old_quest_records_move_to_the_new_keys_by_the_layout_table()
    {
        Prefs.SetString("Quest_0_1_1", "a");
        Prefs.SetString("Quest_0_2_1", "c");
        QuestSystem.ResolveOldUserPrefs(["# id, sets, quests per set", "0,2,2^1", "#EOF", "1,1,1"]);
        Assert.Equal(("a", false, "c"), (Prefs.GetString("NewQuest_0_1_1"), Prefs.HasKey("NewQuest_0_1_2"), Prefs.GetString("NewQuest_0_1_3")));
        Assert.Equal([2, 1], QuestSystem.ReadLayout(["0,2,2^1"])[0].no_of_quest_in_set);
    }

    /// <summary>
    /// The new host goes into Host so that the fixture disposes it. A log line of any level but
    /// Info fails the test.
    /// </summary>
    [Fact]
    public void The_game_content_reads_into_playable_sections()
    {
        Host.Dispose();
        Host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = Path.Combine(Root, "data"), ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        using var log = EngineLog.Capture();
        QuestSystem.Init();
        var qs = QuestSystem.Instance!;
        Assert.NotEmpty(qs.sectionList!);
        Assert.All(qs.sectionList!.Select((s, i) => (s, i)), p => Assert.Equal(p.i, p.s.sectionId));
        Assert.All(qs.sectionList!, s => Assert.True(s.IsValid && s.questSetList!.All(set => set.IsValid)));
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
    }
}
