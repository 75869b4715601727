using System.Text.Json;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using eStatus = Qorvanguard.Game.Player.eStatus;
using ScenarioProgressionData = Qorvanguard.Game.Player.Progression.ScenarioProgressionData;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>Free quits used, per game mode; saved as a JSON object keyed by the mode's number.</summary>
public sealed class FreeQuitCount
{
    readonly Dictionary<int, int> counts = [];

    public int GetCount(eGameMode mode) => counts.GetValueOrDefault((int)mode);

    public void UpdateCount(eGameMode mode) => counts[(int)mode] = GetCount(mode) + 1;

    public void Clear() => counts.Clear();

    public string Pack() => JsonSerializer.Serialize(counts.ToDictionary(kv => VersusText.I(kv.Key), kv => kv.Value));

    public void Load(string? text)
    {
        counts.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var read = JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? [];
        foreach (var (k, v) in read)
            if (int.TryParse(k, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int mode)) counts[mode] = v;
    }
}

/// <summary>
/// The versus section of the progression record: the player's defence squad, the running match, the revenge being
/// fought and the free quits, saved as one string-keyed map; it follows a versus fight's scenario statuses.
/// </summary>
public class PVPRivalModeData
{
    public const string KeySessionOn = "isPvPsessionOn", KeyMatchBegun = "matchBegun", KeySquad = "pvpSquadData",
        KeySession = "pvpsession", KeyRevenge = "revengesession", KeyFreeQuits = "freequitcount";

    static readonly JsonSerializerOptions SessionJson = new() { IncludeFields = true };

    /// <summary>Set when the app enters the menu; the periodic income update waits for it.</summary>
    public static bool _isReady;
    public static bool IsReady => _isReady;

    bool _pvpSessionOn;
    public int ScenarioIndex;
    public bool MatchBegun;
    public string Playerlocaldata = "";
    public KX_Session? RevengeSessionObj;

    public PvpPlayerData Player { get; } = new(true, SquadIncome.VersusTag);
    public PVPSession PvpSession { get; } = new();
    public FreeQuitCount freeQuitCount { get; } = new();

    public PVPRivalModeData()
    {
        ScenarioProgressionData.OnScenarioStatusChangedEvent += OnScenarioStatusChanged;
        UIManager.OnTrophiesChangeEvent += OnTrophiesChange;
    }

    public bool PvpSessionOn
    {
        get => _pvpSessionOn;
        set
        {
            _pvpSessionOn = value;
            if (value) return;
            PvpSession.ScenarioIndex = -1;
            PvpSession.State = eSessionState.NONE;
        }
    }

    public void Initialize() => _isReady = true;

    public void ClearAllListeners()
    {
        Player.ClearListeners();
        ScenarioProgressionData.OnScenarioStatusChangedEvent -= OnScenarioStatusChanged;
        UIManager.OnTrophiesChangeEvent -= OnTrophiesChange;
    }

    public void UnlockDefenseSquadSlots(int count)
    {
        Player.UnLockedSquadCount = Math.Min(PvpPlayerData.MAXPVPDEFENSESQUAD, Player.UnLockedSquadCount + count);
        GameManager.RequestSave();
    }

    /// <summary>Marks the match's current scenario COMPLETED, which the status handler counts.</summary>
    public void CompleteScenario()
    {
        if (PvpSession.CurrentScenerio is { } s && s.Status != eStatus.COMPLETED) s.Status = eStatus.COMPLETED;
    }

    void OnTrophiesChange(int trophies, int change) => Player.Trophies = trophies;

    void OnScenarioStatusChanged(ScenarioProgressionData scenario, eStatus previous, eStatus now)
    {
        if (GameManager.PersistentData.CurrentGameMode is not (eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT)) return;
        if (!PvpSession.ScenarioLst.Contains(scenario)) return;
        if (now == eStatus.ACTIVE) { ScenarioIndex = scenario.Index; return; }
        if (now != eStatus.COMPLETED || previous is not (eStatus.UNLOCKED or eStatus.ACTIVE)) return;
        PvpSession.ScenariosCompleted = Math.Min(PvpSession.ScenarioMax, PvpSession.ScenariosCompleted + 1);
        scenario.ChangedStatus = true;
        if (PvpSession.SetNextActiveScenario() is null) Debug.Log("Give Reward and set isPvPsessionOn to false/0");
    }

    public Dictionary<string, object?> Pack()
    {
        string squad = Player.Pack();
        Playerlocaldata = Player.GetDefenseCharCount() > 0 ? squad : "";
        var map = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [KeySessionOn] = _pvpSessionOn ? "1" : "0",
            [KeyMatchBegun] = MatchBegun ? "1" : "0",
            [KeySquad] = squad,
        };
        if (_pvpSessionOn) map[KeySession] = PvpSession.Pack();
        map[KeyRevenge] = RevengeSessionObj is null ? "" : JsonSerializer.Serialize(RevengeSessionObj, SessionJson);
        map[KeyFreeQuits] = freeQuitCount.Pack();
        return map;
    }

    /// <summary>Restores the saved map. A malformed entry keeps its defaults and is logged; the other entries still load.</summary>
    public void Load(IDictionary<string, object?>? map)
    {
        if (map is null || map.Count == 0) return;
        if (map.TryGetValue(KeySessionOn, out var on)) PvpSessionOn = on as string == "1";
        if (map.TryGetValue(KeyMatchBegun, out var begun)) MatchBegun = begun as string == "1";
        if (map.TryGetValue(KeySquad, out var squad))
            Guarded(KeySquad, () =>
            {
                Playerlocaldata = squad as string ?? "";
                Player.Load(Playerlocaldata);
                if (Player.GetDefenseCharCount() == 0) Playerlocaldata = "";
            }, () => Playerlocaldata = "");
        if (map.TryGetValue(KeySession, out var session))
            Guarded(KeySession, () => PvpSession.Load(session as string), () => PvpSessionOn = false);
        if (map.TryGetValue(KeyRevenge, out var revenge))
            Guarded(KeyRevenge, () => RevengeSessionObj = revenge is string { Length: > 0 } json ? JsonSerializer.Deserialize<KX_Session>(json, SessionJson) : null,
                () => RevengeSessionObj = null);
        if (map.TryGetValue(KeyFreeQuits, out var quits)) Guarded(KeyFreeQuits, () => freeQuitCount.Load(quits as string), freeQuitCount.Clear);
        // The hours away are credited now: a save flush after the first periodic tick would stamp them away.
        if (Player.SquadIncomeObj is { State: eCoinGenerationStates.Active } income) income.Synchronize();
    }

    static void Guarded(string key, Action load, Action fallback)
    {
        try { load(); }
        catch (Exception e) when (e is FormatException or JsonException or InvalidCastException)
        {
            Debug.Log($"Versus save entry \"{key}\" is malformed ({e.Message}): kept the defaults");
            fallback();
        }
    }
}
