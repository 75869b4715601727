/*
 * Checks how QuestTarget parses a quest's target text and finds targets in its registry. The
 * number of fields between semicolons decides the type in these cases: three give Menu, nine give
 * Ingame, and the shorter texts None. Init takes a QuestSet and replaces the registry that
 * GetQuestTarget searches by section, set and quest id.
 */
using Qorvanguard.Game.Quests.TextQuests;
using static Qorvanguard.Game.Quests.TextQuests.Quest;

namespace Qorvanguard.Game.Tests.TextQuests;

[Trait("Category", "QuestLibraries")]
public sealed class QuestTargetTests : TextQuestFixture
{
    /// <summary>
    /// Building the target takes the count 2 from the progress text and sets the quest's progress
    /// from 0.6 to 0, leaving its state alone.
    /// </summary>
    [Fact]
    public void A_menu_target_restores_its_counts_and_sets_the_quest_back_to_its_own_progress()
    {
        var q = NewQuest(target: "Buy;item;3");
        q.State = QuestState.QuestActive;
        q.Progress = 0.6f;
        q.ProgressData = "3:2:0:0";
        var t = new QuestTarget(q);
        Assert.Equal((true, QuestTarget.QuestType.Menu, QuestTarget.ToDo.Buy, 2, 3), (t.bIsValid, t.type, t.toDo, t.actionCount, t.acLimit));
        Assert.Equal((0f, QuestState.QuestActive, "3:2:0:0"), (q.progress, q.state, q.progressStr));
    }

    /// <summary>
    /// The number after the colon is held to at most 1, so 1.5 becomes 1; without a colon it is 1.
    /// </summary>
    [Theory]
    [InlineData("QTE_SP:1.5;any;>=;1;>=;1;a;b;Any", 1f)]
    [InlineData("QTE_SP;any;>=;1;>=;1;a;b;Any", 1f)]
    [InlineData("QTE_SP:0.4;any;>=;1;>=;1;a;b;Any", 0.4f)]
    public void An_in_game_quick_time_target_reads_its_fraction_within_zero_and_one(string target, float fraction)
    {
        var q = NewQuest(target: target);
        var t = new QuestTarget(q);
        Assert.Equal((QuestTarget.QuestType.Ingame, false, fraction, QuestTarget.Actions.Any), (t.type, t.bIsValid, t.qtePercentage, t.action));
    }

    /// <summary>
    /// The two Menu rows have three fields, but an unknown verb or a count that is no number.
    /// </summary>
    [Theory]
    [InlineData("Buy;item", QuestTarget.QuestType.None)]
    [InlineData("Fly;item;3", QuestTarget.QuestType.Menu)]
    [InlineData("Buy;item;three", QuestTarget.QuestType.Menu)]
    [InlineData("", QuestTarget.QuestType.None)]
    public void A_target_text_that_does_not_read_gives_an_invalid_target(string target, QuestTarget.QuestType type)
    {
        var t = new QuestTarget(NewQuest(target: target));
        Assert.Equal((false, type), (t.bIsValid, t.type));
    }

    /// <summary>
    /// The deleted quest 2 gets no target, while the boss target is registered though bIsValid is
    /// false.
    /// </summary>
    [Fact]
    public void Registering_a_set_replaces_the_registry_and_nine_field_targets_are_found_though_invalid()
    {
        var first = SetOf(1, QuestState.QuestActive);
        QuestTarget.Init(first);
        Assert.NotNull(QuestTarget.GetQuestTarget(0, 1, 1));
        var second = new QuestSet(1, 0, 2, 2, "npc", false);
        second.AddQuest(new Quest(1, 0, 2, 1, 0, "Win_Boss_Fight;any;>=;1;>=;1;a;b;Win", "", "", false));
        second.AddQuest(new Quest(1, 0, 2, 2, 0, "Buy;item;1", "", "", true));
        QuestTarget.Init(second);
        Assert.Null(QuestTarget.GetQuestTarget(0, 1, 1));
        var boss = QuestTarget.GetQuestTarget(0, 2, 1)!;
        Assert.Equal((false, 3, QuestTarget.Result.Win, true), (boss.bIsValid, boss.actionCountLimit, boss.result, boss.bWaitForFightEnd));
        Assert.Null(QuestTarget.GetQuestTarget(0, 2, 2));
    }
}
