/*
 * Exercises the league and reward records without the facade: each test builds a record, sends it
 * through its JSON or map form, or clears it, and examines the result. Two supplies the collection
 * for the form tests. The reward tests at the end follow one free-form payload through repeated
 * reading and writing.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Online.Records;
using Status = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Tests.Online.Leagues;

/// <summary>A league collection's JSON form read back, the map forms, and what a cleared league leaves to those holding its lists.</summary>
[Trait("Category", "OnlineLeagues")]
public sealed class LeagueFormTests : RecordTest
{
    static KX_Leagues Two()
    {
        // Ids and leagueList are filled separately, and the two leagues set different fields so
        // that a mix-up or a lost default shows.
        var leagues = new KX_Leagues { Ids = ["L1", "L2"] };
        leagues.leagueList!.Add(new KX_League { id = "L1", name = "Spring", timeRemaining = 90 });
        leagues.leagueList.Add(new KX_League { id = "L2", name = "Summer", bIsEligible = true });
        return leagues;
    }

    [Fact]
    public void A_collection_reads_back_from_its_json_with_its_leagues_in_order()
    {
        var back = KX_Leagues.Create(Two().ToJson())!;
        Assert.Equal(["L1", "L2"], back.Ids!);
        Assert.Equal(2, back.count);
        // Summer never sets timeRemaining, so it comes back as -1, the unset value, and not as 0.
        Assert.Equal([("L1", "Spring", 90d, false), ("L2", "Summer", -1d, true)],
            back.leagueList!.Select(l => (l.id, l.name, l.timeRemaining, l.bIsEligible)));
        Assert.Same(back.leagueList![1], back.GetLeague("L2"));
    }

    /// <summary>
    /// Null, empty text, an object of another type and a JSON array each give null; none of them
    /// throws.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"type\":\"KX_Async.KX_League\",\"id\":\"L1\"}")]
    [InlineData("[\"KX_Async.KX_Leagues\"]")]
    public void Text_that_is_no_collection_gives_none(string? json) => Assert.Null(KX_Leagues.Create(json));

    [Fact]
    public void The_map_forms_carry_the_type_and_the_fields_by_name()
    {
        var leagues = Two();
        var map = leagues.ToDictionary()!;
        Assert.Equal("KX_Async.KX_Leagues", map["type"]);
        // The map holds plain objects, and a boxed int 2 would not equal 2L, so the count is
        // converted first.
        Assert.Equal(2L, Convert.ToInt64(map["count"]));
        var league = leagues.leagueList![0].ToDictionary()!;
        Assert.Equal(("KX_Async.KX_League", "L1", "Spring"), (league["type"], league["id"], league["name"]));
    }

    [Fact]
    public void A_cleared_league_empties_the_lists_a_holder_still_has()
    {
        var league = new KX_League { id = "L1", name = "Spring", bIsSessionBased = true, rewardConfigs = [new KX_RewardConfig()] };
        league.Status = Status.Started;
        // This second reference is the point of the test: if Clear only dropped its field, the
        // held list would still contain one config.
        var held = league.rewardConfigs;
        league.Clear();
        Assert.Empty(held);
        Assert.Null(league.rewardConfigs);
        // Clear resets the status from Started to None but keeps the id, the name and the session
        // flag.
        Assert.Equal(("L1", "Spring", true, Status.None), (league.id, league.name, league.bIsSessionBased, league.Status));
    }
}

/// <summary>A reward's payload may be any JSON value: its JSON form gives it back of the same kind.</summary>
[Trait("Category", "OnlineLeagues")]
public sealed class RewardPayloadFormTests : RecordTest
{
    [Theory]
    [InlineData("\"gold:10\"")]
    [InlineData("{\"gold\":10,\"gems\":[1,2]}")]
    [InlineData("[\"a\",3]")]
    [InlineData("25")]
    [InlineData("true")]
    [InlineData("null")]
    public void The_payload_keeps_its_kind_through_the_json_form(string payload)
    {
        var json = "{\"type\":\"KX_Async.KX_Reward\",\"id\":\"r1\",\"points\":10,\"rewardData\":{\"type\":\"KX_Async.KX_RewardData\",\"expireOn\":999,\"customData\":" + payload + "}}";
        // Two full trips, so a payload that gained quotes or escapes on either would differ at the
        // end.
        var again = KX_Reward.Create(KX_Reward.Create(json)!.ToJson())!.ToJson();
        using var doc = System.Text.Json.JsonDocument.Parse(again);
        var data = doc.RootElement.GetProperty("rewardData");
        // Raw text is compared, so the number 25 returning as the string "25" would fail, as would
        // added spaces or reordered keys.
        Assert.Equal(payload, data.GetProperty("customData").GetRawText());
        Assert.Equal(999, data.GetProperty("expireOn").GetInt64());
    }

    [Fact]
    public void A_payload_set_in_code_as_text_is_handed_back_as_that_text()
    {
        // Here the payload is a bare C# string, not JSON text; it must return without added
        // quotes.
        var data = new KX_Async.KX_RewardData { expireOn = 5, customData = "gold:10" };
        Assert.Equal("gold:10", KX_Async.KX_RewardData.Create(data.ToJson())!.customData);
    }
}
