/*
 * Validates the built-in campaign data against itself, the rosters, the scene list and the English
 * text table. The constructor loads the assets and gathers the missions; CheckTable then maps each
 * check's name to a method that yields one line of text per problem. xUnit runs each name as its
 * own case, and a case passes when its sequence is empty. Scenarios flattens the loaded missions
 * for the checks that work on single scenarios.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Player.Objectives;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Missions;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Missions;

/// <summary>
/// Named checks over the built-in campaign: the adventures, every story mission and its scenarios, the shared
/// seeded mission and the objective texts. Each failure names the asset and the entry that broke it.
/// </summary>
public class AdventureContentTests : HeadlessTest
{
    readonly AdventureDataList adventures;
    readonly EnvironmentDataList environments;
    readonly EnemyCharacterDataList enemies;
    readonly BossCharacterDataList bosses;
    readonly MissionObjectiveTextSO objectives;
    readonly HashSet<string> english;
    /// <summary>
    /// Pairs each path with its mission, or with null when the asset did not load, so a check can
    /// still name the missing asset.
    /// </summary>
    readonly List<(string path, MissionData? mission)> missions = [];

    public AdventureContentTests()
    {
        // A list that fails to load becomes an empty one, so the trouble shows up as named check
        // failures rather than as an exception in the constructor.
        adventures = BuiltInAsset.Load<AdventureDataList>(AdventureDataList.AssetPath) ?? new();
        environments = BuiltInAsset.Load<EnvironmentDataList>(EnvironmentDataList.AssetPath) ?? new();
        enemies = BuiltInAsset.Load<EnemyCharacterDataList>(EnemyCharacterDataList.AssetPath) ?? new();
        bosses = BuiltInAsset.Load<BossCharacterDataList>(BossCharacterDataList.AssetPath) ?? new();
        objectives = Resources.Load<MissionObjectiveTextSO>(MissionObjectiveTextSO.AssetPath) ?? new();
        // Keeps the first column of each row after the header: "KEY,Some text" gives "KEY". Empty
        // keys are dropped, so an empty text never counts as translated.
        english = (Resources.Load<TextAsset>("LocalizationData/LocalizationCSV")?.Text ?? "").Split('\n').Skip(1)
            .Select(l => l.Split(',')[0]).Where(k => k.Length > 0).ToHashSet();
        for (int a = 0; a < adventures.Count; a++)
            for (int m = 0; m < adventures.GetAdventureMissions(a); m++)
                missions.Add((adventures.GetMissionPath(a, m), adventures.GetMissionData(a, m)));
        // The seeded mission lies outside the adventures and is added only when it loads; the
        // asset check filters it out by path.
        if (Resources.Load<MissionData>(MissionSeedData.AssetPath) is { } seeded) missions.Add((MissionSeedData.AssetPath, seeded));
    }

    /// <summary>
    /// Only the keys are read here, so the null instance is never touched. This holds as long as
    /// building the table runs none of its lambdas.
    /// </summary>
    public static TheoryData<string> Checks => new(CheckTable(null!).Keys);

    [Theory]
    [MemberData(nameof(Checks))]
    public void Check(string name) => Assert.Empty(CheckTable(this)[name]());

    /// <summary>
    /// Adding an entry adds a test case. The code using the instance must stay inside the lambda,
    /// because the table is also built with null just to list the names.
    /// </summary>
    static Dictionary<string, Func<IEnumerable<string>>> CheckTable(AdventureContentTests t) => new()
    {
        ["eight adventures, adventure i covers territory i"] = () => t.Shape(),
        ["adjacency is symmetric and stays on the map"] = () => t.Adjacency(),
        ["every mission asset loads with scenarios"] = () => t.missions.Where(x => x.path != MissionSeedData.AssetPath && x.mission is not { Scenarios.Count: > 0 }).Select(x => x.path + ": missing or without scenarios"),
        ["every scenario's scene is in the environment list"] = () => t.Scenarios().Where(s => !string.IsNullOrEmpty(s.scenario.Scene) && string.IsNullOrEmpty(t.environments.GetEnvironment(s.scenario.Scene).Scene))
            .Select(s => s.where + ": scene " + s.scenario.Scene),
        ["every wave entry names a roster record with an attack"] = () => t.Entries(),
        ["every objective key has an entry and a sentence"] = () => t.Objectives(),
        ["every story key, title and location is in the English table"] = () => t.Keys(),
        ["the first mission holds the two tutorial fights"] = () => t.Tutorials(),
        ["the campaign rises in difficulty"] = () => t.Rising(),
    };

    /// <summary>
    /// The index in the list and the value of the territory enum have to agree, since other code
    /// can then turn one into the other by a cast. Map nodes, unlock levels and the territory's
    /// node count must each match the number of missions, which lies between 1 and 10.
    /// </summary>
    IEnumerable<string> Shape()
    {
        if (adventures.Count != 8) yield return "Adventures: " + adventures.Count + " adventures";
        for (int i = 0; i < adventures.Count; i++)
        {
            var a = adventures.GetAdventure(i)!;
            int n = a.Missions.Count;
            if (n < 1 || n > 10) yield return a.ID + ": " + n + " missions";
            if (a.Territory?.m_Territory != (eTerritories)i) yield return a.ID + ": territory " + a.Territory?.m_Territory;
            if (a.MapNodes.Count != n || a.UnlockLevel.Count != n) yield return a.ID + ": node positions or unlock levels do not match the missions";
            if (a.Territory?.m_TotalNodeCount != n) yield return a.ID + ": node count " + a.Territory?.m_TotalNodeCount;
            if (!english.Contains(a.Name)) yield return a.ID + ": name key " + a.Name;
        }
    }

    IEnumerable<string> Adjacency()
    {
        for (int i = 0; i < adventures.Count; i++)
        {
            var t = adventures.GetAdventure(i)!.Territory;
            foreach (var n in t.m_AdjacentTerritories ?? [])
            {
                int j = (int)n;
                // A neighbour that is off the map or the territory itself is reported and skipped,
                // because the lookup below needs a valid index.
                if (j < 0 || j >= adventures.Count || j == i) { yield return $"territory {i}: neighbour {n}"; continue; }
                // If territory 0 lists 3, then 3 must list 0. A one-sided border is reported once,
                // from the side that names it.
                if (adventures.GetAdventure(j)!.Territory.m_AdjacentTerritories?.Contains((eTerritories)i) != true)
                    yield return $"territory {i} borders {j} but not the other way";
            }
            // Territories to unlock must be a subset of the neighbours.
            foreach (var n in t.m_AdjacentTerritoriesToUnlock)
                if (t.m_AdjacentTerritories?.Contains(n) != true) yield return $"territory {i} unlocks {n}, which it does not border";
        }
    }

    /// <summary>
    /// Missions that did not load are left out here, as the asset check reports them. The label
    /// carries the scenario's index within its mission, counted from zero.
    /// </summary>
    IEnumerable<(string where, ScenarioData scenario)> Scenarios() =>
        missions.Where(x => x.mission != null).SelectMany(x => x.mission!.Scenarios.Select((s, i) => (x.path + " scenario " + i, s)));

    IEnumerable<string> Entries()
    {
        foreach (var (where, s) in Scenarios())
            foreach (var e in s.Waves.SelectMany(w => w.Enemies))
            {
                // The Boss flag decides which roster is searched, so a boss name without the flag
                // is looked up among the enemies.
                EnemyCharacterStatData? r = e.Boss ? bosses.GetCharacterData(e.Config) : enemies.GetCharacterData(e.Config);
                // The pattern catches both an unknown name and a record without attacks. Only a
                // usable record gets its level checked, from 1 up to its own maximum.
                if (r is not { Attacks.Count: > 0 }) yield return where + ": " + e.Config;
                else if (e.Level < 1 || e.Level > r.MaxLevel) yield return where + ": " + e.Config + " at level " + e.Level;
            }
    }

    /// <summary>
    /// Works in both directions: each loaded mission's key needs an objective entry, and each
    /// entry's key needs an English sentence. An entry that displays a boss also requires one in
    /// the missions that use it.
    /// </summary>
    IEnumerable<string> Objectives()
    {
        foreach (var (path, m) in missions)
            if (m != null && objectives.GetData(m.ObjectiveKey) is null) yield return path + ": objective " + m.ObjectiveKey;
        foreach (var o in objectives.m_ObjectiveTexts)
        {
            if (!english.Contains(o.key)) yield return "MissionObjectiveText: " + o.key + " is not in the English table";
            if (o.type.Contains(MissionObjectiveTextData.DisplayType.Boss))
                foreach (var (path, m) in missions)
                    if (m?.ObjectiveKey == o.key && m.GetBoss() == ePlayerCharacter.None) yield return path + ": " + o.key + " without a boss";
        }
    }

    IEnumerable<string> Keys()
    {
        foreach (var (path, m) in missions)
        {
            if (m is null) continue;
            if (!english.Contains(m.Name)) yield return path + ": title " + m.Name;
            // A null location is looked up as empty text, which the table cannot hold, so it is
            // reported too.
            if (!english.Contains(m.LocationName ?? "")) yield return path + ": location " + m.LocationName;
        }
        foreach (var (where, s) in Scenarios())
            foreach (var line in s.Story)
                if (!english.Contains(line.Text)) yield return where + ": story " + line.Text;
    }

    IEnumerable<string> Tutorials()
    {
        var first = adventures.GetMissionData(0, 0);
        // Stops here when a scenario is missing, because the lines below index both of them.
        if (first is null || first.Scenarios.Count < 2) { yield return "adventure 0 mission 0 needs two scenarios"; yield break; }
        if (first.Scenarios[0].Tutorial != "GAMEPLAY_1") yield return "scenario (0, 0, 0) runs " + first.Scenarios[0].Tutorial;
        if (first.Scenarios[1].Tutorial != "GAMEPLAY_2") yield return "scenario (0, 0, 1) runs " + first.Scenarios[1].Tutorial;
        if (first.Scenarios[1].GetBoss() == ePlayerCharacter.None) yield return "scenario (0, 0, 1) is no boss fight";
    }

    /// <summary>
    /// Ratings need the balance data, so it is loaded first and reset once the comparison is done.
    /// ToList computes the averages at once, while that data is present. Each adventure must rate
    /// strictly above the one before it, so a tie is reported as well.
    /// </summary>
    IEnumerable<string> Rising()
    {
        BalanceData.LoadAll();
        var averages = Enumerable.Range(0, adventures.Count).Select(a => adventures.GetAllMissionData(a).Average(m => m.GetScenarioRatingAverage())).ToList();
        for (int i = 1; i < averages.Count; i++)
            if (averages[i] <= averages[i - 1]) yield return $"adventure {i} rates {averages[i]:0.0}, not above adventure {i - 1} ({averages[i - 1]:0.0})";
        BalanceData.ResetForTests();
    }
}
