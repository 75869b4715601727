/*
 * Exercises the roster operations of PlayerData on profiles built by the shared fixture. Static
 * PlayerData events are written as short texts into one list, so a test can check both what was
 * raised and in which order. Tests about ratings first call RateByHealth, which replaces the
 * shared rating variables so that expected ratings can be worked out by hand. It has to run before
 * characters are added, since adding one already computes the summaries.
 */
using Qorvanguard.Game.Liveops.Native;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rules.Variables;

namespace Qorvanguard.Game.Tests.Player;

/// <summary>Card counts, removals, free and hurt characters, the scouting count and the rating summaries.</summary>
public class RosterOperationTests : PlayerFixture
{
    /// <summary>
    /// One list for the four events, because separate lists would lose the order between them.
    /// Tests clear it after their setup steps.
    /// </summary>
    readonly List<string> events = [];

    public RosterOperationTests()
    {
        PlayerData.OnCharacterCountChanged += (r, old, now) => events.Add("count " + r.CharID + " " + old + "->" + now);
        PlayerData.OnCharacterMaxedOut += r => events.Add("maxed " + r.CharID);
        PlayerData.OnCharacterAddedEvent += (r, c, _, _) => events.Add("added " + r.CharID + " " + c);
        PlayerData.OnCharacterUpgradeEvent += (r, c) => events.Add("upgrade " + r.CharID + " " + c);
    }

    /// <summary>Health alone decides the rating: a health at the lower bound rates min, at the upper bound max.</summary>
    static void RateByHealth(int healthMin, int healthMax, int ratingMin, int ratingMax) =>
        BalanceData.GameVariables!.CombatRating = new COMBAT_RATING
        {
            CR_HEALTH_MIN = healthMin, CR_HEALTH_MAX = healthMax, CR_RATING_MIN = ratingMin, CR_RATING_MAX = ratingMax,
            CR_HEALTH_FACTOR = 100, CR_SPEED_FACTOR = 0, CR_ATTACK_FACTOR = 0, CR_COMBO_FACTOR = 0, CR_SPEEDFINISHER_FACTOR = 0,
        };

    /// <summary>
    /// In the first row the ratings are 100 and 300, so the mean is 400 / 2 = 200. In the second
    /// they are 100 and 101, and 201 / 2 is cut down to 100. With two characters owned, the
    /// top-three mean divides by two, not three.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 100, 200, 200, 300)]
    [InlineData(101, 101, 100, 100, 100, 101)]
    public void Rating_summaries_follow_the_worked_examples(int ratingMax, int highRating, int lowRating, long mean, long topThree, long highest)
    {
        // Korvath has health 100 (the lower bound), Korvath_Legend 150 (the upper bound).
        RateByHealth(100, 150, 100, ratingMax);
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null);
        Assert.Equal((lowRating, highRating), (p.GetCombatRating(ePlayerCharacter.Korvath), p.GetCombatRating(ePlayerCharacter.Korvath_Legend)));
        Assert.Equal((mean, topThree, highest), (p.AvgCombatRating, p.AvgHighestCombatRating, p.HighestCombatRating));
    }

    [Fact]
    public void The_highest_rating_never_falls()
    {
        RateByHealth(100, 150, 100, 300);
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null);
        Assert.Equal(300, p.HighestCombatRating);
        // The same character now rates 50, the new maximum. Swapping the variables does not tell
        // the profile, so the refresh is called by hand; the means follow it down while the
        // highest stays at 300.
        RateByHealth(100, 150, 10, 50);
        p.RefreshAvgCombatRating();
        Assert.Equal((50, 50, 300), (p.AvgCombatRating, p.AvgHighestCombatRating, p.HighestCombatRating));
    }

    [Theory]
    [InlineData(ePlayerCharacter.None, 3)]
    [InlineData(ePlayerCharacter.Korvath, -1)]
    [InlineData(ePlayerCharacter.Meliska, 3)]
    public void SetCharacterCount_refuses_none_a_negative_count_and_a_character_not_owned(ePlayerCharacter id, int count)
    {
        var p = NewProfile();
        // Added as initialising, which raises no added event, so the list must still be empty
        // after the refused call.
        p.AddCharacter(ePlayerCharacter.Korvath, 1, true, null);
        Assert.Null(p.SetCharacterCount(id, count));
        Assert.Empty(events);
        Assert.Equal(1, p.GetCharacter(ePlayerCharacter.Korvath)!.CardCount);
    }

    [Fact]
    public void SetCharacterCount_sets_the_cards_and_reports_the_change_before_the_maxed_out_event()
    {
        var p = NewProfile();
        var r = p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, true, null)!;
        // The upgrade spends the only card, which is why the next count change starts from 0.
        Assert.True(p.UpgradeCharacter(ePlayerCharacter.Korvath_Legend));
        events.Clear();
        Assert.Same(r, p.SetCharacterCount(ePlayerCharacter.Korvath_Legend, 0));
        // Setting the count it already has is still reported, as 0->0, but with no cards there is
        // no maxed-out event.
        Assert.Equal(["count Korvath_Legend 0->0"], events);
        events.Clear();
        Assert.Same(r, p.SetCharacterCount(ePlayerCharacter.Korvath_Legend, 4));
        // Listeners hear of the new count before the maxed-out event.
        Assert.Equal(["count Korvath_Legend 0->4", "maxed Korvath_Legend"], events);
        Assert.Equal(4, r.CardCount);
    }

    [Fact]
    public void A_grant_that_maxes_a_character_out_reports_the_grant_first()
    {
        var p = NewProfile();
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, true, null);
        Assert.True(p.UpgradeCharacter(ePlayerCharacter.Korvath_Legend));
        events.Clear();
        // The upgrade above used up the first card, so this grant is what brings the maxed-out
        // event, after the added event.
        p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null);
        Assert.Equal(["added Korvath_Legend 1", "maxed Korvath_Legend"], events);
    }

    [Fact]
    public void RemoveCharacter_takes_the_cards_and_reports_them_and_ignores_a_character_not_owned()
    {
        var p = NewProfile();
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 5, false, null)!;
        events.Clear();
        p.RemoveCharacter(ePlayerCharacter.Korvath, 3);
        // Meliska is not owned, so this call must leave no trace in the event list.
        p.RemoveCharacter(ePlayerCharacter.Meliska, 3);
        Assert.Equal(2, r.CardCount);
        // A removal is reported through the upgrade event, with the number of cards taken (3) and
        // not the number left (2). The character stays owned.
        Assert.Equal(["upgrade Korvath 3"], events);
        Assert.True(p.GetCharacterOwned(ePlayerCharacter.Korvath));
    }

    [Fact]
    public void GetTopInActiveCharacters_gives_free_records_best_first()
    {
        RateByHealth(100, 150, 100, 300);
        var p = NewProfile();
        // Null, not an empty list, is the answer when there is nobody to give; the same holds for
        // a requested count of 0 and when everyone is busy.
        Assert.Null(p.GetTopInActiveCharacters(2));
        var low = p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null)!;
        var mid = p.AddCharacter(ePlayerCharacter.Brannoc, 1, false, null)!;
        var high = p.AddCharacter(ePlayerCharacter.Korvath_Legend, 1, false, null)!;
        Assert.Null(p.GetTopInActiveCharacters(0));
        Assert.Equal([high, mid], p.GetTopInActiveCharacters(2)!);
        // A scouting run that ends 100 seconds from now makes the record busy, so the best
        // character drops out and the next ones move up. Asking for 5 with two free gives those
        // two.
        high.StatusData.Set(eGameMode.SCOUTING, Now + 100, 0, "n");
        Assert.Equal([mid, low], p.GetTopInActiveCharacters(5)!);
        mid.StatusData.Set(eGameMode.SCOUTING, Now + 100, 0, "n");
        low.StatusData.Set(eGameMode.SCOUTING, Now + 100, 0, "n");
        Assert.Null(p.GetTopInActiveCharacters(5));
    }

    [Fact]
    public void Health_look_ups_tell_zero_from_reduced()
    {
        var p = NewProfile();
        var full = p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null)!;
        var hurt = p.AddCharacter(ePlayerCharacter.Meliska, 1, false, null)!;
        var down = p.AddCharacter(ePlayerCharacter.Brannoc, 1, false, null)!;
        Assert.Null(p.GetCharacterWithReducedHealth);
        Assert.Null(p.GetCharacterWithZeroHealth);
        // One character is halved and another set to zero, so the two look-ups have different
        // right answers. Before this, at full health, both give null.
        hurt.SetHealth(hurt.HealthMax / 2, false);
        down.SetHealth(0, false);
        Assert.Same(hurt, p.GetCharacterWithReducedHealth);
        Assert.Same(down, p.GetCharacterWithZeroHealth);
        Assert.Equal(full.HealthMax, full.Health);
    }

    [Fact]
    public void A_scouting_record_loaded_as_not_active_is_counted_once_its_time_has_come()
    {
        var p = NewProfile();
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null)!;
        // The time in the fourth field is one second in the past, so the record loads as not
        // active. The update must count it by its time and not by the active flag.
        r.StatusData.Load("8^0^0^" + (Now - 1) + "^node");
        Assert.False(r.StatusData.bIsActive);
        var counts = new List<int>();
        PlayerData.OnCharactersScoutingEvent += counts.Add;
        p.UpdateCharactersScouting();
        Assert.Equal([1], counts);
        Assert.Equal(1, p.GetCharactersScouting);
    }

    [Fact]
    public void A_new_character_item_carries_an_empty_attribute_map_and_an_older_null_still_loads()
    {
        var p = NewProfile();
        var r = p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null)!;
        p.CreditInventoryItem(r, 1, null);
        Assert.Empty(p.Inventory["ch_Korvath"].attributes!);
        // The map is written as an empty object and not as null, while loading must still accept a
        // stored null.
        Assert.Contains("\"attributes\":{}", p.PackInventory());
        Assert.DoesNotContain("null", p.PackInventory());

        var older = NewProfile();
        older.LoadInventory("""{"ch_Korvath":{"name":"ch_Korvath","quantity":2,"attributes":null}}""");
        Assert.Equal(2, older.Inventory["ch_Korvath"].quantity);
    }

    [Fact]
    public void A_failed_upgrade_goes_to_the_analytics_library()
    {
        var recorder = new NativePluginsRecorder();
        var before = KXPluginsCPPManager.Native;
        // The native layer is static and shared by other tests, so it is swapped only for this
        // test and put back in the finally block even when an assertion fails.
        KXPluginsCPPManager.Native = recorder;
        try
        {
            var p = NewProfile();
            p.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
            Assert.False(p.UpgradeCharacter(ePlayerCharacter.Korvath));
            // Filters by event name, since adding the character may send events of its own. One
            // card is not enough to upgrade Korvath, and the failed attempt is what gets sent.
            var sent = Assert.Single(recorder.CallsOf("_SendEvent"), c => c.Arg(0) == "CHAR_UPGRADE_FAILURE");
            Assert.Equal("Korvath.1.2.1.5", sent.Arg(1));
        }
        finally { KXPluginsCPPManager.Native = before; }
    }
}
