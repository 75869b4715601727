/*
 * Holds the drop table of a chest and prints it as readable text. Slots sit in itemRates in the
 * order in which they are numbered in the text, while featured characters are kept apart and
 * merged by AddFeatured. ToString reads both and changes neither.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>What a chest type can give slot by slot with the weights, and its featured characters.</summary>
public sealed class DropRates
{
    public List<ItemFeatured>? itemFeatured;
    public List<DropRate>? itemRates = [];

    public int Count => itemRates?.Count ?? 0;

    public bool HasFeaturedItems => itemFeatured is { Count: > 0 };

    /// <summary>Adds a featured character; one already listed widens its range and keeps the larger chance.</summary>
    public void AddFeatured(ePlayerCharacter character, float probability, RangeMinMax range)
    {
        itemFeatured ??= [];
        foreach (var f in itemFeatured)
            if (f.charID == character)
            {
                f.countRange.AccumudateRange(range);
                // Chances are not summed here, unlike the rates of a slot: 20 followed by 35
                // leaves 35.
                f.probablity = Math.Max(f.probablity, probability);
                return;
            }
        itemFeatured.Add(new ItemFeatured(character, probability, range));
    }

    public override string ToString()
    {
        // Without slots the text is empty, even when featured characters are listed.
        if (itemRates is not { Count: > 0 }) return "";
        var inv = CultureInfo.InvariantCulture;
        // The invariant culture is passed to each formatted append, so the decimal sign does not
        // change with the machine's language.
        var b = new StringBuilder();
        if (HasFeaturedItems)
        {
            foreach (var f in itemFeatured!)
                b.Append(inv, $"\nFeatured {EnumNames<ePlayerCharacter>.Name(f.charID)}\t{f.probablity}% Probablity\tx({f.countRange.Min}-{f.countRange.Max})\n");
            b.Append('\n');
        }
        for (int n = 0; n < itemRates.Count; n++)
        {
            var slot = itemRates[n];
            b.Append(inv, $"Item {n + 1}\t{slot.probablity}% Probablity\n");
            foreach (var i in slot.items ?? [])
            {
                // Two digits before the point at least, so 7.5 prints as 07.5 and the columns line
                // up.
                var rate = i.rate.ToString("00.0", inv);
                // For characters subType is the label, and an entry without the new-character flag
                // is marked DUPLICATE; other types print their enum name.
                if (i.type is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY)
                    b.Append(inv, $"\n{rate}%\tchance of a {(i.bNewChar ? i.subType + "\t" : "DUPLICATE " + i.subType)}\tx({i.countRange.Min}-{i.countRange.Max})");
                else
                    b.Append(inv, $"\n{rate}%\tchance of {EnumNames<eRewardType>.Name(i.type)}\tx({i.countRange.Min}-{i.countRange.Max})");
            }
            b.Append("\n\n");
        }
        return b.ToString();
    }
}
