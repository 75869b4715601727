using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The header's energy countdown (its text, its bonus speed, its single owner) and the badges' display rule.</summary>
public sealed class HeaderAndBadgeTests : IDisposable
{
    public HeaderAndBadgeTests() => EnergyCountdown.ResetForTests();
    public void Dispose() => EnergyCountdown.ResetForTests();

    [Theory]
    [InlineData(26 * 3600.0, "01d 02h 00m")]
    [InlineData(3600.0, "01h 00m 00s")]
    [InlineData(3599.9, "59m 59s")]
    [InlineData(249.0, "04m 09s")]
    [InlineData(59.0, "00m 59s")]
    [InlineData(0.0, "00m 00s")]
    [InlineData(-5.0, "00m 00s")]
    public void The_countdown_shows_two_digits_per_unit_with_days_and_hours_only_when_present(double seconds, string text)
    {
        Assert.Equal(text, EnergyCountdown.Text(seconds));
    }

    [Fact]
    public void The_countdown_text_is_made_once_a_second_not_on_every_frame_that_asks()
    {
        var first = EnergyCountdown.Text(249.9);
        Assert.Same(first, EnergyCountdown.Text(249.2));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 30; frame++) EnergyCountdown.Text(249.9 - frame / 40.0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("04m 08s", EnergyCountdown.Text(248.99));
        Assert.Equal("00m 00s", EnergyCountdown.Text(double.NaN));
    }

    [Fact]
    public void A_twenty_percent_bonus_runs_the_countdown_one_point_two_times_as_fast_and_never_below_zero()
    {
        var header = new object();
        EnergyCountdown.time = 100;
        EnergyCountdown.Claim(header);
        EnergyCountdown.Advance(header, 10, 0.2);
        Assert.Equal(88, EnergyCountdown.time, 6);
        EnergyCountdown.Advance(header, 1000, 0);
        Assert.Equal(0, EnergyCountdown.time);
    }

    [Fact]
    public void Two_countdowns_on_screen_move_the_shared_time_once()
    {
        object header = new(), popup = new();
        EnergyCountdown.time = 60;
        EnergyCountdown.Claim(header);
        for (int frame = 0; frame < 30; frame++)
        {
            EnergyCountdown.Advance(header, 1.0 / 30, 0);
            EnergyCountdown.Advance(popup, 1.0 / 30, 0);
        }
        Assert.Equal(59, EnergyCountdown.time, 6);
        // The popup opened later takes over; the header's steps no longer count until it claims again.
        EnergyCountdown.Claim(popup);
        EnergyCountdown.Advance(header, 1, 0);
        EnergyCountdown.Advance(popup, 1, 0);
        Assert.Equal(58, EnergyCountdown.time, 6);
        EnergyCountdown.Release(header);
        Assert.True(EnergyCountdown.Owns(popup));
    }

    /// <summary>
    /// The header claims the time after the pre-fight screen, then is hidden and lets it go: the pre-fight screen,
    /// still showing it, takes it up on its next step (the countdown of a story's second fight stood still).
    /// </summary>
    [Fact]
    public void A_countdown_let_go_of_is_taken_up_by_one_still_shown()
    {
        object preFight = new(), header = new();
        EnergyCountdown.time = 60;
        EnergyCountdown.Claim(preFight);
        EnergyCountdown.Claim(header);
        EnergyCountdown.Release(header);
        for (int frame = 0; frame < 30; frame++) EnergyCountdown.Advance(preFight, 1.0 / 30, 0);
        Assert.Equal(59, EnergyCountdown.time, 6);
        Assert.True(EnergyCountdown.Owns(preFight));
        EnergyCountdown.Advance(header, 1, 0);
        Assert.Equal(59, EnergyCountdown.time, 6);
    }

    [Theory]
    [InlineData(1, true, "1")]
    [InlineData(12, true, "12")]
    [InlineData(0, false, "!")]
    [InlineData(-1, true, "!")]
    [InlineData(-2, false, "!")]
    [InlineData(int.MinValue, false, "!")]
    public void A_badge_shows_a_number_an_exclamation_or_nothing(int count, bool visible, string text)
    {
        Assert.Equal((visible, text), NavigationBadge.Display(count));
    }
}
