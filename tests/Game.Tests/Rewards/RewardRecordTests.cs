/*
 * Checks how a reward record reads and writes its bar-separated text. The readable rows pair a
 * text with the fields Load must fill, and the rejected rows expect false and an unchanged record.
 * The remaining tests cover Pack, the text constructor, the ad copy and the copy under a new
 * origin. The ad test swaps a static text lookup, so it restores it in a finally block.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The packed reward text: the eight-field form, the short forms and texts that do not read.</summary>
public class RewardRecordTests
{
    /// <summary>
    /// The full form is origin, type number, subtype, count, cached, avoid caching, ad, prompt
    /// seconds. With three fields the origin is missing too: "1|2|2" is type 1, subtype 2, count 2.
    /// Flags left out read false and a prompt left out stays 1. Of the flag texts tried, just "1"
    /// reads true.
    /// </summary>
    public static TheoryData<string, string, string, eRewardType, int, int, bool, bool, bool, int> Readable => new()
    {
        { "full, no flags", "k_ORIGIN|3|-1|50|0|0|0|1", "k_ORIGIN", eRewardType.CURRENCY_SOFT, -1, 50, false, false, false, 1 },
        { "all flags, 15 s", "k_ORIGIN|3|-1|50|1|1|1|15", "k_ORIGIN", eRewardType.CURRENCY_SOFT, -1, 50, true, true, true, 15 },
        { "empty origin", "|1|4|2|0|0|0|1", "", eRewardType.CHARACTER, 4, 2, false, false, false, 1 },
        { "flags true and 2 read false", "o|3|-1|5|true|2|1|3", "o", eRewardType.CURRENCY_SOFT, -1, 5, false, false, true, 3 },
        { "short three fields", "1|2|2", "", eRewardType.CHARACTER, 2, 2, false, false, false, 1 },
        { "origin, no flags, keeps 1 s", "o|4|-1|7", "o", eRewardType.CURRENCY_HARD, -1, 7, false, false, false, 1 },
        { "two flags then nothing", "o|4|-1|7|1|1", "o", eRewardType.CURRENCY_HARD, -1, 7, true, true, false, 1 },
    };

    [Theory, MemberData(nameof(Readable))]
    public void Load_ReadsTheForms(string _, string text, string origin, eRewardType type, int sub, int count, bool cached, bool avoid, bool ad, int prompt)
    {
        var r = new RewardData();
        Assert.True(r.Load(text));
        Assert.Equal((origin, type, sub, count, cached, avoid, ad, prompt), (r.Origin, r.Type, r.Subtype, r.Count, r.bFromCached, r.bAvoidCaching, r.bIsAd, r.promptSec));
    }

    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("3|x")]
    [InlineData("o|x|-1|5|0|0|0|1")]
    [InlineData("o|3|-1|five|0|0|0|1")]
    [InlineData("o|3|-1|5|0|0|0|soon")]
    public void Load_RejectsWithoutThrowing_AndKeepsTheRecord(string text)
    {
        // The record starts with its own values so that a half-applied read would show:
        // "o|3|-1|five|0|0|0|1" has a good origin and type before the bad count, and neither may
        // reach the record.
        var r = new RewardData("keep", eRewardType.TROPHIES, -1, 9);
        Assert.False(r.Load(text));
        Assert.Equal(("keep", eRewardType.TROPHIES, 9), (r.Origin, r.Type, r.Count));
    }

    [Fact]
    public void Pack_RoundTrips_AndStripsTheSeparatorsOfOrigins()
    {
        // The bar parts the fields of this text, so one left in the origin would shift those after
        // it. bIsNew has no field in the text, which is why it is false after reading back.
        var r = new RewardData("Win|ner!#", eRewardType.KEY_EVENT, -1, 3) { bFromCached = true, bIsAd = true, promptSec = 15, bIsNew = true };
        var text = r.Pack();
        Assert.Equal("Winner|23|-1|3|1|0|1|15", text);
        var back = new RewardData(text);
        Assert.Equal(text, back.Pack());
        Assert.False(back.bIsNew);
        Assert.Equal("|1|4|2|0|0|0|1", new RewardData(eRewardType.CHARACTER, 4, 2).Pack());
    }

    [Fact]
    public void MakeAdReward_LocalisesAKnownOrigin_KeepsAnUnknownKey()
    {
        Qorvanguard.Game.Liveops.LocalizedText.Lookup = key => key == "k_DAILY" ? "Daily gift" : key;
        try
        {
            var known = new RewardData("k_DAILY", eRewardType.CURRENCY_SOFT, -1, 1).MakeAdReward(5, "rewarded");
            var unknown = new RewardData("k_NONE", eRewardType.CURRENCY_SOFT, -1, 1).MakeAdReward(5, null);
            Assert.Equal(("Daily gift", true, 5, "rewarded"), (known.Origin, known.bIsAd, known.promptSec, known.placement));
            Assert.Equal("k_NONE", unknown.Origin);
            Assert.False(new RewardData(eRewardType.CURRENCY_SOFT, -1, 0).IsValid);
            // The copy takes the new origin and the ad flag, but its prompt goes back to 1 and its
            // placement to null.
            var copy = new RewardData("other", known);
            Assert.Equal(("other", true, 1, (string?)null), (copy.Origin, copy.bIsAd, copy.promptSec, copy.placement));
        }
        finally { Qorvanguard.Game.Liveops.LocalizedText.ResetForTests(); }
    }
}
