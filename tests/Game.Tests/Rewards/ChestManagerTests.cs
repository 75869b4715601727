/*
 * Drives the fixture's chest manager and player together and checks what each operation leaves in
 * the pending list, the key counts, the cache and the collected rewards. Many results depend on
 * static state that has to be set before a chest is given or opened: the online facade, the
 * character roster and the draw source. Tests of a roll line up their draws with Script, in the
 * order the roll asks for them, and then expect ScriptedLeft to be 0, so an added, dropped or
 * reordered draw breaks them.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The chest manager: queueing, giving, key chests, opening, sorting, the cache and the save section.</summary>
public class ChestManagerTests : RewardsFixture
{
    /// <summary>
    /// Keeps the list's order, so comparing the text checks order and merging as well as amounts.
    /// </summary>
    static string Flat(IEnumerable<RewardData> list) => string.Join(" ", list.Select(r => $"{r.Type}:{r.Subtype}:{r.Count}"));

    /// <summary>
    /// Rewards merge when origin, type and subtype agree, except ads and chests. Conversion comes
    /// before merging: 3 stars turn into territory keys and join the 2 already queued, giving 5.
    /// The first string only labels the case.
    /// </summary>
    public static TheoryData<string, RewardData[], string> Queues => new()
    {
        { "same origin merges", [new("a", eRewardType.CURRENCY_SOFT, -1, 100), new("a", eRewardType.CURRENCY_SOFT, -1, 100)], "CURRENCY_SOFT:-1:200" },
        { "other origin apart", [new("a", eRewardType.CURRENCY_SOFT, -1, 100), new("b", eRewardType.CURRENCY_SOFT, -1, 100)], "CURRENCY_SOFT:-1:100 CURRENCY_SOFT:-1:100" },
        { "ads never merge", [new("a", eRewardType.CURRENCY_SOFT, -1, 100), new RewardData("a", eRewardType.CURRENCY_SOFT, -1, 100) { bIsAd = true }], "CURRENCY_SOFT:-1:100 CURRENCY_SOFT:-1:100" },
        { "star becomes territory keys", [new("a", eRewardType.STAR, -1, 3), new("a", eRewardType.KEY_TERRITORY, -1, 2)], "KEY_TERRITORY:-1:5" },
        { "rarity and none dropped", [new("a", eRewardType.CHARACTER_RARITY, 2, 1), new("a", eRewardType.NONE, -1, 4)], "" },
        { "chests never merge", [new("a", eRewardType.CHEST, 2, 1), new("a", eRewardType.CHEST, 2, 1)], "CHEST:2:1 CHEST:2:1" },
        { "characters by subtype", [new("a", eRewardType.CHARACTER, 5, 1), new("a", eRewardType.CHARACTER, 5, 2), new("a", eRewardType.CHARACTER, 6, 1)], "CHARACTER:5:3 CHARACTER:6:1" },
        { "count 0 skipped", [new("a", eRewardType.TROPHIES, -1, 0), new("a", eRewardType.TROPHIES, -1, 7)], "TROPHIES:-1:7" },
    };

    [Theory, MemberData(nameof(Queues))]
    public void Queue_MergesLikeRewardsOfOneOrigin(string _, RewardData[] rewards, string expected)
    {
        Chests.AddPendingRewards([.. rewards]);
        Assert.Equal(expected, Flat(Chests.PendingRewards));
    }

    [Fact]
    public void GiveChest_OfAKeyChest_CreditsItsKeys_UnlessIgnored()
    {
        var events = new List<(int, ChestManager.ChestState, eChestType)>();
        ChestManager.OnChestListUpdated += (n, s, t) => events.Add((n, s, t));
        var chest = new ChestData(eChestType.TROPHY_CHEST, eGameMode.VERSUS_RIVAL, 1, 0, (string?)null);
        Assert.True(Chests.GiveChest(chest, 3, false));
        // Three trophy chests bring 15 keys, five for each chest.
        Assert.Equal(15, Player.Keys.GetKeyCount(eRewardType.KEY_TROPHY));
        Assert.Equal(3, Chests.GetChestCount(eChestType.TROPHY_CHEST));
        Assert.Equal([(3, ChestManager.ChestState.NEW, eChestType.TROPHY_CHEST)], events);
        // The last argument suppresses the key credit only: the chest is still accepted and its
        // event still fires.
        Assert.True(Chests.GiveChest(chest, 1, true));
        Assert.Equal(15, Player.Keys.GetKeyCount(eRewardType.KEY_TROPHY));
        // SUPER is turned down by both ways of giving, with false from one and null from the
        // other. No event follows, so the total below stays at two.
        Assert.False(Chests.GiveChest(new ChestData(eChestType.SUPER, eGameMode.STORY, 1, 0, (string?)null), 1, false));
        Assert.Null(Chests.GiveReward(eChestType.SUPER, eGameMode.STORY, 1, 0, (string?)null));
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void Keys_CoverChests_ButNeverTakeChestsAway()
    {
        // At five keys a chest, 10 keys cover two chests, and 12 still cover two with 2 keys left
        // over. Spending all the keys afterwards leaves both chests in the list.
        Player.Keys.Add(eRewardType.KEY_EVENT, 10, false);
        Assert.Equal(2, Chests.GetChestCount(eChestType.EVENT_CHEST));
        Player.Keys.Add(eRewardType.KEY_EVENT, 2, false);
        Assert.Equal(2, Chests.GetChestCount(eChestType.EVENT_CHEST));
        Player.Keys.Consume(eRewardType.KEY_EVENT, 12);
        Assert.Equal(2, Chests.ChestCount);
    }

    [Fact]
    public void Opening_AKeyChest_TakesItsKeysOnce()
    {
        // Seven keys cover one chest and opening it leaves 7 - 5 = 2. Opening the same object
        // again must neither charge nor fail, so a repeated call is harmless to the key count.
        Player.Keys.Add(eRewardType.KEY_EVENT, 7, false);
        var chest = Chests.GetChest(eChestType.EVENT_CHEST)!;
        Chests.OpenChestNew(chest, null);
        Assert.Equal(2, Player.Keys.GetKeyCount(eRewardType.KEY_EVENT));
        Chests.OpenChestNew(chest, null);
        Assert.Equal(2, Player.Keys.GetKeyCount(eRewardType.KEY_EVENT));
        Assert.Equal(0, Chests.ChestCount);
    }

    [Fact]
    public void Opening_TheTutorialText_GivesItsRewards_CreditsAndCachesTheCharacter()
    {
        OnlineServices.Facade = new LoggedInFacade();
        // Each entry reads type, subtype and count, and ends with an exclamation mark: 3, -1, 23
        // is 23 soft currency, and 1, 2, 2 is two cards of character 2, Brannoc.
        Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, 1, 0, "3|-1|23!1|2|2!");
        (eChestType type, List<RewardData> rewards, Dictionary<ePlayerCharacter, bool> owned)? got = null;
        // No draws are scripted, and none may be asked for: this forced text replaces the roll
        // completely.
        Script();
        Chests.OpenChest(eChestType.SILVER, (t, r, o) => got = (t, r, o));
        Assert.Empty(DrawsAsked);
        Assert.Equal("CURRENCY_SOFT:-1:23 CHARACTER:2:2", Flat(got!.Value.rewards));
        Assert.True(got.Value.rewards[1].bIsNew);
        // The ownership map shows the state before the opening, so Brannoc is missing there
        // although his two cards are already credited when the callback's results are checked.
        Assert.False(got.Value.owned[ePlayerCharacter.Brannoc]);
        Assert.Equal(2, Player.GetCharacter(ePlayerCharacter.Brannoc)!.CardCount);
        Assert.Equal(["Character_Brannoc"], Chests.CachedRewards.Select(c => c.Tag));
    }

    [Fact]
    public void Opening_ForcedItems_ComeOnTopOfTheRoll_AndBlockTheirType()
    {
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        // Unlike the forced text of the test above, a list of items is added to the roll. Opening
        // also rewrites the list itself: the rarity entry becomes a character entry for Meliska,
        // as the checks on items[1] show.
        var items = new List<RewardData> { new(eRewardType.CURRENCY_SOFT, -1, 5), new(eRewardType.CHARACTER_RARITY, 1, 2), new(eRewardType.TROPHIES, -1, 9) };
        Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, 1, 0, items);
        var collect = new List<RewardData>();
        // The rarity pick (100 of 0..200: the second common), the slot choices, the roll's common cards (200 / 100);
        // the roll's gold gives nothing, gold being forced already.
        Script(100, 1, 1, 200);
        Chests.OpenChestNew(Chests.GetChest(eChestType.SILVER), collect);
        Assert.Equal(0, ScriptedLeft);
        // The first two entries are forced, and the third is the roll's own: a draw of 200 gives
        // 200 / 100 = 2 cards of Korvath. The forced trophies do not appear in the collected list.
        Assert.Equal("CURRENCY_SOFT:-1:5 CHARACTER:1:2 CHARACTER:0:2", Flat(collect));
        Assert.Equal(eRewardType.CHARACTER, items[1].Type);
        Assert.Equal((int)ePlayerCharacter.Meliska, items[1].Subtype);
        Assert.Empty(Chests.CachedRewards);
    }

    /// <summary>
    /// The last draw sets the fallback's card count in hundredths: 300 gives three cards of
    /// character 0, Korvath, while 0 gives no character entry at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2000, 0 }, "")]
    [InlineData(new[] { 1, 1, 2000, 300 }, "CHARACTER:0:3")]
    public void Opening_ACharacterChoiceLeftWithoutACharacter_FallsBackToAnOwnedCommon(int[] draws, string characters)
    {
        // The owned common is outside the roster's valid set: the choice finds it, the validity test removes it.
        Qorvanguard.Game.Rules.BalanceData.GachaCharacters = () => [ePlayerCharacter.Meliska];
        Player.AddCharacter(ePlayerCharacter.Korvath, 1, false, null);
        RewardServices.NewGacha!.GetGachaContainer(eChestType.SILVER)!.levels[0].items[1].rewardChoices[0].NewCharacter = false;
        Script(draws);
        var collect = new List<RewardData>();
        using var log = Qorvanguard.Engine.EngineLog.Capture();
        Chests.OpenChestNew(Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, 1, 0, (string?)null), collect);
        Assert.Equal(0, ScriptedLeft);
        Assert.Equal(characters, Flat(collect.Where(r => r.Type == eRewardType.CHARACTER)));
        // The emptied pool is a table fault worth an error line, not a passing remark.
        Assert.Contains(log.Lines, l => l.Level == Qorvanguard.Engine.LogLevel.Error && l.Text.Contains("No Choice Left!"));
    }

    [Fact]
    public void Opening_ARarityWithAnEmptyPool_DropsTheEntry_InsteadOfCachingCharacterNone()
    {
        OnlineServices.Facade = new LoggedInFacade();
        // The first entry asks for two cards of a rarity without candidates. It has to vanish
        // before crediting and caching, while the second entry still pays its 4 soft currency.
        Chests.GiveReward(eChestType.SILVER, eGameMode.STORY, 1, 0, "7|3|2!3|-1|4!");
        List<RewardData>? got = null;
        Chests.OpenChest(eChestType.SILVER, (_, r, _) => got = r);
        Assert.Equal("CURRENCY_SOFT:-1:4", Flat(got!));
        Assert.Empty(Chests.CachedRewards);
    }

    [Fact]
    public void Opening_ATypeNotHeld_CallsBackEmpty()
    {
        // Starting from null separates the two outcomes: a callback that never ran fails the first
        // check, and one that brought rewards fails the second.
        List<RewardData>? got = null;
        Chests.OpenChest(eChestType.GOLD, (_, r, _) => got = r);
        Assert.NotNull(got);
        Assert.Empty(got);
    }

    [Fact]
    public void Opening_ARollThatThrows_KeepsTheKeysAndTheChest()
    {
        Player.Keys.Add(eRewardType.KEY_EVENT, 5, false);
        // Replaces the draw source so that the roll fails midway. The callback must still come,
        // with an empty list, and the five keys must remain for another try.
        GachaRandom.Draw = (_, _) => throw new InvalidOperationException("draw source broke");
        List<RewardData>? got = null;
        Chests.OpenChest(eChestType.EVENT_CHEST, (_, r, _) => got = r);
        Assert.Empty(got!);
        Assert.Equal(5, Player.Keys.GetKeyCount(eRewardType.KEY_EVENT));
        GachaRandom.Draw = null;
        // This call passes no callback, yet got holds its reward afterwards, through either the
        // list or the callback of the first call. Code that keeps the list from a callback must
        // therefore expect a later opening to change what it sees.
        Chests.OpenChest(eChestType.EVENT_CHEST, null);
        Assert.Equal(0, Player.Keys.GetKeyCount(eRewardType.KEY_EVENT));
        Assert.Equal("CURRENCY_SOFT:-1:10", Flat(got!));
    }

    [Fact]
    public void Sort_PutsTheOrderFirst_CharactersByRarity()
    {
        var rewards = new List<RewardData>
        {
            new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath_Legend, 1), new(eRewardType.KEY_RARE, -1, 1),
            new(eRewardType.CHARACTER, (int)ePlayerCharacter.Brannoc, 1), new(eRewardType.CURRENCY_SOFT, -1, 1),
            new(eRewardType.CHARACTER, (int)ePlayerCharacter.Korvath, 1), new(eRewardType.CHARACTER, 61, 1),
        };
        // Sorting appends to this list, so the trophies already in it stay in front. Then come the
        // ordered types, with characters from common (0) over rare (2) to legendary (49). What is
        // left keeps its input order, and character 61 falls in with that rest, behind KEY_RARE.
        var sorted = new List<RewardData> { new(eRewardType.TROPHIES, -1, 1) };
        ChestManager.SortRewards(sorted, [eRewardType.CURRENCY_SOFT, eRewardType.CHARACTER], rewards);
        Assert.Equal("TROPHIES:-1:1 CURRENCY_SOFT:-1:1 CHARACTER:0:1 CHARACTER:2:1 CHARACTER:49:1 KEY_RARE:-1:1 CHARACTER:61:1", Flat(sorted));
    }

    [Fact]
    public void Cache_IsDroppedByTagSubstring_AndMovedToPendingOnce()
    {
        OnlineServices.Facade = new LoggedInFacade();
        Chests.AddCachedReward(new RewardData(eRewardType.CURRENCY_SOFT, -1, 50), "Wallet_CURRENCY_SOFT");
        Chests.AddCachedReward(new RewardData(eRewardType.CURRENCY_HARD, -1, 5), "Wallet_CURRENCY_HARD");
        // The flag keeps this reward out of the cache, so four additions leave three entries.
        Chests.AddCachedReward(new RewardData(eRewardType.EXPERIENCE, -1, 9) { bAvoidCaching = true }, "ProfileScores_EXPERIENCE");
        Chests.AddCachedReward([new RewardData(eRewardType.CHARACTER, 2, 1)], "");
        Assert.Equal(3, Chests.CachedRewardsCount);
        // An empty tag is replaced by the current time in seconds, which gives the entry a tag
        // that can be looked up later.
        Assert.Equal(PackedText(GameManager.TimeInSeconds), Chests.CachedRewards[2].Tag);
        // Each string contains the empty one, so a plain substring test would drop the whole cache
        // here. An empty tag has to remove nothing.
        Chests.OnCreditWalletSuccess("");
        Assert.Equal(3, Chests.CachedRewardsCount);
        Chests.OnCreditWalletSuccess("Wallet_CURRENCY_SOFT");
        Assert.Equal(2, Chests.CachedRewardsCount);
        Chests.MovePendingCacheRewardsToPendingRewards();
        Assert.Equal(0, Chests.CachedRewardsCount);
        Assert.Equal("CURRENCY_HARD:-1:5 CHARACTER:2:1", Flat(Chests.PendingRewards));
        // Both flags travel with the moved rewards; bAvoidCaching is what keeps them from entering
        // the cache a second time.
        Assert.All(Chests.PendingRewards, r => Assert.True(r.bFromCached && r.bAvoidCaching));
    }

    static string PackedText(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Section_RoundTrips_SkippingCrowns_AndUnreadableEntries()
    {
        OnlineServices.Facade = new LoggedInFacade();
        Chests.GiveReward(eChestType.GOLD, eGameMode.EVENT, 4, 40, "3|-1|5!");
        Chests.AddPendingReward(new RewardData("k_A", eRewardType.CURRENCY_SOFT, -1, 10));
        Chests.AddPendingReward(RewardData.MakeCrownReward("Clan", "icon", 1, 1));
        Chests.AddPendingReward(new RewardData("k_A", eRewardType.CHARACTER, 2, 3));
        Chests.AddCachedReward(new RewardData(eRewardType.CURRENCY_SOFT, -1, 50), "Wallet_CURRENCY_SOFT");
        // Writing to text and reading it back gives Init the generic values a loaded save has, not
        // the objects that Pack built.
        var section = Qorvanguard.Game.Player.Save.SaveJson.ReadObject(Qorvanguard.Game.Player.Save.SaveJson.Write(Chests.Pack()))!;
        // Keys are positions in the pending list. The crown reward at position 1 is left out, and
        // the entry after it still keeps its 2.
        Assert.Equal(["0", "2"], ((IDictionary<string, object?>)section["pendingRewards"]!).Keys);
        ((IDictionary<string, object?>)section["chestList"]!)["1"] = "not a chest";
        ((IDictionary<string, object?>)section["pendingRewards"]!)["5"] = "x|y";
        var fresh = new ChestManager();
        fresh.Init(section);
        var before = Chests.Pack();
        var after = fresh.Pack();
        Assert.Equal(Qorvanguard.Game.Player.Save.SaveJson.Write(before["chestList"]), Qorvanguard.Game.Player.Save.SaveJson.Write(after["chestList"]));
        // Only the values are compared, since the gap left by the crown can close on loading and
        // change the position keys. The two broken entries put into the section must be gone as
        // well.
        Assert.Equal(((Dictionary<string, object?>)before["pendingRewards"]!).Values, ((Dictionary<string, object?>)after["pendingRewards"]!).Values);
        Assert.Equal(Qorvanguard.Game.Player.Save.SaveJson.Write(before["cachedRewards"]), Qorvanguard.Game.Player.Save.SaveJson.Write(after["cachedRewards"]));
        Assert.Equal("Wallet_CURRENCY_SOFT", fresh.CachedRewards.Single().Tag);
        // Set by loading: the reward was cached without this flag, and the reloaded copy carries
        // it.
        Assert.True(fresh.CachedRewards[0].Rewards[0].bFromCached);
        fresh.Dispose();
    }
}
