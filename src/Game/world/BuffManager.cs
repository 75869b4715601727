using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territory buffs: buying into the inventory, activating onto a territory (queued behind one of the same
/// type), their effects on protection and income, expiry one per frame, and the "buffSaveData" JSON.
/// </summary>
public class BuffManager
{
    static BuffManager? m_Instance;

    public bool Initialized;
    public BuffSaveData SaveData = new();
    BuffSO? SOData;
    IBuffSelectionPopup? m_BuffSelectionPopup;
    Buff? selectedBuff;
    eTerritories selectedTerritory = eTerritories.None;

    public static event Action<eTerritories, Buff>? OnBuffActivatedEvent;
    public static event Action<eTerritories, Buff>? OnBuffDeactivatedEvent;

    /// <summary>Opens the selection popup; installed by the screens. None leaves the selection to direct calls.</summary>
    public static Func<IBuffSelectionPopup?>? PopupFactory { get; set; }

    public static BuffManager Instance => m_Instance ??= new BuffManager();

    /// <summary>The manager exists (it is made on first use, at the latest when the menu loads the buffs).</summary>
    public static bool Exists => m_Instance != null;

    BuffManager()
    {
        SOData = BuiltInAsset.Load<BuffSO>(BuffSO.AssetPath);
        OnBuffActivatedEvent += OnBuffActivated;
        OnBuffDeactivatedEvent += OnBuffDeactivated;
    }

    public BuffSO? RawData => SOData;
    public BuffInventory Inventory => SaveData.Inventory;
    public Buff? SelectedBuff => selectedBuff;
    public eTerritories SelectedTerritory => selectedTerritory;

    long TimeLimit(Buff.Type type) => SOData?.TimeLimit(type) ?? 0;

    /// <summary>Menu entry: the saved text (a bad one is logged and the empty data kept); expiry runs from now on.</summary>
    public void LoadJson(string? jsonData)
    {
        if (!string.IsNullOrEmpty(jsonData) && BuffSaveData.FromJson(jsonData) is { } saved) SaveData = saved;
        Initialized = true;
    }

    public string GetJson() => SaveData.ToJson();

    public List<Buff>? GetBuffsInTerritory(eTerritories territoryID) => SaveData.TerritoryBuff.TryGetValue(territoryID, out var l) ? l : null;

    public List<Buff>? GetBuffsInTerritory(eTerritories territoryID, Buff.Type buffType) =>
        GetBuffsInTerritory(territoryID) is { } l ? l.FindAll(b => b.BuffType == buffType) : null;

    /// <summary>Seconds until the territory's effect of that type ends (the last queued buff's end).</summary>
    public float GetDuration(eTerritories territoryID, Buff.Type type)
    {
        var list = GetBuffsInTerritory(territoryID);
        for (int i = (list?.Count ?? 0) - 1; i >= 0; i--)
            if (list![i].BuffType == type) return list[i].End - GameManager.TimeInSeconds;
        return 0f;
    }

    public void ShowPopup(Buff.Type buffType, eTerritories territory)
    {
        selectedTerritory = territory;
        m_BuffSelectionPopup = PopupFactory?.Invoke();
        string title = buffType == Buff.Type.Income_Boost ? "k_story_mission_hirecog" : "k_story_mission_hireprotection";
        m_BuffSelectionPopup?.Show(title, buffType, SOData?.GetBuff(buffType) ?? [], territory, OnBuffSelect);
    }

    public void OnBuffSelect(eTerritories onTerritory, Buff buff)
    {
        if (Inventory.GetBuffCount(buff.BuffID) == 0)
        {
            m_BuffSelectionPopup?.Close();
            m_BuffSelectionPopup = null;
            selectedBuff = buff;
            selectedTerritory = onTerritory;
            var wallet = GameManager.PlayerData?.Wallet;
            if (wallet is null) return;
            wallet.AttemptDebit(buff.Cost.Type, buff.Cost.Amount, "BUFF", 1, OnPurchase, true, null, null, Qorvanguard.Game.Rules.Characters.ePlayerCharacter.None);
            return;
        }
        if (SaveData.CanActivate(buff, onTerritory, TimeLimit(buff.BuffType)))
        {
            long start = SaveData.Activate(buff, onTerritory);
            Inventory.Remove(buff.BuffID);
            buff.Activate(start != 0 ? start : GameManager.TimeInSeconds);
            BuffActivated(onTerritory, buff);
            selectedBuff = null;
            selectedTerritory = onTerritory;
            m_BuffSelectionPopup?.Refresh();
            return;
        }
        Debug.Log(string.Format("Buff {0} {1} {2} is already present", onTerritory, buff.BuffID, buff.BuffType));
    }

    public void OnPurchase(bool success)
    {
        if (!success || selectedBuff is null) return;
        Inventory.Add(selectedBuff.BuffID, 1);
        m_BuffSelectionPopup?.Refresh();
    }

    /// <summary>After a rewarded advertisement (one such buff already added to the inventory): activates a copy of the configured buff.</summary>
    public void ActivateBuff(eTerritories territoryID, Buff.Type buffType, string buffID)
    {
        if (SOData?.GetBuff(buffType, buffID) is { } configured) OnBuffSelect(territoryID, configured.Copy());
    }

    public bool CanActivateBuff(Buff buff) => SaveData.CanActivate(buff, selectedTerritory, TimeLimit(buff.BuffType));

    public bool CanActivateBuff(Buff buff, eTerritories territory) => SaveData.CanActivate(buff, territory, TimeLimit(buff.BuffType));

    public static void BuffActivated(eTerritories onTerritory, Buff buff) => OnBuffActivatedEvent?.Invoke(onTerritory, buff);

    public static void BuffDeactivated(eTerritories onTerritory, Buff buff) => OnBuffDeactivatedEvent?.Invoke(onTerritory, buff);

    /// <summary>The running income (set by the game manager's start-up); boosts go to it.</summary>
    public static EndlessIncome? Income { get; set; }

    void OnBuffActivated(eTerritories onTerritory, Buff buff)
    {
        Debug.Log(string.Format("<color=red>Buffs : </color>Activated {0} in {1}", buff.BuffType, onTerritory));
        if (buff.BuffType == Buff.Type.Territory_Protection && BalanceData.Adventures?.GetTerritory(onTerritory) is { } t) t.isVulnerable = false;
        if (buff.BuffType == Buff.Type.Income_Boost) Income?.BoostIncome(onTerritory, buff.Amount);
        GameManager.RequestSave(false, false);
    }

    void OnBuffDeactivated(eTerritories onTerritory, Buff buff)
    {
        Debug.Log(string.Format("<color=red>Buffs : </color>Deactivated {0} in {1}", buff.BuffType, onTerritory));
        if (buff.BuffType == Buff.Type.Territory_Protection && BalanceData.Adventures?.GetTerritory(onTerritory) is { } t) t.isVulnerable = true;
        if (buff.BuffType == Buff.Type.Income_Boost) Income?.BoostIncome(onTerritory, 0f);
        GameManager.RequestSave(false, false);
    }

    /// <summary>Ends at most one expired buff per call; the UI manager calls it every frame while the menu is up.</summary>
    public void DelayedUpdate()
    {
        if (!Initialized || SaveData.TerritoryBuff.Count == 0) return;
        long now = GameManager.TimeInSeconds;
        foreach (var (territory, list) in SaveData.TerritoryBuff)
            foreach (var buff in list)
                if (buff.End - now <= 0 && SaveData.Deactivate(territory, buff))
                {
                    if (!SaveData.HasType(territory, buff.BuffType)) BuffDeactivated(territory, buff);
                    return;
                }
    }

    /// <summary>The reward type "buff_" + id names (any letter case); NONE for an empty id or no such type.</summary>
    public static eRewardType GetBuffRewardType(string? buffID)
    {
        if (string.IsNullOrEmpty(buffID)) return eRewardType.NONE;
        return Enum.TryParse<eRewardType>("buff_" + buffID.ToUpperInvariant(), true, out var t) && Enum.IsDefined(t) && !int.TryParse(buffID, out _) ? t : eRewardType.NONE;
    }

    internal static void ResetForTests()
    {
        if (m_Instance != null)
        {
            OnBuffActivatedEvent -= m_Instance.OnBuffActivated;
            OnBuffDeactivatedEvent -= m_Instance.OnBuffDeactivated;
        }
        m_Instance = null;
        OnBuffActivatedEvent = null;
        OnBuffDeactivatedEvent = null;
        PopupFactory = null;
        Income = null;
    }
}
