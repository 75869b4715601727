using System.Globalization;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Trade;

/// <summary>
/// One trade offer: give <see cref="reqCount"/> cards of <see cref="reqRarity"/>, get <see cref="count"/> cards of a
/// character (or, for -1, of a random owned character of <see cref="rndRarity"/>), for a price in gold or gems or free.
/// </summary>
public sealed class TradeConfig : IAnalyticsTrade
{
    public enum ePriceCategory { NONE = 0, GOLD = 1, GEM = 2 }

    public string name { get; set; } = "";
    public ePlayerCharacter character = ePlayerCharacter.None;
    public Rarity rndRarity;
    public int count = 1;
    public Rarity reqRarity = Rarity.COMMON;
    public int reqCount = 1;
    public int order;
    public ePriceCategory category;
    public int amount;
    public int savedBonus;
    public string caps = "", forLevels = "", levelRanges = "";
    public int tillLevel, afterLevel;

    public bool IsRandom => character == ePlayerCharacter.None;

    public bool IsFree => category == ePriceCategory.NONE || amount <= 0;

    /// <summary>
    /// An offer from its catalogue text, "field=value" pairs split by ";". Only the listed fields are read, numbers
    /// and names invariantly; an unknown field, a value that does not read or an offer that cannot be traded at all
    /// (no rarity to give, nothing given or received, a random offer without rarity) is refused with the reason.
    /// </summary>
    public static TradeConfig? Parse(string name, string? text, out string? error)
    {
        var c = new TradeConfig { name = name };
        error = null;
        foreach (var pair in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            string key = eq < 0 ? pair : pair[..eq].Trim(), value = eq < 0 ? "" : pair[(eq + 1)..].Trim();
            bool ok = key switch
            {
                "character" => value == "-1" ? Set(() => c.character = ePlayerCharacter.None) : EnumNames<ePlayerCharacter>.TryParse(value, out c.character),
                "rndRarity" => EnumNames<Rarity>.TryParse(value, out c.rndRarity),
                "count" => Int(value, out c.count),
                "reqRarity" => EnumNames<Rarity>.TryParse(value, out c.reqRarity),
                "reqCount" => Int(value, out c.reqCount),
                "order" => Int(value, out c.order),
                "price" => EnumNames<ePriceCategory>.TryParse(value, out c.category),
                "amount" => Int(value, out c.amount),
                "caps" => Set(() => c.caps = value),
                "forLevels" => Set(() => c.forLevels = value),
                "levelRanges" => Set(() => c.levelRanges = value),
                "tillLevel" => Int(value, out c.tillLevel),
                "afterLevel" => Int(value, out c.afterLevel),
                _ => false,
            };
            if (!ok) { error = "field '" + pair + "' does not read"; return null; }
        }
        if (c.reqRarity is < Rarity.COMMON or > Rarity.LEGENDARY) error = "no rarity to give";
        else if (c.reqCount < 1 || c.count < 1) error = "nothing given or received";
        else if (c.amount < 0) error = "a negative price";
        else if (c.IsRandom && c.rndRarity is < Rarity.COMMON or > Rarity.LEGENDARY) error = "a random offer without rarity";
        return error is null ? c : null;
    }

    static bool Set(Action a) { a(); return true; }

    static bool Int(string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v);

    /// <summary>The rarity of the cards received: the random rarity, else the offered character's.</summary>
    public Rarity ReceivedRarity => rndRarity != Rarity.NONE ? rndRarity
        : GameManager.PlayerData?.GetCharacter(character)?.StatData?.Rarity ?? BalanceData.PlayerStats?.GetCharacterRarity(character) ?? Rarity.NONE;

    /// <summary>Cards the player can give: owned characters of the rarity given, but the one offered.</summary>
    public int CardsAvailable => GameManager.PlayerData?.GetAllCharacters.Where(p => p.CardCount > 0 && p.StatData?.Rarity == reqRarity && p.CharID != character).Sum(p => p.CardCount) ?? 0;

    public bool OwnsOffered => GameManager.PlayerData is { } p && (IsRandom ? p.GetCharactersOwned(rndRarity, CharacterStatData.GroupType.NONE) is { Count: > 0 } : p.GetCharacterOwned(character));

    public bool CanTrade => OwnsOffered && CardsAvailable >= reqCount;

    /// <summary>Cards counted toward the price: none while the named character is not owned.</summary>
    public int GetSummedUnits() => !IsRandom && GameManager.PlayerData?.GetCharacterOwned(character) != true ? 0 : CardsAvailable;

    /// <summary>The level rule: listed levels, level ranges, or a till/after band; an offer naming none is always shown.</summary>
    public bool isVisible => IsVisibleAt(GameManager.PlayerData?.Level ?? 1);

    public bool IsVisibleAt(int level)
    {
        if (forLevels.Length == 0 && levelRanges.Length == 0 && tillLevel < 1 && afterLevel < 1) return true;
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
