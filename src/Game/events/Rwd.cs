using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Events;

/// <summary>One chest entry of an event reward bracket: the chest record and how many of it.</summary>
public sealed class Rwd
{
    public ChestData chest = new();
    public int qty = 1;

    public Rwd() { }

    public Rwd(ChestData chest, int qty)
    {
        this.chest = chest;
        this.qty = qty;
    }
}
