using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Rewards;

/// <summary>A gacha container: its chest kind, keys per chest, and its levels (by player or trophy range).</summary>
public class NewGachaContainer
{
    public int keysMax;
    public eChestType Chest = eChestType.NONE;
    public List<GachaContainerItem> levels = [];
}
