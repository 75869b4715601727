/*
 * Checks how a QuestSet counts its quests and how a QuestSection picks the set to play next.
 * Quests are put into sets and sets into a section by hand, and Refresh follows before the counts,
 * order or major state are used. Accept then chooses a set, starts or resumes its quests, and
 * returns false when no set is left to play. The last test covers the saved form of both.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests.TextQuests;
using static Qorvanguard.Game.Quests.TextQuests.Quest;

namespace Qorvanguard.Game.Tests.TextQuests;

[Trait("Category", "QuestLibraries")]
public sealed class QuestSetTests : TextQuestFixture
{
    /// <summary>
    /// The empty set has the smaller id, yet Accept passes over it. A share of zero valid quests
    /// would be 0 / 0, which is NaN for floats.
    /// </summary>
    [Fact]
    public void A_set_whose_quests_are_all_deleted_is_empty_with_progress_zero_and_never_chosen()
    {
        var section = new QuestSection(1, 0, 2);
        var deleted = new QuestSet(1, 0, 1, 2, "npc", false);
        deleted.AddQuest(NewQuest(1, deleted: true));
        deleted.AddQuest(NewQuest(2, deleted: true));
        deleted.Refresh();
        var playable = SetOf(2, QuestState.QuestNotStated);
        section.AddQuestSet(deleted);
        section.AddQuestSet(playable);
        section.Refresh();
        Assert.Equal(QuestSet.QuestSetMajorState.Empty, deleted.majorState);
        Assert.False(float.IsNaN(deleted.progress));
        Assert.True(section.Accept(out var chosen));
        Assert.Same(playable, chosen);
    }

    /// <summary>
    /// Progress counts completed quests: the skipped one gives 1 / 3. The two waiting quests hold
    /// progress 1 themselves but add nothing.
    /// </summary>
    [Fact]
    public void One_skipped_and_two_waiting_quests_leave_the_set_as_it_was()
    {
        var set = SetOf(1, QuestState.QuestSkipped, QuestState.QuestWaitingForClaim, QuestState.QuestWaitingForClaim);
        set.State = QuestSet.QuestSetState.SetActive;
        set.UpdatePorgress();
        Assert.Equal(QuestSet.QuestSetState.SetActive, set.state);
        Assert.Equal((3, 2, 1), (set.noOfQuests, set.noOfQuestsWaitingForClaim, set.noOfQuestsCompleted));
        Assert.Equal(1f / 3f, set.progress, 5);
    }

    /// <summary>
    /// No set can be chosen, so it is the failed Accept that completes the section and raises the
    /// event once.
    /// </summary>
    [Fact]
    public void Accepting_a_section_whose_sets_are_all_finished_fails_and_completes_it()
    {
        var section = new QuestSection(1, 0, 1);
        var set = SetOf(1, QuestState.QuestSkipped);
        set.state = QuestSet.QuestSetState.SetCompleted;
        section.AddQuestSet(set);
        section.Refresh();
        var completed = new List<QuestSection>();
        QuestSection.OnQuestSectionCompletedEvent += completed.Add;
        Assert.False(section.Accept(out _));
        Assert.Equal(QuestSection.QuestSectionState.SectionCompleted, section.state);
        Assert.Equal([section], completed);
    }

    /// <summary>
    /// The waiting quest is put aside with the other and returns as waiting, not active. The
    /// handlers are added after InActivate, so the zero at the end speaks for the resume alone.
    /// </summary>
    [Fact]
    public void An_active_set_is_chosen_first_then_the_smallest_id_and_put_aside_resumes_without_news()
    {
        var section = new QuestSection(1, 0, 3);
        var later = SetOf(3, QuestState.QuestNotStated);
        var first = SetOf(2, QuestState.QuestNotStated, QuestState.QuestWaitingForClaim);
        section.AddQuestSet(later);
        section.AddQuestSet(first);
        section.Refresh();
        Assert.Equal([2f, 3f], section.questSetList!.Select(s => s.setId));
        Assert.True(section.Accept(out var chosen));
        Assert.Same(first, chosen);
        Assert.Equal([QuestState.QuestActive, QuestState.QuestWaitingForClaim], first.questList!.Select(q => q.state));
        section.InActivate(2);
        Assert.All(first.questList!, q => Assert.Equal(QuestState.QuestInActive, q.state));
        var heard = 0;
        Quest.OnQuestStateChangedEvent += _ => heard++;
        QuestSet.OnQuestSetStateChangedEvent += _ => heard++;
        Assert.True(section.Accept(out chosen));
        Assert.Same(first, chosen);
        Assert.Equal([QuestState.QuestActive, QuestState.QuestWaitingForClaim], first.questList!.Select(q => q.state));
        Assert.Equal(0, heard);
    }

    /// <summary>
    /// A set is saved as five fields joined by ^^^ and a section as three joined by |||. The
    /// four-field text is too short, so the constructor begins with a set not started.
    /// </summary>
    [Fact]
    public void A_saved_set_and_section_are_restored_and_a_short_text_starts_fresh()
    {
        var set = new QuestSet(1, 0, 2, 1, "npc", false);
        set.State = QuestSet.QuestSetState.SetActive;
        new QuestSection(1, 0, 1).State = QuestSection.QuestSectionState.SectionActive;
        Assert.Equal("0^^^2^^^-1^^^1^^^0", Prefs.GetString("QuestSet_0_2"));
        Assert.Equal("0|||1|||0", Prefs.GetString("QuestSection_0"));
        Restart();
        Assert.Equal(QuestSet.QuestSetState.SetActive, new QuestSet(1, 0, 2, 1, "npc", false).state);
        Assert.Equal(QuestSection.QuestSectionState.SectionActive, new QuestSection(1, 0, 1).state);
        Prefs.SetString("QuestSet_0_2", "0^^^2^^^0^^^1");
        Assert.Equal(QuestSet.QuestSetState.SetNotStarted, new QuestSet(1, 0, 2, 1, "npc", false).state);
    }
}
