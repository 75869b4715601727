/*
 * Produces the seed text of a node's mission and feeds it to the mission's Generate. Modify leads:
 * text kept in the preferences for the same faction is replayed as it stands; otherwise a boss is
 * drawn, a strength is worked out from the node and both sides' progress, and one entry per
 * scenario is written. Both paths pass through Record, which copies the text into the faction's
 * capture record and settles the territory's leader. The random sources are replaceable static
 * properties, so the draws can be fixed from outside.
 */
using System.Globalization;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A story node taken by a computer faction gets a mission of that faction, fit to the player's strength: the
/// scenarios keep their scenes and the last gets one of the faction's leaders as boss. The seed text is recorded
/// in the faction's capture record and in the preferences, and reused while the same faction holds the node.
/// </summary>
public static class InvasionMissions
{
    /// <summary>
    /// BossLevel counts the entries reached, so the array's length is also the highest level: 10,
    /// from a rating of 121 on.
    /// </summary>
    public static readonly int[] BossLevelThresholds = [32, 42, 52, 62, 72, 81, 91, 101, 111, 121];

    /// <summary>The integer draws (min inclusive, max exclusive): the engine's random by default.</summary>
    public static Func<int, int, int> RandomRange { get; set; } = Rand.Range;

    /// <summary>A fresh generator for each shuffle of the boss candidates.</summary>
    public static Func<Random> ShuffleRandom { get; set; } = () => new Random();

    /// <summary>
    /// The key holds the numbers of territory and node, such as MMD_3_7, but not the faction. A new
    /// holder's text therefore overwrites the previous one, and the value itself has to name its
    /// faction.
    /// </summary>
    public static string PreferenceKey(eTerritories territory, eNodes node) =>
        string.Format(CultureInfo.InvariantCulture, "MMD_{0}_{1}", (int)territory, (int)node);

    /// <summary>The boss level of a rating: how many thresholds it reaches, at least 1.</summary>
    public static int BossLevel(int rating)
    {
        // Ratings of 35, 42 and 61 give levels 1, 2 and 3; below 32 the count is 0 and is raised
        // to 1.
        int level = 0;
        foreach (var t in BossLevelThresholds) if (t <= rating) level++;
        return Math.Max(1, level);
    }

    /// <summary>
    /// Returns null, with nothing generated or stored, while the AI_ATTACK tutorial is incomplete,
    /// or when no stored text fits and the faction, the mission or its scenarios are missing.
    /// </summary>
    public static MissionData? Modify(eTerritories territory, eNodes node, eFactionNames faction)
    {
        if (GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.AI_ATTACK) != true) return null;
        var factionData = BalanceData.Factions?.GetFaction(faction);
        var mission = BalanceData.Adventures?.GetMissionData((int)territory, (int)node);
        var key = PreferenceKey(territory, node);
        var stored = KXPlayerPref.GetString(key, "") ?? "";
        // The value is the faction's number, a '~' and the seed. Splitting into at most two parts
        // leaves any further '~' in the seed; an empty value gives one part and leads on to a new
        // mission.
        var parts = stored.Split('~', 2);
        if (mission is not null && parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var storedFaction) && storedFaction == (int)faction)
        {
            mission.Generate(parts[1]);
            Record(factionData, territory, node, parts[1]);
            return mission;
        }
        if (factionData is null || mission is null || mission.GetScenarioCount() == 0) return null;

        var candidates = new List<ePlayerCharacter>(factionData.leaders ?? []);
        var held = factionData.territoriesCaptured?.Find(t => t != null && t.ID == territory);
        // Bosses of the nodes this faction holds in the territory are struck out, so the new boss
        // differs from them. A sole leader stays even if already used; when several are all struck
        // out, the boss is None and the last scenario is written without one.
        if (candidates.Count > 1 && held is { Nodes: > 0 })
            foreach (var n in held.nodesCaptured!)
                if (BalanceData.Adventures?.GetMissionData((int)territory, (int)n) is { } other && other.GetScenarioCount() > 0)
                    candidates.Remove(other.GetBoss());

        var player = GameManager.PlayerData;
        int playerNodes = player?.Faction?.NodesCaptured ?? 0;
        int invaderNodes = factionData.NodesCaptured;
        int rating = player?.GetAvgCombatRating(5) ?? 0;
        var shuffle = ShuffleRandom();
        // OrderBy takes each element's key once, so random keys give a consistent shuffle.
        candidates = [.. candidates.OrderBy(_ => shuffle.Next())];
        var boss = candidates.Count > 0 ? candidates[0] : ePlayerCharacter.None;

        var text = new StringBuilder();
        text.Append(string.Format(CultureInfo.InvariantCulture, "{0},0,0,", RandomRange(-999999999, 999999999)));
        // For node 4, 10 player nodes, 5 invader nodes and a rating of 40 this is 5.5 + 13.5 + 6.5
        // + 14 = 39.5.
        float x = ((int)node + 1) * 1.1f + (playerNodes * 1.35f + invaderNodes * 1.3f + rating * 0.35f);
        int count = mission.GetScenarioCount();
        for (int i = 0; i < count; i++)
        {
            // The upper bound is exclusive, so the spread is -4 to 3: 39.5 gives 35 to 42.
            int scenarioRating = (int)MathF.Floor(x) + RandomRange(-4, 4);
            var character = ePlayerCharacter.None;
            int level = 1, weapon = 0;
            if (i == count - 1 && boss != ePlayerCharacter.None)
            {
                character = boss;
                level = BossLevel(scenarioRating);
                weapon = (int)(BalanceData.PlayerStats?.GetCharacterData(boss)?.Weapon ?? 0);
            }
            // Zero means no weapon was set by a boss. The integer division turns 100 to 599 into 1
            // to 5.
            if (weapon == 0) weapon = RandomRange(100, 600) / 100;
            // The alternative falls on the other side of 3: weapon 4 gets 0 or 1, weapon 2 gets 3
            // to 5.
            int alternative = weapon >= 3 ? RandomRange(0, 200) / 100 : RandomRange(300, 600) / 100;
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};{3};{4};{5};{6}*", scenarioRating, level,
                character == ePlayerCharacter.None ? "None" : EnumNames<ePlayerCharacter>.Name(character), weapon, alternative,
                factionData.GetEnemyType(), mission.Scenarios[i].Scene));
        }
        var seed = text.ToString();
        // Generate comes before Record, because Record asks the missions for their bosses.
        mission.Generate(seed);
        Record(factionData, territory, node, seed);
        var value = ((int)faction).ToString(CultureInfo.InvariantCulture) + "~" + seed;
        KXPlayerPref.SetString(key, value);
        EngineLog.Error("### MMD " + value);
        KXPlayerPref.Save();
        return mission;
    }

    /// <summary>
    /// Does nothing unless the faction holds nodes in the territory.
    /// </summary>
    static void Record(FactionData? faction, eTerritories territory, eNodes node, string seed)
    {
        var held = faction?.territoriesCaptured?.Find(t => t != null && t.ID == territory);
        if (held is not { Nodes: > 0 }) return;
        held.nodesMissionSeedData[node] = seed;
        // Sorting the record's own list lets the loop run from the highest node down. The first
        // boss found becomes leader: with nodes 2, 5 and 7, where 7 has no scenarios, node 5's
        // boss is taken. If none has a boss, the leader stays as it was.
        held.nodesCaptured!.Sort();
        for (int i = held.nodesCaptured.Count - 1; i >= 0; i--)
        {
            if (BalanceData.Adventures?.GetMissionData((int)territory, (int)held.nodesCaptured[i]) is not { } m || m.GetScenarioCount() == 0) continue;
            var boss = m.GetBoss();
            if (boss == ePlayerCharacter.None) continue;
            held.leader = boss;
            return;
        }
    }

    internal static void ResetForTests()
    {
        RandomRange = Rand.Range;
        ShuffleRandom = () => new Random();
    }
}
