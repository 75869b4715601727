namespace Qorvanguard.Game.World;

/// <summary>The war's built-in configuration: when it starts, the tutorial's attack, the triggers, the cap and pacing.</summary>
public class AttackEventSO
{
    public static string AssetPath = "Configs/Adventures/AttackEvents";

    public int m_nodeCount;
    public AttackData m_attackData = new();
    public AttackEventConfig? m_AttackEventConfig = new();
    public InGameInvasionCapConfig m_InGameInvasionCapConfig = new();
    public OutOfGameInvasionCapConfig m_OutOfGameInvasionCapConfig = new();

    public AttackEvent? GetEvent(AttackEvent.Type attackType) => m_AttackEventConfig?.GetEvent(attackType);
}
