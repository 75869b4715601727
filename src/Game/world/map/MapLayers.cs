using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>The menu scene's draw groups: the hall and the map in "Default", the territories a view lifts out of the blur in "Map".</summary>
public static class MapLayers
{
    public const int Default = Layers.Default;
    public const int Map = Layers.Map;
}
