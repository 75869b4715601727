using System.Text.Json.Serialization;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Rules.Adventures;

/// <summary>
/// The state of one territory: its rulers and their shares, its three statuses (territory, player control,
/// neighbours), its unlock conditions, the colours the map draws it in and the attack being resolved on it.
/// The adventures asset carries the authored record; the save replaces it by the saved one.
/// </summary>
public class TerritoryData : IAnalyticsTerritory
{
    public const float AlphaLow = 0.05f;
    public const float AlphaHigh = 1f;

    public eTerritories m_Territory = eTerritories.None;
    public List<TerritoryCaptured> m_TerritoryRulers = [];
    public List<TerritoryUnlockCondition> territoryUnlockConditions = [];
    public int m_UnlockNodeCount;
    public int m_TotalNodeCount;
    public List<eTerritories> m_AdjacentTerritoriesToUnlock = [];
    public List<eTerritories>? m_AdjacentTerritories;
    public eStatus m_AdjacentTerritoryStatus = eStatus.LOCKED;
    [JsonIgnore] public bool m_UnlockedOnce;
    public eStatus m_TerritoryStatus = eStatus.LOCKED;
    public eStatus m_PlayerControlStatus = eStatus.LOCKED;
    [JsonIgnore] public ColorData m_Color = ColorData.Clear;
    public List<eNodes> PlayerCapturedNodes = [];
    [JsonIgnore] public ColorData m_BorderColor = ColorData.Clear;
    [JsonIgnore] public Vector2Data m_AlphaRange = new(AlphaLow, AlphaHigh);
    [JsonIgnore] public AttackData? inProgressAttackData;
    [JsonIgnore] public TerritoryCaptured? inProgressAttackedNodeData;
    [JsonIgnore] public TerritoryCaptured? inProgressAttackerNodeData;
    [JsonIgnore] public eFactionNames inProgressAttackingFaction = eFactionNames.None;
    public eNodes inProgressAttackedNode;
    public bool isVulnerable = true;
    public bool isAdLoading;

    public static event Action<TerritoryData>? OnUnlockedEvent;
    public static event Action<TerritoryData>? OnPlayerControlledEvent;
    public static event Action<TerritoryData>? OnAdjacentTerritoryUnlockedEvent;

    /// <summary>The offers' trigger (kind, value); installed by the store. 27 is the territory-level trigger.</summary>
    public static Action<int, int>? OfferTrigger { get; set; }
    public const int BOROUGH_LORD_LEVEL = 27;

    // ---- property forms of the fields (the saved form's keys) ----
    [JsonIgnore] public eTerritories Territory { get => m_Territory; set => m_Territory = value; }
    [JsonIgnore] public List<TerritoryCaptured> TerritoryRulers { get => m_TerritoryRulers; set => m_TerritoryRulers = value; }
    [JsonIgnore] public List<TerritoryUnlockCondition> UnlockConditions { get => territoryUnlockConditions; set => territoryUnlockConditions = value; }
    [JsonIgnore] public int UnlockNodeCount { get => m_UnlockNodeCount; set => m_UnlockNodeCount = value; }
    [JsonIgnore] public int TotalNodeCount { get => m_TotalNodeCount; set => m_TotalNodeCount = value; }
    [JsonIgnore] public List<eTerritories> AdjacentTerritoriesToUnlock { get => m_AdjacentTerritoriesToUnlock; set => m_AdjacentTerritoriesToUnlock = value; }
    [JsonIgnore] public List<eTerritories>? AdjacentTerritories { get => m_AdjacentTerritories; set => m_AdjacentTerritories = value; }
    [JsonIgnore] public eStatus AdjacentTerritoryStatus { get => m_AdjacentTerritoryStatus; set => m_AdjacentTerritoryStatus = value; }
    [JsonIgnore] public eStatus TerritoryStatus { get => m_TerritoryStatus; set => m_TerritoryStatus = value; }
    [JsonIgnore] public eStatus PlayerControlStatus { get => m_PlayerControlStatus; set => m_PlayerControlStatus = value; }
    [JsonIgnore] public ColorData Color { get => m_Color; set => m_Color = value; }
    [JsonIgnore] public ColorData GetColor => m_Color;
    [JsonIgnore] public ColorData BorderColor { get => m_BorderColor; set => m_BorderColor = value; }
    [JsonIgnore] public ColorData GetBorderColor => m_BorderColor;
    [JsonIgnore] public bool IsProtected => !isVulnerable;

    // ---- territory status ----
    [JsonIgnore] public bool IsLocked => m_TerritoryStatus == eStatus.LOCKED;
    [JsonIgnore] public bool IsUnlocking => m_TerritoryStatus == eStatus.UNLOCKED;
    [JsonIgnore] public bool IsDefending => m_TerritoryStatus == eStatus.ACTIVE;
    [JsonIgnore] public bool IsUnlocked => m_TerritoryStatus == eStatus.COMPLETED;
    [JsonIgnore] public bool TerritoryEnabled => m_TerritoryStatus is eStatus.ACTIVE or eStatus.COMPLETED;

    public void Unlocking() => m_TerritoryStatus = eStatus.UNLOCKED;
    public void Defend() => m_TerritoryStatus = eStatus.ACTIVE;
    public void Defended() => m_TerritoryStatus = eStatus.COMPLETED;

    public void Unlocked(bool notify)
    {
        m_TerritoryStatus = eStatus.COMPLETED;
        if (notify) UnlockedTerritory();
    }

    public void UnlockedTerritory()
    {
        OnUnlockedEvent?.Invoke(this);
        if (m_UnlockedOnce) return;
        m_UnlockedOnce = true;
        KXA.SendTerritoryUnlocked((int)m_Territory);
        GameManager.RequestSave(false, false);
    }

    // ---- player control ----
    [JsonIgnore] public bool IsPlayerTakingControl => m_PlayerControlStatus == eStatus.UNLOCKED;
    [JsonIgnore] public bool IsPlayerControlled => m_PlayerControlStatus == eStatus.COMPLETED;
    [JsonIgnore] public bool IsPlayerControlling => m_PlayerControlStatus is eStatus.UNLOCKED or eStatus.COMPLETED;

    public void PlayerIsInControl()
    {
        m_PlayerControlStatus = eStatus.COMPLETED;
        PlayerControlledTerritory();
    }

    public void PlayerNotInControl() => m_PlayerControlStatus = eStatus.LOCKED;

    public void PlayerControlledTerritory()
    {
        OnPlayerControlledEvent?.Invoke(this);
        CheckForTriggerOffer();
        KXA.SendTerritoryCaptured(this);
    }

    /// <summary>The territory-level offer fires once per level on a device.</summary>
    public static void CheckForTriggerOffer()
    {
        int level = GameManager.PlayerData?.TerritoryLevel ?? 0;
        string key = "b_l_ofr_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (KXPlayerPref.GetInt(key, 0) != 0) return;
        OfferTrigger?.Invoke(BOROUGH_LORD_LEVEL, level);
        KXPlayerPref.SetInt(key, 1);
    }

    // ---- adjacency ----
    [JsonIgnore] public bool IsAdjacentTerritoryUnlocking => m_AdjacentTerritoryStatus == eStatus.UNLOCKED;
    [JsonIgnore] public bool IsAdjacentTerritoryUnlocked => m_AdjacentTerritoryStatus == eStatus.COMPLETED;
    [JsonIgnore] public bool AreAdjacentTerritoriesUnlocked => m_AdjacentTerritoryStatus is eStatus.UNLOCKED or eStatus.COMPLETED;
    public void UnlockedAdjacentTerritory() => m_AdjacentTerritoryStatus = eStatus.COMPLETED;
    public void UnlockAdjacentTerritory() => OnAdjacentTerritoryUnlockedEvent?.Invoke(this);

    [JsonIgnore]
    public bool HasProgressToShow => m_TerritoryStatus == eStatus.UNLOCKED || m_AdjacentTerritoryStatus == eStatus.UNLOCKED
        || m_PlayerControlStatus == eStatus.UNLOCKED;

    // ---- rulers and nodes ----

    public TerritoryCaptured? GetTerritoryRuler(eNodes node)
    {
        var rulers = m_TerritoryRulers;
        if (rulers is null || rulers.Count == 0) return null;
        if (node == eNodes.Max)
            return rulers.Count >= 2 && rulers[0]?.FactionID == eFactionNames.Player ? rulers[1] : rulers[0];
        foreach (var r in rulers) if (r?.nodesCaptured?.Contains(node) == true) return r;
        return null;
    }

    public eFactionNames GetRuler(eNodes node) => GetTerritoryRuler(node)?.FactionID ?? eFactionNames.None;

    public eFactionNames GetDefaultRuler(eNodes node)
    {
        if (node != eNodes.Max) return GetRuler(node);
        return m_TerritoryRulers is { Count: > 0 } r ? r[0]?.FactionID ?? eFactionNames.None : eFactionNames.None;
    }

    TerritoryCaptured? RecordOf(eFactionNames faction)
    {
        foreach (var r in m_TerritoryRulers ?? []) if (r != null && r.FactionID == faction) return r;
        return null;
    }

    public bool IsRuledBy(eFactionNames faction) => RecordOf(faction) != null;
    public float RulerControl(eFactionNames faction) => RecordOf(faction)?.m_PercentageCaptured ?? 0f;
    [JsonIgnore] public float PercentagePlayerControl => RulerControl(eFactionNames.Player);

    public bool HasPlayerControlledOnce(eNodes node) => PlayerCapturedNodes?.Contains(node) == true;

    public void PlayerCapturedNode(eNodes node)
    {
        PlayerCapturedNodes ??= [];
        if (!PlayerCapturedNodes.Contains(node)) PlayerCapturedNodes.Add(node);
    }

    public List<eNodes> GetListOfNodes()
    {
        var list = new List<eNodes>();
        foreach (var r in m_TerritoryRulers ?? []) if (r?.nodesCaptured != null) list.AddRange(r.nodesCaptured);
        return list;
    }

    public List<eNodes> GetNodesNotControlledByFaction(eFactionNames faction)
    {
        var list = new List<eNodes>();
        foreach (var r in m_TerritoryRulers ?? []) if (r != null && r.FactionID != faction && r.nodesCaptured != null) list.AddRange(r.nodesCaptured);
        return list;
    }

    [JsonIgnore]
    public bool IsNull => (PlayerCapturedNodes?.Count ?? 0) == 0 && (m_TerritoryRulers?.Count ?? 0) == 0
        && (m_AdjacentTerritoriesToUnlock?.Count ?? 0) == 0 && m_Color.IsClear && m_BorderColor.IsClear;

    [JsonIgnore]
    public bool HasAttackProgress => inProgressAttackData != null && inProgressAttackedNodeData != null && inProgressAttackerNodeData != null;

    // ---- shares, colours, control ----

    static FactionData? Faction(eFactionNames id) => BalanceData.Factions?.GetFaction(id);

    public void CalculateCapturedNodes()
    {
        if (m_TerritoryStatus != eStatus.ACTIVE)
        {
            m_TerritoryRulers ??= [];
            int sum = 0;
            foreach (var r in m_TerritoryRulers) sum += r?.Nodes ?? 0;
            foreach (var r in m_TerritoryRulers)
            {
                if (r is null) continue;
                r.m_PercentageCaptured = sum == 0 ? 0f : Share(r.Nodes, sum);
                if (Faction(r.FactionID)?.GetTerritoryCaptured(m_Territory) is { } mirror) mirror.m_PercentageCaptured = r.m_PercentageCaptured;
            }
            m_TerritoryRulers.RemoveAll(r => r is null);
            m_TerritoryRulers.Sort(static (x, y) =>
            {
                int c = y.m_PercentageCaptured.CompareTo(x.m_PercentageCaptured);
                return c != 0 ? c : ((int)y.FactionID).CompareTo((int)x.FactionID);
            });
            CalculateTerritoryColor();
            CalculatePlayerControl();
            CheckAdjacentTerritories();
            return;
        }
        CalculateTerritoryColor();
        CalculatePlayerControl();
    }

    /// <summary>Nodes over the sum as a percentage with two decimals, halves to the even digit.</summary>
    public static float Share(int nodes, int sum) => (float)Math.Round(nodes / (double)sum * 100.0, 2, MidpointRounding.ToEven);

    public void CalculateTerritoryColor()
    {
        if (BalanceData.Factions is null || m_TerritoryRulers is not { Count: > 0 }) return;
        var ruling = GetTerritoryRuler(eNodes.Max);
        if (ruling is null || Faction(ruling.FactionID) is not { } faction) return;
        float alpha = m_AlphaRange.x + (m_AlphaRange.y - m_AlphaRange.x) * ruling.m_PercentageCaptured / 100f;
        m_Color = faction.color;
        m_BorderColor = faction.color.WithAlpha(alpha);
        if (m_TerritoryRulers.Count == 1 && ruling.FactionID == eFactionNames.Player) m_Color = m_Color.WithAlpha(0f);
    }

    public void CalculatePlayerControl()
    {
        if (RecordOf(eFactionNames.Player) is not { } player) return;
        if (player.m_PercentageCaptured < 100f) m_PlayerControlStatus = eStatus.LOCKED;
        else if (!(m_PlayerControlStatus == eStatus.COMPLETED && m_TerritoryStatus != eStatus.ACTIVE)) m_PlayerControlStatus = eStatus.UNLOCKED;
    }

    public void CheckAdjacentTerritories()
    {
        if (RecordOf(eFactionNames.Player) is not { } player || player.Nodes < m_UnlockNodeCount || m_AdjacentTerritoryStatus == eStatus.COMPLETED) return;
        m_AdjacentTerritoryStatus = eStatus.UNLOCKED;
        if (m_TerritoryStatus == eStatus.ACTIVE) return;
        foreach (var t in m_AdjacentTerritoriesToUnlock ?? [])
            if (BalanceData.Adventures?.GetTerritory(t) is { } next && next.m_TerritoryStatus != eStatus.COMPLETED) next.m_TerritoryStatus = eStatus.UNLOCKED;
    }

    // ---- unlock conditions ----

    public void CalculateUnlockConditions()
    {
        m_TotalNodeCount = BalanceData.Adventures?.GetAdventureMissions((int)m_Territory) ?? m_TotalNodeCount;
        foreach (var t in m_AdjacentTerritoriesToUnlock ?? [])
        {
            if (BalanceData.Adventures?.GetTerritory(t) is not { } next) continue;
            next.territoryUnlockConditions ??= [];
            if (next.territoryUnlockConditions.Exists(c => c.TerritoryID == m_Territory)) continue;
            float pct = m_TotalNodeCount == 0 ? 0f : m_UnlockNodeCount / (float)m_TotalNodeCount * 100f;
            next.territoryUnlockConditions.Add(new TerritoryUnlockCondition(m_Territory, pct));
            next.territoryUnlockConditions.Sort(static (x, y) => ((int)x.TerritoryID).CompareTo((int)y.TerritoryID));
        }
    }

    public TerritoryUnlockCondition GetUnlockCondition() =>
        territoryUnlockConditions is { Count: > 0 } c ? c[0] : new TerritoryUnlockCondition(eTerritories.None, 0f);

    // ---- attacks ----

    /// <summary>Moves the attack's node to the attacker; the faction that lost it, or None when no record held it.</summary>
    public eFactionNames Attack(AttackData data, bool inProgress)
    {
        var node = data.NodeCaptured;
        inProgressAttackData = data;
        inProgressAttackedNode = node;
        m_TerritoryRulers ??= [];
        var loser = GetTerritoryRuler(node == eNodes.Max ? (eNodes)(-1) : node);
        if (loser is null) return eFactionNames.None;
        loser.ReleaseNode(node);
        Faction(loser.FactionID)?.Release(loser, node);
        if (loser.Nodes == 0) m_TerritoryRulers.Remove(loser);
        var attacker = RecordOf(data.Attacker);
        if (attacker is null)
        {
            attacker = new TerritoryCaptured { ID = m_Territory, FactionID = data.Attacker };
            m_TerritoryRulers.Add(attacker);
        }
        attacker.CaptureNode(node);
        Faction(data.Attacker)?.Capture(attacker, node);
        if (inProgress)
        {
            inProgressAttackedNodeData = loser;
            inProgressAttackerNodeData = attacker;
            inProgressAttackingFaction = data.Attacker;
        }
        // From here the territory holds its own records; the factions and the pending attack keep the earlier ones.
        m_TerritoryRulers = m_TerritoryRulers.ConvertAll(r => r.Copy());
        if (data.Attacker == eFactionNames.Player) PlayerCapturedNode(node);
        if (!inProgress) CalculateCapturedNodes();
        return loser.FactionID;
    }

    public void AttackComplete()
    {
        TerritoriesController.HasProgress = false;
        Unlocked(true);
        m_PlayerControlStatus = eStatus.LOCKED;
        if (inProgressAttackedNodeData is not { } loser || inProgressAttackerNodeData is not { } attacker) return;
        Faction(loser.FactionID)?.Release(loser, inProgressAttackedNode);
        Faction(attacker.FactionID)?.Capture(attacker, inProgressAttackedNode);
        CalculateCapturedNodes();
        if (inProgressAttackData is { } attack) WarAI.AttackSuccessful(attack, this);
        inProgressAttackData = null;
        inProgressAttackedNodeData = null;
        inProgressAttackerNodeData = null;
    }

    /// <summary>An AI-held node plays the mission its holder's seeding produced when it took the node.</summary>
    public void ModifyCachedMissionData(eNodes node, MissionData? missionData)
    {
        if (missionData is null) return;
        var ruler = GetRuler(node);
        if (ruler is eFactionNames.None or eFactionNames.Player) return;
        var record = Faction(ruler)?.GetTerritoryCaptured(m_Territory);
        if (record is null || record.FactionID == eFactionNames.Player || record.GetMissionSeeded(node) is not { Length: > 0 } seed) return;
        missionData.Generate(seed);
    }

    /// <summary>A copy through the saved form, as the war's snapshots are taken.</summary>
    public TerritoryData DeepCopy() => TerritoryJson.Read(TerritoryJson.Write(this)) ?? new TerritoryData();

    // ---- analytics view ----
    int IAnalyticsTerritory.Territory => (int)m_Territory;

    IReadOnlyList<TerritoryRuler> IAnalyticsTerritory.Rulers =>
        (m_TerritoryRulers ?? []).Where(r => r != null).Select(r => new TerritoryRuler((int)r.FactionID, r.m_PercentageCaptured)).ToList();

    float IAnalyticsTerritory.RulerControl(int faction) => RulerControl((eFactionNames)faction);

    internal static void ResetEventsForTests()
    {
        OnUnlockedEvent = null;
        OnPlayerControlledEvent = null;
        OnAdjacentTerritoryUnlockedEvent = null;
        OfferTrigger = null;
    }
}
