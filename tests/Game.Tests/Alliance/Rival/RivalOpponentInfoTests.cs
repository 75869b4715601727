/*
 * Hands clan details to EventManager.OnOpponentClanInfo under different tags and checks by
 * reference whether the war's rival record took that very clan object. Each case registers one war
 * that faces clan cB, so the tag and the record's mode are what vary.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Alliance.Rival;

/// <summary>The rival clan's details, asked for by a war's record, reach that record's rival and nothing else.</summary>
[Trait("Category", "AllianceRival")]
public sealed class RivalOpponentInfoTests
{
    /// <summary>
    /// The league id follows Event_OpponentInfo_ in the tag, and other text may stand before that
    /// marker, as in the second row.
    /// </summary>
    [Theory]
    // the answer's tag, the record's mode → the rival taken
    [InlineData("Event_OpponentInfo_war", eGameMode.ALLIANCE_RIVAL, true)]
    [InlineData("Alliance@x@Event_OpponentInfo_war", eGameMode.ALLIANCE_RIVAL, true)]
    [InlineData("Event_OpponentInfo_other", eGameMode.ALLIANCE_RIVAL, false)]
    [InlineData("ClanInfo_war", eGameMode.ALLIANCE_RIVAL, false)]
    [InlineData(null, eGameMode.ALLIANCE_RIVAL, false)]
    [InlineData("Event_OpponentInfo_war", eGameMode.ALLIANCE_EVENT, false)]
    public void An_opponent_info_answer_loads_the_rival_of_the_war_its_tag_names(string? tag, eGameMode mode, bool taken)
    {
        using var events = new EventManager();
        var record = events.AddEvent(new KX_League { id = "war", name = "War", bIsEligible = true, leaderboardConfigs = [new KX_LeaderboardConfig { id = "lb" }] }, false)!;
        record.mode = mode;
        var rival = new AllianceRivalData(record, null) { fight = 0, oppnName = "Stoneharbor", oppnID = "cB" };
        rival.oppnCharDataList!.Add(new CharacterData { charID = 0, level = 1 });
        record.allianceRivalData = rival;
        var clan = KX_Clan.Create("cB", "Stoneharbor", ClanPrivacy.open)!;
        events.OnOpponentClanInfo(clan, tag);
        Assert.Equal(taken, ReferenceEquals(clan, rival.Rival));
        // Another clan's details never replace the rival.
        events.OnOpponentClanInfo(KX_Clan.Create("cC", "Old Bulwark", ClanPrivacy.open), "Event_OpponentInfo_war");
        // In the accepted cases the tag and mode fit, so the id cC against the stored cB is what
        // rules this clan out. Rival may still be null after a refused answer, hence the null
        // check.
        Assert.NotEqual("cC", rival.Rival?.id);
    }
}
