/*
 * Exercises the buff manager singleton against the fixture's clock, wallet and territories:
 * queuing, expiry, purchase, saving and the shop card. The constructor loads the manager and turns
 * its two static events into short strings in a shared list, so a test can check both that a buff
 * switched on or off and in what order. Tests stock the inventory, select buffs for a territory,
 * move the clock and then call DelayedUpdate by hand, because expiry is noticed in that call and
 * not when time passes.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.World;

public sealed class BuffTests : WorldFixture
{
    /// <summary>
    /// Holds the instance taken in the constructor. The save test resets the singleton, so from
    /// there on it must go through BuffManager.Instance instead of this field.
    /// </summary>
    readonly BuffManager buffs;
    /// <summary>
    /// Entries read like "on Territory_4 p" or "off Territory_4 p", in the order the manager raised
    /// them.
    /// </summary>
    readonly List<string> events = [];

    public BuffTests()
    {
        buffs = BuffManager.Instance;
        buffs.LoadJson("");
        BuffManager.OnBuffActivatedEvent += (t, b) => events.Add("on " + t + " " + b.BuffID);
        BuffManager.OnBuffDeactivatedEvent += (t, b) => events.Add("off " + t + " " + b.BuffID);
    }

    /// <summary>
    /// Builds a new object per call. The manager writes the start time into the very buff it is
    /// given, so two queued buffs must not share one instance, and tests can read Timestamp and End
    /// from the one they passed.
    /// </summary>
    static Buff Protection(float seconds, string id = "p") => new() { m_BuffID = id, m_BuffType = Buff.Type.Territory_Protection, m_Duration = seconds };

    /// <summary>
    /// Writes the stock directly, replacing any earlier count, so no gems are spent and no purchase
    /// runs.
    /// </summary>
    void Own(string id, int count = 1) => buffs.Inventory.m_AvailableBuffs[id] = count;

    [Fact]
    public void Queued_protection_may_not_reach_the_limit()
    {
        // The limit belongs to the loaded configuration, so the test keeps the old value and puts
        // it back at the end.
        var limit = buffs.RawData!.ProtectionBoostTimeLimit;
        buffs.RawData.ProtectionBoostTimeLimit = 3600;
        Own("p", 3);
        var first = Protection(1800);
        buffs.OnBuffSelect(eTerritories.Territory_2, first);
        // With 800 of 1800 seconds gone, 1000 remain. Adding 1800 gives 2800, under the limit of
        // 3600, so the second buff is accepted. A third would make 4600 and is refused.
        Clock.Advance(800);
        var second = Protection(1800);
        buffs.OnBuffSelect(eTerritories.Territory_2, second);
        // The second buff starts where the first ends, not at the moment it was selected.
        Assert.Equal(first.End, second.Timestamp);
        buffs.OnBuffSelect(eTerritories.Territory_2, Protection(1800));
        Assert.Equal([first, second], buffs.GetBuffsInTerritory(eTerritories.Territory_2));
        // Two of the three owned were used; the refused selection takes nothing from the
        // inventory.
        Assert.Equal(1, buffs.Inventory.GetBuffCount("p"));
        Assert.Contains(Logs, l => l.Contains("Buff Territory_2 p Territory_Protection is already present"));
        Assert.Equal(2800f, buffs.GetDuration(eTerritories.Territory_2, Buff.Type.Territory_Protection));
        buffs.RawData.ProtectionBoostTimeLimit = limit;
    }

    [Fact]
    public void A_queue_of_buffs_acts_as_one_effect_and_ends_one_buff_per_frame()
    {
        Own("p", 2);
        // The fixture counts territories from zero, so index 3 is Territory_4.
        var t = Territory(3);
        buffs.OnBuffSelect(eTerritories.Territory_4, Protection(100));
        buffs.OnBuffSelect(eTerritories.Territory_4, Protection(50));
        // Both buffs announce themselves on selection, although the second begins 100 seconds
        // later.
        Assert.Equal(["on Territory_4 p", "on Territory_4 p"], events);
        Assert.True(t.IsProtected);
        Clock.Advance(100);
        buffs.DelayedUpdate();
        // The first buff has ended, but another of its type follows, so no "off" is raised and the
        // protection has no gap.
        Assert.Equal(2, events.Count);
        Assert.True(t.IsProtected);
        Clock.Advance(50);
        buffs.DelayedUpdate();
        Assert.Equal("off Territory_4 p", events[^1]);
        Assert.False(t.IsProtected);
        // Once its last buff is gone a territory answers null, not an empty list.
        Assert.Null(buffs.GetBuffsInTerritory(eTerritories.Territory_4));
    }

    [Fact]
    public void Two_expired_buffs_end_on_two_calls_and_types_neither_queue_nor_share_a_limit()
    {
        Own("p");
        Own("b");
        var boost = new Buff { m_BuffID = "b", m_BuffType = Buff.Type.Income_Boost, m_Amount = 50, m_Duration = 30 };
        buffs.OnBuffSelect(eTerritories.Territory_1, Protection(30));
        buffs.OnBuffSelect(eTerritories.Territory_1, boost);
        // The boost starts now although a protection is already running, because buffs line up
        // behind their own type.
        Assert.Equal(Now, boost.Timestamp);
        Clock.Advance(30);
        buffs.DelayedUpdate();
        // Both ran out at the same second, yet one call removes one buff; the other needs a second
        // call. Both raise "off", since neither has a successor of its type.
        Assert.Single(buffs.GetBuffsInTerritory(eTerritories.Territory_1)!);
        buffs.DelayedUpdate();
        Assert.Equal(["on Territory_1 p", "on Territory_1 b", "off Territory_1 p", "off Territory_1 b"], events);
    }

    [Fact]
    public void Selecting_a_buff_not_owned_buys_it_into_the_inventory()
    {
        var wallet = GameManager.PlayerData!.Wallet;
        // The second argument is the gem balance: the purchase below is measured against 500 gems.
        wallet.Init(0, 500);
        var configured = buffs.RawData!.GetBuff(Buff.Type.Territory_Protection, "protection_1")!;
        // Selecting without stock stops at the purchase: one buff enters the inventory, gems are
        // paid and no event is raised. A copy is passed so that the configured entry is not the
        // object being handled.
        buffs.OnBuffSelect(eTerritories.Territory_5, configured.Copy());
        Assert.Equal(1, buffs.Inventory.GetBuffCount("protection_1"));
        Assert.Equal(500 - configured.Cost.Amount, wallet.Gems);
        Assert.Empty(events);
        buffs.ActivateBuff(eTerritories.Territory_5, Buff.Type.Territory_Protection, "protection_1");
        Assert.Equal(0, buffs.Inventory.GetBuffCount("protection_1"));
        // Activating by type and id must leave the shared configuration unstamped, or later
        // activations would start from a used entry.
        Assert.Equal(0, configured.Timestamp);
        Assert.Single(events);
    }

    [Fact]
    public void The_saved_json_round_trips_and_bad_entries_are_skipped()
    {
        Own("protection_2", 4);
        buffs.OnBuffSelect(eTerritories.Territory_6, Protection(600, "protection_2"));
        var text = buffs.GetJson();
        Assert.StartsWith("{\"TerritoryBuff\":{\"Territory_6\":[{\"BuffID\":\"protection_2\",\"BuffType\":0,", text);
        // A new instance makes sure the second text comes from what was loaded and not from state
        // still in memory.
        BuffManager.ResetForTests();
        BuffManager.Instance.LoadJson(text);
        Assert.Equal(text, BuffManager.Instance.GetJson());

        // Of the four buffs, "c" alone is accepted: the others have an unknown territory, type 3
        // or a duration of -5. The stock of -2 is dropped too, and BuffCount is recounted as 1
        // instead of taking the 99.
        const string bad = """
            {"TerritoryBuff":{"Territory_9":[{"BuffID":"a","BuffType":0,"Duration":5,"Amount":0,"Timestamp":1}],
             "Territory_2":[{"BuffID":"a","BuffType":3,"Duration":5,"Amount":0,"Timestamp":1},{"BuffID":"b","BuffType":1,"Duration":-5,"Amount":0,"Timestamp":1},
                            {"BuffID":"c","BuffType":1,"Duration":5,"Amount":20,"Timestamp":7}]},
             "Inventory":{"AvailableBuffs":{"x":-2,"y":3}},"BuffCount":99}
            """;
        BuffManager.Instance.LoadJson(bad);
        Assert.Equal(["c"], BuffManager.Instance.GetBuffsInTerritory(eTerritories.Territory_2)!.Select(b => b.BuffID));
        Assert.Equal(1, BuffManager.Instance.SaveData.BuffCount);
        Assert.Equal([("y", 3)], BuffManager.Instance.Inventory.AvailableBuffs.Select(kv => (kv.Key, kv.Value)));
        BuffManager.Instance.LoadJson("{broken");
        Assert.True(BuffManager.Instance.Initialized);
        // Text that cannot be parsed leaves the manager initialized with the count from the
        // previous load.
        Assert.Equal(1, BuffManager.Instance.SaveData.BuffCount);
    }

    /// <summary>
    /// Matching ignores case, and null or an unknown id gives NONE instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("protection_2", eRewardType.BUFF_PROTECTION_2)]
    [InlineData("PROTECTION_2", eRewardType.BUFF_PROTECTION_2)]
    [InlineData("income_boost_3", eRewardType.BUFF_INCOME_BOOST_3)]
    [InlineData("", eRewardType.NONE)]
    [InlineData("shield", eRewardType.NONE)]
    [InlineData(null, eRewardType.NONE)]
    public void A_buff_id_names_its_reward_type(string? id, eRewardType type) => Assert.Equal(type, BuffManager.GetBuffRewardType(id));

    /// <summary>
    /// The exact count is shown up to 99; at 100 the text becomes "x100+". The buy button stays on
    /// in all three cases, while the price gives way to the other label as soon as one is owned.
    /// </summary>
    [Theory]
    [InlineData(0, "x0", true, "Buy 40")]
    [InlineData(99, "x99", false, "")]
    [InlineData(100, "x100+", false, "")]
    public void A_card_shows_the_count_and_the_price_only_while_none_is_owned(int owned, string amount, bool price, string buy)
    {
        if (owned > 0) Own("protection_1", owned);
        var card = new PanelMenuBuffObject();
        card.Init(0, buffs.RawData!.GetBuff(Buff.Type.Territory_Protection, "protection_1")!);
        Assert.Equal((amount, true, price, !price, buy), (card.LabelAmount, card.ButtonBuy, card.CurrencyLabel, card.HireLabel, card.LabelCurrency));
        Assert.Equal("Get protection for 3600 sec.", card.LabelInformation);
        // A boost's text names its percentage before the duration, and its price is in gold.
        var boost = new PanelMenuBuffObject();
        boost.Init(1, buffs.RawData.GetBuff(Buff.Type.Income_Boost, "income_boost_1")!);
        Assert.Equal("+25%\n Boost for 3600 sec.", boost.LabelInformation);
        Assert.Equal("Gold", boost.CurrencyIcon);
    }
}
