/*
 * Checks the texts and numbers a UIEvent shows for an event. Tile puts a status and a remaining
 * time on a league, wraps it in an EventData and fills a tile with Copy_1, the full fill. Copy
 * with a record is the quick fill, which uses sample values, and Copy with another tile carries
 * over display values only. The tile's texts are then read back as properties.
 */
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Tests.Player;
using static Qorvanguard.Game.Online.KX_AsyncMultiplayer;
using static Qorvanguard.Game.Tests.LiveEvents.Records.EventLeagues;

namespace Qorvanguard.Game.Tests.LiveEvents.Records;

/// <summary>The event tile's view model: its texts from the record, the league and the mode settings.</summary>
public sealed class EventTileTests : PlayerFixture
{
    static UIEvent Tile(double remaining, KX_LeagueStatus status, string custom = """{"mode":"EVENT"}""")
    {
        var league = League(custom);
        league.timeRemaining = remaining;
        league.Status = status;
        var tile = new UIEvent();
        tile.Copy_1(new EventData(league));
        return tile;
    }

    [Fact]
    public void AnUpcomingEvent_CountsDownToItsStart()
    {
        // 90061 seconds is one day, one hour, one minute and one second, so a unit that was
        // dropped or carried wrongly would show in the text.
        var tile = Tile(86400 + 3600 + 60 + 1, KX_LeagueStatus.UpComing);
        Assert.Equal("STARTS IN : " + FormattedTime(90061), tile.timestatusTxt);
        Assert.Equal("Time Left:01 D: 01 : 01 : 01", tile.timeLeftTxt);
        Assert.Equal(90061f, tile.timeLeft);
        // With the same time left, the status alone picks the wording, and a completed event reads
        // as ended although time remains.
        Assert.Equal("ENDS IN : " + FormattedTime(90061), Tile(90061, KX_LeagueStatus.Started).timestatusTxt);
        Assert.Equal("EVENT ENDED", Tile(90061, KX_LeagueStatus.Completed).timestatusTxt);
    }

    [Theory]
    [InlineData(0.4, "EVENT ENDED", 1f)]   // under a second reads as ended, but only 0 or less dims the tile
    [InlineData(0, "EVENT ENDED", 0.5f)]
    [InlineData(-5, "EVENT ENDED", 0.5f)]
    [InlineData(75, null, 1f)]
    public void TheShortTime_AndTheDimming(double remaining, string? text, float alpha)
    {
        var tile = Tile(remaining, KX_LeagueStatus.Started);
        // A null text stands for the formatted time; only the 75 second row uses it, hence the
        // fixed 75.
        Assert.Equal(text ?? FormattedTime(75), tile.timeLeftF1Txt);
        Assert.Equal(alpha, tile.alpha);
    }

    [Fact]
    public void WithoutAnEvent_TheTileIsBlankAndBright()
    {
        var tile = new UIEvent();
        // Without an event the short time is empty and the tile stays bright, while an event with
        // 0 seconds left is dimmed to 0.5. The status text still reads as ended.
        Assert.Equal(("", 1f, 0f, "EVENT ENDED"), (tile.timeLeftF1Txt, tile.alpha, tile.percentage, tile.timestatusTxt));
        Assert.Equal("Time Left:00 D: 00 : 00 : 00", tile.timeLeftTxt);
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they give true halves: 12.5 goes down to 12 and 37.5
    /// up to 38. Values outside 0 to 1 are held at 0 and 100 percent.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12 %")]   // a half goes to the even neighbour
    [InlineData(0.375f, "38 %")]
    [InlineData(0.126f, "13 %")]
    [InlineData(1.7f, "100 %")]
    [InlineData(-0.2f, "0 %")]
    public void ThePercentText_RoundsHalvesToEven(float progression, string text) =>
        Assert.Equal(text, new UIEvent { progression = progression }.percentTxt);

    [Fact]
    public void TheFullFill_TakesTheExtrasTheCostAndTheIcon()
    {
        var league = League("""
            {"mode":"EVENT","extra":{"Level":"5+","Foes":7,"Difficulty":"Hard"},
             "modeData":{"cost":{"curr":"Gems","qty":"40"},"res":{"icon":"siege"}}}
            """);
        // The required level comes from this eligibility value, 12, while the level text shows the
        // extra's "5+". Likewise the difficulty field stays "EASY" while its text takes "Hard"
        // from the extra.
        league.eligiblityConfigs = [KX_EligiblityConfig.Create(Map("""{"value":12}"""))!];
        var tile = new UIEvent();
        tile.Copy_1(new EventData(league));
        Assert.Equal(("Siege", "Hold the gate", 12, "EASY"), (tile.name, tile.description, tile.requiredLevel, tile.difficulty));
        Assert.Equal(("Level : 5+", "Difficulty : Hard"), (tile.reqiredLevelTxt, tile.difficultyTxt));
        Assert.Equal((40, "Gem", "eventcards/siege", "COST:40", "Entry:40"), (tile.amount, tile.entryCurrencyIcon, tile.icon, tile.costTxt, tile.entryTxt));

        // With no mode data the amount is 20, the currency has no icon and the default card image
        // is used.
        var plain = Tile(10, KX_LeagueStatus.Started);
        Assert.Equal((20, null, "eventcards/" + UIEvent.DefaultCardImage, 0), (plain.amount, plain.entryCurrencyIcon, plain.icon, plain.requiredLevel));
    }

    [Fact]
    public void TheQuickFill_UsesItsSampleValues_AndACopyLeavesTheEventAndExtrasBehind()
    {
        var record = new EventData(League("""{"mode":"EVENT"}"""));
        // The rating is set before the fill, because the quick fill must leave it alone; the copy
        // below still reads 55.
        var tile = new UIEvent { characterRating = 55 };
        tile.Copy(record);
        Assert.Equal(("Siege", 7, "Easy", 20), (tile.name, tile.requiredLevel, tile.difficulty, tile.amount));
        Assert.Same(record, tile.eventData);
        // Gives the source a header, so the empty one on the copy proves that extras are left
        // behind.
        tile.Extra_1_Header = "Level";
        var copy = new UIEvent();
        copy.Copy(tile);
        Assert.Equal(("Siege", 55, "CHARACTER RATING: 55"), (copy.name, copy.characterRating, copy.characterRatingTXT));
        Assert.Null(copy.eventData);
        Assert.Equal("", copy.Extra_1_Header);
    }
}
