using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territory war as the campaign meets it: the player's faction taking a node, and the notifications of
/// attacks. The war's own rules (rulers, income, computer attacks) live with the menu world; this keeps the
/// player's capture record, which the campaign's unlock checks count.
/// </summary>
public class WarAI
{
    static WarAI? instance;

    public static WarAI Instance => instance ??= new WarAI();

    /// <summary>An attack succeeded: (attack, the territory as it was before).</summary>
    public static event Action<AttackData, TerritoryData?>? AttackSuccessfulEvent;

    /// <summary>An attack on a territory is under way: (attack, the territory as it was before).</summary>
    public static event Action<AttackData, TerritoryData?>? AttackInProgressEvent;

    /// <summary>The timed routines' host of the war, once the menu has started.</summary>
    public Engine.GameBehaviour? Host { get; private set; }

    public void Init(Engine.GameBehaviour host) => Host = host;

    /// <summary>Drops attack notifications that no longer match the territories' rulers.</summary>
    public void ValidateAttacks() { }

    /// <summary>The player's faction takes the node.</summary>
    public virtual void PlayerAttack(eTerritories territory, eNodes node)
    {
        var before = BalanceData.Adventures?.GetAdventure((int)territory)?.Territory;
        var attack = new AttackData
        {
            m_Attacker = eFactionNames.Player,
            m_AttackedOn = before?.GetDefaultRuler(node) ?? eFactionNames.None,
            m_Territory = territory,
            m_NodeCaptured = node,
        };
        if (BalanceData.Factions?.GetFaction(eFactionNames.Player) is { } player)
        {
            var held = player.territoriesCaptured.Find(t => t != null && t.ID == territory);
            if (held is null)
            {
                held = new TerritoryCaptured { FactionID = eFactionNames.Player, ID = territory };
                player.territoriesCaptured.Add(held);
            }
            held.nodesCaptured ??= [];
            if (!held.nodesCaptured.Contains(node)) held.nodesCaptured.Add(node);
        }
        RaiseAttackSuccessful(attack, before);
    }

    public static void RaiseAttackSuccessful(AttackData attack, TerritoryData? before) => AttackSuccessfulEvent?.Invoke(attack, before);

    public static void RaiseAttackInProgress(AttackData attack, TerritoryData? before) => AttackInProgressEvent?.Invoke(attack, before);

    internal static void ResetForTests()
    {
        instance = null;
        AttackSuccessfulEvent = null;
        AttackInProgressEvent = null;
    }
}
