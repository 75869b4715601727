using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;

namespace Qorvanguard.Game.World;

/// <summary>A scouting node of the map: where it is, where a scout figure stands there, and the kind the scouting configuration gives it.</summary>
public sealed class MapNode : GameBehaviour
{
    public Vector3 characterPos = new(0f, 0f, 1f);
    public eScoutNode nodeID;
    public eNodeType nodeType;

    public Vector3 Position => Transform.Position;
    public Vector3 CharacterPosition { get => characterPos; set => characterPos = value; }
}
