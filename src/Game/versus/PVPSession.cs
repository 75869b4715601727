/*
 * Holds one versus match: the opponent's squad, a scenario for each filled defender slot, the
 * trophies at stake, the attack squad and the text form used for saving. The opponent's slots must
 * be filled before CreateOpponent, which builds the scenarios, activates the first and works out
 * the rewards from both sides' ratings. PVPRivalModeData then counts each completed scenario and
 * asks for the next one until none is left. Load takes the same route by restoring the opponent
 * first, rebuilding the scenarios from it and laying the saved progress over them.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Versus;

/// <summary>
/// The numbers are written into the saved session, so they must keep their meaning. WON and LOSE
/// mark an ended match that PVPRivalModeData.SendEndedMatch still has to report.
/// </summary>
public enum eSessionState { NONE = 0, INPROGRESS = 1, LOSE = 2, WON = 3 }

/// <summary>
/// The number goes into the save and the name into the reported session's gameType, so renumbering
/// or renaming a value changes stored or sent data. QUICKMATCH also selects the quick-fight game
/// mode when the result is reported.
/// </summary>
public enum eVersusType { NORMAL = 0, QUICKMATCH = 1, MEMBERS = 2, SEARCH = 3, NONE = 4 }

/// <summary>The fighters the player chose to attack with for one versus match.</summary>
public sealed class VersusAttackSquadData
{
    /// <summary>
    /// This text is nested inside PVPSession's, so its separators must differ from that class's, or
    /// splitting the session would cut the squad apart.
    /// </summary>
    public const string Separator = "^88;";
    public const string CharSeparator = "^8;";

    public bool IsAttackSquadSet;
    public eGameMode Mode = eGameMode.NONE;
    readonly List<ePlayerCharacter> _charSquad = [];

    public IReadOnlyList<ePlayerCharacter> CharSquad => _charSquad;

    public void Set(eGameMode mode)
    {
        IsAttackSquadSet = true;
        Mode = mode;
        _charSquad.Clear();
        // Copies the ids, so later changes to the current characters do not alter the squad
        // recorded for this match.
        _charSquad.AddRange(GameManager.PersistentData.CurrentCharacters);
    }

    public void Reset()
    {
        IsAttackSquadSet = false;
        Mode = eGameMode.NONE;
        _charSquad.Clear();
    }

    public string PackSquad() => string.Join(CharSeparator, _charSquad.Select(c => VersusText.I((int)c)));

    /// <summary>
    /// A set squad with mode number 5 and fighters 3 and 7 packs as "1^88;5^88;3^8;7^88;".
    /// </summary>
    public string Pack() => (IsAttackSquadSet ? "1" : "0") + Separator + VersusText.I((int)Mode) + Separator + PackSquad() + Separator;

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        const string what = "attack squad";
        var p = VersusText.Split(text, Separator);
        VersusText.Require(p, 3, what);
        int set = VersusText.Int(p, 0, what);
        int mode = VersusText.Int(p, 1, what);
        // Splitting an empty squad field still yields one empty piece, which is dropped here so
        // that it is not parsed as a fighter id.
        var ids = p[2].Split(CharSeparator).Where(s => s.Length > 0).ToArray();
        // ToList runs the parsing now, before the assignments below, so an id that fails to parse
        // leaves the previous squad whole.
        var squad = ids.Select((_, i) => (ePlayerCharacter)VersusText.Int(ids, i, what)).ToList();
        IsAttackSquadSet = set == 1;
        Mode = (eGameMode)mode;
        _charSquad.Clear();
        _charSquad.AddRange(squad);
    }
}

/// <summary>What the versus screen shows of the current opponent.</summary>
public sealed class Opponent
{
    public string DisplayName = "", Country = "", Name = "";
    public int Level, Trophies, DefenseSlots, MatchesWon;
    public ePlayerCharacter CharBest = ePlayerCharacter.None;
    public int CharLevel, BestCR;
    public object? Pic;

    public Opponent(string name, int level, int trophies, int defenseSlots, int matchesWon, string displayName, object? pic, string country)
    {
        (Name, Level, Trophies, DefenseSlots, MatchesWon, DisplayName, Pic, Country) = (name, level, trophies, defenseSlots, matchesWon, displayName, pic, country);
    }

    public void SetBest(IEnumerable<CharData> slots)
    {
        PvpPlayerData.BestOf(slots, out CharBest, out CharLevel, out BestCR);
    }
}

/// <summary>
/// One versus match against an opponent's stored squad: a generated scenario per defender, fought in turn; saved
/// while the match runs so an interrupted one survives a restart.
/// </summary>
public sealed class PVPSession
{
    public const string Separator = "^44;";
    public const string ScenarioSeparator = "^4;";
    public const string LinkSeparator = "^5;";

    readonly List<ScenarioProgressionData> _scenarioLst = [];
    /// <summary>
    /// Runs parallel to _scenarioLst: entry n is the defence slot that scenario n fights. With only
    /// slots 0 and 2 filled it holds 0 and 2.
    /// </summary>
    readonly List<int> _scenarioLinkCharIndexLst = [];
    int _scenariosCompleted;

    /// <summary>
    /// -1 means no scenario has been activated; switching the versus session off puts it back to
    /// that.
    /// </summary>
    public int ScenarioIndex = -1;
    public PvpPlayerData Opponent { get; } = new(false);
    /// <summary>Set after a won fight of the match, for the versus screen's progress display.</summary>
    public bool ScenarioProgress;
    public int RewardOnWin;
    public int QuitMatchCost;
    public int ScenarioMax;
    public eSessionState State = eSessionState.NONE;
    public string OppDisplayName = Liveops.LocalizedText.Get("k_POP_LOGIN_GUEST");
    public eVersusType VersusType = eVersusType.NORMAL;
    public bool bIsBot;
    public PlayerData.WinLossStreakData WinLossStreak { get; } = new();
    public VersusAttackSquadData VersusAttackSquad { get; } = new();
    /// <summary>
    /// Null until the first Generate. It is not part of Pack, so Load gets a newly generated one
    /// through InitScenarios.
    /// </summary>
    public MissionSeedData? MissionSeed { get; private set; }

    public IReadOnlyList<ScenarioProgressionData> ScenarioLst => _scenarioLst;
    public IReadOnlyList<int> ScenarioLinkCharIndexLst => _scenarioLinkCharIndexLst;

    public int ScenariosCompleted
    {
        get => _scenariosCompleted;
        // Capped by the current ScenarioMax, which therefore has to be set first: with a maximum
        // of 3, assigning 4 stores 3.
        set => _scenariosCompleted = Math.Min(value, ScenarioMax);
    }

    public static int GetPVPMatchReward() => 100;

    public void UpdateOpponentInfo(string name, int level, int trophies, int defenders)
    {
        Opponent.Name = name;
        Opponent.Level = level;
        Opponent.Trophies = trophies;
        Opponent.UnLockedSquadCount = defenders;
    }

    /// <summary>
    /// Discards all scenario progress and rebuilds both lists from the filled slots. ScenarioIndex
    /// is left alone, so callers set it themselves.
    /// </summary>
    public void InitScenarios()
    {
        _scenarioLst.Clear();
        _scenarioLinkCharIndexLst.Clear();
        for (int i = 0; i < Opponent.DefenseSquad.Count; i++)
        {
            if (Opponent.DefenseSquad[i].IsEmpty) continue;
            // Numbered by position among the filled slots, not by slot, so the indexes have no
            // gaps.
            var scenario = new ScenarioProgressionData(_scenarioLst.Count);
            scenario.ResetStatusLockUnLock(eStatus.LOCKED);
            _scenarioLst.Add(scenario);
            _scenarioLinkCharIndexLst.Add(i);
        }
        _scenariosCompleted = 0;
        ScenarioMax = _scenarioLst.Count;
        Generate();
    }

    /// <summary>A seed per defender with the defender as boss; the layout comes from the clock, so each rebuild differs.</summary>
    public MissionSeedData Generate()
    {
        // Skips empty slots in the same order as InitScenarios, so seed n belongs to scenario n.
        var seeds = Opponent.DefenseSquad.Where(s => !s.IsEmpty).Select(s => ScenarioSeedData.Generate(s.CharId, s.UpgradeLevel, true)).ToList();
        // Without defenders the scenario list is empty, but a seed is still generated, so
        // MissionSeed has a value to return.
        MissionSeed = seeds.Count > 0 ? MissionSeedData.Generate(seeds) : MissionSeedData.Generate(1);
        return MissionSeed.Value;
    }

    public int GetNextActiveScenarioIndex() => ScenarioSeries.NextOpenIndex(_scenarioLst);

    public ScenarioProgressionData? GetScenarioProgressionData(int index) => ScenarioSeries.At(_scenarioLst, index);

    public ScenarioProgressionData? CurrentScenerio => GetScenarioProgressionData(ScenarioIndex);

    /// <summary>Activates the next scenario; null when none is left (or the opponent has no defender).</summary>
    public ScenarioProgressionData? SetNextActiveScenario() => ScenarioSeries.ActivateNext(_scenarioLst, ref ScenarioIndex);

    public void CreateOpponent()
    {
        ScenarioIndex = -1;
        State = eSessionState.INPROGRESS;
        // Must follow the index reset and precede the activation, which works on the list built
        // here.
        InitScenarios();
        SetNextActiveScenario();
        float p = GameManager.PlayerData?.AvgHighestCombatRating ?? 0;
        float o = Opponent.GetPVPRatingTotal();
        RewardCalculation.GetVersusTrophyRewards(p, o, true, out int win);
        RewardCalculation.GetVersusTrophyRewards(p, o, false, out int loss);
        SetRewards(win, loss);
    }

    /// <summary>The win reward counts once per defender fought.</summary>
    public void SetRewards(int win, int loss)
    {
        RewardOnWin = win * Opponent.GetDefenseCharCount();
        // The loss is not multiplied: win 30, loss 12 and three defenders give a reward of 90 and
        // a quit cost of 12.
        QuitMatchCost = loss;
    }

    public void CreateDummyOpponent(Random? random = null)
    {
        var rnd = random ?? new Random();
        // Next excludes its upper bound and the division drops the remainder, so this gives 1 to 8
        // slots; the draws below work the same way.
        Opponent.UnLockedSquadCount = rnd.Next(100, 900) / 100;
        Opponent.Name = new[] { "XXX", "YYY", "ZZZ" }[rnd.Next(0, 300) / 100];
        Opponent.Trophies = rnd.Next(20, 10000) / 100;
        for (int i = 0; i < Opponent.UnLockedSquadCount && i < Opponent.DefenseSquad.Count; i++)
        {
            var s = Opponent.DefenseSquad[i];
            s.CharId = (ePlayerCharacter)(rnd.Next(0, 200) / 100);
            s.UpgradeLevel = rnd.Next(1, 1000) / 100;
            s.CombatRating = rnd.Next(1, 10000) / 100;
        }
        ScenarioIndex = -1;
        State = eSessionState.INPROGRESS;
        InitScenarios();
        SetNextActiveScenario();
        RewardOnWin = 100;
    }

    public ePlayerCharacter GetBestDefender(IEnumerable<CharData> slots)
    {
        PvpPlayerData.BestOf(slots, out var id, out _, out _);
        return id;
    }

    /// <summary>
    /// Has to run before the scenarios are built, since they are made from whichever slots are
    /// still filled.
    /// </summary>
    public void SetQuickMatchSquad()
    {
        // Only the first slot of the strongest defender stays, also when a text names that fighter twice.
        int keep = -1, bestRating = -1;
        for (int i = 0; i < Opponent.DefenseSquad.Count; i++)
        {
            var d = Opponent.DefenseSquad[i];
            if (d.CharId is ePlayerCharacter.None or ePlayerCharacter.Max) continue;
            // Compares roster ratings, not the slot's stored CombatRating. An unrated fighter
            // counts as 0, which still beats the initial -1, so it can be kept when nobody better
            // exists.
            int r = CharData.RosterRating(d.CharId, d.UpgradeLevel) ?? 0;
            // The strict comparison lets the earlier slot win a tie: ratings 120, 300 and 300 keep
            // slot 1.
            if (r > bestRating) (keep, bestRating) = (i, r);
        }
        for (int i = 0; i < Opponent.DefenseSquad.Count; i++)
            if (i != keep) Opponent.DefenseSquad[i].Empty(keepStatus: false);
    }

    /// <summary>
    /// Call this only after the result is reported, because the report reads the opponent's
    /// defender count and the slots are emptied here.
    /// </summary>
    public void ResetVersusMission()
    {
        // Reads the mode before Reset below sets it to NONE; otherwise the owned characters would
        // not be reset.
        if (VersusAttackSquad.Mode != eGameMode.NONE) GameManager.PlayerData?.ResetOwnedCharacters(VersusAttackSquad.Mode);
        VersusAttackSquad.Reset();
        foreach (var s in Opponent.DefenseSquad) s.Empty(keepStatus: false);
    }

    public string PackScenarios() => string.Concat(_scenarioLst.Select(s => s.Pack() + ScenarioSeparator));

    public string PackScenariosLinkCharacter() => string.Concat(_scenarioLinkCharIndexLst.Select(i => VersusText.I(i) + LinkSeparator));

    /// <summary>
    /// Load reads these fields by position, so a new one belongs at the end. Each is followed by
    /// the separator, including the last.
    /// </summary>
    public string Pack() => string.Concat(new[]
    {
        Opponent.Pack(), VersusText.I(RewardOnWin), VersusText.I(QuitMatchCost), VersusText.I(ScenarioIndex), PackScenarios(), PackScenariosLinkCharacter(),
        VersusText.I(_scenariosCompleted), VersusText.I(ScenarioMax), VersusText.I((int)State), VersusText.Clean(OppDisplayName), bIsBot ? "1" : "0",
        VersusText.I((int)VersusType), WinLossStreak.Pack(), VersusAttackSquad.Pack(),
    }.Select(f => f + Separator));

    public void Load(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        const string what = "versus session";
        VersusText.Cap(text, what);
        var p = VersusText.Split(text, Separator);
        // The first nine fields are required; the later ones are read only if present and
        // otherwise keep their current values.
        VersusText.Require(p, 9, what);
        Opponent.Load(p[0]);
        RewardOnWin = VersusText.Int(p, 1, what);
        QuitMatchCost = VersusText.Int(p, 2, what);
        ScenarioIndex = VersusText.Int(p, 3, what);
        // Needs the opponent loaded above, and zeroes the completed count and maximum, so those
        // are read afterwards.
        InitScenarios();
        var scenarios = p[4].Split(ScenarioSeparator);
        // Stops at the shorter list: surplus saved entries are ignored, and scenarios without one
        // stay as freshly built. The empty piece after the final separator is skipped.
        for (int i = 0; i < _scenarioLst.Count && i < scenarios.Length; i++)
            if (scenarios[i].Length > 0) _scenarioLst[i].Load(scenarios[i]);
        var links = p[5].Split(LinkSeparator);
        for (int i = 0; i < _scenarioLinkCharIndexLst.Count && i < links.Length; i++)
            if (links[i].Length > 0) _scenarioLinkCharIndexLst[i] = VersusText.Int(links, i, what);
        int max = VersusText.Int(p, 7, what);
        ScenarioMax = max;
        _scenariosCompleted = VersusText.Int(p, 6, what);
        State = (eSessionState)VersusText.Int(p, 8, what);
        if (p.Length > 9) OppDisplayName = p[9];
        if (p.Length > 10) bIsBot = p[10] == "1";
        if (p.Length > 11) VersusType = (eVersusType)VersusText.Int(p, 11, what);
        if (p.Length > 12) WinLossStreak.Load(p[12]);
        if (p.Length > 13) VersusAttackSquad.Load(p[13]);
    }
}
