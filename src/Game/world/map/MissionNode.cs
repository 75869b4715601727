using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>Where a node lies on a map territory.</summary>
public sealed class MissionNode : GameBehaviour
{
    public eNodes m_Node;
    public eNodeType m_NodeType;
}
