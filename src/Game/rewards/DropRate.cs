/*
 * Gathers the possible outcomes of one chest slot so that repeated adds of the same outcome end up
 * as one entry. Add looks for a match through GetItem and either grows that entry or appends a new
 * one; GetItem also creates the list when it is null, so Add must call it before appending.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>One item slot of a drop-rate table: its chance and its entries, merged by type, text and new-character flag.</summary>
public sealed class DropRate
{
    public float probablity;
    public List<ItemDropRate>? items = [];

    static bool IsCharacter(eRewardType t) => t is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY;

    public void Add(eRewardType type, string? subType, float rate, RangeMinMax range, bool newChar, bool featured, List<ePlayerCharacter>? featuredChars)
    {
        bool character = IsCharacter(type);
        if (GetItem(type, subType, newChar) is { } existing)
        {
            // Rates are summed: 20 and then 15 for the same key leave one entry of 35, with the
            // featured flag and list of the first call.
            existing.rate += rate;
            existing.countRange.AccumudateRange(range);
            return;
        }
        items!.Add(new ItemDropRate
        {
            type = type, subType = subType ?? "", rate = rate, countRange = range,
            bNewChar = character && newChar, bFeaturedChar = character && featured,
            featuredCharList = featuredChars is { Count: > 0 } ? [.. featuredChars] : null,
        });
    }

    public ItemDropRate? GetItem(eRewardType type, string? subType, bool newChar)
    {
        items ??= [];
        // The flag counts for character types alone, as in Add, so a currency asked for with
        // newChar true still finds its entry.
        if (!IsCharacter(type)) newChar = false;
        subType ??= "";
        foreach (var i in items)
            if (i.type == type && i.subType == subType && i.bNewChar == newChar) return i;
        return null;
    }

    public bool HasItem(eRewardType type, string? subType, bool newChar) => GetItem(type, subType, newChar) != null;

    public int Count => items?.Count ?? 0;
}
