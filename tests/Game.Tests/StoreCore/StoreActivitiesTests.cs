/*
 * Turns StoreActivities into text and back and checks what survives, in which order, and what
 * unreadable text gives. The first test goes through the whole progression save; the others use
 * the conversions between StoreActivities and string directly. The last test drives the purchase
 * caps, which count down by the difference between the fixture's clock and the stored
 * lastVisitTime.
 */
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Tests.StoreCore;

[Trait("Category", "StoreCore")]
public sealed class StoreActivitiesTests : StoreFixture
{
    [Fact]
    public void The_record_round_trips_through_the_progression_save_with_its_card_configuration()
    {
        var store = Progression.storeActivities;
        store.purchaseRecord.Add(new PurchaseRecord { limiterID = "A", limitCount = 2 });
        store.rewardIDs.Add("bonus_1");
        store.capRecords.Add(new CapRecord { productName = "HealPack01", waitSeconds = 300 });
        store.offers.Add(new QOROffer { durationSec = 50, switchHash = 7, forceData = "1|2|3!" });
        store.lastProductID = "GemPouch";
        // Without this flag the pack would zero the spending totals, and the 4.5 set next would
        // not come back.
        store.bResetOnce = true;
        store.dollarSpent = 4.5f;
        var cards = store.cardConfiguration;
        cards.maxCard = 4;
        cards.lastUpdateSec = 1234;
        cards.cardProducts.Add(new CardProduct { character = ePlayerCharacter.Brannoc, productName = "Card_Forced", purchaseCount = 2, maxPrice = 90, hidden = true });
        cards.AddLimitation(ePlayerCharacter.Korvath, 2);
        cards.tradeCharacters.Add(ePlayerCharacter.Meliska);

        var packed = Progression.Pack();
        // The save is read into a new object, so the values checked below can come only from the
        // text.
        var read = new PlayerProgressionData();
        read.Load(packed);
        var back = read.storeActivities;

        Assert.Equal(("A", 2), (back.purchaseRecord[0].limiterID, back.purchaseRecord[0].limitCount));
        Assert.Equal(["bonus_1"], back.rewardIDs);
        Assert.Equal(("HealPack01", 300), (back.capRecords[0].productName, back.capRecords[0].waitSeconds));
        Assert.Equal((50L, 7, "1|2|3!"), (back.offers.offers[0].durationSec, back.offers.offers[0].switchHash, back.offers.offers[0].forceData));
        Assert.Equal(("GemPouch", 4.5f), (back.lastProductID, back.dollarSpent));
        var c = back.cardConfiguration;
        Assert.Equal((4, 1234L), (c.maxCard, c.lastUpdateSec));
        Assert.Equal((ePlayerCharacter.Brannoc, "Card_Forced", 2, 90, true), (c.cardProducts[0].character, c.cardProducts[0].productName, c.cardProducts[0].purchaseCount, c.cardProducts[0].maxPrice, c.cardProducts[0].hidden));
        // Only the count of 2 travels; limit reads 0 because it is not written.
        Assert.Equal((ePlayerCharacter.Korvath, 2, 0), (c.cardLimit[0].character, c.cardLimit[0].count, c.cardLimit[0].limit));
        Assert.Equal([ePlayerCharacter.Meliska], c.tradeCharacters);
        // The quotes are part of the search, so limiterID or limitCount in the text do not match.
        Assert.DoesNotContain("\"limit\"", (string)back);
        Assert.Contains("\"m_cardConfiguration\"", (string)back);
    }

    [Fact]
    public void The_saved_form_names_its_members_in_the_records_order()
    {
        string text = new StoreActivities();
        string[] order = ["purchaseRecord", "rewardIDs", "capRecords", "offers", "lastVisitTime", "dollarSpent", "noofSpents",
            "lastProductID", "bResetOnce", "m_cardConfiguration"];
        using var json = System.Text.Json.JsonDocument.Parse(text);
        var names = json.RootElement.EnumerateObject().Select(m => m.Name).ToList();
        // Filtering keeps the order of the text, so this checks both that every name is present
        // and how they follow each other. Other members may stand between them.
        Assert.Equal(order, names.Where(order.Contains));
        Assert.True(names.IndexOf("m_cardConfiguration") < names.IndexOf("deliveredPayments"), string.Join(",", names));
    }

    /// <summary>
    /// The last row is valid JSON with a number where a list belongs; it must give a fresh record
    /// too, not an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("not json at all")]
    [InlineData("{\"capRecords\": 5}")]
    public void A_text_that_gives_nothing_reads_as_a_fresh_record(string text)
    {
        StoreActivities read = text;
        Assert.Empty(read.purchaseRecord);
        Assert.Empty(read.capRecords);
        Assert.Empty(read.offers.offers);
        // With the flag already true, totals recorded from here on are not zeroed by the next
        // pack.
        Assert.True(read.bResetOnce);
        Assert.Equal(3, read.cardConfiguration.maxCard);
    }

    [Fact]
    public void The_first_pack_zeroes_the_spending_totals_once()
    {
        var store = new StoreActivities { dollarSpent = 9, noofSpents = 2 };
        StoreActivities packed = (string)store;
        Assert.Equal((0f, 0f, true), (packed.dollarSpent, packed.noofSpents, packed.bResetOnce));
        packed.dollarSpent = 3;
        // The flag came back true from the first pack, so this one leaves the 3 alone.
        StoreActivities again = (string)packed;
        Assert.Equal(3f, again.dollarSpent);
    }

    /// <summary>
    /// The cap starts at 1.5 x 3600 = 5400 seconds. The next count takes off the 2000 seconds since
    /// the first one, including the 1000 before the cap was added, and leaves 3400.
    /// </summary>
    [Fact]
    public void Caps_count_down_by_the_time_since_the_last_count_and_a_clock_set_back_counts_nothing()
    {
        var store = Progression.storeActivities;
        store.UpdateCapRecords();
        long stamped = store.lastVisitTime;
        Assert.Equal(Now, stamped);

        Clock.Advance(1000);
        store.AddCap(new UIProduct { name = "HealPack01", caphrs = 1.5f });
        Assert.Equal(5400, store.capRecords[0].waitSeconds);
        Clock.Advance(1000);
        store.UpdateCapRecords();
        Assert.Equal(3400, store.capRecords[0].waitSeconds);

        Clock.Advance(-5000);
        store.UpdateCapRecords();
        Assert.Equal(3400, store.capRecords[0].waitSeconds);

        // This works only if the count after the clock went back also moved lastVisitTime back.
        // Against the older stamp the clock would still be behind, and the cap would stay.
        Clock.Advance(3400);
        store.UpdateCapRecords();
        Assert.Empty(store.capRecords);
        Assert.True(SaveHub.ForcedLocal >= 4);
    }
}
