/*
 * Holds a path and a count and turns them into a list and back, in the fixed order [Path, Count]
 * that Pack writes and Load reads by position.
 */
using System.Collections;

namespace Qorvanguard.Game.Rules.Characters;

/// <summary>The projectile model a character throws and how many at once.</summary>
public struct CharacterStatProjectile
{
    public string Path;
    public int Count;

    public CharacterStatProjectile(string path, int count) { Path = path; Count = count; }

    /// <summary>
    /// A default struct has a null Path, which is packed as empty text.
    /// </summary>
    public readonly List<object?> Pack() => [Path ?? "", Count];

    public static CharacterStatProjectile Load(IList? list)
    {
        if (list is null) return new CharacterStatProjectile("", 0);
        if (list.Count < 2) throw new FormatException("a projectile needs [Path, Count]");
        return new CharacterStatProjectile(PackedValues.Text(list[0]), PackedValues.ToInt(list[1]));
    }
}
