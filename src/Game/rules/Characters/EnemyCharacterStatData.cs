/*
 * Extends the shared character record with what an AI-driven fighter needs and converts it to and
 * from a string-keyed map. Pack and Load run the base version first and then handle their own
 * keys, so one map holds both parts. LevelFactor turns a level into the factor that the stat
 * values and ranges take, and those clamp it to 0..1.
 */
namespace Qorvanguard.Game.Rules.Characters;

/// <summary>The stat record of an AI-driven fighter: level cap, knockdown, movement speeds and weighted attacks.</summary>
public class EnemyCharacterStatData : CharacterStatData
{
    /// <summary>
    /// With a cap of 11, level 1 gives factor 0, level 6 gives 0.5 and level 11 gives 1;
    /// LevelFactor itself does not limit higher levels.
    /// </summary>
    public int MaxLevel;
    public CharacterStatValue HealthKnockdown;
    public CharacterStatValue TimeKnockdown;
    public CharacterStatRange SpeedFollow;
    public CharacterStatRange SpeedIdle;
    public CharacterStatRange SpeedRun;
    public List<EnemyCharacterStatAttack> Attacks = [];

    public override void Init()
    {
        base.Init();
        Attacks = [];
    }

    public override Dictionary<string, object?> Pack()
    {
        var map = base.Pack();
        map["MaxLevel"] = MaxLevel;
        map["HealthKnockdown"] = HealthKnockdown.Pack();
        map["TimeKnockdown"] = TimeKnockdown.Pack();
        map["SpeedFollow"] = SpeedFollow.Pack();
        map["SpeedIdle"] = SpeedIdle.Pack();
        map["SpeedRun"] = SpeedRun.Pack();
        map["Attacks"] = Attacks.Select(a => (object?)a.Pack()).ToList();
        return map;
    }

    public override void Load(IDictionary<string, object?>? map)
    {
        base.Load(map);
        // A map without the key gives 1, for which LevelFactor answers 0 at any level.
        MaxLevel = PackedValues.TryGet(map, "MaxLevel", out var ml) ? PackedValues.ToInt(ml) : 1;
        HealthKnockdown = StatValue(map, "HealthKnockdown");
        TimeKnockdown = StatValue(map, "TimeKnockdown");
        SpeedFollow = StatRange(map, "SpeedFollow");
        SpeedIdle = StatRange(map, "SpeedIdle");
        SpeedRun = StatRange(map, "SpeedRun");
        Attacks = [];
        // Entries keep their list order, and one that yields a null map becomes a NONE attack
        // instead of being dropped.
        if (ListOf(map, "Attacks") is { } attacks)
            foreach (var a in attacks) Attacks.Add(EnemyCharacterStatAttack.Load(PackedValues.AsMap(a)));
    }

    /// <summary>(level - 1) / (MaxLevel - 1), or 0 for a kind whose cap is below 2 (reported at load).</summary>
    public float LevelFactor(int level) => MaxLevel < 2 ? 0f : (level - 1) / (float)(MaxLevel - 1);

    protected static CharacterStatRange StatRange(IDictionary<string, object?>? map, string key) =>
        CharacterStatRange.Load(PackedValues.TryGet(map, key, out var v) ? PackedValues.AsMap(v) : null);
}
