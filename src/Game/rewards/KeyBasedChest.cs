using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// A chest opened by keys of one kind, shared by every holder of the same chest type. The chest feature keeps
/// its claim state; holders only keep the reference.
/// </summary>
public class KeyBasedChest
{
    static readonly List<KeyBasedChest> shared = [];

    public eChestType Type { get; }
    public eGameMode Mode { get; }

    KeyBasedChest(eChestType type, eGameMode mode)
    {
        Type = type;
        Mode = mode;
    }

    /// <summary>The shared chest of the type, made on first request.</summary>
    public static KeyBasedChest Create(eChestType type, eGameMode mode)
    {
        foreach (var c in shared) if (c.Type == type) return c;
        var chest = new KeyBasedChest(type, mode);
        shared.Add(chest);
        return chest;
    }

    public static void ClearAll() => shared.Clear();
}
