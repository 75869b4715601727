/*
 * Loads cooperative targets from two text forms and checks both the resulting statuses and which
 * changes are announced. The constructor builds one record with targets t1, needing 1000, and t2,
 * needing 50, and listens to the static OnStatusChanged event, writing each change into changes.
 * Dispose must unsubscribe, or this instance would go on receiving changes from later tests.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>An event's cooperative targets read back from the player's saved text and from the clan's shared entry.</summary>
[Trait("Category", "LiveEvents")]
public sealed class CooperativeTargetTests : PlayerFixture
{
    readonly List<string> changes = [];
    readonly EventData record;

    public CooperativeTargetTests()
    {
        EventData.ResetForTests();
        EventData.EntryWriter = (_, _) => { };
        CooperativeTarget.OnStatusChanged += OnChanged;
        record = Record("""{"mode":"EVENT","cooperativeTargets":[{"id":"t1","cond":"x5;>=;1000"},{"id":"t2","cond":"x6;>=;50"}]}""");
    }

    void OnChanged(CooperativeTarget? t, CooperativeTarget.eStatus from, CooperativeTarget.eStatus to) => changes.Add(t?.id + " " + from + ">" + to);

    public override void Dispose()
    {
        CooperativeTarget.OnStatusChanged -= OnChanged;
        record.coopTargets?.Clear();
        EventData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// In each saved item the second value is the status (0 started, 1 completed, 2 claimed) and
    /// the third is the progress held against the condition. So 600 of 1000 stays started, while
    /// 1000 completes t1 and is announced. A status saved as completed or claimed is restored
    /// silently, and a target missing from the text stays at none.
    /// </summary>
    [Theory]
    // saved text → status, and the only change announced: reaching the condition while loading
    [InlineData("t1^t1;0;600;600;,t2^t2;2;70;10;,", "started claimed", "")]
    [InlineData("t1^t1;0;1000;600;,", "completed none", "t1 started>completed")]
    [InlineData("t1^t1;1;1200;600;,", "completed none", "")]
    public void A_saved_text_sets_the_statuses_quietly_and_only_a_reached_condition_is_announced(string saved, string statuses, string announced)
    {
        var targets = record.coopTargets!;
        targets.Load(saved);
        Assert.Equal(statuses, string.Join(' ', targets.targets.Select(t => t.Status.ToString())));
        Assert.Equal(announced, string.Join(',', changes));
    }

    [Fact]
    public void The_shared_entry_names_the_target_in_progress_as_the_current_one()
    {
        var targets = record.coopTargets!;
        targets.Load("t2^t2;0;20;20;,");
        // The shared text has its own shape: one key per target beside "participation" and
        // "current". Here t1 arrives as completed, yet nothing is announced.
        targets.LoadCommonData(new Dictionary<string, object?> { ["participation"] = "wren", ["current"] = "t2", ["t1"] = "t1;1;1000;", ["t2"] = "t2;0;30;" });
        Assert.Same(targets.GetTarget("t2"), targets.CurrentTarget);
        Assert.Equal(("wren", CooperativeTarget.eStatus.completed), (targets.participationData, targets.GetTarget("t1")!.Status));
        // A finished target is never made current.
        targets.LoadCommonData(new Dictionary<string, object?> { ["current"] = "t1" });
        Assert.Same(targets.GetTarget("t2"), targets.CurrentTarget);
        Assert.Empty(changes);
    }
}
