using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Store.Offers;

/// <summary>A row of the offers' chest pool: a name a recipe uses and the chest type it stands for.</summary>
public class QORChest
{
    public string Name = "";
    public eChestType Type;
    public int Count;
}
