using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// A level scene of the fight as data: the arena's walkable radius, its walls, player starts, enemy entries, props,
/// colours and optional camera bounds, one JSON file per scene name under <see cref="Folder"/>. A name without a
/// file falls back to <see cref="DefaultName"/>. Unknown members are an error naming the file and the member.
/// </summary>
public sealed class ArenaDescription
{
    public const string Folder = "Configs/Arenas/";
    public const string DefaultName = "_Default";

    static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public string Name { get; set; } = "";
    public float Radius { get; set; } = 7f;
    public int[] Ground { get; set; } = [58, 62, 70];
    public int[] Stone { get; set; } = [150, 140, 125];
    public List<ArenaWall> Walls { get; set; } = [];
    public List<ArenaPlayerSpawn> PlayerSpawns { get; set; } = [];
    public List<ArenaEnemySpawn> EnemySpawns { get; set; } = [];
    public List<ArenaProp> Props { get; set; } = [];
    /// <summary>(minimum x, minimum z, maximum x, maximum z), or none for the disc less a margin at its edge.</summary>
    public float[]? CameraBounds { get; set; }

    /// <summary>Reads a description; throws <see cref="InvalidDataException"/> naming the source and what broke.</summary>
    public static ArenaDescription Parse(string source, string json)
    {
        ArenaDescription? d;
        try { d = JsonSerializer.Deserialize<ArenaDescription>(json, Options); }
        catch (JsonException e) { throw new InvalidDataException("arena " + source + ": " + e.Message, e); }
        if (d is null) throw new InvalidDataException("arena " + source + ": empty");
        if (d.Radius <= 0f) throw new InvalidDataException("arena " + source + ": Radius must be above 0");
        CheckPair(source, "Walls", d.Walls.ConvertAll(w => w.Position));
        CheckPair(source, "PlayerSpawns", d.PlayerSpawns.ConvertAll(s => s.Position));
        CheckPair(source, "EnemySpawns", d.EnemySpawns.ConvertAll(s => s.Position));
        CheckPair(source, "EnemySpawns Offset", d.EnemySpawns.ConvertAll(s => s.Offset));
        CheckPair(source, "Props", d.Props.ConvertAll(p => p.Position));
        if (d.CameraBounds is { Length: not 4 }) throw new InvalidDataException("arena " + source + ": CameraBounds needs four numbers");
        return d;
    }

    static void CheckPair(string source, string what, List<float[]> points)
    {
        for (int i = 0; i < points.Count; i++)
            if (points[i] is not { Length: 2 }) throw new InvalidDataException("arena " + source + ": " + what + "[" + i + "] needs (x, z)");
    }

    /// <summary>The resource path of a scene's description, or null for a name that is not a plain name.</summary>
    public static string? PathOf(string? scene) => CombatPaths.Join(Folder, scene);

    /// <summary>The scene's arena; an empty, unsafe or unknown name, or a broken file, gives the default arena (logged).</summary>
    public static ArenaDescription Load(string? scene)
    {
        if (string.IsNullOrEmpty(scene))
        {
            // A first load waiting for an arena that never comes would hang behind the loading screen.
            EngineLog.Error("No art scene set!");
            EngineLog.Warning("using the default arena");
        }
        else if (PathOf(scene) is { } path && Resources.Load<TextAsset>(path) is { } text)
        {
            try { return Parse(path, text.Text); }
            catch (InvalidDataException e) { EngineLog.Error(e.Message + "; using the default arena"); }
        }
        else EngineLog.Warning("no arena for scene \"" + scene + "\"; using the default arena");
        return LoadDefault();
    }

    public static ArenaDescription LoadDefault()
    {
        var path = Folder + DefaultName;
        if (Resources.Load<TextAsset>(path) is { } text)
        {
            try { return Parse(path, text.Text); }
            catch (InvalidDataException e) { EngineLog.Error(e.Message); }
        }
        return BuiltInDefault();
    }

    /// <summary>The arena the fight uses when even the default file is missing: a plain disc with one start and four entries.</summary>
    public static ArenaDescription BuiltInDefault() => new()
    {
        Name = DefaultName,
        Radius = 8f,
        PlayerSpawns = [new ArenaPlayerSpawn { Index = 0, Position = [0f, -2f] }],
        EnemySpawns =
        [
            new ArenaEnemySpawn { Position = [-5f, 4f], Yaw = 135f, Boss = true },
            new ArenaEnemySpawn { Position = [5f, 4f], Yaw = -135f },
            new ArenaEnemySpawn { Position = [-6f, -2f], Yaw = 90f },
            new ArenaEnemySpawn { Position = [6f, -2f], Yaw = -90f },
        ],
    };
}
