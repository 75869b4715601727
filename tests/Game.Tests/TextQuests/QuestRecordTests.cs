/*
 * Checks how a Quest keeps itself in Prefs and what its State, Progress and Skip members accept.
 * Setting State, Progress or ProgressData updates one record under the quest's key, and a Quest
 * built later with the same ids reads it back in its constructor. Several tests follow that path:
 * they change a quest, call Restart and build it again.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Quests.TextQuests;
using static Qorvanguard.Game.Quests.TextQuests.Quest;

namespace Qorvanguard.Game.Tests.TextQuests;

[Trait("Category", "QuestLibraries")]
public sealed class QuestRecordTests : TextQuestFixture
{
    /// <summary>
    /// The record is ten fields joined by !!!; the second is the quest id, the sixth the progress
    /// (0.25) and the last the progress text.
    /// </summary>
    [Fact]
    public void A_quest_rebuilt_after_a_restart_keeps_its_state_progress_and_progress_text()
    {
        var q = NewQuest();
        Assert.Equal((QuestState.QuestNotStated, 0f, QuestMajorState.None), (q.state, q.progress, q.majorState));
        q.State = QuestState.QuestActive;
        q.Progress = 0.25f;
        q.ProgressData = "3:1:0:0";
        Assert.Equal("0!!!1!!!0!!!-1!!!1!!!0.25!!!Buy;item;3!!!gold:1!!!!!!3:1:0:0", Prefs.GetString("Quest_0_1_1"));
        Restart();
        var again = NewQuest();
        Assert.Equal((QuestState.QuestActive, 0.25f, "3:1:0:0"), (again.state, again.progress, again.progressStr));
    }

    /// <summary>
    /// An active quest takes the new text and keeps the old one in extra; a skipped quest holds on
    /// to the saved text. majorState is set to Normal first because a new quest starts at None.
    /// </summary>
    [Theory]
    [InlineData(QuestState.QuestActive, "Hit;x;9", QuestMajorState.Updated, "Hit;x;9")]
    [InlineData(QuestState.QuestSkipped, "Hit;x;9", QuestMajorState.Normal, "Buy;item;3")]
    [InlineData(QuestState.QuestActive, "Buy;item;3", QuestMajorState.Normal, "Buy;item;3")]
    public void A_changed_target_text_updates_an_unfinished_quest_only(QuestState saved, string newTarget, QuestMajorState major, string kept)
    {
        var q = NewQuest();
        q.majorState = QuestMajorState.Normal;
        q.State = saved;
        Restart();
        var again = NewQuest(target: newTarget);
        Assert.Equal((major, kept), (again.majorState, again.targetStr));
        if (major == QuestMajorState.Updated) Assert.Equal("Buy;item;3", again.extra!["targetStr"]);
    }

    /// <summary>
    /// Quest 1 has no saved record, so the flag makes it invalid; quest 2 was saved as active and
    /// outlives the flag.
    /// </summary>
    [Fact]
    public void The_deleted_flag_marks_only_a_quest_not_yet_started()
    {
        Assert.False(NewQuest(id: 1, deleted: true).IsValid);
        NewQuest(id: 2).State = QuestState.QuestActive;
        Restart();
        var started = NewQuest(id: 2, deleted: true);
        Assert.True(started.IsValid);
        Assert.True(started.IsActive);
    }

    /// <summary>
    /// A waiting quest given 0.5 falls back to active, 1.2 is cut to 1, and a quest not started
    /// ignores 0.7.
    /// </summary>
    [Theory]
    [InlineData(QuestState.QuestWaitingForClaim, 0.5f, 0.5f, QuestState.QuestActive)]
    [InlineData(QuestState.QuestActive, 1.2f, 1f, QuestState.QuestActive)]
    [InlineData(QuestState.QuestNotStated, 0.7f, 0f, QuestState.QuestNotStated)]
    public void Progress_is_clamped_and_taken_only_by_an_active_or_waiting_quest(QuestState from, float given, float stored, QuestState after)
    {
        var q = NewQuest();
        q.State = from;
        q.Progress = given;
        Assert.Equal((stored, after), (q.progress, q.state));
    }

    /// <summary>
    /// The handler is added after the first activation, so it could hear the two later changes, of
    /// which one is announced.
    /// </summary>
    [Fact]
    public void Leaving_the_put_aside_state_is_saved_but_not_announced()
    {
        var q = NewQuest();
        q.State = QuestState.QuestActive;
        var heard = new List<QuestState>();
        Quest.OnQuestStateChangedEvent += x => heard.Add(x.state);
        q.State = QuestState.QuestInActive;
        q.State = QuestState.QuestActive;
        Assert.Equal([QuestState.QuestInActive], heard);
        Assert.Contains("!!!1!!!", Prefs.GetString(q.Key));
    }

    /// <summary>
    /// Skipping sets progress to 1 along with the state. ClaimReward refuses in each case: none of
    /// them leaves the quest waiting for its claim.
    /// </summary>
    [Theory]
    [InlineData(true, "", false)]
    [InlineData(false, "gems:5", false)]
    [InlineData(false, "", true)]
    public void Skip_is_refused_when_forced_or_when_a_skip_text_is_set(bool forced, string skipText, bool skipped)
    {
        var q = NewQuest(skip: skipText);
        q.State = QuestState.QuestActive;
        Assert.Equal(skipped, q.Skip(forced));
        Assert.Equal(skipped ? (1f, QuestState.QuestSkipped) : (0f, QuestState.QuestActive), (q.progress, q.state));
        Assert.False(q.ClaimReward());
    }

    [Fact]
    public void Float_ids_and_progress_are_written_and_read_in_one_form_under_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes a decimal comma, as many players' machines do.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            CultureInfo.CurrentCulture = comma;
            // Proves that the comma culture is in force; without it the checks below would pass
            // for nothing.
            Assert.Equal("1,5", 1.5f.ToString());
            var q = NewQuest(id: 1.5f, set: 2.5f);
            q.State = QuestState.QuestActive;
            q.Progress = 0.5f;
            Assert.Equal("Quest_0_2.5_1.5", q.Key);
            Assert.StartsWith("0!!!1.5!!!0!!!-1!!!1!!!0.5!!!", Prefs.GetString(q.Key));
            Restart();
            Assert.Equal(0.5f, NewQuest(id: 1.5f, set: 2.5f).progress);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The last record has all ten fields, but x stands where the id belongs. Nothing of it is
    /// kept, so the target is the one passed in, not t.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0!!!1!!!0")]
    [InlineData("0!!!x!!!0!!!0!!!1!!!0!!!t!!!r!!!s!!!p")]
    public void An_unreadable_saved_record_starts_the_quest_fresh(string saved)
    {
        Prefs.SetString("Quest_0_1_1", saved);
        var q = NewQuest();
        Assert.Equal((QuestState.QuestNotStated, QuestMajorState.None, "Buy;item;3"), (q.state, q.majorState, q.targetStr));
    }
}
