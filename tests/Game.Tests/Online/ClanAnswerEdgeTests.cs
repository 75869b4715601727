/*
 * Raises clan answers by hand on the backend's event hubs and checks how the online facade counts
 * and passes them on. The constructor installs a facade whose player has an empty user name,
 * standing for a player who has logged out, and registers its handlers. Score events are recorded
 * in a list, while the static request count is set by each test before it raises its answer.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;
using ScoresHub = Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Scores;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Clan answers at their edges: a score answer when the player is gone, a role listing without a list.</summary>
public sealed class ClanAnswerEdgeTests : RecordTest
{
    readonly KX_AsyncMultiplayer facade;
    readonly List<string?> raised = [];

    public ClanAnswerEdgeTests()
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
        // The events are static, so a handler left on them would outlive the test and go on
        // recording answers raised by later ones.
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
        KX_AsyncMultiplayer.RequestCount = 1;
        var clan = new NBClan(Guid.NewGuid().ToString("N"));
        ScoresHub.RaiseEvent("OnGroupScoreUpdated", clan, new NBGroupProfileScores(clan), tag);
        // OnScores listens to both the update and the get event, so a raise on either would land
        // in the list checked below.
        Assert.Equal(0, KX_AsyncMultiplayer.RequestCount);
        Assert.False(KX_AsyncMultiplayer.IsBusy);
        Assert.Empty(raised);
    }

    [Fact]
    public void A_role_listing_without_a_list_is_counted_down_and_keeps_no_roles()
    {
        KX_AsyncMultiplayer.RequestCount = 1;
        // The null stands where the role list would be; the request must still be counted from 1
        // down to 0.
        Qorvanguard.Game.Backend.Nimbrel.Events.Groups.Clan.RaiseEvent("OnClanRolesRetrieved", null, "roles");
        Assert.Equal((0, (KX_ClanRoles?)null), (KX_AsyncMultiplayer.RequestCount, facade.ClanRoles));
    }
}
