using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Liveops.Notifications;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Liveops.Analytics.KXA;

namespace Qorvanguard.Game.World;

/// <summary>
/// The territory war: computer factions pick targets, attacks queue on the player's attack stack and resolve one
/// by one after a real-time wait, within a cap on the player's nodes lost per run of the app. Its routines run on
/// a host object the game manager hands to <see cref="Init"/>, and start once per process.
/// </summary>
public class WarAI
{
    public const int MaxQueuedAttacks = 15;
    const float CatchUpAfterSeconds = 3600f;

    static WarAI? m_Instance;

    public readonly List<TerritoryData?> AttackedTerritoryData;
    GameBehaviour? host;
    Routine? attackRoutine;
    readonly List<eFactionNames> m_Factions = [];
    eFactionNames attackingFaction = eFactionNames.None;
    eTerritories lastAttackedTerritory = eTerritories.None;
    float m_TotalMissionNodes;
    float m_invasionCap;
    float m_currentlyInvaded;
    float m_attackProbability;
    InGameInvasionCapConfig? m_InGameAttackConfig;
    AttackEventSO? m_rawAttackEventData;

    public static event Action<AttackData, TerritoryData>? AttackSuccessfulEvent;
    public static event Action<AttackData, TerritoryData>? AttackInProgressEvent;

    /// <summary>The player-attacked notifications; set by the start-up when the notification manager exists.</summary>
    public static IPlayerAttackNotifier? Notifications { get; set; }

    public static WarAI Instance => m_Instance ??= new WarAI();

    /// <summary>The war has been created in this process (triggers before that create nothing).</summary>
    public static bool Exists => m_Instance != null;

    WarAI()
    {
        m_Instance = this;
        GetRandomFaction(eFactionNames.Max, true);
        AttackedTerritoryData = [.. new TerritoryData?[(int)eTerritories.Max]];
        CalculateTotalNodes();
        LoadAttackEvent();
        CalculateSessionInvasionCap();
    }

    // ---- state read by the map, the screens and tests ----
    public float TotalMissionNodes => m_TotalMissionNodes;
    public float InvasionCap => m_invasionCap;
    public float CurrentlyInvaded => m_currentlyInvaded;
    public InGameInvasionCapConfig? InGameAttackConfig => m_InGameAttackConfig;
    public AttackEventSO? RawAttackEventData => m_rawAttackEventData;
    public eTerritories LastAttackedTerritory => lastAttackedTerritory;
    public eFactionNames AttackingFaction => attackingFaction;
    public bool InvasionLimitReached => m_invasionCap <= m_currentlyInvaded;
    public int NodeRequiredForAttacks => m_rawAttackEventData?.m_nodeCount ?? 0;
    public bool WarStarted => attackRoutine is { IsDone: false };
    public bool CanCreateAttack => (Attacks?.Count ?? 0) < MaxQueuedAttacks;
    public IReadOnlyList<eFactionNames> Candidates => m_Factions;

    static Stack<AttackData>? Attacks => GameManager.PlayerData?.Attacks;
    static AdventureDataList? Adventures => BalanceData.Adventures;

    void CalculateTotalNodes()
    {
        if (Adventures is not { } list) return;
        int total = 0;
        for (int i = 0; i < list.GetAdventureCount(); i++) total += list.GetAdventure(i)?.Missions?.Count ?? 0;
        m_TotalMissionNodes = total;
    }

    void LoadAttackEvent()
    {
        if (m_rawAttackEventData != null) return;
        m_rawAttackEventData = BuiltInAsset.Load<AttackEventSO>(AttackEventSO.AssetPath);
        if (m_rawAttackEventData is null) return;
        AttackController.Instance.Init(m_rawAttackEventData.m_AttackEventConfig);
        m_InGameAttackConfig = m_rawAttackEventData.m_InGameInvasionCapConfig;
    }

    void CalculateSessionInvasionCap()
    {
        int n = BalanceData.Factions?.GetFaction(eFactionNames.Player)?.NodesCaptured ?? 0;
        m_currentlyInvaded = 0;
        // No missions at all would divide by zero and give a cap that never limits: the cap is then 0.
        m_attackProbability = m_TotalMissionNodes > 0 ? n / m_TotalMissionNodes : 0f;
        float min = m_InGameAttackConfig?.invasionMin ?? 0f, max = m_InGameAttackConfig?.invasionMax ?? 0f;
        m_invasionCap = (float)Math.Round((min + (max - min) * m_attackProbability) * n, MidpointRounding.ToEven);
    }

    // ---- start ----

    /// <summary>Each menu entry from the initialisation: keeps the host and settles a long absence's attacks.</summary>
    public void Init(GameBehaviour routineHost)
    {
        host = routineHost;
        long quit = GameManager.PlayerData?.ApplicationQuitTime ?? 0;
        if (quit != 0 && GameManager.TimeInSeconds - quit > CatchUpAfterSeconds) host.StartRoutine(RemainingQuickAttack());
    }

    /// <summary>
    /// Starts the attack routine and its idle trigger. Once per process: every menu load builds a new map
    /// controller that calls this, and a second routine pair would double the pace of the war after each fight.
    /// </summary>
    public void StartWar()
    {
        if (WarStarted) return;
        if (host is null)
        {
            TerritoriesController.Log("StartWar before Init: no routine host");
            return;
        }
        attackRoutine = host.StartRoutine(InitiateAttack());
    }

    // ---- faction and target search ----

    public void ResetFactionList()
    {
        m_Factions.Clear();
        for (int f = 1; f < (int)eFactionNames.Max; f++) m_Factions.Add((eFactionNames)f);
    }

    public eFactionNames GetRandomFaction(eFactionNames exclude, bool reset)
    {
        if (exclude != eFactionNames.Max) m_Factions.Remove(exclude);
        if (reset) ResetFactionList();
        if (m_Factions.Count == 0)
        {
            ResetFactionList();
            return eFactionNames.None;
        }
        int k = (int)MathF.Floor(Rand.Range(0f, m_Factions.Count * 100f) / 100f);
        return m_Factions[Math.Min(k, m_Factions.Count - 1)];
    }

    static IEnumerable<TerritoryData> AllTerritories()
    {
        for (int i = 0; i < (Adventures?.GetAdventureCount() ?? 0); i++)
            if (Adventures!.GetAdventure(i)?.Territory is { } t) yield return t;
    }

    static TerritoryCaptured? RecordOf(TerritoryData t, eFactionNames f) => t.m_TerritoryRulers?.Find(r => r != null && r.FactionID == f);

    public List<TerritoryData> GetControlleredTerritories(eFactionNames controlledBy, float percentageControl) =>
        AllTerritories().Where(t => RecordOf(t, controlledBy) is { } r && r.m_PercentageCaptured >= percentageControl).ToList();

    public List<TerritoryData> GetTerritoriesLessThan3Rulers() =>
        AllTerritories().Where(t => t.m_TerritoryRulers?.Exists(r => r != null && r.Nodes < 4) == true).ToList();

    public List<TerritoryData> GetTerritoriesWithAnyFactionControllingOneNode() =>
        AllTerritories().Where(t => t.m_TerritoryRulers?.Count == 1).ToList();

    public List<TerritoryData> GetAdjacentTerritories(TerritoryData t)
    {
        var list = new List<TerritoryData>();
        foreach (var id in t.m_AdjacentTerritories ?? [])
            if (Adventures?.GetTerritory(id) is { } a) list.Add(a);
        return list;
    }

    public List<TerritoryData> GetCombinedAdjacentTerritories(List<TerritoryData> list)
    {
        var all = new List<TerritoryData>();
        foreach (var t in list) all.AddRange(GetAdjacentTerritories(t));
        return all;
    }

    /// <summary>Favours the first member: of three it is returned two times in three. Removes members from the list.</summary>
    public static TerritoryData? GetTerritoryToAttack(List<TerritoryData> list)
    {
        while (true)
        {
            if (list.Count == 0) return null;
            if (list.Count == 2) return list[Rand.Range(0, 2)];
            if (list.Count == 1) return list[0];
            int r = Rand.Range(0, list.Count);
            if (r == 0) return list[0];
            list.RemoveAt(r);
        }
    }

    static TerritoryData Draw(List<TerritoryData> list) => list[Rand.Range(0, list.Count)];

    static TerritoryData? RandomTerritory() => Adventures?.GetTerritory((eTerritories)Rand.Range(0, (int)eTerritories.Max));

    public TerritoryData? GetTerritoryToAttack()
    {
        attackingFaction = GetRandomFaction(eFactionNames.Max, false);
        if (attackingFaction == eFactionNames.None) return null;
        var held = GetControlleredTerritories(attackingFaction, 50f);
        if (held.Count == 0)
        {
            var any = GetControlleredTerritories(attackingFaction, 0f);
            if (any.Count > 0) return GetTerritoryToAttack(any);
            var few = GetTerritoriesLessThan3Rulers();
            if (few.Count > 0) return Draw(few);
            var single = GetTerritoriesWithAnyFactionControllingOneNode();
            if (single.Count > 0) return Draw(single);
            m_Factions.Remove(attackingFaction);
            if (m_Factions.Count == 0)
            {
                TerritoriesController.Log("m_Factions count went to 0, finding random territory");
                return RandomTerritory();
            }
            var again = GetTerritoryToAttack();
            if (again != null)
            {
                ResetFactionList();
                return again;
            }
            TerritoriesController.Log("Loop has ended and found no territory to attack");
            return null;
        }
        var f = attackingFaction;
        var near = GetCombinedAdjacentTerritories(held);
        near = [.. near.OrderBy(t => RecordOf(t, f) is { } r ? 1 : 0).ThenByDescending(t => RecordOf(t, f)?.m_PercentageCaptured ?? 0f)];
        near.RemoveAll(t => RecordOf(t, f) is { InFullyCaptured: true });
        var crowded = near.Where(t => (t.m_TerritoryRulers?.Count ?? 0) > 2).ToList();
        var sparse = near.Where(t => (t.m_TerritoryRulers?.Count ?? 0) < 3).ToList();
        near.RemoveAll(t => crowded.Contains(t) && RecordOf(t, eFactionNames.Player) is null && RecordOf(t, f) is null);
        if (near.Count > 0) return GetTerritoryToAttack(near);
        if (sparse.Count > 0) return Draw(sparse);
        var one = GetTerritoriesWithAnyFactionControllingOneNode();
        if (one.Count > 0) return Draw(one);
        m_Factions.Remove(attackingFaction);
        if (m_Factions.Count == 0)
        {
            TerritoriesController.Log("50% controlled faction found m_Factions count went to 0, finding random territory");
            return RandomTerritory();
        }
        var retry = GetTerritoryToAttack();
        if (retry is null) TerritoriesController.Log("50% controlled faction found Loop has ended and found no territory to attack");
        return retry;
    }

    // ---- creating attacks ----

    static string Name(eTerritories t) => EnumNames<eTerritories>.Name(t);
    static string Name(eFactionNames f) => EnumNames<eFactionNames>.Name(f);
    static string Name(eNodes n) => EnumNames<eNodes>.Name(n);

    public void CreateAttack(AttackEvent? attackEvent)
    {
        var stack = Attacks;
        if (stack is null || stack.Count >= MaxQueuedAttacks) return;
        var t = GetTerritoryToAttack();
        if (t is null) TerritoriesController.Log("Loop has ended and found no territory to attack this should never happen");
        else
        {
            var nodes = t.GetNodesNotControlledByFaction(attackingFaction);
            if (nodes.Count == 0) return;
            var node = nodes[Rand.Range(0, nodes.Count)];
            if (!t.HasPlayerControlledOnce(node))
                TerritoriesController.Log("Player has not captured " + Name(node) + " territory : " + Name(t.m_Territory));
            else
            {
                var ruler = t.GetRuler(node);
                int unlocked = GameManager.ProgressionData?.StoryModeData.UnlockedTerrioryCount ?? 0;
                float time = attackEvent?.GetInterval(unlocked) ?? 1f;
                var data = new AttackData(attackingFaction, ruler == eFactionNames.Player ? eFactionNames.Player : eFactionNames.None, t.m_Territory, node, time);
                if (ruler == eFactionNames.Player && Notifications is { } lpn)
                {
                    long sum = 0;
                    foreach (var a in stack) sum += (long)a.AttackTime;
                    string text = string.Format("{0} has taken over part of {1}! Log back in to reclaim it.", Name(attackingFaction),
                        LocalizedText.Get(Adventures?.GetAdventureName((int)t.m_Territory) ?? ""));
                    lpn.SchedulePlayerAttackedNotifier(data.NotificationID, text, sum + (long)data.AttackTime);
                }
                stack.Push(data);
                TerritoriesController.Log(string.Format("Attack on {0} by {1} on {2} has been scheduled.", Name(t.m_Territory), Name(attackingFaction), Name(node)));
            }
        }
        ValidateAttacks();
    }

    // ---- routines ----

    static bool IsPlayable(eTerritories t) => GameManager.ProgressionData?.StoryModeData.IsAdventurePlayable((int)t, eDifficulty.EASY) == true;

    IEnumerator InitiateAttack()
    {
        host!.StartRoutine(IdleAttackTrigger());
        while (true)
        {
            var stack = Attacks;
            if (stack is null || stack.Count == 0)
            {
                yield return WaitEndOfFrame.Instance;
                continue;
            }
            var a = stack.Pop();
            if (!IsPlayable(a.Territory))
            {
                TerritoriesController.Log(Name(a.Territory) + " locked");
                yield return WaitEndOfFrame.Instance;
                continue;
            }
            var ruler = Adventures?.GetTerritory(a.Territory)?.GetRuler(a.NodeCaptured) ?? eFactionNames.None;
            bool targetsPlayer = ruler == eFactionNames.Player || a.AttackedOn == eFactionNames.Player;
            bool counts = targetsPlayer && !InvasionLimitReached;
            if (!counts && a.AttackedOn == eFactionNames.Player)
            {
                TerritoriesController.Log(string.Format("{0}/{1} Invsaion cap reached", m_currentlyInvaded, m_invasionCap));
                continue;
            }
            yield return new WaitRealSeconds(m_InGameAttackConfig?.GetInterval() ?? 0f);
            if (counts) m_currentlyInvaded++;
            Attack(a, false);
        }
    }

    IEnumerator IdleAttackTrigger()
    {
        while (true)
        {
            var e = AttackController.Instance.Trigger(AttackEvent.Type.Idle, 1);
            if (e != null) yield return new WaitSeconds(e.GetInterval(1));
            else yield return WaitEndOfFrame.Instance;
        }
    }

    IEnumerator RemainingQuickAttack()
    {
        var stack = Attacks;
        while (stack is { Count: > 0 })
        {
            var a = stack.Pop();
            if (a is null || !IsPlayable(a.Territory)) continue;
            if (a.AttackedOn != eFactionNames.Player || !InvasionLimitReached) Attack(a, false);
        }
        yield return null;
    }

    // ---- resolving ----

    public void Attack(AttackData data, bool force)
    {
        if (data.Territory == lastAttackedTerritory)
        {
            TerritoriesController.Log(string.Format("Failed trying to attack same territory again : previously attacked {0} and current attack {1}",
                Name(lastAttackedTerritory), Name(data.Territory)));
            return;
        }
        var t = Adventures?.GetTerritory(data.Territory);
        if (t is null)
        {
            TerritoriesController.Log("Simulator could not find any territory to atack");
            return;
        }
        var snapshot = t.DeepCopy();
        if (!((t.isVulnerable && !t.isAdLoading) || data.Attacker == eFactionNames.Player))
        {
            TerritoriesController.Log(Name(t.m_Territory) + " is protected, cannot attack");
            SendOnAttack(data, eAttackStatus.PENDING, (int)eFactionNames.None);
            return;
        }
        var status = eAttackStatus.PENDING;
        if (t.IsDefending)
        {
            t.AttackComplete();
            status = eAttackStatus.COMPLETE;
        }
        eFactionNames r;
        string message;
        if (t.PercentagePlayerControl >= 100f && !force && data.Attacker != eFactionNames.Player)
        {
            r = t.Attack(data, true);
            if (r != eFactionNames.Player)
            {
                SendOnAttack(data, status, (int)r);
                return;
            }
            t.Defend();
            AttackInProgress(data, t);
            status = eAttackStatus.ATTACKING;
            message = "Attack on {0} by {1} on {2} went in progress!!!!";
        }
        else
        {
            r = t.Attack(data, false);
            if (r == eFactionNames.None)
            {
                TerritoriesController.Log(string.Format("Attack on {0} by {1} on {2} has failed.", Name(t.m_Territory), Name(data.Attacker), Name(data.NodeCaptured)));
                SendOnAttack(data, status, (int)eFactionNames.None);
                return;
            }
            if (r == eFactionNames.Player) Notifications?.CancelPlayerAttackedNotifier(data.NotificationID);
            AttackSuccessful(new AttackData(data.Attacker, r, t.m_Territory, data.NodeCaptured, data.AttackTime), snapshot);
            status = eAttackStatus.COMPLETE;
            message = "Attack on {0} by {1} on {2} succeeded!!!!";
        }
        TerritoriesController.Log(string.Format(message, Name(t.m_Territory), Name(data.Attacker), Name(data.NodeCaptured)));
        SendOnAttack(data, status, (int)r);
    }

    /// <summary>The player took the node (the last fight of a story mission was won).</summary>
    public void PlayerAttack(eTerritories territory, eNodes node)
    {
        Capture(eFactionNames.Player, territory, node);
        lastAttackedTerritory = territory;
    }

    /// <summary>A faction takes the node at once, without protection, cap or timing (debug and settings tools).</summary>
    public void SimulateWar(eFactionNames attacker, eFactionNames attackedOn, eTerritories territory, eNodes node) => Capture(attacker, territory, node);

    void Capture(eFactionNames attacker, eTerritories territory, eNodes node)
    {
        var t = Adventures?.GetTerritory(territory);
        if (t is null)
        {
            TerritoriesController.Log("Simulator could not find any territory to atack");
            return;
        }
        var snapshot = t.DeepCopy();
        var r = t.Attack(new AttackData(attacker, node), false);
        if (r != eFactionNames.None) AttackSuccessful(new AttackData(attacker, r, territory, node, 0f), snapshot);
        else TerritoriesController.Log(string.Format("Attack on {0} by {1} on {2} has failed.", Name(territory), Name(attacker), Name(node)));
    }

    public void TutorialAIAttack()
    {
        if (m_rawAttackEventData?.m_attackData is { } scripted) Attack(scripted, false);
    }

    /// <summary>Cancels the notifications of attacks that can no longer take a player node; the attacks stay queued.</summary>
    public void ValidateAttacks()
    {
        if (Attacks is not { } stack || Notifications is not { } lpn) return;
        foreach (var a in stack)
        {
            var t = Adventures?.GetTerritory(a.Territory);
            bool lost = a.AttackedOn == eFactionNames.Player && t?.GetRuler(a.NodeCaptured) != eFactionNames.Player;
            if (lost || t is { IsProtected: true }) lpn.CancelPlayerAttackedNotifier(a.NotificationID);
        }
    }

    public static void AttackSuccessful(AttackData data, TerritoryData snapshot)
    {
        if (data.Attacker != eFactionNames.Player) GameManager.ModifyMissionData(data.Territory, data.NodeCaptured, data.Attacker);
        AttackSuccessfulEvent?.Invoke(new AttackData(data.Attacker, data.AttackedOn, data.Territory, data.NodeCaptured, data.AttackTime), snapshot);
    }

    public static void AttackInProgress(AttackData data, TerritoryData territory)
    {
        if (data.Attacker != eFactionNames.Player) GameManager.ModifyMissionData(data.Territory, data.NodeCaptured, data.Attacker);
        AttackInProgressEvent?.Invoke(new AttackData(data.Attacker, data.AttackedOn, data.Territory, data.NodeCaptured, data.AttackTime), territory);
    }

    public void SetLoadedTerritoryData(TerritoryData? territory)
    {
        if (territory is null || territory.m_Territory < 0 || territory.m_Territory >= eTerritories.Max) return;
        AttackedTerritoryData[(int)territory.m_Territory] = territory;
    }

    public TerritoryData? GetLoadedTerritoryData(int index) => index < 0 || index >= AttackedTerritoryData.Count ? null : AttackedTerritoryData[index];

    internal static void ResetForTests()
    {
        m_Instance = null;
        AttackSuccessfulEvent = null;
        AttackInProgressEvent = null;
        Notifications = null;
        AttackController.ResetForTests();
    }
}
