using System.Globalization;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Store;

/// <summary>One weighted rarity of a card product's rarity text.</summary>
public class RItem
{
    public int value;
    public Rarity rarity;

    static readonly Rarity[] Order = [Rarity.COMMON, Rarity.RARE, Rarity.EPIC, Rarity.LEGENDARY];

    /// <summary>"90.10" weighs COMMON 90 and RARE 10; pieces that are not positive integers, and a fifth on, are left out.</summary>
    public static List<RItem> GetItems(string? values)
    {
        var list = new List<RItem>();
        if (string.IsNullOrEmpty(values)) return list;
        var pieces = values.Split('.');
        for (int i = 0; i < pieces.Length && i < Order.Length; i++)
            if (int.TryParse(pieces[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w > 0)
                list.Add(new RItem { value = w, rarity = Order[i] });
        return list;
    }
}
