using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>A price: an amount of one wallet currency.</summary>
public class Currency
{
    public eCurrency Type;
    public int Amount;
}
