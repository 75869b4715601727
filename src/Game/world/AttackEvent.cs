using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>The configuration of one attack trigger: the interval of the attacks it creates.</summary>
public class AttackEvent
{
    public enum Type { Mission_Complete = 0, Enter_PVP_Fight = 1, Enter_Event = 2, Idle = 3, Offline = 4 }

    public Type m_CurrentType;
    public float m_MinInterval;
    public float m_MaxInterval;
    public float m_IntervalMultiplier = 1f;

    public Type CurrentType => m_CurrentType;
    public float MinInterval => m_MinInterval;
    public float MaxInterval => m_MaxInterval;
    public float IntervalMultiplier => m_IntervalMultiplier;

    /// <summary>Uniform in [min, max]; the unlocked-territory count does not change it.</summary>
    public float GetInterval(int territoriesUnlocked) => Rand.Range(m_MinInterval, m_MaxInterval);
}
