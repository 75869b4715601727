using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>One war attack: who attacked whom, on which node of which territory.</summary>
public class AttackData
{
    public eFactionNames m_Attacker = eFactionNames.None;
    public eFactionNames m_AttackedOn = eFactionNames.None;
    public eTerritories m_Territory = eTerritories.None;
    public eNodes m_NodeCaptured = eNodes.Max;
}
