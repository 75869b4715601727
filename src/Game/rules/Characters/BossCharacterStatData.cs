namespace Qorvanguard.Game.Rules.Characters;

/// <summary>A player-roster character fought as a boss: the enemy record plus the tuning of its special moves.</summary>
public class BossCharacterStatData : EnemyCharacterStatData
{
    public CharacterStatValue SpecialChance;
    public CharacterStatValue SpecialChanceAdd;
    public CharacterStatValue SpecialTime;

    public override Dictionary<string, object?> Pack()
    {
        var map = base.Pack();
        map["SpecialChance"] = SpecialChance.Pack();
        map["SpecialChanceAdd"] = SpecialChanceAdd.Pack();
        map["SpecialTime"] = SpecialTime.Pack();
        return map;
    }

    public override void Load(IDictionary<string, object?>? map)
    {
        base.Load(map);
        SpecialChance = StatValue(map, "SpecialChance");
        SpecialChanceAdd = StatValue(map, "SpecialChanceAdd");
        SpecialTime = StatValue(map, "SpecialTime");
    }
}
