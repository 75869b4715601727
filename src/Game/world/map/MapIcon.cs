using System.Numerics;

namespace Qorvanguard.Game.World;

/// <summary>A screen-space icon over a map territory (its banner or its lock): a sprite name placed in UI units each frame.</summary>
public sealed class MapIcon
{
    public string Sprite = "";
    public bool Shown = true;
    /// <summary>UI units from the top-left of the screen.</summary>
    public Vector2 Position;
    /// <summary>The point it follows is in front of the camera.</summary>
    public bool InFront;
}
