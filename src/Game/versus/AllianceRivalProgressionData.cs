/*
 * Tracks a series of fights against a rival alliance and turns it into text and back.
 * InitScenarios builds the scenario list from the data RivalSource returns, and both
 * CreateOpponent overloads and Load go through it before setting their own values on top. From
 * then on progress is driven by status changes: OnScenarioStatusChanged listens to a static event,
 * counts wins and opens the next scenario. AllianceData holds the opponent and packs itself as one
 * field of the series text.
 */
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Versus;

/// <summary>The rival alliance of a series: its name, trophies and shared defence squad (never the player's own).</summary>
public sealed class AllianceData
{
    /// <summary>
    /// Must differ from the separators of the series text, because this packed text is nested
    /// inside it as one field.
    /// </summary>
    public const string Separator = "^9;";
    const string What = "rival alliance";

    public string Name = "";
    public int Trophies;
    public AllianceSquadData SquadData { get; } = new(false);

    public void Clear()
    {
        Name = "";
        Trophies = 0;
        SquadData.Clear();
    }

    /// <summary>
    /// The field order name, trophies, squad is the one Load reads by position.
    /// </summary>
    public string Pack() => VersusText.Clean(Name) + Separator + VersusText.I(Trophies) + Separator + SquadData.Pack() + Separator;

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 3, What);
        // Trophies are parsed and the squad loaded before Name and Trophies are assigned, so an
        // exception in either step leaves those two unchanged. Empty text keeps the present values
        // rather than clearing them.
        int trophies = VersusText.Int(p, 1, What);
        SquadData.Load(p[2]);
        Name = p[0];
        Trophies = trophies;
    }
}

/// <summary>
/// A series of alliance rival fights: one scenario per drawn defender of the rival clan, the one being fought, how
/// many are won, and what quitting costs. Built from the rival event's data while fights run in ALLIANCE_RIVAL.
/// </summary>
public class AllianceRivalProgressionData
{
    /// <summary>
    /// Splits the whole series text; the scenario and link separators split fields inside it. All
    /// must stay distinct, and changing one makes stored texts unreadable.
    /// </summary>
    public const string Separator = "^88;";
    public const string ScenarioSeparator = "^7;";
    public const string LinkSeparator = "^6;";
    const string What = "alliance rival progression";

    readonly List<ScenarioProgressionData> _scenarioLst = [];
    /// <summary>
    /// Runs parallel to _scenarioLst: entry i is the index of the defender fought in scenario i, so
    /// both lists are filled and cleared together.
    /// </summary>
    readonly List<int> _scenarioLinkCharIndexLst = [];
    int _scenariosCompleted;
    MissionSeedData? _missionSeed;
    bool listening;

    public int ScenarioIndex = -1;
    public int ScenarioMax;
    public int QuitMatchCost;
    public AllianceData OpponentAllianceData { get; } = new();

    /// <summary>Where the rival event's data come from; the squad manager's by default.</summary>
    internal static Func<AllianceRivalData?> RivalSource = static () => GameManager.AllianceSquadManager?.RivalData;

    public AllianceRivalProgressionData()
    {
        // The static event keeps this object reachable and reacting until ClearListners is called,
        // so the owner must call that before dropping it.
        ScenarioProgressionData.OnScenarioStatusChangedEvent += OnScenarioStatusChanged;
        listening = true;
    }

    public IReadOnlyList<ScenarioProgressionData> ScenarioLst => _scenarioLst;
    public IReadOnlyList<int> ScenarioLinkCharIndexLst => _scenarioLinkCharIndexLst;
    public MissionSeedData? MissionSeed => _missionSeed;

    public int ScenariosCompleted
    {
        get => _scenariosCompleted;
        // Capped at ScenarioMax, so ScenarioMax has to be set first; with a max of 0 no positive
        // count is kept.
        set => _scenariosCompleted = Math.Min(value, ScenarioMax);
    }

    public bool bIsValid => ScenarioIndex != -1 && _missionSeed?.Scenarios != null;

    /// <summary>The status of the current scenario; NONE without one.</summary>
    public eStatus CurrentScenarioStatus => CurrentScenerio?.Status ?? eStatus.NONE;

    /// <summary>
    /// The flag makes repeated calls harmless. Nothing subscribes again afterwards, so completed
    /// scenarios are no longer counted on this object.
    /// </summary>
    public void ClearListners()
    {
        if (!listening) return;
        ScenarioProgressionData.OnScenarioStatusChangedEvent -= OnScenarioStatusChanged;
        listening = false;
    }

    /// <summary>
    /// Keeps the opponent, the mission seed and the event subscription; bIsValid turns false
    /// through the index of -1.
    /// </summary>
    public void Reset()
    {
        _scenarioLst.Clear();
        _scenarioLinkCharIndexLst.Clear();
        _scenariosCompleted = 0;
        ScenarioMax = 0;
        ScenarioIndex = -1;
        QuitMatchCost = 0;
    }

    public void Clear()
    {
        Reset();
        OpponentAllianceData.Clear();
    }

    /// <summary>
    /// Rebuilds the list from the rival's fight number. With 4 defenders and fight 2, scenarios 0
    /// and 1 are COMPLETED, 2 is ACTIVE and 3 is LOCKED, giving index 2 and 2 completed. Without
    /// available data the list is empty and ScenarioMax 0, while ScenarioIndex and QuitMatchCost
    /// keep their values, so callers set the index beforehand.
    /// </summary>
    public void InitScenarios()
    {
        var rival = RivalSource();
        _scenarioLst.Clear();
        _scenarioLinkCharIndexLst.Clear();
        bool available = rival is { IsProgressionAvailable: true };
        if (available)
        {
            var list = rival!.oppnCharDataList!;
            for (int i = 0; i < list.Count; i++)
            {
                var s = new ScenarioProgressionData(i);
                // Set before the scenario joins the list, so OnScenarioStatusChanged would ignore
                // a change reported here and not count it as a win.
                s.SetStatus(i < rival.fight ? eStatus.COMPLETED : i == rival.fight ? eStatus.ACTIVE : eStatus.LOCKED);
                _scenarioLst.Add(s);
                _scenarioLinkCharIndexLst.Add(list[i].index);
            }
        }
        _scenariosCompleted = 0;
        ScenarioMax = _scenarioLst.Count;
        Generate();
        if (!available) return;
        ScenarioIndex = rival!.fight;
        ScenarioMax = rival.oppnCharDataList!.Count;
        _scenariosCompleted = Math.Min(rival.fight, ScenarioMax);
        if (rival.rival != null) QuitMatchCost = -AllianceRivalData.QuitTrophies(rival.rival.profileScores?.rank ?? 0);
    }

    public MissionSeedData Generate()
    {
        var rival = RivalSource();
        // Uses the rival's own seed when there is one, else generates a fresh one.
        _missionSeed = rival is { IsProgressionAvailable: true } ? rival.missionSeedData : MissionSeedData.Generate(1);
        return _missionSeed.Value;
    }

    public int GetNextActiveScenarioIndex() => ScenarioSeries.NextOpenIndex(_scenarioLst);

    public ScenarioProgressionData? GetScenarioProgressionData(int index) => ScenarioSeries.At(_scenarioLst, index);

    public ScenarioProgressionData? CurrentScenerio => GetScenarioProgressionData(ScenarioIndex);

    public ScenarioProgressionData? SetNextActiveScenario() => ScenarioSeries.ActivateNext(_scenarioLst, ref ScenarioIndex);

    /// <summary>Starts a series against a clan; quitting costs one lost fight against its trophies.</summary>
    public void CreateOpponent(KX_Clan? clan)
    {
        // Cleared first because InitScenarios leaves the index alone when no rival data is
        // available.
        ScenarioIndex = -1;
        InitScenarios();
        SetNextActiveScenario();
        // Comes after InitScenarios, which may have set the cost from the event's rival; a null
        // clan or score counts as rank 0.
        QuitMatchCost = -AllianceRivalData.QuitTrophies(clan?.profileScores?.rank ?? 0);
    }

    /// <summary>Starts a series against a clan's stored squad text.</summary>
    public void CreateOpponent(string? clanSavedData)
    {
        // Only the squad comes from this text. Trophies must already be set, as the quit cost
        // below is worked out from it.
        OpponentAllianceData.SquadData.Load(clanSavedData);
        ScenarioIndex = -1;
        InitScenarios();
        SetNextActiveScenario();
        QuitMatchCost = -AllianceRivalData.QuitTrophies(OpponentAllianceData.Trophies);
    }

    /// <summary>Marks the current scenario COMPLETED; false when there is none or it already was (nothing to save).</summary>
    public bool CompleteScenario()
    {
        if (CurrentScenerio is not { } s || s.Status == eStatus.COMPLETED) return false;
        s.Status = eStatus.COMPLETED;
        return true;
    }

    void OnScenarioStatusChanged(ScenarioProgressionData scenario, eStatus old, eStatus now)
    {
        // The event is shared by all scenarios, so changes in other game modes or in scenarios
        // outside this list are dropped.
        if (GameManager.PersistentData.CurrentGameMode != eGameMode.ALLIANCE_RIVAL || !_scenarioLst.Contains(scenario)) return;
        if (now == eStatus.ACTIVE) ScenarioIndex = scenario.Index;
        else if (now == eStatus.COMPLETED && old is eStatus.UNLOCKED or eStatus.ACTIVE)
        {
            // Only a step from UNLOCKED or ACTIVE counts, so a scenario reported COMPLETED twice
            // adds one win.
            ScenariosCompleted = _scenariosCompleted + 1;
            scenario.ChangedStatus = true;
            if (GetNextActiveScenarioIndex() < 0) Debug.Log("All Rival Scenario completed");
            else SetNextActiveScenario();
        }
    }

    public string PackScenarios() => string.Concat(_scenarioLst.Select(s => s.Pack() + ScenarioSeparator));

    public string PackScenariosLinkCharacter() => string.Concat(_scenarioLinkCharIndexLst.Select(i => VersusText.I(i) + LinkSeparator));

    /// <summary>
    /// Writes seven fields, each closed by the separator; Load reads them by these positions, 0 to
    /// 6, so both must change together.
    /// </summary>
    public string Pack() => string.Concat(new[]
    {
        OpponentAllianceData.Pack(), VersusText.I(ScenarioIndex), PackScenarios(), PackScenariosLinkCharacter(),
        VersusText.I(_scenariosCompleted), VersusText.I(ScenarioMax), VersusText.I(QuitMatchCost),
    }.Select(f => f + Separator));

    /// <summary>Reads the stored text; a short or unreadable one is a format error and changes nothing read after it.</summary>
    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        VersusText.Cap(text, What);
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 7, What);
        // The four numbers are read before anything is assigned, so a bad one leaves the object as
        // it was.
        int index = VersusText.Int(p, 1, What);
        int completed = VersusText.Int(p, 4, What);
        int max = VersusText.Int(p, 5, What);
        int quit = VersusText.Int(p, 6, What);
        OpponentAllianceData.Load(p[0]);
        ScenarioIndex = index;
        // Builds the lists that the stored entries are laid over, and replaces the stored index
        // with the rival's fight when rival data is available.
        InitScenarios();
        var scenarios = p[2].Split(ScenarioSeparator);
        // Entries beyond the rebuilt list are ignored; the empty piece after the last separator is
        // skipped.
        for (int i = 0; i < _scenarioLst.Count && i < scenarios.Length; i++)
            if (scenarios[i].Length > 0) _scenarioLst[i].Load(scenarios[i]);
        var links = p[3].Split(LinkSeparator);
        for (int i = 0; i < _scenarioLinkCharIndexLst.Count && i < links.Length; i++)
            if (links[i].Length > 0) _scenarioLinkCharIndexLst[i] = VersusText.Int(links, i, What);
        // Restored last, because InitScenarios has overwritten these with values from the rival
        // data.
        ScenarioMax = max;
        _scenariosCompleted = completed;
        QuitMatchCost = quit;
        if (GameManager.AllianceSquadManager is { } m) m.prevOpponentClanName = OpponentAllianceData.Name;
    }
}
