using System.Text.Json.Serialization;

namespace Qorvanguard.Game.World;

/// <summary>The attack triggers' configurations; a kind listed twice uses its first entry.</summary>
public class AttackEventConfig
{
    public List<AttackEvent>? m_AttackEvents = [];

    [JsonIgnore]
    public List<AttackEvent> AttackEvents => m_AttackEvents ??= [];

    public AttackEvent? GetEvent(AttackEvent.Type attackType)
    {
        foreach (var e in m_AttackEvents ?? []) if (e != null && e.CurrentType == attackType) return e;
        return null;
    }
}
