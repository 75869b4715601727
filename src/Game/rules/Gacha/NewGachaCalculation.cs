using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.Rules.Gacha;

/// <summary>The chest contents by chest kind and level. Built in at <see cref="AssetPath"/>.</summary>
public class NewGachaCalculation
{
    public static string AssetPath = "Configs/_NewGachaCalculation";

    public List<NewGachaContainer> Containers = [];

    /// <summary>Applies the delivered overlay of the same name: a container it carries replaces the built-in one of its kind.</summary>
    public void Load()
    {
        var overlay = BalanceOverlay.GetObject<NewGachaCalculation>(AssetPath + ".txt");
        foreach (var c in overlay?.Containers ?? [])
        {
            if (c is null) continue;
            Containers.RemoveAll(x => x.Chest == c.Chest);
            Containers.Add(c);
        }
    }

    public NewGachaContainer? GetGachaContainer(eChestType chest)
    {
        foreach (var c in Containers) if (c != null && c.Chest == chest) return c;
        return null;
    }
}
