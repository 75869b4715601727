using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>One entry of a scouting option: kind, subtype (-1 for none) and quantity; packed "type|subtype|qty".</summary>
public class ScoutingRewardData
{
    public eRewardType rewardType;
    public int subType = -1;
    public int qty;

    public ScoutingRewardData() { }

    public ScoutingRewardData(eRewardType type, int subtype, int quantity)
    {
        rewardType = type;
        subType = subtype;
        qty = quantity;
    }

    public ScoutingRewardData Copy() => new(rewardType, subType, qty);

    public string Pack() => PackedNumber.Text((int)rewardType) + "|" + PackedNumber.Text(subType) + "|" + PackedNumber.Text(qty);

    /// <summary>Reads "type|subtype|qty"; fewer fields, or fields that are not numbers, keep the defaults.</summary>
    public void Load(string? text)
    {
        var f = (text ?? "").Split('|');
        if (f.Length < 3) return;
        if (PackedNumber.TryInt(f[0], out int t) && PackedNumber.TryInt(f[1], out int s) && PackedNumber.TryInt(f[2], out int q))
        {
            rewardType = (eRewardType)t;
            subType = s;
            qty = q;
        }
    }
}
