using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>Where a unit enters the fight: its object's world position and rotation.</summary>
public class UnitSpawn : GameBehaviour
{
    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
}
