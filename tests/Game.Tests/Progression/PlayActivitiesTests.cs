/*
 * Pins down what a PlayActivities record does with time, fights and text. The constructor freezes
 * the device clock at Now before a test body runs, so closing times are written as distances from
 * that moment. WithLock builds a record with a single limiter, whose remaining lock shows how much
 * time CalcReturnDate took off. The fight counters are static and outlive a record, while the runs
 * per mode and the scout offsets belong to the instance.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.Progression;

public class PlayActivitiesTests : CampaignFixture
{
    const long Now = 2_000_000_000;

    /// <summary>
    /// DeviceNow is static and xUnit builds a new instance of the class for each test case, so the
    /// clock is set again ahead of each body.
    /// </summary>
    public PlayActivitiesTests() => GameManager.DeviceNow = () => GameManager.ConvertFromUnixTimestamp(Now);

    static PlayActivities WithLock(long closed, long locked)
    {
        var a = new PlayActivities { lastCloseTime = closed };
        a.triggerLimiters.limiters.Add(new Limiter { lockedDuration = locked });
        return a;
    }

    /// <summary>
    /// 90,000 seconds are one day of 86,400 plus 3,600, so returnDays is 1, yet the full 90,000
    /// come off both the limiter and the store offer: 100,000 - 90,000 = 10,000.
    /// </summary>
    [Fact]
    public void Time_away_counts_in_whole_days_towards_every_lock_once()
    {
        var progression = NewProgression();
        var offer = new QOROffer { durationSec = 100_000 };
        progression.storeActivities.offers.Add(offer);
        var a = WithLock(Now - 90_000, 100_000);
        a.CalcReturnDate();
        Assert.Equal((1, 90_000L), (a.returnDays, a.returnSecs));
        Assert.Equal(10_000, a.triggerLimiters.limiters[0].lockedDuration);
        Assert.Equal(10_000, offer.durationSec);

        // The clock has not moved, so a second call must not take the same 90,000 seconds off
        // again.
        a.CalcReturnDate();
        Assert.Equal(10_000, a.triggerLimiters.limiters[0].lockedDuration);
        Assert.Equal(10_000, offer.durationSec);
    }

    /// <summary>
    /// A closing time of 0 would otherwise count two billion seconds and end every lock, and Now +
    /// 5,000 would give a negative span that lengthens them.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(Now + 5_000)]
    public void A_new_player_or_a_clock_that_went_back_counts_no_time_away(long closed)
    {
        var a = WithLock(closed, 100_000);
        a.CalcReturnDate();
        Assert.Equal((0, 0L), (a.returnDays, a.returnSecs));
        Assert.Equal(100_000, a.triggerLimiters.limiters[0].lockedDuration);
    }

    [Fact]
    public void The_last_activity_counts_a_run_in_one_mode_and_starts_over_in_another()
    {
        var a = new PlayActivities();
        Assert.False(a.winActivity.hasPlayed);
        // The + operator changes the record on its left, so its result can be dropped.
        _ = a.winActivity + eGameMode.STORY;
        _ = a.winActivity + eGameMode.STORY;
        Assert.Equal((2, eGameMode.STORY), (a.winActivity.count, a.winActivity.mode));
        _ = a.winActivity + eGameMode.EVENT;
        Assert.Equal((1, eGameMode.EVENT), (a.winActivity.count, a.winActivity.mode));
        Assert.True(a.winActivity.hasPlayed);
        a.winActivity.Clear();
        Assert.False(a.winActivity.hasPlayed);
        // A null record on the left gives null instead of throwing.
        Assert.Null((PlayActivity?)null + eGameMode.STORY);
    }

    /// <summary>
    /// SCOUTING falls in none of the four groups. The counters are static and compared with exact
    /// values, so a case holds only if they start at zero.
    /// </summary>
    [Theory]
    [InlineData(eGameMode.STORY, 1, 0, 0, 0)]
    [InlineData(eGameMode.BOUNTY, 0, 1, 0, 0)]
    [InlineData(eGameMode.VERSUS_RIVAL_QUICKFIGHT, 0, 0, 1, 0)]
    [InlineData(eGameMode.ALLIANCE_RIVAL, 0, 0, 0, 1)]
    [InlineData(eGameMode.SCOUTING, 0, 0, 0, 0)]
    public void Fights_are_counted_by_mode_group(eGameMode mode, int story, int events, int versus, int alliance)
    {
        PlayActivities.CountFight(mode);
        Assert.Equal((story, events, versus, alliance),
            (PlayActivities.storeFightWins, PlayActivities.eventFightWins, PlayActivities.versusFightWins, PlayActivities.allianceFightWins));
    }

    [Fact]
    public void Scout_offsets_add_up_per_node()
    {
        var a = new PlayActivities();
        Assert.Equal(0f, a.GetScoutOffset(eScoutNode.Node3));
        // SetScoutOffset adds to the stored value: 1.5 + 2 = 3.5.
        a.SetScoutOffset(eScoutNode.Node3, 1.5f);
        a.SetScoutOffset(eScoutNode.Node3, 2f);
        Assert.Equal(3.5f, a.GetScoutOffset(eScoutNode.Node3));
        a.ClearScoutOffset(eScoutNode.Node3);
        Assert.Equal(0f, a.GetScoutOffset(eScoutNode.Node3));
    }

    [Fact]
    public void The_text_holds_the_saved_fields_in_order_and_reads_back()
    {
        var a = WithLock(5, 60);
        a.NumberOfWin = 2;
        a.NumberOfLoss = 1;
        a.NumberOfFights = 3;
        a.SetScoutOffset(eScoutNode.Node3, 1.5f);
        _ = a.fightActivity + eGameMode.EVENT;
        // Enum values are written as numbers, so Node3 appears as 2. The run added to
        // fightActivity is absent from the text, which is why it is empty after reading back.
        const string text = "{\"triggerLimiters\":{\"limiters\":[{\"limit\":0,\"frequency\":0,\"limitThreshold\":0,\"frequencyThreshold\":0,"
            + "\"hashID\":0,\"lockedDuration\":60}]},\"lastCloseTime\":5,\"NumberOfWin\":2,\"NumberOfLoss\":1,\"NumberOfFights\":3,"
            + "\"scoutActivities\":[{\"offset\":1.5,\"node\":2}]}";
        Assert.Equal(text, PlayActivities.ToJson(a));
        Assert.Equal("", PlayActivities.ToJson(null));

        var read = PlayActivities.FromJson(text);
        Assert.Equal(text, PlayActivities.ToJson(read));
        Assert.False(read.fightActivity.hasPlayed);

        // Clear empties the limiters and win counts but keeps the closing time and the scout
        // offsets.
        a.Clear();
        Assert.Empty(a.triggerLimiters.limiters);
        Assert.Equal((0L, 0L, 0L, 5L), (a.NumberOfWin, a.NumberOfLoss, a.NumberOfFights, a.lastCloseTime));
        Assert.Single(a.scoutActivities);
    }

    /// <summary>
    /// Missing keys and unreadable text must still leave usable lists, so callers can add to them
    /// without a null check.
    /// </summary>
    [Theory]
    [InlineData("{\"NumberOfWin\":4}", 4)]
    [InlineData("{not json", 0)]
    [InlineData("", 0)]
    public void A_text_without_scout_offsets_or_one_that_does_not_read_gives_a_usable_record(string text, long wins)
    {
        var read = PlayActivities.FromJson(text);
        Assert.Equal(wins, read.NumberOfWin);
        Assert.Empty(read.scoutActivities);
        Assert.NotNull(read.triggerLimiters.limiters);
    }
}
