using Qorvanguard.Game.Online;
using Qorvanguard.Game.Ui.Fight;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>An event fight's win sent by the results screen to its league on the stand-in, answered under the league's id.</summary>
[Trait("Category", "OnlineSessions")]
public sealed class EventSessionTests : FacadeFlowTest
{
    readonly List<(string Name, string? Tag)> answers = [];

    public EventSessionTests()
    {
        KX_AsyncMultiplayer.OnSendSessionSuccessEvent += (_, _, t) => { lock (answers) answers.Add(("sent", t)); };
        KX_AsyncMultiplayer.OnSendSessionFailureEvent += (_, _, t) => { lock (answers) answers.Add(("failed", t)); };
    }

    (string, string?) Answer(int n)
    {
        RunUntilReal(() => { lock (answers) return answers.Count >= n; }, 15, "answer " + n);
        lock (answers) return answers[n - 1];
    }

    [Fact]
    public void A_won_event_session_is_recorded_with_its_score_change_and_every_answer_carries_the_leagues_id()
    {
        // The computer opponents are seeded by the stand-in: nobody creates them.
        LoggedIn();
        var league = new KX_League { id = "77", name = "Embers", bIsSessionBased = true };

        Assert.True(PanelGameResults.SendWonSession("Bot_04", league, 1234));
        var session = Facade.CurrentSession!;
        Assert.Equal(("Bot_04", "77", KX_AsyncMultiplayer.KX_Result_Type.Win, 1234.0, 0.0),
            (session.to_user, session.leagueId, session.result, session.from_score, session.to_score));
        Assert.Equal(("sent", "77"), Answer(1));

        // An opponent the server does not know is refused; the refusal still names the league, so the wait ends.
        Assert.True(PanelGameResults.SendWonSession("Bot_99", league, 5));
        Assert.Equal(("failed", "77"), Answer(2));
    }

    [Fact]
    public void Without_a_signed_in_player_nothing_is_sent_so_the_screen_does_not_wait()
    {
        StartFacade();
        Assert.False(PanelGameResults.SendWonSession("Bot_04", new KX_League { id = "77", bIsSessionBased = true }, 10));
        lock (answers) Assert.Empty(answers);
    }
}
