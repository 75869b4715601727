/*
 * Drives AllianceSquadData through its own calls and checks the result through its getters and its
 * packed text. New builds each record on a clock that reads the shared field now, so a test moves
 * time for its records by changing that field. Several tests use Pack as a snapshot: they take the
 * text, make a call that must be ignored or refused, and compare. Others cut or replace fields of
 * that text, feed it to Load, and check which parts of the record changed. SelectedLeagueEnd is
 * static, so a test that sets it relies on Dispose to put it back.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Versus;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Alliance.Squads;

/// <summary>The eight-slot alliance squad: contributions in and out, its ratings and its packed text.</summary>
public sealed class AllianceSquadRecordTests : HeadlessTest
{
    /// <summary>
    /// Ends each of the record's seven fields: lock holder, rating, timestamp, slots, event, clan
    /// and income. Inside the slots field "^4;" ends a slot and "^33;" a slot's field; neither text
    /// occurs within "^44;", so the levels split apart cleanly. As the last field is ended too,
    /// Split(F) gives an empty tail, and a shortened text needs F added again after the join.
    /// </summary>
    const string F = "^44;";
    /// <summary>
    /// Captured by the clocks New hands out and read at each call, so a later change also reaches
    /// records that already exist.
    /// </summary>
    long now = 5000;
    readonly List<AllianceSquadData> made = [];

    /// <summary>
    /// xUnit builds a new instance for each test case, so the balance data is loaded ahead of each
    /// one.
    /// </summary>
    public AllianceSquadRecordTests() => BalanceData.LoadAll();

    public override void Dispose()
    {
        // Records go before the headless base is torn down, and the static league end returns to
        // "no event selected" so that an end time set by one test doesn't start an income in the
        // next.
        foreach (var r in made) r.Destroy();
        AllianceSquadData.SelectedLeagueEnd = () => null;
        base.Dispose();
    }

    /// <summary>
    /// With player set, the record carries an income object (SquadIncomeObj); without it that
    /// property is null and the income field packs empty.
    /// </summary>
    AllianceSquadData New(bool player = false)
    {
        var r = new AllianceSquadData(player, new IncomeClock { Now = () => now });
        made.Add(r);
        return r;
    }

    /// <summary>
    /// Six fields: no owner, status -1, the base and the resultant character, no members, and base
    /// factor 1. A character is three parts ended by "^1;", the first being its id, which is -1 in
    /// a free slot.
    /// </summary>
    static string FreeSlot => "^33;-1^33;-1^1;0^1;0^1;^33;-1^1;0^1;0^1;^33;^33;1^33;";

    [Fact]
    public void A_new_record_is_empty_and_packs_eight_free_slots()
    {
        var r = New();
        Assert.True(r.IsEmpty);
        Assert.Empty(r.GetAllianceSquadData());
        Assert.Null(r.GetPlayerContribution("anyone"));
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(0, r.GetSlotInfo(i, out var id));
            Assert.Equal(ePlayerCharacter.None, id);
        }
        // The zeros are the rating and the timestamp. The four separators after the slots close
        // the slots field and the empty event, clan and income fields.
        Assert.Equal("^44;0^44;0^44;" + string.Concat(Enumerable.Repeat(FreeSlot + "^4;", 8)) + "^44;^44;^44;^44;", r.Pack());
    }

    [Fact]
    public void Two_members_fill_slot_two_and_take_their_characters_out()
    {
        var r = New();
        r.AddCharacter(2, "A", ePlayerCharacter.Meliska, 3, 100);
        var s = r.Slots[2];
        // The factor is 100 / 5 = 20. A lone member gives the slot the character's full 100, and
        // with one filled slot the squad rating is the same.
        Assert.Equal((20, 100, 100), (s._basefactor, s._resultantCharacter._combatrating, r.CombatRating));
        Assert.Equal("A", s._ownedby);
        Assert.True(r.IsSlotOwner("A"));

        // Moves the clock so that the second member's timestamp can be told from the first one's
        // 5000.
        now = 5100;
        r.AddCharacter(2, "B", ePlayerCharacter.Brannoc, 9, 400);
        // The second member lifts the slot by the factor, 100 + 20 = 120; the 400 of the character
        // put in is not added.
        Assert.Equal((120, 120), (s._resultantCharacter._combatrating, r.CombatRating));
        Assert.Equal(2, r.GetSlotInfo(2, out var id));
        Assert.Equal(ePlayerCharacter.Meliska, id);
        Assert.Equal([ePlayerCharacter.Brannoc], r.GetPlayerContribution("B"));
        Assert.Equal(5100, s._memberList[1]._timestamp);
        Assert.False(r.IsSlotOwner("B"));

        // A second put by one member adds nothing.
        r.AddCharacter(2, "B", ePlayerCharacter.Hathra, 1, 10);
        Assert.Equal(2, s._memberList.Count);

        // The slot outlives its owner's withdrawal: owner and base character stay, and only the 20
        // for a second member goes, leaving 100.
        r.Removecharacter(2, "A");
        Assert.Equal((100, 100, "A"), (s._resultantCharacter._combatrating, r.CombatRating, s._ownedby));
        Assert.Equal(ePlayerCharacter.Meliska, s._resultantCharacter._charId);

        // When the last member leaves, the slot returns to its free state, with the factor back at
        // 1 rather than 0.
        r.Removecharacter(2, "B");
        Assert.Equal(("", 1, ePlayerCharacter.None, 0), (s._ownedby, s._basefactor, s._resultantCharacter._charId, r.CombatRating));
        Assert.True(r.IsEmpty);
        Assert.Null(r.GetPlayerContribution("B"));
    }

    /// <summary>
    /// Worked out: 2 / 5 = 0.4 rounds to 0 and is raised to 1; 12 / 5 = 2.4 gives 2; 13 / 5 = 2.6
    /// gives 3. A fifth of a whole number never ends in .5, so the midpoint rule doesn't matter.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(12, 2)]
    [InlineData(13, 3)]
    [InlineData(0, 1)]
    [InlineData(25, 5)]
    public void The_base_factor_is_a_fifth_of_the_rating_rounded_and_at_least_one(int rating, int factor)
    {
        var r = New();
        r.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, rating);
        Assert.Equal(factor, r.Slots[0]._basefactor);
    }

    [Fact]
    public void The_squad_rating_is_the_truncated_mean_of_the_filled_slots()
    {
        var r = New();
        r.AddCharacter(1, "A", ePlayerCharacter.Korvath, 1, 100);
        r.AddCharacter(6, "B", ePlayerCharacter.Osbrec, 1, 51);
        // (100 + 51) / 2 = 75.5, cut to 75. The divisor is the two filled slots, not all eight.
        Assert.Equal(75, r.CombatRating);
        Assert.Equal([100, 51], r.GetAllianceSquadData().Select(c => c._combatrating));
        Assert.Equal([ePlayerCharacter.Korvath], r.GetPlayerContribution("A"));
    }

    /// <summary>
    /// The indexes sit just outside the valid range 0 to 7. The removal names "A", who does hold
    /// slot 3, so an index wrongly mapped to that slot would show in the packed text.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(8)]
    public void A_slot_outside_the_eight_changes_nothing(int index)
    {
        var r = New();
        r.AddCharacter(3, "A", ePlayerCharacter.Korvath, 1, 60);
        string before = r.Pack();
        r.AddCharacter(index, "B", ePlayerCharacter.Hathra, 1, 90);
        r.Removecharacter(index, "A");
        Assert.Equal(0, r.GetSlotInfo(index, out var id));
        Assert.Equal(ePlayerCharacter.None, id);
        Assert.Equal(before, r.Pack());
    }

    /// <summary>
    /// One slot with two members, one with a single member, and a distinct value in every text
    /// field, so that a field lost or swapped by Pack or Load can be seen.
    /// </summary>
    AllianceSquadData Filled()
    {
        var r = New();
        r.AddCharacter(0, "A", ePlayerCharacter.Korvath, 2, 80);
        r.AddCharacter(0, "B", ePlayerCharacter.Hathra, 4, 90);
        r.AddCharacter(5, "C", ePlayerCharacter.Dunstrel, 7, 300);
        r.LockedBy = "A";
        r.LastUpdatedTimeStamp = 4242;
        r.EventId = "ev-1";
        r.ClanId = "clan-9";
        return r;
    }

    [Fact]
    public void A_packed_record_loads_back_into_a_free_one()
    {
        var src = Filled();
        var r = New();
        r.Load(src.Pack());
        Assert.Equal(src.Pack(), r.Pack());
        // Equal texts alone would not notice two fields swapped both in packing and in loading, so
        // the properties are read as well.
        Assert.Equal(("A", 4242L, "ev-1", "clan-9"), (r.LockedBy, r.LastUpdatedTimeStamp, r.EventId, r.ClanId));
        Assert.Equal(src.CombatRating, r.CombatRating);
        Assert.Equal(2, r.GetSlotInfo(0, out _));
        Assert.Equal([ePlayerCharacter.Hathra], r.GetPlayerContribution("B"));
    }

    [Fact]
    public void Six_fields_load_the_clan_and_seven_the_income_of_the_players_record()
    {
        AllianceSquadData.SelectedLeagueEnd = () => 9000;
        var own = New(player: true);
        own.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 400);
        Assert.True(own.IntiateSquadIncome());
        Assert.Equal((9000L, eCoinGenerationStates.Active), (own.SquadIncomeObj!.expiryTimeStamp, own.SquadIncomeObj.State));
        // Splitting gives the seven fields and an empty tail. Taking the first six drops the
        // income, and the added F closes the clan field again.
        var seven = own.Pack().Split(F);
        string six = string.Join(F, seven[..6]) + F;

        var a = New(player: true);
        a.Load(six);
        Assert.Equal(own.ClanId, a.ClanId);
        // Without the seventh field the income object is still there but has not started.
        Assert.Equal(eCoinGenerationStates.None, a.SquadIncomeObj!.State);

        var b = New(player: true);
        b.Load(own.Pack());
        Assert.Equal((9000L, eCoinGenerationStates.Active), (b.SquadIncomeObj!.expiryTimeStamp, b.SquadIncomeObj.State));

        // Another clan's record has no income: the field is read past.
        var other = New();
        other.Load(own.Pack());
        Assert.Null(other.SquadIncomeObj);
        Assert.Equal(own.CombatRating, other.CombatRating);
        Assert.EndsWith("^44;^44;", other.Pack());
    }

    [Fact]
    public void The_income_starts_only_with_coins_and_a_selected_event()
    {
        var own = New(player: true);
        own.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 400);
        Assert.Equal(400 * IncomeClock.Alliance.PerSlotCRCoinPercentage * 0.01, own.GetSquadCoins(), 3);
        // Coins are there, but SelectedLeagueEnd still returns null, so there is no end time to
        // run to.
        Assert.False(own.IntiateSquadIncome());

        AllianceSquadData.SelectedLeagueEnd = () => 9000;
        // An event is selected now, but an empty squad earns no coins; the next line asks the same
        // of a record that isn't the player's.
        Assert.False(New(player: true).IntiateSquadIncome());
        Assert.False(New().IntiateSquadIncome());
        Assert.True(own.IntiateSquadIncome());
        Assert.Equal(SquadIncome.AllianceTag, own.SquadIncomeObj!.Tag);
    }

    [Fact]
    public void An_older_shorter_text_still_loads_and_keeps_the_clan()
    {
        var src = Filled();
        // Five fields reach as far as the event. The clan is missing from the text, so the value
        // set beforehand must survive the load.
        string five = string.Join(F, src.Pack().Split(F)[..5]) + F;
        var r = New();
        r.ClanId = "kept";
        r.Load(five);
        Assert.Equal(("A", "ev-1", "kept"), (r.LockedBy, r.EventId, r.ClanId));
        Assert.Equal(src.PackSlots(), r.PackSlots());
    }

    /// <summary>
    /// The slot starts as A, Korvath, one member, factor 80. Two fields are too few, so not even
    /// the owner changes. In the second text the base character has one part of three and is kept,
    /// while the empty member list clears the members. In the third the first member has two parts
    /// of three and is dropped, which leaves C.
    /// </summary>
    [Theory]
    // a slot text short of its fields, or with short parts: what the slot holds afterwards (owner, base id, members, factor)
    [InlineData("B^33;-1^33;", "A|Korvath|1|80")]
    [InlineData("B^33;-1^33;7^1;^33;7^1;2^1;120^1;^33;^33;5^33;", "B|Korvath|0|5")]
    [InlineData("B^33;-1^33;7^1;2^1;120^1;^33;7^1;2^1;120^1;^33;7^2;B^2;^3;9^2;C^2;10^2;^3;^33;5^33;", "B|Vaelis|1|5")]
    public void A_short_slot_or_part_text_changes_only_what_it_holds_whole(string text, string expected)
    {
        var r = New();
        r.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 400);
        var slot = r.Slots[0];
        slot.Load(text);
        Assert.Equal(expected, Held(slot));

        // The record's own load hands the slot text to the slot it has, not to a free one: the same text keeps the
        // same of what the slot held, and the other slots stay as they were.
        var q = New();
        q.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 400);
        q.AddCharacter(3, "C", ePlayerCharacter.Dunstrel, 7, 300);
        string slot3 = q.Slots[3].Pack();
        var p = q.Pack().Split(F);
        // Slot 0 is swapped in place, so the other seven texts and the empty tail keep their
        // positions.
        var slots = p[3].Split("^4;");
        slots[0] = text;
        p[3] = string.Join("^4;", slots);
        q.Load(string.Join(F, p));
        Assert.Equal(expected, Held(q.Slots[0]));
        Assert.Equal(slot3, q.Slots[3].Pack());
    }

    /// <summary>
    /// Puts the four values the theory compares into one text. An id outside the enum is written as
    /// its number, so a mismatch shows what was read.
    /// </summary>
    static string Held(SlotData slot)
    {
        var c = slot._baseCharacter._charId;
        string id = Enum.IsDefined(c) ? c.ToString() : ((int)c).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join("|", slot._ownedby, id, slot._memberList.Count, slot._basefactor);
    }

    [Fact]
    public void A_slot_text_without_its_base_factor_keeps_the_factor_the_slot_had()
    {
        var r = New();
        r.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 400);
        Assert.Equal(80, r.Slots[0]._basefactor);
        // An older build wrote five slot fields: owner, status, both characters and the members.
        string older = "B^33;-1^33;7^1;2^1;120^1;^33;7^1;2^1;120^1;^33;7^2;B^2;10^2;^3;^33;";
        var p = r.Pack().Split(F);
        // The slots field now holds one slot text instead of eight, and the load accepts that too.
        p[3] = older + "^4;";
        r.Load(string.Join(F, p));
        Assert.Equal(("B", 80), (r.Slots[0]._ownedby, r.Slots[0]._basefactor));
    }

    [Fact]
    public void A_claim_on_the_players_alliance_income_logs_its_warning_and_others_log_nothing()
    {
        // The end is worked out when the income asks for it: started at 5000, it runs to 5060.
        AllianceSquadData.SelectedLeagueEnd = () => now + 60;
        var own = New(player: true);
        New();
        own.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 400);
        Assert.True(own.IntiateSquadIncome());
        var versus = new SquadIncome(SquadIncome.VersusTag, new IncomeClock { Now = () => now });
        versus.Intiate(now + 60, 60, 60, 1);
        // Capturing begins after the incomes have started, so the lines seen come from the updates
        // below.
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        // 5061 is one second past the end, which turns the running income into a claim.
        now += 61;
        versus.Update();
        own.SquadIncomeObj!.Update();
        Assert.Equal(eCoinGenerationStates.Claim, own.SquadIncomeObj.State);
        // One line for the one claim of the player's alliance income, and a warning.
        Assert.Equal([Qorvanguard.Engine.LogLevel.Warning], log.Lines.Where(l => l.Text.Contains("To show claim btn", StringComparison.Ordinal)).Select(l => l.Level));
    }

    /// <summary>
    /// Four fields are still one short of the five that Load accepts, so even the readable rating
    /// and timestamp in front must not be taken over.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("A^44;75^44;9^44;slots^44;")]
    [InlineData("A^44;75^44;9^44;")]
    public void An_empty_or_short_text_changes_nothing(string? text)
    {
        var r = Filled();
        string before = r.Pack();
        r.Load(text);
        Assert.Equal(before, r.Pack());
    }

    /// <summary>
    /// Each row spoils one number in an otherwise valid text: the rating, the timestamp (which must
    /// be whole), or the status inside the first slot.
    /// </summary>
    [Theory]
    [InlineData(1, "x")]
    [InlineData(2, "1.5")]
    [InlineData(3, "A^33;x^33;^33;^33;^33;1^33;^4;")]
    public void An_unreadable_field_is_a_format_error_that_changes_nothing(int field, string bad)
    {
        var r = Filled();
        string before = r.Pack();
        var p = before.Split(F);
        p[field] = bad;
        Assert.Throws<FormatException>(() => r.Load(string.Join(F, p)));
        Assert.Equal(before, r.Pack());
    }

    [Fact]
    public void An_empty_slot_text_leaves_that_slot_and_a_cleared_record_packs_no_slots()
    {
        var r = Filled();
        string slot0 = r.Slots[0].Pack();
        var p = r.Pack().Split(F);
        // Slot 0 has an empty text and the other seven are free, so the load must skip slot 0 yet
        // still write the rest.
        p[3] = "^4;" + string.Concat(Enumerable.Repeat(FreeSlot + "^4;", 7));
        var q = New();
        q.AddCharacter(0, "Z", ePlayerCharacter.Osbrec, 1, 50);
        string kept = q.Slots[0].Pack();
        q.Load(string.Join(F, p));
        Assert.Equal(kept, q.Slots[0].Pack());
        Assert.NotEqual(slot0, kept);
        Assert.Equal(FreeSlot, q.Slots[5].Pack());

        // Clear drops the slots themselves but leaves the lock, rating, timestamp, event and clan.
        // With no slots left, index 0 is out of range and the add below does nothing.
        r.Clear();
        Assert.Equal("", r.PackSlots());
        Assert.Equal("A^44;" + r.CombatRating + "^44;4242^44;^44;ev-1^44;clan-9^44;^44;", r.Pack());
        r.AddCharacter(0, "A", ePlayerCharacter.Korvath, 1, 10);
        Assert.Empty(r.Slots);
    }
}
