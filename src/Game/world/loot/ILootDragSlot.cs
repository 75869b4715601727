using System.Numerics;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>What a dragged chest follows: the loot screen's row being dragged.</summary>
public interface ILootDragSlot
{
    eChestType ChestType { get; }
    /// <summary>The dragged chest's place on the screen, in UI units.</summary>
    Vector3 PositionDrag { get; }
    /// <summary>The drag is wholly past the loot column, over the scene.</summary>
    bool WorldFull { get; }
    /// <summary>The scale the chest follows the pointer at while it is still over the screen.</summary>
    float DragScale { get; }
}
