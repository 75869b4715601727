/*
 * Compares what the scenario texts ask for with what the arena files provide, and checks the
 * layout of those files and the effect data fights use. NamedScenes pulls scene names and player
 * starts out of the scenarios with regular expressions, Arenas parses the files of the arena
 * folder, and NearestStandWithoutEntry samples positions for the spawn distance rule. Tests gather
 * their findings in a list and assert at the end that it is empty, so one run reports them
 * together instead of stopping at the first.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>
/// Every scene a scenario of the built-in content names (the campaign's missions and the seeded missions'
/// environments) has its own arena, and each arena keeps the rules a fight relies on; a failure names the file and
/// the entry.
/// </summary>
public sealed partial class ArenaContentTests : HeadlessTest
{
    [GeneratedRegex("\"Scene\"\\s*:\\s*\"([^\"]+)\"")]
    private static partial Regex SceneField();

    /// <summary>
    /// The gap between the two fields may not contain a brace, which keeps a match inside one JSON
    /// object. PlayerStart is therefore found only when it follows Scene with no nested object in
    /// between.
    /// </summary>
    [GeneratedRegex("\"Scene\"\\s*:\\s*\"([^\"]+)\"[^{}]*?\"PlayerStart\"\\s*:\\s*(\\d+)")]
    private static partial Regex SceneAndStart();

    static IEnumerable<string> ScenarioFiles() =>
        Resources.List("Configs/Adventures").Append("Configs/_EnvironmentList");

    Dictionary<string, HashSet<int>> NamedScenes()
    {
        var scenes = new Dictionary<string, HashSet<int>>();
        foreach (var path in ScenarioFiles())
        {
            // A path without a text asset counts as empty text and adds no scenes.
            var text = Resources.Load<TextAsset>(path)?.Text ?? "";
            // Every named scene needs start 0, so that is the first entry of its set. This loop
            // has to run before the next one, which adds to sets already in the map: a scene with
            // "PlayerStart": 2 ends up with 0 and 2.
            foreach (Match m in SceneField().Matches(text))
                if (m.Groups[1].Value != "None") scenes.TryAdd(m.Groups[1].Value, [0]);
            foreach (Match m in SceneAndStart().Matches(text)) scenes[m.Groups[1].Value].Add(int.Parse(m.Groups[2].Value));
        }
        return scenes;
    }

    static Dictionary<string, ArenaDescription> Arenas()
    {
        var arenas = new Dictionary<string, ArenaDescription>();
        // The folder constant is also used as a path prefix, so its closing slash is trimmed for
        // the listing.
        foreach (var path in Resources.List(ArenaDescription.Folder.TrimEnd('/')))
            arenas[path] = ArenaDescription.Parse(path, Resources.Load<TextAsset>(path)!.Text);
        return arenas;
    }

    [Fact]
    public void Every_scene_a_scenario_names_has_an_arena_with_the_player_starts_it_asks_for()
    {
        var scenes = NamedScenes();
        // Guards against an empty scan: if the patterns stopped matching, the loop below would
        // check nothing and the test would pass.
        Assert.Contains("WallStreet_01", scenes.Keys);
        var broken = new List<string>();
        foreach (var (scene, starts) in scenes)
        {
            var path = ArenaDescription.PathOf(scene);
            // Without a file there is nothing to parse, so the remaining checks are skipped for
            // this scene.
            if (path is null || !Resources.Exists(path)) { broken.Add(scene + ": no arena file"); continue; }
            var arena = ArenaDescription.Parse(path, Resources.Load<TextAsset>(path)!.Text);
            if (arena.Name != scene) broken.Add(path + ": Name is " + arena.Name);
            foreach (int s in starts)
                if (!arena.PlayerSpawns.Exists(p => p.Index == s)) broken.Add(path + ": no player start " + s);
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void Every_arena_keeps_its_points_inside_the_disc_and_off_the_walls_and_leaves_entries_far_enough_from_every_start()
    {
        var broken = new List<string>();
        foreach (var (path, a) in Arenas())
        {
            void Inside(string what, float[] p)
            {
                // The disc is centred on the origin, so the length of the position is its distance
                // from the centre. With a radius of 10, anything beyond 9.7 is reported.
                float d = new Vector2(p[0], p[1]).Length();
                if (d > a.Radius - 0.3f) broken.Add(path + ": " + what + " lies outside the disc (" + d + " of " + a.Radius + ")");
                // Points must stay 0.4 clear of a wall's edge, so a wall of radius 1 rules out
                // everything closer than 1.4. The walls themselves are exempt, since each would be
                // found at distance 0 from itself.
                foreach (var w in a.Walls)
                    if (Vector2.Distance(new(p[0], p[1]), new(w.Position[0], w.Position[1])) < w.Radius + 0.4f && !what.StartsWith("Walls")) broken.Add(path + ": " + what + " stands in a wall");
            }
            for (int i = 0; i < a.Walls.Count; i++) Inside("Walls[" + i + "]", a.Walls[i].Position);
            for (int i = 0; i < a.PlayerSpawns.Count; i++) Inside("PlayerSpawns[" + i + "]", a.PlayerSpawns[i].Position);
            for (int i = 0; i < a.EnemySpawns.Count; i++)
            {
                var s = a.EnemySpawns[i];
                Inside("EnemySpawns[" + i + "]", s.Position);
                // An entry is tested twice, at its position and again with the offset added,
                // because the shifted point can leave the disc or meet a wall when the position
                // does not.
                Inside("EnemySpawns[" + i + "] with its offset", [s.Position[0] + s.Offset[0], s.Position[1] + s.Offset[1]]);
            }
            if (!a.EnemySpawns.Exists(s => s.Boss)) broken.Add(path + ": no boss entry");
            if (!a.PlayerSpawns.Exists(s => s.Index == 0)) broken.Add(path + ": no player start 0");
            foreach (var p in a.PlayerSpawns)
            {
                // Both sides are squared distances, which saves the square root. An entry at
                // exactly the minimum distance does not count as far enough.
                int far = a.EnemySpawns.Count(s => Vector2.DistanceSquared(new(s.Position[0], s.Position[1]), new(p.Position[0], p.Position[1])) > EnemyUnitSpawn.MinPlayerDistanceSq);
                if (far < 2) broken.Add(path + ": only " + far + " enemy entries are far enough from player start " + p.Index);
            }
            // Wherever the player stands, a wave must find an entry far enough away, or its enemies are skipped.
            if (a.EnemySpawns.Count < 6) broken.Add(path + ": " + a.EnemySpawns.Count + " enemy entries, fewer than six");
            if (NearestStandWithoutEntry(a) is { } stand) broken.Add(path + ": no enemy entry farther than " + EnemyUnitSpawn.DIST_MAX + " from (" + stand.X + ", " + stand.Y + ")");
            // The bounds are optional. When present, the two minimums come first and the two
            // maximums after them, so index 0 pairs with 2 and 1 with 3.
            if (a.CameraBounds is { } b && (b[0] > b[2] || b[1] > b[3])) broken.Add(path + ": CameraBounds minimum above maximum");
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    /// <summary>A spot of the walkable disc from which every entry lies within the spawn distance; none when there is no such spot.</summary>
    static Vector2? NearestStandWithoutEntry(ArenaDescription a)
    {
        // The grid runs from -24 to 24 on both axes, 49 by 49 points. For a radius of 12.5 the
        // reach is 12 and the points lie 0.5 apart; a gap smaller than the spacing can go
        // unnoticed.
        const int steps = 24;
        float reach = a.Radius - 0.5f;
        for (int i = -steps; i <= steps; i++)
            for (int j = -steps; j <= steps; j++)
            {
                var stand = new Vector2(i * reach / steps, j * reach / steps);
                // The grid is square, so its corners fall outside the walkable disc and are passed
                // over.
                if (stand.Length() > reach) continue;
                // The first spot found in scan order is returned, which is enough to report the
                // arena.
                if (!a.EnemySpawns.Exists(s => Vector2.DistanceSquared(new(s.Position[0], s.Position[1]), stand) > EnemyUnitSpawn.MinPlayerDistanceSq)) return stand;
            }
        return null;
    }

    [Fact]
    public void No_two_scenes_share_one_arena()
    {
        var seen = new Dictionary<string, string>();
        var broken = new List<string>();
        foreach (var (path, a) in Arenas())
        {
            // The key holds the radius, the walls and the enemy positions, in file order. Names,
            // player starts and offsets are left out, so arenas that differ only in those still
            // count as the same layout.
            var shape = a.Radius + "|" + string.Join(";", a.Walls.Select(w => w.Position[0] + "," + w.Position[1] + "," + w.Radius)) + "|" + string.Join(";", a.EnemySpawns.Select(s => s.Position[0] + "," + s.Position[1]));
            if (seen.TryGetValue(shape, out var other)) broken.Add(path + " is laid out as " + other);
            else seen[shape] = path;
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }

    [Fact]
    public void The_fights_decal_and_shared_effect_data_is_there_and_readable_for_both_blood_settings()
    {
        var broken = new List<string>();
        foreach (var suffix in new[] { "", "_NoBlood" })
        {
            // Each decal is needed under its plain name and with the suffix, ten resources in all.
            foreach (var name in new[] { "Blood_01", "M_BloodPool_01", "M_BloodPool_02", "M_BloodSpray_01", "M_BloodSpray_02" })
                if (!Resources.Exists(ObjectManager.BloodFolder + name + suffix)) broken.Add(ObjectManager.BloodFolder + name + suffix + ": missing");
        }
        foreach (var name in new[] { "VFX_Shared_Blood", "VFX_Shared_NoBlood" })
        {
            var text = Resources.Load<TextAsset>(ObjectManager.SharedEffectsFolder + name)?.Text;
            // This check comes before the parse because GetProperty throws when the property is
            // absent, which would end the test before the other file is looked at.
            if (text is null || !text.Contains("\"VFX\"")) { broken.Add(ObjectManager.SharedEffectsFolder + name + ": no VFX list"); continue; }
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            // Each element a [key, effect name] pair, the effect one of the library's.
            foreach (var pair in doc.RootElement.GetProperty("VFX").EnumerateArray())
            {
                // The shape is checked first, since indexing an element that is not an array, or
                // is too short, throws.
                if (pair.ValueKind != System.Text.Json.JsonValueKind.Array || pair.GetArrayLength() != 2) { broken.Add(ObjectManager.SharedEffectsFolder + name + ": not a [key, name] pair: " + pair); continue; }
                var effect = pair[1].GetString()!;
                // Load has to come before Get. When it returns a negative number, the effect name
                // is not looked up and nothing is reported for it.
                if (ParticleLibrary.Load() >= 0 && ParticleLibrary.Get(effect) is null) broken.Add(ObjectManager.SharedEffectsFolder + name + ": no effect " + effect);
            }
        }
        Assert.True(broken.Count == 0, string.Join("\n", broken));
    }
}
