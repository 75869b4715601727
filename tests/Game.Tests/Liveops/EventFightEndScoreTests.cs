using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.Liveops;

/// <summary>The score an event fight's end reports: the milestone score, or for a pit run its place on the event's ranked board.</summary>
public sealed class EventFightEndScoreTests : LiveopsTest
{
    public override void Dispose()
    {
        EventMilestone.Current = static () => null;
        base.Dispose();
    }

    /// <summary>A pit run with a general and a ranked board, the player's entry on the ranked one (none when null).</summary>
    static Game.Events.EventData PitRun(double? ranked)
    {
        var record = Game.Tests.LiveEvents.Records.EventLeagues.Record("""{"mode":"PITRUN","general_lb_tag":"run","ranked_lb_tag":"ranked"}""", null,
            ("G", "run"), ("R", "ranked"));
        record.GetLeaderboard_lb_tag("run")!.you = new KX_GameScore { score = 77 };
        var board = record.GetLeaderboard_lb_tag(record.ranked_lb_tag);
        Assert.NotNull(board);
        board.you = ranked is { } v ? new KX_GameScore { score = v } : null;
        record.score = 480;
        return record;
    }

    [Theory]
    [InlineData(eGameMode.PITRUN, 1234.0, "1234")]
    [InlineData(eGameMode.PITRUN, null, "0")]
    [InlineData(eGameMode.EVENT, 1234.0, "480")]
    public void The_results_next_button_reports_the_pit_runs_ranked_score_and_other_events_their_milestone_score(eGameMode mode, double? ranked, string reported)
    {
        var standing = EventStanding.Of(PitRun(ranked));
        EventMilestone.Current = () => standing;
        var results = new GameObject("PanelGameResults").AddComponent<PanelGameResults>();
        results.mode = mode;
        results.SendKXA(PanelGameResults.eButtonType.NEXT);
        var (name, record) = LastSent();
        Assert.Equal("Event_Fight_End", name);
        Assert.Equal(reported, FieldsOf(record)[13]);
    }
}
