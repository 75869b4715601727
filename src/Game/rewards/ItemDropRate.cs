using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rewards;

/// <summary>One entry of a slot's drop rates: a reward type (with the rarity name for characters), its weight and range.</summary>
public sealed class ItemDropRate
{
    public eRewardType type;
    public string subType = "";
    public float rate;
    public RangeMinMax countRange = new();
    public bool bNewChar;
    public bool bFeaturedChar;
    public List<ePlayerCharacter>? featuredCharList;
}
