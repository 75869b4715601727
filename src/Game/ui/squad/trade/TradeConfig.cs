using System.Globalization;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Squad.Trade;

/// <summary>
/// One trade offer: give <see cref="reqCount"/> cards of <see cref="reqRarity"/>, get <see cref="count"/> cards of a
/// character (or, for -1, of a random owned character of <see cref="rndRarity"/>), for a price in gold or gems or free.
/// The rule fields come from the item's meta text ("key:value" pairs split by ";"); the count, order, name and price
/// from the item itself.
/// </summary>
public sealed class TradeConfig : IAnalyticsTrade
{
    public UIProductCategory category = UIProductCategory.NONE;
    public ePlayerCharacter character = ePlayerCharacter.None;
    public Rarity rndRarity = Rarity.NONE;
    public int count;
    public Rarity reqRarity = Rarity.COMMON;
    public int reqCount;
    public string caps = "", forLevels = "", levelRanges = "";
    public int tillLevel, afterLevel;
    public string name { get; set; } = "";
    public int order;
    public UIProductCategory priceCategory = UIProductCategory.NONE;
    public int amount;
    public int savedBonus;

    public bool IsRandom => character == ePlayerCharacter.None;

    /// <summary>Neither a character nor a random rarity: the offer would give cards of no one.</summary>
    public bool GivesNoOne => character == ePlayerCharacter.None && rndRarity == Rarity.NONE;

    public bool IsFree => priceCategory == UIProductCategory.NONE || amount <= 0;

    /// <summary>
    /// The offer of a catalogue item: its meta text's first group through the shared reader, then the item's
    /// quantity, order, name and price (gold when <c>Price1</c> is at least 1, else gems when <c>Price2</c> is).
    /// Null when the text fills nothing or the item is not of category TRADE.
    /// </summary>
    public static TradeConfig? FromItem(Item item)
    {
        var c = new TradeConfig();
        if (!c.Initialize(item.Extra_1 ?? "", 0, ";", ':') || c.category != UIProductCategory.TRADE) return null;
        c.SetFromItem(item);
        return c;
    }

    public void SetFromItem(Item item)
    {
        count = item.Quantity;
        order = item.Order;
        name = item.ItemName ?? "";
        if (item.Price1 >= 1) (priceCategory, amount) = (UIProductCategory.GOLD, item.Price1);
        else if (item.Price2 >= 1) (priceCategory, amount) = (UIProductCategory.GEM, item.Price2);
        else priceCategory = UIProductCategory.NONE;
    }

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>The rarity of the cards received: the random rarity, else the offered character's.</summary>
    public Rarity ReceivedRarity => rndRarity != Rarity.NONE ? rndRarity
        : GameManager.PlayerData?.GetCharacter(character)?.StatData?.Rarity ?? BalanceData.PlayerStats?.GetCharacterRarity(character) ?? Rarity.NONE;

    /// <summary>Cards the player can give: owned characters of the rarity given, but the one offered.</summary>
    public int CardsAvailable => GameManager.PlayerData?.GetAllCharacters.Where(p => p.CardCount > 0 && p.StatData?.Rarity == reqRarity && p.CharID != character).Sum(p => p.CardCount) ?? 0;

    public bool OwnsOffered => GameManager.PlayerData is { } p && (IsRandom ? p.GetCharactersOwned(rndRarity, CharacterStatData.GroupType.NONE) is { Count: > 0 } : p.GetCharacterOwned(character));

    /// <summary>Enough cards to give and, for a random offer, a character of its rarity owned.</summary>
    public bool CanTrade => !GivesNoOne && GetSummedUnits() >= reqCount
        && (rndRarity == Rarity.NONE || GameManager.PlayerData?.GetCharactersOwned(rndRarity, CharacterStatData.GroupType.NONE) is { Count: > 0 });

    /// <summary>Cards counted toward the price: none while the named character is not owned.</summary>
    public int GetSummedUnits() => rndRarity == Rarity.NONE && GameManager.PlayerData?.GetCharacterOwned(character) != true ? 0 : CardsAvailable;

    /// <summary>The level rule: listed levels, level ranges, or a till/after band; an offer naming none is always shown.</summary>
    public bool isVisible => IsVisibleAt(GameManager.PlayerData?.Level ?? 1);

    public bool IsVisibleAt(int level)
    {
        if (forLevels.Length == 0 && levelRanges.Length == 0 && tillLevel < 1 && afterLevel < 1) return true;
        // A rule that does not read hides nothing.
        if (!RangesRead()) return true;
        string l = level.ToString(CultureInfo.InvariantCulture);
        if (forLevels.Length > 0 && forLevels.Split('.').Any(p => p.Trim() == l)) return true;
        if (levelRanges.Length > 0 && InRange(level)) return true;
        return (tillLevel >= 1, afterLevel >= 1) switch
        {
            (true, true) => afterLevel < level && level <= tillLevel,
            (false, true) => level > afterLevel,
            (true, false) => level <= tillLevel,
            _ => false,
        };
    }

    bool RangesRead() => levelRanges.Split('.', StringSplitOptions.RemoveEmptyEntries)
        .All(piece => piece.IndexOf('-') is var dash && (dash < 0 || (Int(piece[..dash].Trim(), out _) && Int(piece[(dash + 1)..].Trim(), out _))));

    /// <summary>Whether the level lies in one of the "."-separated "low-high" ranges, both ends included.</summary>
    public bool InRange(int level)
    {
        foreach (var piece in levelRanges.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            int dash = piece.IndexOf('-');
            if (dash < 0) continue;
            if (Int(piece[..dash].Trim(), out int lo) && Int(piece[(dash + 1)..].Trim(), out int hi) && lo <= level && level <= hi) return true;
        }
        return false;
    }
}
