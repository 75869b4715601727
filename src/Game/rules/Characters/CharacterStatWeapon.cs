using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>A weapon model: the bone that carries it, its offsets and the model paths to choose from.</summary>
public struct CharacterStatWeapon
{
    public string Bone;
    public Vector3Data Pos;
    public Vector3Data Rot;
    public List<string> Path;

    public CharacterStatWeapon(string bone, List<string> path, Vector3Data pos, Vector3Data rot)
    {
        Bone = bone;
        Path = path;
        Pos = pos;
        Rot = rot;
    }

    public static CharacterStatWeapon Empty => new("", [], default, default);

    public void Init() => this = Empty;

    /// <summary>One of the paths; a single path is returned without a draw.</summary>
    public readonly string GetPath()
    {
        if (Path is null || Path.Count == 0) return "";
        if (Path.Count == 1) return Path[0];
        return Path[Rand.Range(0, Path.Count)];
    }

    public readonly List<object?> Pack() =>
        [Bone ?? "", (Path ?? []).Cast<object?>().ToList(), PackTriple(Pos), PackTriple(Rot)];

    /// <summary>[Bone, paths] at least; the triples are read when present.</summary>
    public static CharacterStatWeapon Load(IList? list)
    {
        if (list is null) return Empty;
        if (list.Count < 2) throw new FormatException("a weapon needs [Bone, paths]");
        var paths = new List<string>();
        if (PackedValues.AsList(list[1]) is { } p) foreach (var x in p) paths.Add(PackedValues.Text(x));
        return new CharacterStatWeapon(PackedValues.Text(list[0]), paths,
            list.Count >= 3 ? LoadTriple(list[2]) : default,
            list.Count >= 4 ? LoadTriple(list[3]) : default);
    }

    internal static List<object?> PackTriple(Vector3Data v) => [v.x, v.y, v.z];

    internal static Vector3Data LoadTriple(object? value)
    {
        var l = PackedValues.AsList(value);
        if (l is null || l.Count < 3) throw new FormatException("a triple needs three elements");
        return new Vector3Data(PackedValues.ToFloat(l[0]), PackedValues.ToFloat(l[1]), PackedValues.ToFloat(l[2]));
    }
}
