using System.Numerics;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>The map's colours of a territory where an event of a game mode runs, from the menu scene's data.</summary>
public sealed class EventTerritoryColors
{
    public eGameMode Mode;
    public Vector4 Fill, Border;

    static readonly List<EventTerritoryColors> all = [];

    public static void Set(IEnumerable<EventTerritoryColors> colors)
    {
        all.Clear();
        all.AddRange(colors);
    }

    public static EventTerritoryColors? Find(eGameMode mode)
    {
        foreach (var c in all) if (c.Mode == mode) return c;
        return null;
    }
}
