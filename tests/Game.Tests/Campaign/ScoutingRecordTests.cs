/*
 * Checks the plain conversions behind the scouting tiles: record text to expedition and back,
 * seconds to duration and countdown texts, and seconds left to a gem price. The rows call them
 * directly, without opening the screen.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Ui.Campaign;

namespace Qorvanguard.Game.Tests.Campaign;

/// <summary>The expedition record read back from a save or a backend item, and the tiles' texts and prices.</summary>
// A host of its own: its texts come from the shipped table, not from one an earlier test loaded.
public sealed class ScoutingRecordTests : Qorvanguard.Tests.Support.HeadlessTest
{
    [Theory]
    [InlineData("Node3;1800007200;7200;0", true)]
    [InlineData("Node8;5;0;3600", true)]
    [InlineData("Node9;5;10;0", false)]
    [InlineData("3;5;10;0", false)]
    [InlineData("Node1,Node2;5;10;0", false)]
    [InlineData("Node1;-5;10;0", false)]
    [InlineData("Node1;5;10;-1", false)]
    [InlineData("Node1;5;10", false)]
    [InlineData("Node1;5;10;0;1", false)]
    [InlineData("Node1;5.5;10;0", false)]
    [InlineData("Node1; 5;10;0", false)]
    [InlineData("node1;5;10;0", false)]
    [InlineData("", false)]
    public void Only_a_node_name_and_three_whole_non_negative_numbers_read(string text, bool reads)
    {
        Assert.Equal(reads, ScoutingExpedition.TryParse(text, out var r));
        // Packing must give back the very text that was read, so an accepted record loses nothing
        // between load and save.
        if (reads) Assert.Equal(text, r.Pack());
    }

    /// <summary>
    /// Hours do not roll over into days: 26 * 3600 stays at 26 hours, while 90 * 60 splits into one
    /// hour and 30 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "k_SC_TIME_INSTANT")]
    [InlineData(90 * 60, "1h    30 min")]
    [InlineData(3600, "1 hour")]
    [InlineData(7200, "2 hours")]
    [InlineData(26 * 3600, "26 hours")]
    [InlineData(45 * 60, "45 min")]
    public void Durations_read_as_the_node_card_shows_them(long seconds, string text)
    {
        var shown = PanelMenuScoutingObject.DurationText(seconds);
        if (text.StartsWith("k_", StringComparison.Ordinal)) Assert.Equal(Qorvanguard.Game.Liveops.LocalizedText.Get(text), shown);
        else Assert.Equal(text, shown);
    }

    /// <summary>
    /// The row with days drops its seconds: 183845 s is 2 d 3 h 4 min 5 s, and the text ends at the
    /// minutes.
    /// </summary>
    [Theory]
    [InlineData(59, "00m 59s")]
    [InlineData(3600 + 61, "01h 01m 01s")]
    [InlineData(86400 * 2 + 3600 * 3 + 60 * 4 + 5, "02d 03h 04m")]
    public void Countdowns_keep_two_digits(double left, string text) => Assert.Equal(text, PanelMenuScoutingObject.CountdownText(left));

    /// <summary>
    /// The price is the time over 600 s, rounded up: 600 s gives 1, 601 s gives 2 and 10800 s gives
    /// 18.
    /// </summary>
    [Theory]
    [InlineData(9 * 60, 1)]
    [InlineData(10 * 60, 1)]
    [InlineData(10 * 60 + 1, 2)]
    [InlineData(30, 1)]
    [InlineData(3 * 3600, 18)]
    public void A_skip_costs_a_gem_per_started_ten_minutes(double left, int gems) =>
        Assert.Equal(gems, new Qorvanguard.Game.Player.Owned.PlayerCharacterData().GetScoutingSkipCost(left));
}
