namespace Qorvanguard.Game.World;

/// <summary>The state-name suffix and flame colour of a character rarity (NONE 0, COMMON 1, RARE 2, EPIC 3, LEGENDARY 4).</summary>
public static class Rarity
{
    public static string Suffix(int rarity) => rarity switch { 2 => "Rare", 3 => "Epic", 4 => "Legendary", _ => "Common" };

    /// <summary>
    /// A torch's flame in a rarity: the rarity's colour, except that a common one burns as plain fire, a little
    /// redder than the torches at rest; in the common grey its cones stood as white cones once a chest opened.
    /// </summary>
    public static Engine.Color TorchFlame(int rarity) => rarity == 1 ? new(255, 105, 35) : Flame(rarity);

    public static Engine.Color Flame(int rarity) => rarity switch
    {
        1 => new(170, 170, 170), 2 => new(70, 140, 255), 3 => new(170, 80, 230), 4 => new(255, 190, 40), _ => new(255, 140, 50),
    };
}
