/*
 * Turns a chest summary into the display lines of the hub, and maps reward types and rarities to
 * captions and picture names. ToUIItems builds the list in a fixed order: guaranteed ranges,
 * least-currency ranges, guaranteed cards, then the two character-card counts. The ranges go
 * through AddRange, which takes its captions and pictures from the lookups below. Nothing is kept
 * between calls.
 */
using System.Globalization;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The chest summary as lines, and the names and icons of reward types and rarities.</summary>
public static class UIItemExtension
{
    /// <summary>
    /// A null list in the summary counts as empty and a count of zero or less adds no line, so an
    /// empty summary gives an empty list, not null.
    /// </summary>
    public static List<UIMiniItem> ToUIItems(ChestInfo info)
    {
        var lines = new List<UIMiniItem>();
        foreach (var g in info.gauranteedRewardsList ?? []) AddRange(lines, g.type, g.range);
        foreach (var c in info.leastCurrencyList ?? []) AddRange(lines, c.type, c.range);
        // Requiring at least one card keeps the GUARANTEED heading from appearing with nothing
        // under it.
        if (info.gauranteedCardList is { Count: > 0 } cards)
        {
            var line = new UIMiniItem { name = "GUARANTEED" };
            foreach (var card in cards)
                line.subItems.Add(new UISubMiniItem { count = "x" + card.count.ToString(CultureInfo.InvariantCulture), imagePath = GetIconName(card.type) });
            lines.Add(line);
        }
        if (info.uniqueCharacterCards > 0)
            lines.Add(new UIMiniItem { name = "UNIQUE CHARACTER", count = "x" + info.uniqueCharacterCards.ToString(CultureInfo.InvariantCulture), imagePath = "cardFilter" });
        if (info.leastCharacterCards > 0)
            lines.Add(new UIMiniItem { name = "CONTAINS AT LEAST", count = "x" + info.leastCharacterCards.ToString(CultureInfo.InvariantCulture) + " or higher cards" });
        return lines;
    }

    // A line whose range text is already listed is left out.
    static void AddRange(List<UIMiniItem> lines, eRewardType type, RangeMinMax range)
    {
        string count = range.Min.ToString(CultureInfo.InvariantCulture) + "-" + range.Max.ToString(CultureInfo.InvariantCulture);
        // Only the text is compared, not the type: with gems at 10-20 listed, gold at 10-20 adds
        // nothing. Guaranteed ranges are added first, so they win over least-currency ones.
        if (lines.Exists(l => l.count == count)) return;
        lines.Add(new UIMiniItem { name = GetName(type), count = count, imagePath = GetIconName(type) });
    }

    /// <summary>
    /// CHARACTER_RARITY falls to the empty text here although GetName has a caption for it.
    /// </summary>
    public static string GetIconName(eRewardType type) => type switch
    {
        eRewardType.CURRENCY_HARD => "Gem",
        eRewardType.CURRENCY_SOFT => "Gold",
        eRewardType.CHARACTER => "cardFilter",
        _ => "",
    };

    public static string GetIconName(Rarity rarity) => rarity switch
    {
        Rarity.COMMON => "CardIcon_common",
        Rarity.RARE => "CardIcon_rare",
        Rarity.EPIC => "CardIcon_epic",
        Rarity.LEGENDARY => "CardIcon_legendary",
        _ => "",
    };

    public static string GetName(eRewardType type) => type switch
    {
        eRewardType.CURRENCY_HARD => "GEM",
        eRewardType.CURRENCY_SOFT => "GOLD",
        eRewardType.CHARACTER => "CHARACTER",
        eRewardType.CHARACTER_RARITY => "CHARACTER_RARITY",
        _ => "",
    };

    public static string ToMessage(ChestInfo info) => "RARE OR HIGER CARD";
}
