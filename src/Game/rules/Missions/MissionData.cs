using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Random;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// A mission: its fights in playing order with title, objective key, location, requirements and rewards. Story
/// missions are built-in assets; the seeded modes regenerate the shared <see cref="MissionSeedData.AssetPath"/>
/// record from seed texts that arrive from the backend, the preferences and other players, so generation
/// refuses a text that does not read or a seed that yields no fight, and then keeps the mission as it was.
/// </summary>
public class MissionData
{
    public enum RequirementType { NONE = 0, CHARACTER = 1, WEAPON = 2, TIER = 3, LEVEL = 4, XP = 5, TEAM_SIZE_MAX = 6 }

    public const string HardColour = "[EA402EFF]";
    public const string EasyColour = "[4CE84CFF]";
    public const string EvenColour = "[ffffffff]";

    public string Name = "New";
    /// <summary>True when <see cref="Name"/> is a text to show as it is (an event's or an opponent's name), not a text key.</summary>
    /// <remarks>Set at run time only: the mission's stored form has no such field.</remarks>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool NameIsText;
    public string? ObjectiveKey;
    public string? LocationName;
    public List<MissionRequirement> Requirements = [];
    public List<ScenarioData> Scenarios = [];
    public MissionRewards Rewards = new() { Chest = eChestType.BRONZE };
    public string? tag;
    public float powerMult = 1.11f;

    public void Init()
    {
        Name = "New";
        NameIsText = false;
        ObjectiveKey = null;
        LocationName = null;
        Requirements = [];
        Scenarios = [];
        Rewards = new MissionRewards { Chest = eChestType.BRONZE };
        tag = null;
    }

    public ePlayerCharacter GetBoss()
    {
        if (Scenarios is null) return ePlayerCharacter.None;
        for (int i = Scenarios.Count - 1; i >= 0; i--)
        {
            var boss = Scenarios[i]?.GetBoss() ?? ePlayerCharacter.None;
            if (boss != ePlayerCharacter.None) return boss;
        }
        return ePlayerCharacter.None;
    }

    /// <summary>The scenario at the index with the free-energy rule applied to it; null past the end.</summary>
    public ScenarioData? GetScenario(int index)
    {
        if (Scenarios is null || index < 0 || index >= Scenarios.Count) return null;
        var s = Scenarios[index];
        if (s is null) return null;
        var config = PlayConfig.PlayConfig.Current;
        if (config.freeEnergy)
        {
            if (s.Energy >= 1) config.lastEnergy = s.Energy;
            s.Energy = 0;
        }
        else if (s.Energy == 0)
        {
            s.Energy = Math.Max(config.lastEnergy, 1);
        }
        return s;
    }

    public int GetScenarioNext(int index) => index + 1 < GetScenarioCount() ? index + 1 : -1;

    public int GetScenarioCount() => Scenarios?.Count ?? 0;

    /// <summary>The mean combat rating of the player's three strongest owned characters; 0 without profile or characters.</summary>
    public static int GetPlayerPowerRating()
    {
        var owned = OwnedCharacters.Get();
        if (owned is null || owned.Count == 0) return 0;
        var top = owned.Select(c => c.CombatRating).OrderByDescending(r => r).Take(3).ToList();
        return SafeMath.Trunc(top.Sum(r => (double)r) / top.Count);
    }

    List<int> Ratings()
    {
        var list = new List<int>(GetScenarioCount());
        foreach (var s in Scenarios ?? []) list.Add(s?.GetInfo(eDifficulty.EASY).CombatRating ?? 0);
        return list;
    }

    float PlayerPower() => GetPlayerPowerRating() * powerMult;

    /// <summary>2 (hard) when the player is below every scenario, 0 (easy) when above them all, 1 otherwise.</summary>
    public int GetDifficulty()
    {
        var r = Ratings();
        if (r.Count == 0) return 0;
        float p = PlayerPower();
        return p < r.Min() ? 2 : p > r.Max() ? 0 : 1;
    }

    public string GetMinMaxRating()
    {
        var r = Ratings();
        if (r.Count == 0) return "";
        int min = r.Min(), max = r.Max();
        float p = PlayerPower();
        string colour = p < min ? HardColour : p > max ? EasyColour : EvenColour;
        return colour + string.Format(CultureInfo.InvariantCulture, "{0} - {1}", min, max) + EvenColour;
    }

    public int[] GetMinMaxPowerRating()
    {
        var r = Ratings();
        return r.Count == 0 ? [0, 0] : [r[0], r[^1]];
    }

    public List<string> GetScenarioRatings() => Ratings().Select(r => r.ToString(CultureInfo.InvariantCulture)).ToList();

    public int GetScenarioRatingAverage()
    {
        var r = Ratings();
        return r.Count == 0 ? 0 : (int)Math.Floor(r.Sum(v => (double)v) / r.Count);
    }

    public void Clear()
    {
        Name = "";
        NameIsText = false;
        tag = null;
        Requirements?.Clear();
        Scenarios?.Clear();
        Rewards.Clear();
    }

    /// <summary>The name as shown: a title given as text as it is, a story mission's key through the lookup.</summary>
    public string ShownName(Func<string, string> lookup) => NameIsText ? Name : lookup(Name);

    public void SetScenarioEnergyCost(int energy)
    {
        foreach (var s in Scenarios ?? []) if (s != null) s.Energy = energy;
    }

    /// <summary>
    /// Replaces the scenarios with those generated from the seed. False, with the scenarios left as they were,
    /// when any scenario seed yields no fight.
    /// </summary>
    public bool Generate(MissionSeedData seedData)
    {
        MissionRandom.Initialize(seedData.Seed);
        var generated = new List<ScenarioData>(seedData.Scenarios?.Count ?? 0);
        int place = 0;
        foreach (var seed in seedData.Scenarios ?? [])
        {
            var scenario = ScenarioData.Generate(seed);
            if (scenario is null)
            {
                EngineLog.Error("MissionData: scenario " + place + " of seed " + seedData.Seed + " yields no fight; the mission is left unchanged");
                return false;
            }
            generated.Add(scenario);
            place++;
        }
        Scenarios = generated;
        return true;
    }

    /// <summary>Generates from the seed under a title given as text (an event's or a rival's name), never looked up.</summary>
    public bool Generate(string title, MissionSeedData seedData)
    {
        Name = title;
        NameIsText = true;
        return Generate(seedData);
    }

    /// <summary>Reads the seed text and generates from it; false, with the mission unchanged, when it does not read or generate.</summary>
    public bool Generate(string? customData)
    {
        if (string.IsNullOrWhiteSpace(customData))
        {
            EngineLog.Error("MissionData: refused an empty mission seed");
            return false;
        }
        MissionSeedData seed;
        try
        {
            seed = MissionSeedData.Generate(customData);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            EngineLog.Error("MissionData: refused mission seed \"" + customData + "\": " + e.Message);
            return false;
        }
        return Generate(seed);
    }
}
