namespace Qorvanguard.Game.Store.Offers;

/// <summary>A currency reward row of the offer pools (a name and the least amount); no table carries it yet.</summary>
public class CurrencyReward
{
    public string Name = "";
    public int minAmount;
}
