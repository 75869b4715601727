/*
 * Covers the two daily look-ups the game keeps in its preferences: the player's country and the
 * currency rates. Both classes take their time from a replaceable LocalNow, which the tests fix so
 * that stamps and age limits can be compared exactly. Downloads run against the loopback backend
 * and are waited for in real time, while damaged replies are passed straight to the parser.
 * Calling ResetForTests imitates a new launch: rates in memory are dropped and the saved ones have
 * to be read again.
 */
using System.Text.Json.Nodes;
using Qorvanguard.StandIn.Services;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Locale;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;
using JsonDict = System.Collections.Generic.Dictionary<string, object?>;

namespace Qorvanguard.Game.Tests.Remote;

public sealed class CountryAndCurrencyTests : RemoteTestBase
{
    static readonly DateTime Now = new(2031, 3, 4, 12, 0, 0);

    static void InstallVariables(JsonDict variables) =>
        GameVariableAPI.Install(new JsonSchema { gameVariables = variables });

    /// <summary>
    /// The period is the number of days times 86,400,000 ms, and the age must exceed it: exactly
    /// one day is too early, one millisecond more is enough. Half a day is 43,200,000 ms. Zero,
    /// unreadable text and a missing variable turn refreshing off, even for a stamp more than ten
    /// days old.
    /// </summary>
    [Theory]
    [InlineData("1", 86_400_001L, true)]
    [InlineData("1", 86_400_000L, false)]
    [InlineData("0.5", 43_200_001L, true)]
    [InlineData("0.5", 43_199_999L, false)]
    [InlineData("0", 900_000_000L, false)]
    [InlineData("abc", 900_000_000L, false)]
    [InlineData(null, 900_000_000L, false)]
    public void Country_refresh_needs_strictly_more_than_the_period(string? days, long ago, bool expected)
    {
        KXCountryUtil.LocalNow = () => Now;
        InstallVariables(days == null ? [] : new JsonDict { [KXCountryUtil.RefreshDaysVariable] = days });
        KXPlayerPref.SetLong(KXCountryUtil.LastServerHitKey, Util.GetMilliSeconds(Now) - ago);
        Assert.Equal(expected, KXCountryUtil.Instance.CanRefreshUserCountryFromServer());
        if (days == "abc") Assert.Contains(Log.Texts, t => t.Contains("CanRefreshUserCountryFromServer->>Exception: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Look_up_stores_upper_cased_headers_and_the_hit_time_and_joins_a_second_request()
    {
        var backend = StartBackend();
        KXCountryUtil.LocalNow = () => Now;
        // With nothing cached, this read returns an empty string at once and starts the request in
        // the background, which the next line confirms.
        Assert.Equal("", KXCountryUtil.GetCountryCode());
        Assert.True(KXCountryUtil.IsRequestInProgress);
        var answers = new List<string?>();
        // Arrives while the first request is running, so it starts none of its own but still gets
        // its callback from that answer. The request count of 1 at the end proves the sharing.
        KXCountryUtil.Instance.UpdateUserLocation((name, code) => answers.Add(code));
        Assert.Equal("", KXCountryUtil.GetCountryCode()); // starts nothing more
        RunUntilReal(() => !KXCountryUtil.IsRequestInProgress, 10, "country look-up");
        Assert.Equal("DE", KXCountryUtil.GetCountryCodeFromLocalCache());
        Assert.Equal("GERMANY", KXCountryUtil.GetCountryNameFromLocalCache());
        Assert.Equal(Util.GetMilliSeconds(Now), KXPlayerPref.GetLong(KXCountryUtil.LastServerHitKey, 0));
        Assert.Equal(["DE"], answers);
        Assert.Equal(1, backend.Requests.Count("/country/"));
    }

    [Fact]
    public void Only_one_header_saves_that_one_and_keeps_the_stamp()
    {
        var backend = StartBackend();
        backend.Fixtures.Set(CountryService.Fixture, """{"country_code":"fr"}""");
        bool done = false;
        KXCountryUtil.Instance.UpdateUserLocation((_, _) => done = true);
        RunUntilReal(() => done, 10, "country look-up");
        Assert.Equal("FR", KXCountryUtil.GetCountryCodeFromLocalCache());
        Assert.Null(KXCountryUtil.GetCountryNameFromLocalCache());
        // The stamp is written when both headers arrive. With the name missing it stays absent, so
        // half an answer is not recorded as a completed look-up.
        Assert.False(KXPlayerPref.HasKey(KXCountryUtil.LastServerHitKey));
    }

    [Fact]
    public void Currency_table_downloads_converts_and_merges_keeping_other_entries()
    {
        StartBackend();
        KXCurrencyUtil.LocalNow = () => Now;
        // No stamp has been saved yet, which counts as out of date and lets Initialize download.
        Assert.True(KXCurrencyUtil.IsDateChanged());
        bool done = false;
        KXCurrencyUtil.Initialize(() => done = true);
        RunUntilReal(() => done, 10, "currency download");
        // Rates are units per US dollar, so the price is divided by the rate: 92 EUR at 0.92 makes
        // 100 USD.
        Assert.Equal(100d, KXCurrencyUtil.GetPriceInUSD(92, "EUR"), 9);
        // An unknown or empty currency code gives 0 and does not throw, so callers must not read 0
        // as a real price.
        Assert.Equal(0d, KXCurrencyUtil.GetPriceInUSD(10, "XXX"));
        Assert.Equal(0d, KXCurrencyUtil.GetPriceInUSD(10, ""));

        // A new launch merges into the saved table instead of replacing it.
        KXCurrencyUtil.ResetForTests();
        // The new EUR rate replaces the downloaded one, so 10 / 0.5 gives 20. INR is not in this
        // list and keeps its downloaded rate of 83.2, so 83.2 INR still makes 1 USD.
        KXCurrencyUtil.AddCurrencyData([new KXCurrencyUtil.CurrencyData { currencyCode = "EUR", amount = 0.5 }]);
        // Drops the table from memory again, so the values below must come from what the merge
        // saved.
        KXCurrencyUtil.ResetForTests();
        Assert.Equal(20d, KXCurrencyUtil.GetPriceInUSD(10, "EUR"), 9);
        Assert.Equal(1d, KXCurrencyUtil.GetPriceInUSD(83.2, "INR"), 9);
    }

    /// <summary>
    /// Elapsed time decides, not the calendar date: at noon, 23 hours ago is already yesterday but
    /// still too recent. Exactly 24 hours is enough, unlike the country refresh, which needs more
    /// than its period.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    public void Rates_are_fetched_again_after_a_day(int hoursAgo, bool expected)
    {
        KXCurrencyUtil.LocalNow = () => Now;
        KXPlayerPref.SetString(KXCurrencyUtil.LastUpdatedKey, Util.GetMilliSeconds(Now.AddHours(-hoursAgo)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, KXCurrencyUtil.IsDateChanged());
    }

    // A stamp damaged on disk reads as the 1970 date (so the rates are fetched again), never as an exception.
    [Theory]
    [InlineData("1e300")]
    [InlineData("-1e300")]
    [InlineData("NaN")]
    [InlineData("not a number")]
    public void A_damaged_stamp_reads_as_1970_and_asks_again(string stamp)
    {
        // The stamps fail in different ways: 1e300 is a valid number far outside the range of
        // DateTime, NaN parses as a double but is no time, and the last is not numeric. They share
        // one fallback.
        Assert.Equal(new DateTime(1970, 1, 1), KXCurrencyUtil.GetDateFromMillis(stamp));
        KXCurrencyUtil.LocalNow = () => Now;
        KXPlayerPref.SetString(KXCurrencyUtil.LastUpdatedKey, stamp);
        Assert.True(KXCurrencyUtil.IsDateChanged());
    }

    // A reply that never came whole (an error, an empty body, one that is not base64 or does not inflate) leaves the
    // stamp, so the next launch asks again; one read whose list does not parse counts as the day's download.
    [Theory]
    [InlineData("error", false)]
    [InlineData("empty", false)]
    [InlineData("not base64", false)]
    [InlineData("not json", true)]
    public void A_bad_reply_keeps_the_saved_rates_and_stamps_the_day_only_once_its_text_was_read(string reply, bool stamped)
    {
        // EUR shows whether saved rates survive a bad reply. ZZZ has a rate of 0, which must give
        // a price of 0 and not the infinity a plain division would produce.
        KXCurrencyUtil.AddCurrencyData([new KXCurrencyUtil.CurrencyData { currencyCode = "EUR", amount = 0.5 }, new KXCurrencyUtil.CurrencyData { currencyCode = "ZZZ", amount = 0 }]);
        KXCurrencyUtil.ResetForTests();
        KXCurrencyUtil.LocalNow = () => Now;
        // Packed the way a good reply is, deflated and then base64, so it passes both unpacking
        // steps and fails only when parsed as JSON.
        var notJson = System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(DataFilesService.Deflate("not json"u8.ToArray())));
        switch (reply)
        {
            case "error": KXCurrencyUtil.ApplyReply("HTTP/1.1 500", null); break;
            case "empty": KXCurrencyUtil.ApplyReply(null, []); break;
            case "not base64": KXCurrencyUtil.ApplyReply(null, "%%%"u8.ToArray()); break;
            default: KXCurrencyUtil.ApplyReply(null, notJson); break;
        }
        // The test starts without a stamp, so the mere presence of the key shows whether this
        // reply set it.
        Assert.Equal(stamped, KXPlayerPref.HasKey(KXCurrencyUtil.LastUpdatedKey));
        if (stamped) Assert.False(KXCurrencyUtil.IsDateChanged());
        Assert.Equal(2d, KXCurrencyUtil.GetPriceInUSD(1, "EUR"), 9);
        Assert.Equal(0d, KXCurrencyUtil.GetPriceInUSD(1, "ZZZ"));
    }
}
