using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>A key-based gacha container, as far as the keys read it: keys per chest and its chest kind.</summary>
public class NewGachaContainer
{
    public int keysMax;
    public eChestType Chest = eChestType.NONE;
}
