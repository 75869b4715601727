/*
 * Plays the quest system as a whole: loading, activating a section, skipping quests and listening
 * to the events. Start writes two like sections, each with set 1 (quests 1 and 2) and set 2 (quest
 * 1), and runs Init; ActivateSection must follow before the static Skip has an active set to act
 * on. QuestSystem and QuestTarget hold the instance, the active set, the events and the target
 * registry statically, so a second run within a test goes through Restart first.
 */
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests.TextQuests;
using static Qorvanguard.Game.Quests.TextQuests.Quest;

namespace Qorvanguard.Game.Tests.TextQuests;

[Trait("Category", "QuestLibraries")]
public sealed class QuestSystemTests : TextQuestFixture
{
    static string Section(int id) =>
        "#Global_Starts\n2\n" + id + "\n#Global_Ends\n"
        + "#Quest_Set_Starts\n1|2|n|Vell\n#Quest\n1|0|Buy;a;1|r||n\n#Quest\n2|0|Buy;b;2|r||n\n#Quest_Set_Ends\n"
        + "#Quest_Set_Starts\n2|1|n|Vell\n#Quest\n1|0|Buy;c;1|r||n\n#Quest_Set_Ends\n#EOF\n";

    /// <summary>
    /// After Restart this writes the same files again, and the saved progress is laid over them.
    /// </summary>
    QuestSystem Start()
    {
        WriteFile("quest_system.txt", "#Sections\n2\n#EOF\n");
        WriteFile("quest_system_section_0.txt", Section(0));
        WriteFile("quest_system_section_1.txt", Section(1));
        QuestSystem.Init();
        return QuestSystem.Instance!;
    }

    /// <summary>
    /// The first set comes up under the section event; the set event is raised when the next set
    /// takes over. A quest already skipped refuses a second Skip, and the last one finishes set 1
    /// before set 2 starts.
    /// </summary>
    [Fact]
    public void The_last_skip_completes_the_set_and_the_next_set_is_activated()
    {
        var qs = Start();
        var heard = new List<string>();
        QuestSystem.OnQuestSystemSetCompletedEvent += (_, s) => heard.Add("set completed " + s!.setId);
        QuestSystem.OnQuestSystemSetActivatedEvent += (_, s) => heard.Add("set activated " + s!.setId);
        QuestSystem.OnQuestSystemQuestCompletedEvent += (_, _, q) => heard.Add("quest completed " + q.questId);
        QuestSystem.OnQuestSystemQuestProgressEvent += (_, _, q) => heard.Add("quest progress " + q.questId);
        QuestSystem.OnQuestSystemSectionActivatedEvent += (_, s) => heard.Add("section activated " + s!.setId);
        qs.ActivateSection(0, true);
        Assert.Equal(1f, QuestSystem.ActiveSet!.setId);
        Assert.True(QuestSystem.Skip(1));
        Assert.False(QuestSystem.Skip(1));
        Assert.True(QuestSystem.Skip(2));
        Assert.Equal(
            ["section activated 1", "quest progress 1", "quest completed 1", "quest progress 2", "quest completed 2", "set completed 1", "set activated 2"],
            heard);
        Assert.Equal((QuestSet.QuestSetState.SetCompleted, 2f), (qs.GetQuestSet(0, 1)!.state, QuestSystem.ActiveSet!.setId));
        Assert.NotNull(QuestTarget.GetQuestTarget(0, 2, 1));
        Assert.Equal((0, 2f), (Prefs.GetInt("QSPrevSectionId"), Prefs.GetFloat("QSPrevSetId")));
    }

    /// <summary>
    /// Ids restart in each set, so the last 1 is the quest of set 2. AcceptSection on the finished
    /// section fails but raises the completed event again; 7 is an id no section has.
    /// </summary>
    [Fact]
    public void A_section_played_to_its_end_completes_and_accepts_nothing_more()
    {
        var qs = Start();
        var completed = new List<int>();
        QuestSystem.OnQuestSystemSectionCompletedEvent += s => completed.Add(s!.sectionId);
        qs.ActivateSection(0, true);
        foreach (var id in new[] { 1f, 2f, 1f }) Assert.True(QuestSystem.Skip(id));
        Assert.Equal(QuestSection.QuestSectionState.SectionCompleted, qs.GetQuestSection(0)!.state);
        Assert.Equal([0], completed);
        Assert.False(qs.AcceptSection(0));
        Assert.Equal([0, 0], completed);
        Assert.False(qs.AcceptSection(7));
    }

    /// <summary>
    /// Loading only remembers section 0, whose set still reads as active. Activating section 1 is
    /// what puts section 0 and its quests aside.
    /// </summary>
    [Fact]
    public void A_section_remembered_from_the_last_run_is_put_aside_before_another_is_played()
    {
        Start().ActivateSection(0, true);
        Restart();
        var qs = Start();
        Assert.Equal((0, 1f), (QuestSystem.PrevOnGoingSectionId, QuestSystem.PrevOnGoingSetId));
        Assert.Equal(QuestSet.QuestSetState.SetActive, qs.GetQuestSet(0, 1)!.state);
        qs.ActivateSection(1, true);
        Assert.Equal(QuestSection.QuestSectionState.SectionInActive, qs.GetQuestSection(0)!.state);
        Assert.All(qs.GetQuestSet(0, 1)!.questList!, q => Assert.Equal(QuestState.QuestInActive, q.state));
        Assert.Equal((1, 1f), (QuestSystem.ActiveSection!.sectionId, QuestSystem.ActiveSet!.setId));
    }

    /// <summary>
    /// A repeated completion enters the claim list twice but is announced once. Quest 2 was skipped
    /// before its target completed, so it is not queued.
    /// </summary>
    [Fact]
    public void A_target_completion_queues_an_unfinished_quest_for_its_claim_only()
    {
        var qs = Start();
        qs.ActivateSection(0, true);
        var ready = new List<float>();
        QuestSystem.OnQuestSystemQuestReadyForClaimEvent += (_, _, q) => ready.Add(q.questId);
        QuestTarget.FireOnQuestTargetCompleted(0, 1, 1);
        QuestTarget.FireOnQuestTargetCompleted(0, 1, 1);
        QuestSystem.Skip(2);
        QuestTarget.FireOnQuestTargetCompleted(0, 1, 2);
        Assert.Equal([1f, 1f], qs.GetRecentClaimList()!.Select(q => q.questId));
        Assert.Equal([1f], ready);
        Assert.False(QuestSystem.ClaimReward(1));
    }

    /// <summary>
    /// Removal is checked after a frame has run; a destroyed GameObject then converts to false.
    /// </summary>
    [Fact]
    public void A_second_component_removes_itself_and_the_destroyed_one_leaves_nothing_subscribed()
    {
        var qs = Start();
        var second = new GameObject("Another").AddComponent<QuestSystem>();
        Host.RunFrames(1);
        Assert.Same(qs, QuestSystem.Instance);
        Assert.False(second.GameObject);
        EngineObject.Destroy(qs.GameObject);
        Host.RunFrames(1);
        Assert.Null(QuestSystem.Instance);
        // A field-like event keeps its handlers in a private static field of the same name, null
        // when none is left. Renaming an event makes GetField return null and this loop throw.
        foreach (var (type, name) in new[] { (typeof(Quest), "OnQuestStateChangedEvent"), (typeof(QuestSet), "OnQuestSetStateChangedEvent"),
                     (typeof(QuestSection), "OnQuestSectionCompletedEvent"), (typeof(QuestTarget), "OnQuestTargetProgressEvent"), (typeof(QuestTarget), "OnQuestTargetCompletedEvent") })
            Assert.Null(type.GetField(name, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null));
        Assert.Null(QuestTarget.activeQuestList);
    }
}
