/*
 * Keeps the player's active territory bonuses and turns a bonus kind into its display text and
 * icon name. Intialize reads the starting state from BalanceData.Adventures without raising
 * events; from then on WarAI.AttackSuccessfulEvent drives OnAttackSuccessful, which re-reads the
 * territory's control and raises the kind's event when its flag flips. GameCalculation reads the
 * heal and energy flags through BalanceData.BonusManager to shorten refill times. The flags belong
 * to the instance but the events are static, so an instance that is being replaced has to be
 * disposed.
 */
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Rules;

/// <summary>
/// The territory bonuses the player holds: one flag per bonus kind, on while the player holds the whole territory
/// whose adventure names that kind. Set when the map wakes, switched by the war's captures, not saved.
/// </summary>
public class Bonuses : IDisposable
{
    /// <summary>
    /// Compared with &gt;= against PercentagePlayerControl, so at 100 a territory held to 90 gives
    /// no bonus.
    /// </summary>
    public float BonusActivation = 100f;
    /// <summary>
    /// Until Intialize sets this, OnAttackSuccessful ignores captures, although the constructor has
    /// already subscribed it.
    /// </summary>
    public bool isIntalised;

    /// <summary>
    /// Indexed by the numeric value of the kind. MAX is one past the end, so callers taking an
    /// arbitrary kind check IsKind first.
    /// </summary>
    readonly bool[] flags = new bool[(int)eBonusType.MAX];

    /// <summary>
    /// These events carry no state: a handler reads the matching flag, which is stored before the
    /// event is raised. Being static, they hold their subscribers until those unsubscribe.
    /// </summary>
    public static event Action? OnHealBonusChangeEvent;
    public static event Action? OnScoutReduceBonusChangeEvent;
    public static event Action? OnQuestBonsChangeEvent;
    public static event Action? OnSpecialActivateBonusChangeEvent;
    public static event Action? OnSpecialDamageBonusChangeEvent;
    public static event Action? OnPVPIncomeBonusChangeEvent;
    public static event Action? OnTrophyBonusChangeEvent;
    public static event Action? OnTrdeCandRBonusChangeEvent;
    public static event Action? OnTerritoryGemBonusChangeEvent;
    public static event Action? OnTerritoryGoldBonusChangeEvent;
    public static event Action? OnEnergyGenBonusChangeEvent;

    public Bonuses() => WarAI.AttackSuccessfulEvent += OnAttackSuccessful;

    /// <summary>
    /// The static war event holds a reference to this object. Without the unsubscription a
    /// discarded instance would go on handling captures and raise the shared events a second time.
    /// </summary>
    public void Dispose()
    {
        WarAI.AttackSuccessfulEvent -= OnAttackSuccessful;
        GC.SuppressFinalize(this);
    }

    bool this[eBonusType k] { get => flags[(int)k]; set => flags[(int)k] = value; }

    /// <summary>
    /// Named views of the flags array; assigning one changes the flag but raises no event.
    /// </summary>
    public bool bIsHealBonus { get => this[eBonusType.HEALTIME_REDUCE]; set => this[eBonusType.HEALTIME_REDUCE] = value; }
    public bool bIsScoutBonus { get => this[eBonusType.SCOUTTIME_REDUCE]; set => this[eBonusType.SCOUTTIME_REDUCE] = value; }
    public bool bIsQuestBonus { get => this[eBonusType.QUEST_REWARD]; set => this[eBonusType.QUEST_REWARD] = value; }
    public bool bIsSpecialActivateBonus { get => this[eBonusType.SPECIAL_ACTIVATE]; set => this[eBonusType.SPECIAL_ACTIVATE] = value; }
    public bool bIsSpecialDamageBonus { get => this[eBonusType.SPECIAL_DAMAGE]; set => this[eBonusType.SPECIAL_DAMAGE] = value; }
    public bool bIsPVPIncomeBonus { get => this[eBonusType.PVP_INCOME]; set => this[eBonusType.PVP_INCOME] = value; }
    public bool bIsTrophyBonus { get => this[eBonusType.TROPHY_INCOME]; set => this[eBonusType.TROPHY_INCOME] = value; }
    public bool bIsTradeCommRareBonus { get => this[eBonusType.TRADE_COST]; set => this[eBonusType.TRADE_COST] = value; }
    public bool bIsTerritoryGemBonus { get => this[eBonusType.TERRITORY_GEM_INCOME]; set => this[eBonusType.TERRITORY_GEM_INCOME] = value; }
    public bool bIsTerritoryGoldBonus { get => this[eBonusType.TERRITORY_GOLD_INCOME]; set => this[eBonusType.TERRITORY_GOLD_INCOME] = value; }
    public bool bIsEnergyGenerationBonus { get => this[eBonusType.ENERGY_GENERATION]; set => this[eBonusType.ENERGY_GENERATION] = value; }

    /// <summary>The flag of a bonus kind; false for NONE, MAX and other values.</summary>
    public bool IsActive(eBonusType kind) => IsKind(kind) && this[kind];

    /// <summary>
    /// Both bounds are exclusive, which keeps NONE and MAX away from the flags, Icons and Keys
    /// arrays.
    /// </summary>
    static bool IsKind(eBonusType kind) => kind > eBonusType.NONE && kind < eBonusType.MAX;

    /// <summary>
    /// The territory id serves as the adventure index. Missing adventures yield NONE, which IsKind
    /// then rejects.
    /// </summary>
    static eBonusType KindOf(eTerritories territory) =>
        BalanceData.Adventures?.GetAdventure((int)territory)?.bonusSupport ?? eBonusType.NONE;

    /// <summary>Sets the flags of the fully held territories; never clears one, raises no event.</summary>
    public void Intialize()
    {
        for (int i = 0; i < (int)eTerritories.Max; i++)
        {
            var t = BalanceData.Adventures?.GetTerritory((eTerritories)i);
            var kind = KindOf((eTerritories)i);
            // If two territories name the same kind, holding either one is enough to turn it on
            // here.
            if (t != null && IsKind(kind) && t.PercentagePlayerControl >= BonusActivation) this[kind] = true;
        }
        // Set even when no adventures are loaded, so captures are handled from this point in
        // either case.
        isIntalised = true;
    }

    public void OnAttackSuccessful(AttackData attackData, TerritoryData loadedTerritoryData)
    {
        // A capture between two computer factions cannot change the player's share, so it is
        // skipped.
        if (!isIntalised || (attackData.Attacker != eFactionNames.Player && attackData.AttackedOn != eFactionNames.Player)) return;
        // The live record, not the event's snapshot from before the capture.
        float control = BalanceData.Adventures?.GetTerritory(attackData.Territory)?.PercentagePlayerControl ?? 0f;
        var kind = KindOf(attackData.Territory);
        if (!IsKind(kind)) return;
        bool active = control >= BonusActivation;
        // Only a crossing of the threshold goes further. With BonusActivation at 100, going from
        // 80 to 90 stops here; 90 to 100 switches the bonus on and 100 to 90 switches it off, each
        // raising the event once.
        if (active == this[kind]) return;
        this[kind] = active;
        Changed(kind)?.Invoke();
    }

    /// <summary>
    /// An event without subscribers is null, as is the result for a kind with no case, hence the
    /// conditional Invoke in the caller. A new bonus kind needs a case here to be announced.
    /// </summary>
    static Action? Changed(eBonusType kind) => kind switch
    {
        eBonusType.HEALTIME_REDUCE => OnHealBonusChangeEvent,
        eBonusType.SCOUTTIME_REDUCE => OnScoutReduceBonusChangeEvent,
        eBonusType.QUEST_REWARD => OnQuestBonsChangeEvent,
        eBonusType.SPECIAL_ACTIVATE => OnSpecialActivateBonusChangeEvent,
        eBonusType.SPECIAL_DAMAGE => OnSpecialDamageBonusChangeEvent,
        eBonusType.PVP_INCOME => OnPVPIncomeBonusChangeEvent,
        eBonusType.TROPHY_INCOME => OnTrophyBonusChangeEvent,
        eBonusType.TRADE_COST => OnTrdeCandRBonusChangeEvent,
        eBonusType.TERRITORY_GEM_INCOME => OnTerritoryGemBonusChangeEvent,
        eBonusType.TERRITORY_GOLD_INCOME => OnTerritoryGoldBonusChangeEvent,
        eBonusType.ENERGY_GENERATION => OnEnergyGenBonusChangeEvent,
        _ => null,
    };

    /// <summary>
    /// The position is the numeric value of the kind, so the entries must follow the order of
    /// eBonusType, with the empty first entry keeping the rest aligned.
    /// </summary>
    static readonly string[] Icons =
    [
        "", "TerritoryBonusHeal", "TerritoryBonusScouting", "TerritoryBonusQuest", "TerritoryBonusCombo", "TerritoryBonusDamage",
        "TerritoryBonusPVP", "TerritoryBonusTrophy", "TerritoryBonusTrade", "TerritoryBonusGem", "TerritoryBonusGold", "TerritoryBonusEnergy",
    ];

    /// <summary>
    /// Localization keys in the same order as Icons; a new kind needs an entry in both.
    /// </summary>
    static readonly string[] Keys =
    [
        "", "k_HeaLBonus_desc", "k_ScoutBonus_desc", "k_QuestBonus_desc", "k_SpecialActBonus_desc", "k_SpecialDamBonus_desc",
        "k_PVPBonus_desc", "k_TrophyBonus_desc", "k_TradeCostBonus_desc", "k_TerritoryGemBonus_desc", "k_TerritoryGoldBonus_desc", "k_EnergyBonus_desc",
    ];

    /// <summary>The bonus's description with its size: a count for special activation, a multiplier for quests, else a percentage.</summary>
    public static string GetBonusInfo(eBonusType bonusSupport)
    {
        // A kind without a strength entry has nothing to show, so it gives an empty text.
        if (!IsKind(bonusSupport) || BalanceData.BonusCalculation?.GetBonusContainer(bonusSupport) is not { } c) return "";
        object value = bonusSupport switch
        {
            eBonusType.SPECIAL_ACTIVATE => c.count,
            eBonusType.QUEST_REWARD => c.mutiplier,
            _ => c.percentage,
        };
        // The localized text is a format string that receives the value as {0}; a placeholder such
        // as {1} would throw. The invariant culture prints 2.5 with a point in every language.
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get(Keys[(int)bonusSupport]), value);
    }

    /// <summary>
    /// Needs a strength entry just as GetBonusInfo does, so icon and description are missing
    /// together.
    /// </summary>
    public static string GetBonusIcon(eBonusType bonusSupport) =>
        IsKind(bonusSupport) && BalanceData.BonusCalculation?.GetBonusContainer(bonusSupport) != null ? Icons[(int)bonusSupport] : "";

    /// <summary>
    /// Static subscribers outlive the Bonuses instance, so without this reset handlers from one
    /// test would still run in the next.
    /// </summary>
    internal static void ResetEventsForTests()
    {
        OnHealBonusChangeEvent = null;
        OnScoutReduceBonusChangeEvent = null;
        OnQuestBonsChangeEvent = null;
        OnSpecialActivateBonusChangeEvent = null;
        OnSpecialDamageBonusChangeEvent = null;
        OnPVPIncomeBonusChangeEvent = null;
        OnTrophyBonusChangeEvent = null;
        OnTrdeCandRBonusChangeEvent = null;
        OnTerritoryGemBonusChangeEvent = null;
        OnTerritoryGoldBonusChangeEvent = null;
        OnEnergyGenBonusChangeEvent = null;
    }
}
