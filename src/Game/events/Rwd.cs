using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Events;

/// <summary>One chest of an event reward: the chest, how many of it (-1 when the configuration gave none) and its group forcing table.</summary>
public sealed class Rwd
{
    public ChestData chest = new();
    public int qty = 1;
    public string extra = "";

    public Rwd() { }

    public Rwd(ChestData chest, int qty)
    {
        this.chest = chest;
        this.qty = qty;
    }

    public Rwd(ChestData chest, int qty, string? extra) : this(chest, qty) => this.extra = extra ?? "";

    public ChestData Chest => chest;
    public int Quantity => qty;

    /// <summary>Replaces the chest's fixed contents; an empty text changes nothing.</summary>
    public void SetForceData(string? text) => chest.SetForceData(text);
}
