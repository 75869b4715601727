/*
 * Converts a model effect to and from a positional list, so an item's index is its meaning and the
 * order in Pack must match Load. Pack writes six items, while Load also accepts four or five and
 * leaves the missing triples at zero.
 */
using System.Collections;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>An effect attached to a character's model.</summary>
public struct CharacterStatEffect
{
    public string Key;
    public string Bone;
    public string Path;
    public bool Trail;
    public Vector3Data Pos;
    public Vector3Data Rot;

    public CharacterStatEffect(string key)
    {
        Key = key;
        Bone = "";
        Path = "";
        Trail = false;
        Pos = default;
        Rot = default;
    }

    /// <summary>
    /// The strings of a default struct are null, because no constructor ran, so they are packed as
    /// empty text. Trail is written as text, and Load turns it back through ToBool.
    /// </summary>
    public readonly List<object?> Pack() =>
        [Key ?? "", Bone ?? "", Path ?? "", Trail ? "true" : "false",
         CharacterStatWeapon.PackTriple(Pos), CharacterStatWeapon.PackTriple(Rot)];

    /// <summary>[Key, Bone, Path, Trail] at least; the triples are read when present.</summary>
    public static CharacterStatEffect Load(IList? list)
    {
        // A null list yields an effect with empty strings, not an exception.
        if (list is null) return new CharacterStatEffect("");
        if (list.Count < 4) throw new FormatException("an effect needs [Key, Bone, Path, Trail]");
        return new CharacterStatEffect(PackedValues.Text(list[0]))
        {
            Bone = PackedValues.Text(list[1]),
            Path = PackedValues.Text(list[2]),
            Trail = PackedValues.ToBool(PackedValues.Text(list[3])),
            Pos = list.Count >= 5 ? CharacterStatWeapon.LoadTriple(list[4]) : default,
            Rot = list.Count >= 6 ? CharacterStatWeapon.LoadTriple(list[5]) : default,
        };
    }
}
