using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>A price: the currency and the amount.</summary>
public class Currency
{
    public eCurrency Type = eCurrency.Gold;
    public int Amount;

    public Currency() { }

    public Currency(eCurrency currency, int amount)
    {
        Type = currency;
        Amount = amount;
    }
}
