using System.Globalization;
using System.Text;
using Qorvanguard.Game.Config;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// A generated mission as it is stored and exchanged: "seed,objective,time,s1*s2*", each scenario seed followed
/// by "*". The older form "seed,s1*" (no objective fields) still loads. The same text gives the same mission on
/// every device.
/// </summary>
public struct MissionSeedData
{
    /// <summary>The one shared mission record of every seeded mode.</summary>
    public static string AssetPath = "Configs/Adventures/MissionSeeded";

    public int Seed;
    public eGameObjective Objective;
    public int ObjectiveTime;
    public List<ScenarioSeedData>? Scenarios;

    public MissionSeedData(int seed)
    {
        Seed = seed;
        Objective = eGameObjective.SCORE;
        ObjectiveTime = 0;
        Scenarios = null;
    }

    public readonly string Pack()
    {
        var sb = new StringBuilder();
        foreach (var s in Scenarios ?? []) sb.Append(s.Pack()).Append('*');
        return string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", Seed, (int)Objective, ObjectiveTime, sb);
    }

    /// <summary>
    /// Reads the seed text. Throws <see cref="FormatException"/> (or <see cref="OverflowException"/>) for too few
    /// fields, a number that does not read or a malformed scenario piece; the fields before it keep their new values.
    /// </summary>
    public void Load(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var f = data.Split(',');
        Seed = ScenarioSeedData.Int(f[0]);
        if (f.Length < 2) throw new FormatException("a mission seed needs its scenario field: " + data);
        string scenarios;
        if (f[1].Contains(';'))
        {
            Objective = eGameObjective.SCORE;
            ObjectiveTime = 0;
            scenarios = f[1];
        }
        else
        {
            if (f.Length < 4) throw new FormatException("a mission seed needs four fields: " + data);
            Objective = (eGameObjective)ScenarioSeedData.Int(f[1]);
            ObjectiveTime = ScenarioSeedData.Int(f[2]);
            scenarios = f[3];
        }
        (Scenarios ??= []).Clear();
        foreach (var piece in scenarios.Split('*'))
        {
            if (piece.Length == 0) continue;
            var seed = new ScenarioSeedData(0);
            seed.Load(piece);
            Scenarios.Add(seed);
        }
    }

    /// <summary>The seed of a freshly made mission: the local clock's ticks, low 32 bits.</summary>
    public static int ClockSeed() => unchecked((int)WallClock.Now().Ticks);

    public static MissionSeedData Generate(string? customData)
    {
        var seed = new MissionSeedData { Seed = 0, Objective = 0, ObjectiveTime = 0, Scenarios = null };
        seed.Load(customData);
        return seed;
    }

    public static MissionSeedData Generate(List<ScenarioSeedData> scenarios) => Generate(eGameObjective.SCORE, 0, scenarios);

    public static MissionSeedData Generate(eGameObjective obj, int objTime, List<ScenarioSeedData> scenarios) =>
        new(ClockSeed()) { Objective = obj, ObjectiveTime = objTime, Scenarios = scenarios };

    /// <summary>Scenario seeds against one roster character; only the last carries it as the boss.</summary>
    public static MissionSeedData Generate(ePlayerCharacter charID, int level, int scenarios)
    {
        var list = new List<ScenarioSeedData>(Math.Max(scenarios, 0));
        for (int i = 1; i <= scenarios; i++) list.Add(ScenarioSeedData.Generate(charID, level, i == scenarios));
        return Generate(list);
    }

    public static MissionSeedData Generate(int scenarios) => Generate((ePlayerCharacter)0, 1, scenarios);
}
