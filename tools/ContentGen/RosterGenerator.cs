/*
 * Derives the three rosters from the source tables, drawing all variation from one seeded
 * generator. Players and Enemies both draw from it, so the output depends on the order of these
 * two calls and on the order of draws inside them; Bosses draws nothing and reshapes the finished
 * players it is given. Player scores the stats, adds specials through Special and registers names
 * and bios; Enemy covers normal and tutorial foes. The shared text table holds the roster's texts
 * only after Players and Enemies have run.
 */
using System.Text.Json;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>Turns the roster inputs and archetypes into the player, enemy and boss rosters and their texts.</summary>
public sealed class RosterGenerator(ContentSources src, LocalisationTable texts, COMBAT_RATING tuning)
{
    /// <summary>The key under which every fighter's special aura is made and played.</summary>
    const string SpecialAura = "Fx_Special_Aura";

    readonly SeededRandom rng = new((ulong)src.Archetypes.GetProperty("seed").GetInt32());
    readonly JsonElement phrases = src.Phrases;

    /// <summary>
    /// Works in double and narrows at the end; an exact half goes to the even digit, so 0.125
    /// becomes 0.12.
    /// </summary>
    static float R2(double v) => (float)Math.Round(v, 2);
    static string Upper(string id) => id.ToUpperInvariant();

    public List<PlayerCharacterStatData> Players()
    {
        var list = new List<PlayerCharacterStatData>();
        foreach (var row in src.Characters) list.Add(Player(row));
        return list;
    }

    /// <summary>
    /// Scores the five stats, builds the record, then adds weapons, effects and specials, and last
    /// the texts. Special reads the weapon, range, id and tap damage from the record, so those must
    /// be set before the specials are made.
    /// </summary>
    PlayerCharacterStatData Player(ContentSources.CharacterRow row)
    {
        var rarity = src.Archetypes.GetProperty("rarities").GetProperty(row.Rarity.ToString());
        var weapon = src.Archetypes.GetProperty("weapons").GetProperty(row.Weapon.ToString());
        double jitter = src.Archetypes.GetProperty("jitter").GetDouble();
        // statNames, weights, personal and the scores share one index: 0 health, 1 speed, 2
        // attack, 3 combo, 4 finisher. The numbers passed to Between and the lo[4] and hi[4] below
        // rely on it.
        string[] statNames = ["health", "speed", "attack", "combo", "finisher"];
        double[] weights = [tuning.CR_HEALTH_FACTOR, tuning.CR_SPEED_FACTOR, tuning.CR_ATTACK_FACTOR, tuning.CR_COMBO_FACTOR, tuning.CR_SPEEDFINISHER_FACTOR];
        // Drawn once and used for both ends, so a fighter who leans towards speed at the low end
        // does so at the high end as well.
        var personal = statNames.Select(_ => rng.Range(-jitter, jitter)).ToArray();
        double lift = rng.Range(-jitter, jitter);

        // Adds weapon and personal offsets to the target, then shifts all five by one amount so
        // that their weighted mean becomes target plus lift. With target 0.5, lift 0.02 and a mean
        // of 0.56, each score moves by -0.04 and the mean is 0.52. Only a score cut off at 0 or 1
        // disturbs that mean.
        double[] Scores(double target)
        {
            var s = statNames.Select((n, i) => target + weapon.GetProperty(n).GetDouble() + personal[i]).ToArray();
            // Move the whole set back onto the target (the weights sum to 100), then keep each score in 0..1.
            double x = s.Select((v, i) => v * weights[i]).Sum() / weights.Sum();
            return s.Select(v => Math.Clamp(v + target + lift - x, 0, 1)).ToArray();
        }

        var lo = Scores(rarity.GetProperty("x0").GetDouble());
        var hi = Scores(rarity.GetProperty("x1").GetDouble());
        // Maps a score onto a stat's range: with min 100, span 400 and scores 0.25 and 0.75 the
        // value runs from 200 to 400.
        CharacterStatValue Between(double min, double span, int i) => new(R2(min + span * lo[i]), R2(min + span * hi[i]));

        var energy = rarity.GetProperty("energy");
        var scout = rarity.GetProperty("scout");
        double scoutLo = scout[0].GetDouble(), scoutHi = scout[1].GetDouble();
        string up = Upper(row.Id);
        // Initialisers run in written order, so the draws for scale, voice and scouting follow the
        // order of these properties, and moving one changes the generated numbers. Both voice
        // branches make one draw, so Male does not shift the later ones.
        var c = new PlayerCharacterStatData
        {
            ID = row.Id,
            Name = "k_CHAR_" + up + "_NAME",
            Icon = "Icon_" + row.Id,
            Bio = "k_CHAR_" + up + "_BIO",
            Male = row.Male,
            Tier = row.Tier,
            Rarity = row.Rarity,
            Weapon = row.Weapon,
            Weapon2 = row.Weapon2,
            Group = row.Group,
            Scale = new Vector2Data(R2(rng.Range(0.95, 1.05)), R2(rng.Range(0.95, 1.05))),
            Range = (float)weapon.GetProperty("range").GetDouble(),
            Audio = row.Male ? "VO_Male_" + (1 + rng.Next(3)).ToString("00") : "VO_Female_" + (1 + rng.Next(3)).ToString("00"),
            AudioAlt = "VO_Grunt_" + (row.Male ? "M" : "F"),
            Animator = "Anim_" + row.Weapon,
            Mesh = ["Char_" + row.Id],
            Health = Between(tuning.CR_HEALTH_MIN, tuning.CR_HEALTH_MAX - tuning.CR_HEALTH_MIN, 0),
            SpeedNav = Between(tuning.CR_SPEED_MIN, tuning.CR_SPEED_MAX - tuning.CR_SPEED_MIN, 1),
            TapDamage = Between(tuning.CR_ATTACK_MIN, tuning.CR_ATTACK_MAX - tuning.CR_ATTACK_MIN, 2),
            ComboMultiplier = Between(tuning.CR_COMBO_MIN, tuning.CR_COMBO_MAX - tuning.CR_COMBO_MIN, 3),
            // A lower finisher value rates higher.
            SpeedFinisher = new(R2(tuning.CR_SPEEDFINISHER_MAX * (1 - lo[4])), R2(tuning.CR_SPEEDFINISHER_MAX * (1 - hi[4]))),
            EnergyMax = new(energy[0].GetInt32(), energy[1].GetInt32()),
            SpeedAttack = new(R2(weapon.GetProperty("attackSpeed").GetDouble()), R2(weapon.GetProperty("attackSpeed").GetDouble() * 1.15)),
            ComboThreshold = new(40, 30),
            InterruptMultiplier = new(1f, R2(1.2 + 0.05 * (int)row.Rarity)),
            ScoutSpeed = new(R2(rng.Range(scoutLo, scoutHi) * 0.6), R2(rng.Range(scoutLo, scoutHi))),
            ScoutCost = new(R2(rng.Range(scoutLo, scoutHi) * 0.6), R2(rng.Range(scoutLo, scoutHi))),
        };
        c.WeaponMain = new CharacterStatWeapon("hand_r", ["Wpn_" + row.Weapon + "_" + (1 + rng.Next(4)).ToString("00")], default, default);
        c.WeaponAlt = row.Weapon == WeaponType.SWORD_DUAL
            ? new CharacterStatWeapon("hand_l", ["Wpn_" + row.Weapon + "_Off_01"], default, default)
            : CharacterStatWeapon.Empty;
        c.WeaponSpecial = new CharacterStatWeapon("hand_r", ["Wpn_" + row.Weapon + "_Glow_01"], default, default);
        // The specials' own effect: the aura that rises round the fighter while a special runs.
        c.Effects =
        [
            new CharacterStatEffect("trail") { Bone = "hand_r", Path = "Fx_Trail_" + row.Weapon, Trail = true },
            new CharacterStatEffect(SpecialAura) { Bone = "Null", Path = "SpecialAura" },
        ];
        int specials = rarity.GetProperty("specials").GetInt32();
        var spLevels = src.Curves.GetProperty("upgrades").GetProperty(row.Rarity.ToString()).GetProperty("sp").EnumerateArray().Select(e => e.GetInt32()).ToList();
        // When the curve lists fewer levels than the rarity has specials, the last level repeats:
        // a list of 1 and 10 gives the third special level 10. An empty list would fail on index
        // -1.
        for (int i = 0; i < specials; i++) c.Specials.Add(Special(c, i, spLevels[Math.Min(i, spLevels.Count - 1)]));
        // A thrown special takes its blade from the fighter's own pool: one for its single target.
        if (c.Specials.Exists(s => s.Attack == UnitSpecial.AttackType.PROJECTILE)) c.Projectiles = new("Proj_" + row.Weapon, 1);
        texts.Add(c.Name, DisplayName(row.Id));
        texts.Add(c.Bio, Bio(row));
        return c;
    }

    /// <summary>
    /// Korvath_Legend becomes "Korvath the Undying" because Korvath is itself a character name; a
    /// legend without such a base becomes "The" plus the base. An id ending in _Epic gets
    /// "Ascendant", and any other id is shown as it is.
    /// </summary>
    static string DisplayName(string id)
    {
        if (id.EndsWith("_Legend"))
        {
            var baseName = id[..^"_Legend".Length];
            return EnumNames<ePlayerCharacter>.TryParse(baseName, out _) ? baseName + " the Undying" : "The " + baseName;
        }
        if (id.EndsWith("_Epic")) return id[..^"_Epic".Length] + " Ascendant";
        return id;
    }

    string Bio(ContentSources.CharacterRow row)
    {
        // Group names are keyed by the enum's number, weapon lines by its name, so renumbering the
        // groups breaks this lookup.
        string group = phrases.GetProperty("groupNames").GetProperty(((int)row.Group).ToString()).GetString()!;
        var lines = phrases.GetProperty("weaponLines").GetProperty(row.Weapon.ToString()).EnumerateArray().Select(e => e.GetString()!).ToList();
        var traits = phrases.GetProperty("traits").EnumerateArray().Select(e => e.GetString()!).ToList();
        string name = DisplayName(row.Id);
        return $"{name}, {row.Epithet}, rides with {group} and {rng.Pick(lines)}. {rng.Pick(traits)}";
    }

    /// <summary>
    /// Builds one special, with index counted from 0: weapon and index choose target and move, and
    /// the index raises damage and cost. Name and descriptions are registered here under keys
    /// counted from 1.
    /// </summary>
    UnitSpecial Special(PlayerCharacterStatData c, int index, int level)
    {
        // The first arm wins for index 2, so a third special is radial whatever the weapon; the
        // weapon arms cover the first two.
        var target = (c.Weapon, index) switch
        {
            (_, 2) => UnitSpecial.TargetType.RADIAL,
            (WeaponType.SWORD or WeaponType.SWORD_DUAL, _) => UnitSpecial.TargetType.ARC,
            (WeaponType.HAMMERAXE, _) => UnitSpecial.TargetType.RADIAL,
            (WeaponType.POLEARM, _) => UnitSpecial.TargetType.LINE,
            _ => UnitSpecial.TargetType.SINGLE,
        };
        var move = target switch
        {
            UnitSpecial.TargetType.LINE => UnitSpecial.MoveType.LINE,
            UnitSpecial.TargetType.RADIAL => c.Weapon == WeaponType.HAMMERAXE ? UnitSpecial.MoveType.JUMP : UnitSpecial.MoveType.NONE,
            UnitSpecial.TargetType.ARC => UnitSpecial.MoveType.NONE,
            _ => UnitSpecial.MoveType.POINT,
        };
        // Damage is 3, 4 or 5 times the tap damage: a tap of 10 gives 30, 40 and 50.
        float scale = 3 + index;
        var effects = new List<UnitSpecialEffect> { new(UnitSpecialEffect.EffectType.DAMAGE, new(R2(c.TapDamage.Min * scale), R2(c.TapDamage.Max * scale)), default) };
        // The second special gains one more effect by weapon and the third gains strength, so the
        // list holds at most two. The sentence built below reads effects[1] and would miss a
        // third.
        if (index == 1)
            effects.Add(c.Weapon is WeaponType.DAGGER or WeaponType.SWORD_DUAL
                ? new(UnitSpecialEffect.EffectType.STEAL, new(R2(c.TapDamage.Min), R2(c.TapDamage.Max)), default)
                : new(UnitSpecialEffect.EffectType.KNOCKDOWN, new(R2(c.TapDamage.Min * 2), R2(c.TapDamage.Max * 2)), default));
        if (index == 2) effects.Add(new(UnitSpecialEffect.EffectType.STRENGTH, new(1.25f, 1.6f), new(4f, 6f)));

        string up = Upper(c.ID);
        string key = "k_SP_" + up + "_" + (index + 1);
        // Only DAGGER's second special is a projectile; Player looks for that to decide whether
        // the fighter needs a projectile pool.
        var s = new UnitSpecial
        {
            Input = index == 2 ? UnitSpecial.InputType.SPIN : UnitSpecial.InputType.TAP,
            Target = target,
            Move = move,
            Attack = c.Weapon == WeaponType.DAGGER && index == 1 ? UnitSpecial.AttackType.PROJECTILE : UnitSpecial.AttackType.WEAPON,
            LevelRequired = level,
            Combo = 3 + index,
            Distance = new(R2(c.Range + 1), R2(c.Range + 2)),
            Size = target == UnitSpecial.TargetType.ARC ? new(0.25f, 0.35f) : default,
            Speed = index == 2 ? new(90f, 120f) : default,
            Weight = new(1f, 1f),
            Anim = "Special_" + c.Weapon + "_" + (index + 1).ToString("00"),
            Name = key + "_NAME",
            Desc = key + "_DESC",
            DescLong = key + "_DESCLONG",
            Icon = "Icon_SP_" + c.Weapon + "_" + (index + 1).ToString("00"),
            HitSFX = "SFX_Hit_" + c.Weapon,
            StateSFX = move == UnitSpecial.MoveType.NONE ? "" : "SFX_Rush",
            HitVFX = GetWeaponEffect(c.Weapon),
            VFX = [SpecialAura],
            Effects = effects,
        };
        var adjectives = phrases.GetProperty("specialAdjectives").GetProperty(c.Weapon.ToString()).EnumerateArray().Select(e => e.GetString()!).ToList();
        var nouns = phrases.GetProperty("specialNouns").GetProperty(c.Weapon.ToString()).EnumerateArray().Select(e => e.GetString()!).ToList();
        texts.Add(s.Name, rng.Pick(adjectives) + " " + rng.Pick(nouns));
        string reach = target switch
        {
            UnitSpecial.TargetType.LINE => "every foe in a line",
            UnitSpecial.TargetType.ARC => "the foes in a wide arc",
            UnitSpecial.TargetType.RADIAL => "every foe around the point of impact",
            _ => "one foe",
        };
        string extra = effects.Count < 2 ? "" : effects[1].Type switch
        {
            UnitSpecialEffect.EffectType.STEAL => " and drains their life",
            UnitSpecialEffect.EffectType.KNOCKDOWN => " and knocks them down",
            UnitSpecialEffect.EffectType.STRENGTH => ", then hits harder for a while",
            _ => "",
        };
        string desc = "Strikes " + reach + extra + ".";
        texts.Add(s.Desc, desc);
        texts.Add(s.DescLong, desc + $" Costs {s.Combo} special charges and opens at level {level}.");
        return s;
    }

    /// <summary>
    /// Makes seven enemies per faction, in source order. Four tutorial foes come just before the
    /// seventh faction and one more at the end; their place in the list and their draws depend on
    /// that.
    /// </summary>
    public List<EnemyCharacterStatData> Enemies()
    {
        var cfg = src.Enemies;
        var weapons = cfg.GetProperty("weapons");
        string[] order = ["Axe", "Sword", "Dagger", "Polearm", "DualSword", "Projectile", "Hand"];
        var list = new List<EnemyCharacterStatData>();
        for (int f = 0; f < src.Factions.Count; f++)
        {
            if (f == 6) list.AddRange(Tutorial(["Ashen_Sword_FTUE", "Ashen_Dagger_FTUE", "Ashen_Axe_FTUE", "Ashen_Projectile_FTUE"]));
            foreach (var w in order) list.Add(Enemy(src.Factions[f], f, w, weapons.GetProperty(w), tutorial: false, id: null));
        }
        list.AddRange(Tutorial(["Ashen_Sword_FTUE_Sp"]));
        return list;
    }

    IEnumerable<EnemyCharacterStatData> Tutorial(string[] ids)
    {
        var weapons = src.Enemies.GetProperty("weapons");
        foreach (var id in ids)
        {
            // The weapon is the second part of the id, Sword in Ashen_Sword_FTUE. The faction is
            // the first row, whatever the id begins with.
            var weapon = id.Split('_')[1];
            yield return Enemy(src.Factions[0], 0, weapon, weapons.GetProperty(weapon), tutorial: true, id: id);
        }
    }

    /// <summary>
    /// Scales the weapon's base values by faction. With a factionStep of 0.25, the faction at index
    /// 4 has strength 2, so 100 base health becomes 200; tutorial foes take 60 percent of the
    /// health and half the damage. topLevelHealth and topLevelDamage are multipliers for the top of
    /// the range, not amounts.
    /// </summary>
    EnemyCharacterStatData Enemy(ContentSources.FactionRow faction, int index, string weaponName, JsonElement w, bool tutorial, string? id)
    {
        var cfg = src.Enemies;
        float strength = 1f + (float)cfg.GetProperty("factionStep").GetDouble() * index;
        float topHealth = (float)cfg.GetProperty("topLevelHealth").GetDouble();
        float topDamage = (float)cfg.GetProperty("topLevelDamage").GetDouble();
        float health = w.GetProperty("health").GetInt32() * strength * (tutorial ? 0.6f : 1f);
        float damage = w.GetProperty("damage").GetInt32() * strength * (tutorial ? 0.5f : 1f);
        var type = Enum.Parse<WeaponType>(w.GetProperty("type").GetString()!);
        string kind = id ?? faction.Name + "_" + weaponName + "_01";
        string role = w.GetProperty("role").GetString()!;
        // Tutorial foes reuse the key of the first faction's normal enemy. The text is built from
        // the same parts, so the table accepts the repeat.
        string nameKey = "k_ENEMY_" + Upper(faction.Name) + "_" + Upper(weaponName);
        texts.Add(nameKey, cfg.GetProperty("factionNames").GetProperty(faction.Name).GetString() + " " + role);
        // Type NONE marks the thrower: it gets range 8 and a projectile, the others a short range
        // and none. Male and the scale take three draws per enemy, in written order.
        var e = new EnemyCharacterStatData
        {
            ID = kind,
            Name = nameKey,
            Icon = "Icon_Enemy_" + faction.Name,
            Male = rng.NextDouble() < 0.7,
            Tier = TierType.TIER_1,
            Rarity = RarityType.COMMON,
            Weapon = type,
            Weapon2 = WeaponType.NONE,
            Group = faction.Group,
            Scale = new Vector2Data(R2(rng.Range(0.95, 1.1)), R2(rng.Range(0.95, 1.1))),
            Range = type == WeaponType.NONE ? 8f : type == WeaponType.POLEARM ? 2.4f : 1.7f,
            Audio = "VO_Enemy_" + faction.Name,
            Animator = "Anim_Enemy_" + weaponName,
            Mesh = ["Enemy_" + faction.Name + "_" + weaponName],
            Health = new(R2(health), R2(health * topHealth)),
            WeaponMain = new CharacterStatWeapon("hand_r", ["Wpn_Enemy_" + weaponName + "_01"], default, default),
            WeaponAlt = CharacterStatWeapon.Empty,
            WeaponSpecial = CharacterStatWeapon.Empty,
            Projectiles = type == WeaponType.NONE ? new("Proj_" + faction.Name, 1) : new("", 0),
            MaxLevel = cfg.GetProperty(tutorial ? "tutorialMaxLevel" : "maxLevel").GetInt32(),
            HealthKnockdown = new(R2(health * 0.4f), R2(health * topHealth * 0.4f)),
            // The first fight's sword and axe stay down past its finisher lessons' wait (1 to 1.25 s after the fall).
            TimeKnockdown = tutorial && (kind == "Ashen_Sword_FTUE" || kind == "Ashen_Axe_FTUE") ? new(2.6f, 2.2f) : new(1.6f, 1.1f),
            SpeedFollow = new(2.4f, 3.0f, 3.0f, 3.6f),
            SpeedIdle = new(1.0f, 1.4f, 1.2f, 1.6f),
            SpeedRun = new(5.0f, 5.6f, 5.8f, 6.4f),
        };
        // Replaces the range by a flat value: twice the tutorial health, so 1.2 times the base, at
        // both ends. HealthKnockdown is already computed and keeps the earlier figures.
        if (tutorial && kind.EndsWith("_Sp")) e.Health = new(R2(health * 2), R2(health * 2));
        var open = Enum.Parse<UnitAttackType>(w.GetProperty("open").GetString()!);
        e.Attacks.Add(Attack(open, 0, 3f, damage, topDamage));
        if (!tutorial || kind.Contains("Dagger") || kind.Contains("Projectile"))
        {
            // Extra attacks open at levels 2, 5, 8 and so on; in the tutorial they are open from
            // 0. They hit 1.5 times as hard but weigh 1 against the opening attack's 3.
            int level = 2;
            foreach (var extra in w.GetProperty("extra").EnumerateArray())
            {
                e.Attacks.Add(Attack(Enum.Parse<UnitAttackType>(extra.GetString()!), tutorial ? 0 : level, 1f, damage * 1.5f, topDamage));
                level += 3;
            }
        }
        return e;
    }

    /// <summary>
    /// topDamage is a factor: damage 10 with 3 runs from 10 to 30.
    /// </summary>
    static EnemyCharacterStatAttack Attack(UnitAttackType type, int level, float weight, float damage, float topDamage) => new(type)
    {
        LevelRequired = level,
        Weight = new(weight, weight),
        Damage = new(R2(damage), R2(damage * topDamage)),
        Speed = new(0.9f, 1.0f, 1.1f, 1.25f),
        TimeIdle = new(1.2f, 2.0f, 0.6f, 1.2f),
        TimeEntry = new(0.5f, 0.7f, 0.3f, 0.45f),
    };

    /// <summary>Every player character as a boss: its looks and specials, tougher, with an AI's attack list.</summary>
    public List<BossCharacterStatData> Bosses(List<PlayerCharacterStatData> players)
    {
        // Registers no texts, as the bosses share the players' name and bio keys. Mesh and Effects
        // go into new collections, while Specials is passed on as it is, so the players must be
        // complete by now.
        var list = new List<BossCharacterStatData>();
        foreach (var p in players)
        {
            // Health grows at both ends by different factors: a player's 100 to 400 becomes 300 to
            // 3200, with knockdown health from 120 to 1200.
            var b = new BossCharacterStatData
            {
                ID = p.ID, Name = p.Name, Icon = p.Icon, Bio = p.Bio, Male = p.Male, Tier = p.Tier, Rarity = p.Rarity,
                Weapon = p.Weapon, Weapon2 = p.Weapon2, Group = p.Group, Scale = new Vector2Data(R2(p.Scale.x * 1.15), R2(p.Scale.y * 1.15)),
                Range = p.Range, Audio = p.Audio, AudioAlt = p.AudioAlt, Animator = p.Animator, Mesh = [.. p.Mesh],
                Health = new(R2(p.Health.Min * 3), R2(p.Health.Max * 8)),
                WeaponMain = p.WeaponMain, WeaponAlt = p.WeaponAlt, WeaponSpecial = p.WeaponSpecial, Projectiles = p.Projectiles,
                Effects = [.. p.Effects], Specials = p.Specials,
                MaxLevel = src.Enemies.GetProperty("maxLevel").GetInt32(),
                HealthKnockdown = new(R2(p.Health.Min * 1.2), R2(p.Health.Max * 3)),
                TimeKnockdown = new(1.2f, 0.8f),
                SpeedFollow = new(2.8f, 3.4f, 3.4f, 4.0f),
                SpeedIdle = new(1.2f, 1.6f, 1.4f, 1.8f),
                SpeedRun = new(5.6f, 6.2f, 6.4f, 7.0f),
                SpecialChance = new(0.15f, 0.35f),
                SpecialChanceAdd = new(0.05f, 0.1f),
                SpecialTime = new(3f, 5f),
            };
            float dmg = p.TapDamage.Min * 0.8f;
            // Attack multiplies by top, so dividing by dmg here makes the fast attack peak at four
            // times the player's highest tap. A tap damage of 10 to 30 gives dmg 8 and top 15, so
            // 8 to 120; the floor of 0.1 prevents a division by zero.
            float top = p.TapDamage.Max * 4f / Math.Max(dmg, 0.1f);
            b.Attacks.Add(Attack(UnitAttackType.FAST, 0, 3f, dmg, top));
            b.Attacks.Add(Attack(UnitAttackType.CHARGE, 2, 1.5f, dmg * 1.6f, top));
            b.Attacks.Add(Attack(p.Weapon switch
            {
                WeaponType.DAGGER => UnitAttackType.STEALTH,
                WeaponType.POLEARM => UnitAttackType.LUNGE,
                WeaponType.HAMMERAXE => UnitAttackType.SPIN,
                WeaponType.SWORD_DUAL => UnitAttackType.DASH,
                WeaponType.HAND => UnitAttackType.DEFEND,
                _ => UnitAttackType.LUNGE,
            }, 4, 1f, dmg * 1.8f, top));
            list.Add(b);
        }
        return list;
    }
}
