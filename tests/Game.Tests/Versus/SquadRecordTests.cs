/*
 * Checks PvpPlayerData: reading and writing its packed text, the ratings drawn from its eight
 * defence slots, and its coin rate. Most tests build a record, load or set slots, and compare the
 * fields or the text packed again. The balance tables must be loaded first, since fighter ratings
 * are looked up in the roster. Malformed text must raise FormatException, while empty text is
 * simply ignored.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Versus.Records;

/// <summary>The defence squad's packed text as other players' clients read it, its ratings and its coin rate.</summary>
public sealed class SquadRecordTests : HeadlessTest
{
    /// <summary>
    /// The record's fields end with S and the pieces of the squad field with L; the numbers within
    /// a piece have a third ending, so the three levels can be split one after another.
    /// </summary>
    const string S = PvpPlayerData.Separator, L = PvpPlayerData.SlotSeparator;

    public SquadRecordTests() => BalanceData.LoadAll();

    static string Slot(int id, int status, int level, int rating) => $"{id}^0;{status}^0;{level}^0;{rating}^0;";
    static string Empty => Slot(-1, 0, 0, 0);

    /// <summary>
    /// Gives every field a recognisable value, so a field that Load left alone can be told from one
    /// it reset. The slots get ratings 40 to 47 but no fighter, so they still count as empty.
    /// </summary>
    static PvpPlayerData Filled()
    {
        var r = new PvpPlayerData(false) { Name = "keep", Level = 1, Trophies = 2, UnLockedSquadCount = 3, Country = "IE", DisplayName = "Old" };
        for (int i = 0; i < 8; i++) r.DefenseSquad[i].CombatRating = 40 + i;
        return r;
    }

    [Fact]
    public void An_empty_text_leaves_the_record_as_it_was()
    {
        var r = Filled();
        string before = r.Pack();
        r.Load("");
        r.Load(null);
        Assert.Equal(before, r.Pack());
    }

    [Theory]
    [InlineData(5, "IE", "Old")]
    [InlineData(6, "IE", "Old")]
    [InlineData(7, "NZ", "Old")]
    [InlineData(8, "NZ", "Neo")]
    public void Older_shorter_texts_load_and_keep_the_missing_fields(int fields, string country, string display)
    {
        // The sixth field is blank, so five and six fields give the same result; the country
        // arrives with the seventh and the display name with the eighth.
        string[] all = ["nick", "12", "340", "4", string.Concat(Enumerable.Repeat(Empty + L, 8)), "", "NZ", "Neo"];
        var r = Filled();
        r.Load(string.Concat(all.Take(fields).Select(f => f + S)));
        Assert.Equal(("nick", 12, 340, 4), (r.Name, r.Level, r.Trophies, r.UnLockedSquadCount));
        Assert.Equal((country, display), (r.Country, r.DisplayName));
        Assert.All(r.DefenseSquad, s => Assert.True(s.IsEmpty));
    }

    [Fact]
    public void Slot_pieces_fill_their_slots_with_our_roster_ratings_and_unknown_fighters_load_empty()
    {
        int own = CharData.RosterRating(ePlayerCharacter.Korvath, 3)!.Value;
        // If the roster rating happened to be 999, the check that the sent rating is replaced
        // would prove nothing.
        Assert.NotEqual(999, own);
        // Only three pieces are sent, so slots 3 to 7 must keep their old ratings. A piece with id
        // -1 keeps its sent rating of 77, while the unknown id 999 is cleared to level 0 and
        // rating 0.
        string squad = Slot(0, 1, 3, 999) + L + Slot(-1, 2, 0, 77) + L + Slot(999, 1, 4, 500) + L;
        var r = Filled();
        r.Load($"n{S}1{S}2{S}3{S}{squad}{S}");
        var s = r.DefenseSquad;
        Assert.Equal((ePlayerCharacter.Korvath, eStatus.UNLOCKED, 3, own), (s[0].CharId, s[0].Status, s[0].UpgradeLevel, s[0].CombatRating));
        Assert.Equal((ePlayerCharacter.None, 77), (s[1].CharId, s[1].CombatRating));
        Assert.Equal((ePlayerCharacter.None, 0, 0), (s[2].CharId, s[2].UpgradeLevel, s[2].CombatRating));
        for (int i = 3; i < 8; i++) Assert.Equal(40 + i, s[i].CombatRating);
        // Slot 1 holds no fighter, so its 77 stays out of the mean and Korvath's rating stands
        // alone.
        Assert.Equal(own, r.GetPVPRating());
    }

    /// <summary>
    /// The cases are a non-numeric level, a missing squad field, a bad number in a slot, a slot
    /// with two numbers instead of four, and a number above the int range. Assert.Throws wants the
    /// exact type, so the last must not surface as OverflowException.
    /// </summary>
    [Theory]
    [InlineData("n^11;x^11;2^11;3^11;^11;")]
    [InlineData("n^11;1^11;2^11;3^11;")]
    [InlineData("n^11;1^11;2^11;3^11;0^0;zz^0;1^0;1^0;^1;^11;")]
    [InlineData("n^11;1^11;2^11;3^11;0^0;1^0;^1;^11;")]
    [InlineData("n^11;1^11;99999999999^11;3^11;^11;")]
    public void A_malformed_text_is_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => new PvpPlayerData(false).Load(text));

    [Fact]
    public void An_oversized_text_from_another_player_is_refused() =>
        Assert.Throws<FormatException>(() => new PvpPlayerData(false).Load("n" + S + new string('1', VersusText.MaxOpponentText)));

    [Fact]
    public void Packing_writes_eight_fields_and_strips_the_separator_lead_from_names()
    {
        var r = new PvpPlayerData(false) { Name = "a^11;b", Level = 12, Trophies = -3, UnLockedSquadCount = 2, Country = "I^E", DisplayName = "^0;x" };
        r.DefenseSquad[0].CharId = ePlayerCharacter.Korvath;
        r.DefenseSquad[0].UpgradeLevel = 2;
        string text = r.Pack();
        // Names and country lose their carets, so no text inside them can end a field. The two
        // separators in a row are the blank sixth field.
        Assert.Equal("a11;b" + S + "12" + S + "-3" + S + "2" + S + r.PackSquad() + S + S + "IE" + S + "0;x" + S, text);
        // The rating is written as 0 although a fighter and level are set: assigning those
        // properties does not compute it.
        Assert.Equal(Slot(0, 0, 2, 0) + L + string.Concat(Enumerable.Repeat(Empty + L, 7)), r.PackSquad());
        var back = new PvpPlayerData(false);
        back.Load(text);
        Assert.Equal(("a11;b", "IE", "0;x", ePlayerCharacter.Korvath), (back.Name, back.Country, back.DisplayName, back.DefenseSquad[0].CharId));
    }

    /// <summary>
    /// For 100 and 151 the mean 125.5 is cut to 125, and GetPVPRatingTotal returns that same 125,
    /// not the sum 251. An empty squad gives 0 without dividing by zero.
    /// </summary>
    public static TheoryData<int[], int, int, int> Ratings => new()
    {
        { [100, 151], 125, 125, 151 },
        { [80], 80, 80, 80 },
        { [], 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void Ratings_of_the_occupied_slots(int[] ratings, int total, int mean, int highest)
    {
        var r = new PvpPlayerData(false);
        for (int i = 0; i < ratings.Length; i++)
        {
            // Using every second slot leaves gaps, so the mean has to divide by the occupied slots
            // and not by the last index used.
            r.DefenseSquad[i * 2].CharId = (ePlayerCharacter)i;
            r.DefenseSquad[i * 2].CombatRating = ratings[i];
        }
        // A rating left behind in a slot without a fighter must not reach any of the three
        // results.
        r.DefenseSquad[7].CombatRating = 900;
        Assert.Equal((total, mean, highest), (r.GetPVPRatingTotal(), r.GetPVPRating(), r.GetHighestCR()));
    }

    [Fact]
    public void Best_defender_skips_empty_slots_and_the_end_marker_and_prefers_the_earlier_slot()
    {
        var r = new PvpPlayerData(false);
        r.GetBestDefender(out var id, out int level, out int rating);
        // With no defender the rating is -1, not 0, which sets "none found" apart from a real
        // rating.
        Assert.Equal((ePlayerCharacter.None, 0, -1), (id, level, rating));
        // Max is an enum value but no fighter, so even level 50 must not let it win.
        r.DefenseSquad[1].CharId = ePlayerCharacter.Max;
        r.DefenseSquad[1].UpgradeLevel = 50;
        r.DefenseSquad[3].CharId = ePlayerCharacter.Korvath;
        r.DefenseSquad[3].UpgradeLevel = 2;
        r.DefenseSquad[5].CharId = ePlayerCharacter.Korvath;
        r.DefenseSquad[5].UpgradeLevel = 2;
        r.GetBestDefender(out id, out level, out rating);
        // The rating is the roster's for that level; the slot's own CombatRating was never set
        // here.
        Assert.Equal((ePlayerCharacter.Korvath, 2, CharData.RosterRating(ePlayerCharacter.Korvath, 2)!.Value), (id, level, rating));
        r.DefenseSquad[5].CharId = ePlayerCharacter.Meliska;
        Assert.Equal(3, r.GetSlotIndex(ePlayerCharacter.Korvath));
        // Empty slots do hold None, yet searching for None reports -1 and cannot serve to find a
        // free slot.
        Assert.Equal(-1, r.GetSlotIndex(ePlayerCharacter.None));
    }

    [Fact]
    public void Placing_outside_the_slots_changes_nothing_and_emptying_keeps_the_status()
    {
        var r = Filled();
        r.DefenseSquad[2].CharId = ePlayerCharacter.Korvath;
        r.DefenseSquad[2].Status = eStatus.ACTIVE;
        string before = r.Pack();
        // Valid slots are 0 to 7; 8 and -1 on either side are ignored without an exception.
        r.UpdateDefenseSquad(8, ePlayerCharacter.None);
        r.UpdateDefenseSquad(-1, ePlayerCharacter.None);
        Assert.Equal(before, r.Pack());
        r.UpdateDefenseSquad(2, ePlayerCharacter.None);
        Assert.Equal((ePlayerCharacter.None, 0, 0, eStatus.ACTIVE), (r.DefenseSquad[2].CharId, r.DefenseSquad[2].UpgradeLevel, r.DefenseSquad[2].CombatRating, r.DefenseSquad[2].Status));
    }

    /// <summary>
    /// The expected value is coins per hour over the ticks in the claim period: 3600 / 60 = 60
    /// ticks, and 7200 / 60 = 120, which halves the rate. A squad sum of 1500 earns no more than
    /// one of 1000.
    /// </summary>
    public static TheoryData<float, long, long, double> Coins => new()
    {
        { 500, 60, 3600, 1000.0 / 60 },
        { 1000, 60, 3600, 2000.0 / 60 },
        { 1500, 60, 3600, 2000.0 / 60 },
        { 0, 60, 3600, 0 },
        { 500, 60, 7200, 1000.0 / 120 },
        // A claim period under an hour counts as one hour; an interval under a second earns nothing.
        { 500, 60, 1800, 1000.0 / 60 },
        { 500, 0, 3600, 0 },
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void Coins_per_tick_follow_the_squad_rating(float sum, long rate, long claim, double expected) =>
        Assert.Equal(expected, PvpPlayerData.CoinsPerTick(sum, new VERSUS_SQUAD { CoinGenerationRateSec = rate, ClaimCoinsTimeSec = claim }), 10);

    [Fact]
    public void An_empty_squad_starts_no_income()
    {
        var r = new PvpPlayerData(true, "squadRecordTest");
        try
        {
            Assert.False(r.IntiateSquadIncome());
            Assert.Equal(eCoinGenerationStates.None, r.SquadIncomeObj!.State);
            // Clearing the listeners afterwards matters because static events would otherwise keep
            // this record alive and reacting during later tests.
            Assert.Empty(r.GetPlayerContribution());
        }
        finally { r.ClearListeners(); }
    }
}
