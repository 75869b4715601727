using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Store;

/// <summary>A reward inside a product's bundle item, as the catalogue lists it; <see cref="group"/> is the item's index.</summary>
public class UIRewardData
{
    public string Origin = "";
    public eRewardType Type;
    public ePlayerCharacter Subtype = ePlayerCharacter.None;
    public eChestType chest = eChestType.NONE;
    public int Count;
    public int group;

    public UIRewardData() { }

    public UIRewardData(string origin, eRewardType type, ePlayerCharacter subtype, int count)
    {
        Origin = origin;
        Type = type;
        Subtype = subtype;
        Count = count;
    }

    // A chest reward carries its chest type as the subtype.
    public static implicit operator RewardData(UIRewardData r) =>
        new(r.Origin, r.Type, (int)r.chest != -1 ? (int)r.chest : (int)r.Subtype, r.Count);

    public static implicit operator UIRewardData(RewardData r) => new(r.Origin, r.Type, (ePlayerCharacter)r.Subtype, r.Count);
}
