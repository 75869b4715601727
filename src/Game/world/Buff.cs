namespace Qorvanguard.Game.World;

/// <summary>A timed effect on one territory: protection from computer attacks, or an income boost in percent.</summary>
public class Buff
{
    public enum Type { Territory_Protection = 0, Income_Boost = 1 }

    public string m_BuffID = "";
    public Type m_BuffType;
    public float m_Amount;
    public float m_Duration;
    public Currency m_Cost = new();
    public long m_Timestamp;

    public string BuffID => m_BuffID;
    public Type BuffType => m_BuffType;
    public float Amount => m_Amount;
    public float Duration => m_Duration;
    public Currency Cost => m_Cost;
    public long Timestamp => m_Timestamp;

    public void Activate(long timestamp) => m_Timestamp = timestamp;
    public void Deactivate() => m_Timestamp = 0;

    /// <summary>When the buff ends: its start plus its duration in whole seconds.</summary>
    public long End => m_Timestamp + (long)m_Duration;

    public long TimeRemaining(long currentTime) => End - currentTime;

    public Buff Copy() => new()
    {
        m_BuffID = m_BuffID,
        m_BuffType = m_BuffType,
        m_Amount = m_Amount,
        m_Duration = m_Duration,
        m_Cost = new Currency { Type = m_Cost?.Type ?? default, Amount = m_Cost?.Amount ?? 0 },
        m_Timestamp = m_Timestamp,
    };
}
