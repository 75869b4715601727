/*
 * Holds who attacks whom, where and when, in fields that JSON reads and writes and that callers
 * see through read-only properties. The five-argument constructor also derives a notification id
 * from territory and node, while the shorter ones leave time and id at 0. Analytics reads the same
 * fields through IAnalyticsAttack, with the enums cast to int.
 */
using System.Text.Json.Serialization;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>One war attack. Its values are set only by the constructors; the asset reader fills the fields directly.</summary>
public class AttackData : IAnalyticsAttack
{
    /// <summary>
    /// The serializer skips non-public fields unless JsonInclude marks them; the matching
    /// properties below carry JsonIgnore so each value is written once.
    /// </summary>
    [JsonInclude] internal eFactionNames m_Attacker;
    [JsonInclude] internal eFactionNames m_AttackedOn;
    [JsonInclude] internal eTerritories m_Territory;
    [JsonInclude] internal eNodes m_NodeCaptured;
    [JsonInclude] internal float m_AttackTime;
    [JsonInclude] internal int m_NotificationID;

    /// <summary>Analytics status of an attack.</summary>
    public enum Status { NONE = -1, PENDING = 0, ATTACKING = 1, COMPLETE = 2 }

    public AttackData() { }

    public AttackData(eFactionNames attacker, eFactionNames attackedOn, eTerritories territory, eNodes node, float attackTime)
    {
        m_Attacker = attacker;
        m_AttackedOn = attackedOn;
        m_Territory = territory;
        m_NodeCaptured = node;
        m_AttackTime = attackTime;
        // The id depends only on place, so two attacks on the same node share it, whatever their
        // attacker or time.
        m_NotificationID = CreateNotificationID(territory, node);
    }

    public AttackData(eFactionNames attacker, eNodes node)
    {
        m_Attacker = attacker;
        m_AttackedOn = eFactionNames.None;
        m_Territory = eTerritories.None;
        m_NodeCaptured = node;
    }

    /// <summary>
    /// AttackedOn is not assigned here and keeps the enum's zero value, whereas the two-argument
    /// constructor sets None explicitly.
    /// </summary>
    public AttackData(eFactionNames attacker, eTerritories territory, eNodes node)
    {
        m_Attacker = attacker;
        m_Territory = territory;
        m_NodeCaptured = node;
    }

    [JsonIgnore] public eFactionNames Attacker => m_Attacker;
    [JsonIgnore] public eFactionNames AttackedOn => m_AttackedOn;
    [JsonIgnore] public eTerritories Territory => m_Territory;
    [JsonIgnore] public eNodes NodeCaptured => m_NodeCaptured;
    [JsonIgnore] public float AttackTime => m_AttackTime;
    [JsonIgnore] public int NotificationID => m_NotificationID;

    /// <summary>Territory_1/Node_1 gives 100, Territory_8/Node_10 gives 809.</summary>
    public static int CreateNotificationID(eTerritories territoryID, eNodes nodeID) => (int)nodeID + (int)territoryID * 100 + 100;

    /// <summary>
    /// Implemented explicitly because the public properties of the same names return enums.
    /// </summary>
    int IAnalyticsAttack.Territory => (int)m_Territory;
    int IAnalyticsAttack.NodeCaptured => (int)m_NodeCaptured;
    int IAnalyticsAttack.Attacker => (int)m_Attacker;
    float IAnalyticsAttack.AttackTime => m_AttackTime;
}
