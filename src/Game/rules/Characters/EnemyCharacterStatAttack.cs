/*
 * Carries one weighted attack of an enemy and converts it to and from a map keyed by field name.
 * Load builds the value through the constructor, which zeroes the struct, and then fills the
 * fields from the map; Pack writes them back under the same keys. The curves are stored
 * unevaluated, and a level factor is applied through their own GetValue.
 */
namespace Qorvanguard.Game.Rules.Characters;

/// <summary>One attack an enemy chooses from, weighted, with its damage and timing over the level factor.</summary>
public struct EnemyCharacterStatAttack
{
    public UnitAttackType Type;
    public int LevelRequired;
    public CharacterStatValue Weight;
    public CharacterStatValue Damage;
    public CharacterStatRange Speed;
    public CharacterStatRange TimeIdle;
    public CharacterStatRange TimeEntry;
    public bool Toggle;

    public EnemyCharacterStatAttack(UnitAttackType type)
    {
        // Zeroes the whole struct first, so Toggle, which Load does not assign, is false after
        // loading.
        this = default;
        Type = type;
    }

    /// <summary>The packed map; <see cref="Toggle"/> has no key and does not survive a round trip.</summary>
    public readonly Dictionary<string, object?> Pack() => new()
    {
        ["Type"] = Type.ToString(),
        ["LevelRequired"] = LevelRequired,
        ["Weight"] = Weight.Pack(),
        ["Damage"] = Damage.Pack(),
        ["Speed"] = Speed.Pack(),
        ["TimeIdle"] = TimeIdle.Pack(),
        ["TimeEntry"] = TimeEntry.Pack(),
    };

    public static EnemyCharacterStatAttack Load(IDictionary<string, object?>? map)
    {
        // No map gives an attack of type NONE with zero weight and damage.
        if (map is null) return new EnemyCharacterStatAttack(UnitAttackType.NONE);
        // A missing key falls back to NONE, 0 or a zero curve, but a Weight or Damage list with
        // fewer than two elements throws FormatException.
        return new EnemyCharacterStatAttack(map.TryGetValue("Type", out var t) ? PackedValues.ToEnum<UnitAttackType>(t) : UnitAttackType.NONE)
        {
            LevelRequired = map.TryGetValue("LevelRequired", out var lr) ? PackedValues.ToInt(lr) : 0,
            Weight = CharacterStatValue.Load(map.TryGetValue("Weight", out var w) ? PackedValues.AsList(w) : null),
            Damage = CharacterStatValue.Load(map.TryGetValue("Damage", out var d) ? PackedValues.AsList(d) : null),
            Speed = CharacterStatRange.Load(map.TryGetValue("Speed", out var s) ? PackedValues.AsMap(s) : null),
            TimeIdle = CharacterStatRange.Load(map.TryGetValue("TimeIdle", out var i) ? PackedValues.AsMap(i) : null),
            TimeEntry = CharacterStatRange.Load(map.TryGetValue("TimeEntry", out var e) ? PackedValues.AsMap(e) : null),
        };
    }
}
