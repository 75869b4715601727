using System.Globalization;
using Qorvanguard.Game.Rules.Characters;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// What a generated fight is made from: a target rating, an optional boss, the enemies' weapons and group, and
/// an optional scene. Travels as seven ";"-separated fields, for example "57;1;None;3;0;5;".
/// </summary>
public struct ScenarioSeedData
{
    public int Rating;
    public int CharLevel;
    public ePlayerCharacter CharID;
    public WeaponType Weapon;
    public WeaponType WeaponAlt;
    public GroupType Group;
    public string Scene;

    /// <summary>An empty seed; the index is not used.</summary>
    public ScenarioSeedData(int index)
    {
        Rating = 0;
        CharLevel = 1;
        CharID = ePlayerCharacter.None;
        Weapon = WeaponType.NONE;
        WeaponAlt = WeaponType.NONE;
        Group = GroupType.NONE;
        Scene = "";
    }

    /// <summary>Whether a character id names a boss: anything but None and the roster's Max.</summary>
    public static bool HasBoss(ePlayerCharacter id) => id != ePlayerCharacter.None && id != ePlayerCharacter.Max;

    public readonly string Pack() => string.Format(CultureInfo.InvariantCulture, "{0};{1};{2};{3};{4};{5};{6}",
        Rating, CharLevel, EnumNames<ePlayerCharacter>.Name(CharID), (int)Weapon, (int)WeaponAlt, (int)Group, Scene ?? "");

    /// <summary>
    /// Reads the seed text field by field. Throws <see cref="FormatException"/> (or <see cref="OverflowException"/>)
    /// at the first of the six fields that is missing or does not read; the fields before it keep their new values.
    /// </summary>
    public void Load(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var f = data.Split(';');
        Rating = Int(Field(f, 0, data));
        CharLevel = Int(Field(f, 1, data));
        CharID = Character(Field(f, 2, data));
        Weapon = (WeaponType)Int(Field(f, 3, data));
        WeaponAlt = (WeaponType)Int(Field(f, 4, data));
        Group = (GroupType)Int(Field(f, 5, data));
        Scene = f.Length >= 7 ? f[6] : "";
    }

    static string Field(string[] fields, int i, string data) =>
        i < fields.Length ? fields[i] : throw new FormatException("a scenario seed needs at least six fields: " + data);

    internal static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    // A member name in any letter case (blanks around it name no member), or a number. Enum.TryParse would also
    // trim the text and OR comma lists together.
    static ePlayerCharacter Character(string text)
    {
        if (EnumNames<ePlayerCharacter>.TryParseIgnoreCase(text, out var id)) return id;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return (ePlayerCharacter)n;
        throw new FormatException("no character named " + text);
    }

    /// <summary>A seed with every field zero (so character 0 and no scene), then read from the text.</summary>
    public static ScenarioSeedData Generate(string? customData)
    {
        var seed = new ScenarioSeedData { Scene = "" };
        seed.Load(customData);
        return seed;
    }

    /// <summary>A fight against a roster character: its rating at the level, its weapon and group; the boss only when asked.</summary>
    public static ScenarioSeedData Generate(ePlayerCharacter charID, int level, bool charBoss)
    {
        var record = BalanceData.PlayerStats?.GetCharacterData(charID);
        return new ScenarioSeedData
        {
            Rating = record?.GetCombatRating(level) ?? 0,
            Weapon = record?.Weapon ?? WeaponType.NONE,
            WeaponAlt = WeaponType.NONE,
            Group = record?.Group ?? GroupType.NONE,
            Scene = "",
            CharID = charBoss ? charID : ePlayerCharacter.None,
            CharLevel = charBoss ? level : 1,
        };
    }

    public static ScenarioSeedData Generate(int rating, WeaponType w, WeaponType wa, GroupType g) => new()
    {
        Rating = rating,
        CharLevel = 0,
        CharID = ePlayerCharacter.None,
        Weapon = w,
        WeaponAlt = wa,
        Group = g,
        Scene = "",
    };
}
