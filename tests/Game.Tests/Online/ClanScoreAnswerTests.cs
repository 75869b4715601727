/*
 * Raises a clan score answer on the backend's event hub while the current player has an empty user
 * name, as after a logout. The facade must take the request off its static count and leave it
 * idle, yet pass nothing to the subscribers of its score events.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;
using ScoresHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Scores;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Clan score answers that come back when the player is gone: counted down, raised to no one.</summary>
public sealed class ClanScoreAnswerTests : RecordTest
{
    /// <summary>
    /// The same instance is installed as the facade in use and has its handlers registered, so it
    /// is the one that receives the raised answer.
    /// </summary>
    readonly KX_AsyncMultiplayer facade;
    readonly List<string?> raised = [];

    public ClanScoreAnswerTests()
    {
        facade = new GameObject("KX_AsyncMultiplayer").AddComponent<KX_AsyncMultiplayer>();
        KX_AsyncMultiplayer.SetInstanceForTests(facade, new KX_Player { userName = "" });
        facade.RegisterEventHandlers();
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent += OnScores;
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent += OnScores;
    }

    void OnScores(KX_ClanProfileScores? s, string? tag) => raised.Add(tag);

    public override void Dispose()
    {
        // Static events keep their handlers past the end of a test, so both are taken off before
        // the facade is removed.
        KX_AsyncMultiplayer.OnUpdateClanProfileScoresSuccessEvent -= OnScores;
        KX_AsyncMultiplayer.OnGetClanProfileScoresSuccessEvent -= OnScores;
        KX_AsyncMultiplayer.SetInstanceForTests(null, null);
        base.Dispose();
    }

    [Theory]
    [InlineData("gift")]
    [InlineData("clanProfileScoreread")]
    public void A_score_answer_after_the_logout_counts_its_request_down_and_raises_nothing(string tag)
    {
        // Starting from 1 makes the countdown visible: an ignored answer would leave 1 and keep
        // the facade busy.
        KX_AsyncMultiplayer.RequestCount = 1;
        var clan = new NBClan(Guid.NewGuid().ToString("N"));
        ScoresHub.RaiseEvent("OnGroupScoreUpdated", clan, new NBGroupProfileScores(clan), tag);
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        Assert.Empty(raised);
    }
}
