namespace Qorvanguard.Game.Rules.Characters;

/// <summary>
/// One special move of a character's stat record. The rules only carry it; the fight reads it. Its by-name
/// JSON form uses the field names, its packed map the short keys of <see cref="Pack"/>.
/// </summary>
public class UnitSpecial
{
    public enum InputType { NONE = 0, TAP = 1, SPIN = 2 }
    public enum TargetType { NONE = 0, SINGLE = 1, LINE = 2, ARC = 3, RADIAL = 4 }
    public enum MoveType { NONE = 0, POINT = 1, LINE = 2, JUMP = 3 }
    public enum AttackType { NONE = 0, WEAPON = 1, PROJECTILE = 2, PROJECTILE_RETURN = 3 }

    public InputType Input;
    public TargetType Target;
    public MoveType Move;
    public AttackType Attack;
    public int LevelRequired;
    public int Combo;
    public CharacterStatValue Distance;
    public CharacterStatValue Size;
    public CharacterStatValue Speed;
    public CharacterStatValue Weight;
    public string Anim = "";
    public string Name = "";
    public string Desc = "";
    public string DescLong = "";
    public string Icon = "";
    public string HitSFX = "";
    public string StateSFX = "";
    public string HitVFX = "";
    public List<string> VFX = [];
    public List<UnitSpecialEffect> Effects = [];

    float _distance, _size, _speed, _weight;

    public static UnitSpecial Default => Load(new Dictionary<string, object?>());

    public void SetLevel(float factor)
    {
        _distance = Distance.GetValue(factor);
        _size = Size.GetValue(factor);
        _speed = Speed.GetValue(factor);
        _weight = Weight.GetValue(factor);
    }

    /// <summary>
    /// A unit's own copy of the record: its level values are the unit's, while the texts and effect lists, which
    /// nothing changes in a fight, stay shared with the record.
    /// </summary>
    public UnitSpecial Copy() => (UnitSpecial)MemberwiseClone();

    public float GetDistance() => _distance;
    public float GetSize() => _size;
    public float GetSpeed() => _speed;
    public float GetWeight() => _weight;

    public Dictionary<string, object?> Pack() => new()
    {
        ["Input"] = Input.ToString(),
        ["Target"] = Target.ToString(),
        ["Move"] = Move.ToString(),
        ["Attack"] = Attack.ToString(),
        ["LevelRequired"] = LevelRequired,
        ["Combo"] = Combo,
        ["Dist"] = Distance.Pack(),
        ["Size"] = Size.Pack(),
        ["Speed"] = Speed.Pack(),
        ["Weight"] = Weight.Pack(),
        ["Anim"] = Anim,
        ["Name"] = Name,
        ["Desc"] = Desc,
        ["DescLong"] = DescLong,
        ["Icon"] = Icon,
        ["HitSFX"] = HitSFX,
        ["StateSFX"] = StateSFX,
        ["HitVFX"] = HitVFX,
        ["VFX"] = VFX.Cast<object?>().ToList(),
        ["Effects"] = Effects.Select(e => (object?)e.Pack()).ToList(),
    };

    /// <summary>
    /// Reads the dictionary form. A member name or number that does not parse fails the character data's loading;
    /// the error names the special (its "Name", else its "Anim") so the broken record can be found.
    /// </summary>
    public static UnitSpecial Load(IDictionary<string, object?>? map)
    {
        if (map is null) return Default;
        try { return Read(map); }
        catch (FormatException e)
        {
            var name = PackedValues.GetText(map, "Name");
            if (name.Length == 0) name = PackedValues.GetText(map, "Anim");
            throw new InvalidDataException("special \"" + name + "\": " + e.Message, e);
        }
    }

    static UnitSpecial Read(IDictionary<string, object?> map)
    {
        var s = new UnitSpecial
        {
            Input = Member(map, "Input", InputType.TAP),
            Target = Member(map, "Target", TargetType.SINGLE),
            Move = Member(map, "Move", MoveType.POINT),
            Attack = Member(map, "Attack", AttackType.WEAPON),
            LevelRequired = map.TryGetValue("LevelRequired", out var lr) ? PackedValues.ToInt(PackedValues.Text(lr)) : 1,
            Combo = map.TryGetValue("Combo", out var c) ? PackedValues.ToInt(PackedValues.Text(c)) : 5,
            Distance = Pair(map, "Dist"),
            Size = Pair(map, "Size"),
            Speed = Pair(map, "Speed"),
            Weight = Pair(map, "Weight"),
            Anim = PackedValues.GetText(map, "Anim"),
            Name = PackedValues.GetText(map, "Name"),
            Desc = PackedValues.GetText(map, "Desc"),
            DescLong = PackedValues.GetText(map, "DescLong"),
            Icon = PackedValues.GetText(map, "Icon"),
            HitSFX = PackedValues.GetText(map, "HitSFX"),
            StateSFX = PackedValues.GetText(map, "StateSFX"),
            HitVFX = PackedValues.GetText(map, "HitVFX"),
        };
        if (map.TryGetValue("VFX", out var vfx) && PackedValues.AsList(vfx) is { } vl)
            foreach (var v in vl) s.VFX.Add(PackedValues.Text(v));
        if (map.TryGetValue("Effects", out var fx) && PackedValues.AsList(fx) is { } fl)
            foreach (var f in fl) s.Effects.Add(UnitSpecialEffect.Load(PackedValues.AsList(f)));
        return s;
    }

    static T Member<T>(IDictionary<string, object?> map, string key, T fallback) where T : struct, Enum =>
        map.TryGetValue(key, out var v) ? PackedValues.ToEnum<T>(v) : fallback;

    static CharacterStatValue Pair(IDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && PackedValues.AsList(v) is { } l ? CharacterStatValue.Load(l) : default;
}
