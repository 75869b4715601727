using Qorvanguard.Game.Rewards;
namespace Qorvanguard.Game.Rewards;

/// <summary>One reward as the rules hand it out: kind, subtype (-1 for none) and count.</summary>
public class RewardData
{
    public string Origin = "";
    public eRewardType Type = eRewardType.NONE;
    public int Subtype = -1;
    public int Count;

    public RewardData() { }

    public RewardData(eRewardType type, int subtype, int count)
    {
        Type = type;
        Subtype = subtype;
        Count = count;
    }

    public bool IsValid => Count > 0;
}
