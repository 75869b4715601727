/*
 * Each check is an iterator that yields one line per problem, and an empty result means a pass.
 * CheckTable maps names to checks; Checks feeds those names to the theory, and Content_check looks
 * one up and runs it against the instance. The constructor loads the assets into the fields the
 * checks read, and xUnit builds a new instance for each test case, so checks share no loaded data.
 * To add a check, write an iterator and give it a row in CheckTable.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Calculations;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Clans;
using Qorvanguard.Game.Rules.Environments;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Tests.Support;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Tests.Rules;

/// <summary>
/// Small named checks over the built-in balance content; each failure names the file and the entry that broke it.
/// </summary>
public class ContentConsistencyTests : HeadlessTest
{
    /// <summary>
    /// These four paths prefix the failure lines; TextFile is also the path the English texts are
    /// loaded from.
    /// </summary>
    const string PlayerFile = "Configs/Characters/Player/_PlayerCharacterDataList";
    const string EnemyFile = "Configs/Characters/Enemy/_EnemyCharacterDataList";
    const string BossFile = "Configs/Characters/Boss/_BossCharacterDataList";
    const string TextFile = "LocalizationData/LocalizationCSV";

    /// <summary>
    /// Pairs each asset path with the type its text must parse into. Both the parse check and the
    /// overlay check walk this list, so an asset left out of it escapes both.
    /// </summary>
    static readonly (string path, Type type)[] Assets =
    [
        (GameVariables.AssetPath, typeof(GameVariables)),
        (PlayerCharacterDataList.AssetPath, typeof(PlayerCharacterDataList)),
        (EnemyCharacterDataList.AssetPath, typeof(EnemyCharacterDataList)),
        (BossCharacterDataList.AssetPath, typeof(BossCharacterDataList)),
        (EnvironmentDataList.AssetPath, typeof(EnvironmentDataList)),
        (GameCalculation.AssetPath, typeof(GameCalculation)),
        (UnlockCalculation.AssetPath, typeof(UnlockCalculation)),
        (ClanRulesDataList.AssetPath, typeof(ClanRulesDataList)),
        (BonusCalculation.AssetPath, typeof(BonusCalculation)),
        (StarTrophyRewardList.AssetPath, typeof(StarTrophyRewardList)),
        (RewardOrderList.AssetPath, typeof(RewardOrderList)),
    ];

    readonly GameVariables variables;
    readonly PlayerCharacterDataList players;
    readonly EnemyCharacterDataList enemies;
    readonly BossCharacterDataList bosses;
    readonly EnvironmentDataList environments;
    readonly GameCalculation calc;
    readonly UnlockCalculation unlocks;
    readonly BonusCalculation bonuses;
    readonly Dictionary<string, string> english;

    public ContentConsistencyTests()
    {
        // A null result becomes a blank record, so a missing asset does not stop the constructor
        // and with it every check; every_asset_parses_into_its_record names the missing one.
        variables = BuiltInAsset.Load<GameVariables>(GameVariables.AssetPath) ?? new();
        players = BuiltInAsset.Load<PlayerCharacterDataList>(PlayerCharacterDataList.AssetPath) ?? new();
        enemies = BuiltInAsset.Load<EnemyCharacterDataList>(EnemyCharacterDataList.AssetPath) ?? new();
        bosses = BuiltInAsset.Load<BossCharacterDataList>(BossCharacterDataList.AssetPath) ?? new();
        environments = BuiltInAsset.Load<EnvironmentDataList>(EnvironmentDataList.AssetPath) ?? new();
        calc = BuiltInAsset.Load<GameCalculation>(GameCalculation.AssetPath) ?? new();
        unlocks = BuiltInAsset.Load<UnlockCalculation>(UnlockCalculation.AssetPath) ?? new();
        bonuses = BuiltInAsset.Load<BonusCalculation>(BonusCalculation.AssetPath) ?? new();
        // Missing text turns into an empty table, which TextKeys reports as a single problem.
        english = ReadCsv(Resources.Load<TextAsset>(TextFile)?.Text ?? "");
    }

    /// <summary>
    /// Null is enough here because the table's lambdas do not touch the instance until they are
    /// called, and only the keys are read. A row that used t outside its lambda would throw while
    /// the cases are being listed.
    /// </summary>
    public static TheoryData<string> Checks => new(CheckTable(null!).Keys);

    [Theory]
    [MemberData(nameof(Checks))]
    public void Content_check(string name)
    {
        // The iterators are lazy, so ToList is what runs the check.
        var problems = CheckTable(this)[name]().ToList();
        // The message shows at most 40 problems, but the pass or fail rests on the full count.
        Assert.True(problems.Count == 0, name + ":\n  " + string.Join("\n  ", problems.Take(40)));
    }

    static Dictionary<string, Func<IEnumerable<string>>> CheckTable(ContentConsistencyTests t) => new()
    {
        ["every_asset_parses_into_its_record"] = () => t.EveryAssetParses(),
        ["no_built_in_overlay_texts_are_shipped"] = () => t.NoOverlayCopies(),
        ["player_roster_holds_each_member_once"] = () => OncePerMember<ePlayerCharacter>(PlayerFile, t.players.characterDataList.Select(c => c.ID), 62),
        ["enemy_roster_holds_each_kind_once"] = () => OncePerMember<eEnemyCharacter>(EnemyFile, t.enemies.characterDataList.Select(c => c.ID), 110),
        ["boss_roster_holds_each_player_member_once"] = () => OncePerMember<ePlayerCharacter>(BossFile, t.bosses.characterDataList.Select(c => c.ID), 62),
        ["every_enemy_and_boss_has_an_attack"] = () => t.EveryFighterHasAnAttack(),
        ["every_max_level_is_at_least_two"] = () => t.MaxLevels(),
        ["every_player_weapon_and_group_has_enemy_kinds"] = () => t.WeaponsAndGroupsHaveEnemies(),
        ["groups_1_to_15_have_environments"] = () => t.GroupsHaveEnvironments(),
        ["upgrade_tables_cover_every_level"] = () => t.UpgradeTables(),
        ["xp_curve_reaches_the_level_cap"] = () => t.XpCurve(),
        ["ratings_land_in_their_range"] = () => t.Ratings(),
        ["bot_bands_cover_both_tiers_and_rise"] = () => t.BotBands(),
        ["hard_coded_names_exist"] = () => t.HardCodedNames(),
        ["roster_names_follow_the_legend_rules"] = () => t.LegendNames(),
        ["every_text_key_has_english"] = () => t.TextKeys(),
        ["every_bonus_type_has_one_container"] = () => t.BonusContainers(),
        ["every_tutorial_slide_has_its_picture"] = () => t.SlidePictures(),
    };

    IEnumerable<string> EveryAssetParses()
    {
        foreach (var (path, type) in Assets)
        {
            var text = Resources.Load<TextAsset>(path)?.Text;
            if (text is null) { yield return path + ": missing"; continue; }
            // C# does not allow yield return inside a try block that has a catch, so the outcome
            // is carried out in this variable and reported afterwards.
            string? error = null;
            // A null parse result counts as a failure too, though nothing was thrown.
            try { if (FieldJson.FromJson(text, type) is null) error = "empty"; }
            catch (Exception e) { error = e.Message; }
            if (error != null) yield return path + ": not a " + type.Name + ": " + error;
        }
    }

    IEnumerable<string> NoOverlayCopies()
    {
        foreach (var (path, _) in Assets)
        {
            var file = Resources.FindFile(path + ".txt");
            // The ending is tested as well as the null, so a found file with some other extension
            // is not reported.
            if (file != null && file.EndsWith(".txt", StringComparison.Ordinal)) yield return path + ".txt: a built-in overlay copy is shipped";
        }
    }

    /// <summary>
    /// Compares the roster with the enum in both directions. It relies on the valid members having
    /// the values 0 to members - 1 without gaps, so a new character needs the count in CheckTable
    /// raised too.
    /// </summary>
    static IEnumerable<string> OncePerMember<T>(string file, IEnumerable<string> ids, int members) where T : struct, Enum
    {
        var counts = ids.GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());
        for (int v = 0; v < members; v++)
        {
            var name = EnumNames<T>.Name((T)Enum.ToObject(typeof(T), v));
            // An absent name leaves n at 0, so one test catches both missing and repeated records.
            counts.TryGetValue(name, out int n);
            if (n != 1) yield return $"{file}: {name} has {n} records";
        }
        // The other direction: ids that do not parse, or whose value lies outside the range. With
        // 62 members, 61 is accepted and 62 is reported.
        foreach (var id in counts.Keys)
            if (!EnumNames<T>.TryParse(id, out var m) || Convert.ToInt32(m) < 0 || Convert.ToInt32(m) >= members)
                yield return $"{file}: {id} is not a member of {typeof(T).Name}";
    }

    IEnumerable<string> EveryFighterHasAnAttack()
    {
        foreach (var e in enemies.characterDataList.Where(e => e.Attacks.Count == 0)) yield return EnemyFile + ": " + e.ID + " has no attack";
        foreach (var b in bosses.characterDataList.Where(b => b.Attacks.Count == 0)) yield return BossFile + ": " + b.ID + " has no attack";
        // The count is tested first because Attacks[0] would throw on an empty list; those enemies
        // are already reported above.
        foreach (var e in enemies.characterDataList.Where(e => e.Attacks.Count > 0 && e.Attacks[0].Damage.Max <= 0)) yield return EnemyFile + ": " + e.ID + " has a harmless first attack";
    }

    /// <summary>
    /// A cap of 2 is the smallest that leaves one upgrade step, by the MaxLevel - 1 rule that
    /// UpgradeTables uses.
    /// </summary>
    IEnumerable<string> MaxLevels()
    {
        foreach (var e in enemies.characterDataList.Where(e => e.MaxLevel < 2)) yield return $"{EnemyFile}: {e.ID} MaxLevel {e.MaxLevel}";
        foreach (var b in bosses.characterDataList.Where(b => b.MaxLevel < 2)) yield return $"{BossFile}: {b.ID} MaxLevel {b.MaxLevel}";
        // Player characters have their cap by rarity, through GetMaxLevel, so rarities are checked
        // here and not roster entries.
        foreach (var r in new[] { RarityType.COMMON, RarityType.RARE, RarityType.EPIC, RarityType.LEGENDARY })
            if (calc.GetMaxLevel(r) < 2) yield return $"{GameCalculation.AssetPath}: Upgradedata {r} MaxLevel {calc.GetMaxLevel(r)}";
    }

    IEnumerable<string> WeaponsAndGroupsHaveEnemies()
    {
        foreach (var p in players.characterDataList)
        {
            // The range test leans on the enum order, with the real weapons lying from SWORD to
            // HAND. A bad weapon skips the enemy lookup, so one mistake is not reported twice.
            if (p.Weapon is < WeaponType.SWORD or > WeaponType.HAND) yield return $"{PlayerFile}: {p.ID} has weapon {p.Weapon}";
            else if (enemies.GetGroup(p.Group, p.Weapon).Count == 0) yield return $"{PlayerFile}: {p.ID} ({p.Group}, {p.Weapon}) has no enemy kinds";
            // This stands outside the if chain, so a record can be reported both for its weapon
            // and for its group.
            if (environments.GetEnvironments(p.Group).Count == 0) yield return $"{PlayerFile}: {p.ID} group {p.Group} has no environment";
        }
    }

    IEnumerable<string> GroupsHaveEnvironments()
    {
        // The cast covers the groups by number, so the values 1 to 15 are what counts, not the
        // names.
        for (int g = 1; g <= 15; g++)
            if (environments.GetEnvironments((GroupType)g).Count == 0) yield return $"{EnvironmentDataList.AssetPath}: group {(GroupType)g} has no scene";
        // Runs once, after the loop over the groups, on the call that takes no group.
        foreach (var e in environments.GetEnvironments().Where(e => string.IsNullOrEmpty(e.Texture) || string.IsNullOrEmpty(e.Name)))
            yield return $"{EnvironmentDataList.AssetPath}: {e.Scene} lacks a texture or name";
    }

    IEnumerable<string> UpgradeTables()
    {
        foreach (var u in calc.m_UpgradeCalc.Upgradedata)
        {
            // Going from level 1 to the cap takes MaxLevel - 1 steps, so a cap of 10 needs at
            // least 9 card counts and 9 costs. Longer lists pass.
            if (u.CardCount.Count < u.MaxLevel - 1 || u.UpgradeCost.Count < u.MaxLevel - 1)
                yield return $"{GameCalculation.AssetPath}: Upgradedata {u.Rarity} lists fewer than {u.MaxLevel - 1} steps";
            // Comparing the list with its sorted copy lets equal neighbours through: 2, 2, 5
            // passes and 5, 2 fails. A level above the cap fails in either order.
            if (!u.SPData.SequenceEqual(u.SPData.Order()) || u.SPData.Any(l => l > u.MaxLevel))
                yield return $"{GameCalculation.AssetPath}: Upgradedata {u.Rarity} SPData is not ascending within the cap";
        }
        foreach (var dup in calc.m_UpgradeCalc.Upgradedata.GroupBy(u => u.Rarity).Where(g => g.Count() > 1))
            yield return $"{GameCalculation.AssetPath}: Upgradedata lists {dup.Key} twice";
        // Unlike the costs, this table needs an entry for each level, the cap included: 10 entries
        // for a cap of 10, not 9.
        foreach (var x in calc.m_XpCalc.XpUpgradeData)
            if (x.XpDistribuitonLevelwise.Count < calc.GetMaxLevel(x.Rarity)) yield return $"{GameCalculation.AssetPath}: XpUpgradeData {x.Rarity} stops early";
    }

    IEnumerable<string> XpCurve()
    {
        var xp = calc.m_XpCalc;
        // Starting at -1 lets level 1 have the value 0 and still count as a rise.
        long previous = -1;
        // The curve has to list levels 1 to MAX_PLAYERLEVEL - 1; the top level is covered by
        // MAX_XP below.
        for (int level = 1; level < xp.MAX_PLAYERLEVEL; level++)
        {
            var entries = xp.XpCurveBaseData.Where(v => v.LevelNo == level).ToList();
            // A missing or doubled level is skipped without touching previous, so the next one is
            // compared with the last level that had a single entry.
            if (entries.Count != 1) { yield return $"{GameCalculation.AssetPath}: XpCurveBaseData has {entries.Count} entries for level {level}"; continue; }
            if (entries[0].Value <= previous) yield return $"{GameCalculation.AssetPath}: XpCurveBaseData level {level} does not rise";
            // Updated even after a drop, so a curve of 100, 80, 90 gives one problem, at 80, and
            // not two.
            previous = entries[0].Value;
        }
        // By now previous is the curve's last accepted value, and MAX_XP must lie strictly above
        // it. The test for a cap below 2 is needed because the loop then never runs and previous
        // is still -1.
        if (xp.MAX_PLAYERLEVEL < 2 || xp.MAX_XP <= previous) yield return $"{GameCalculation.AssetPath}: MAX_XP {xp.MAX_XP} is not above the curve";
        if (xp.FTUE_XP_LIMIT != 90) yield return $"{GameCalculation.AssetPath}: FTUE_XP_LIMIT is {xp.FTUE_XP_LIMIT}";
    }

    IEnumerable<string> Ratings()
    {
        var cr = variables.CombatRating;
        foreach (var p in players.characterDataList)
        {
            // Factors 0 and 1 are the two ends of the stat interpolation, so these are the lowest
            // and highest ratings a character can be expected to show.
            int low = p.GetCombatRating(cr, 0f), high = p.GetCombatRating(cr, 1f);
            // The high rating may equal CR_RATING_MAX but must be above the low one, so a
            // character whose rating never grows is reported.
            if (low < 1 || high > cr.CR_RATING_MAX || high <= low) yield return $"{PlayerFile}: {p.ID} rates {low}..{high}";
            int scout = p.GetScoutRating(1f);
            if (scout is < 0 or > 100) yield return $"{PlayerFile}: {p.ID} scout rating {scout}";
        }
    }

    IEnumerable<string> BotBands()
    {
        var bots = calc.m_MatchMakingCalc.m_BotSquadData;
        foreach (var tier in new[] { TierType.TIER_1, TierType.TIER_2 })
            foreach (var rarity in new[] { RarityType.COMMON, RarityType.RARE, RarityType.EPIC, RarityType.LEGENDARY })
            {
                var band = bots.GetBand(tier, rarity);
                // The continue also skips the two tests below, which need a band to work on.
                if (band is null || band.Count == 0) { yield return $"{GameCalculation.AssetPath}: no bot band for {tier} {rarity}"; continue; }
                // Repeats are allowed: 3, 3, 5 passes, while 3, 5, 4 is reported as falling.
                if (!band.SequenceEqual(band.Order())) yield return $"{GameCalculation.AssetPath}: bot band {tier} {rarity} falls";
                // Three is also the maxTeamSize that HardCodedNames demands, so the two numbers
                // should be changed together.
                if (players.characterDataList.Count(p => p.Tier == tier && p.Rarity == rarity) < 3)
                    yield return $"{PlayerFile}: fewer than three {tier} {rarity} characters for bot squads";
            }
        foreach (var mode in new[] { eGameMode.VERSUS_RIVAL, eGameMode.VERSUS_RIVAL_QUICKFIGHT })
            if (calc.m_MatchMakingCalc.GetParams(mode) is null) yield return $"{GameCalculation.AssetPath}: no matchmaking parameters for {mode}";
    }

    IEnumerable<string> HardCodedNames()
    {
        // The Scene of the result is compared, so a lookup that answered an unknown name with
        // another environment would still be noticed.
        if (environments.GetEnvironment("WallStreet_01").Scene != "WallStreet_01") yield return EnvironmentDataList.AssetPath + ": no scene WallStreet_01";
        if (variables.maxTeamSize != 3) yield return GameVariables.AssetPath + ": maxTeamSize is " + variables.maxTeamSize;
        if (variables.defaultTerritoryProtection != "protection_1" || variables.defaultIncomeBoost != "income_boost_1")
            yield return GameVariables.AssetPath + ": buff ids are not protection_1 / income_boost_1";
        if (variables.PlayerWallet.GemsInitial != 5 || variables.PlayerData.MIN_TROPHIES != 200) yield return GameVariables.AssetPath + ": wallet or trophy defaults changed";
        // The starters are given by enum value, so reordering ePlayerCharacter would point this
        // check at other characters.
        foreach (var starter in new[] { 2, 4, 25 })
        {
            var c = players.GetCharacterData((ePlayerCharacter)starter);
            if (c is null || c.Rarity != RarityType.COMMON || c.Tier != TierType.TIER_1)
                yield return $"{PlayerFile}: starter {(ePlayerCharacter)starter} is not a common tier-1 character";
        }
        foreach (var kind in new[] { eEnemyCharacter.Ashen_Dagger_FTUE, eEnemyCharacter.Ashen_Projectile_FTUE })
        {
            var need = kind == eEnemyCharacter.Ashen_Dagger_FTUE ? UnitAttackType.STEALTH : UnitAttackType.RANGED;
            // Comparing with true covers two cases at once: a missing record gives null, and a
            // record without the needed attack gives false.
            if (enemies.GetCharacterData(kind)?.Attacks.Any(a => a.Type == need) != true) yield return $"{EnemyFile}: {kind} lacks a {need} attack";
        }
        // BalanceLoadTests also expects 1800 seconds for a common unit before its bonus, so a new
        // clock means changing both.
        if (calc.m_EnergyCalc.unit_health_refill_rate_sec != 1800 || calc.m_EnergyCalc.unit_energy_refill_rate_sec != 1800)
            yield return GameCalculation.AssetPath + ": refill clocks are not 1800 s";
    }

    IEnumerable<string> LegendNames()
    {
        // None and Max are enum markers without a roster record, so they are left out before
        // counting.
        var names = Enum.GetNames<ePlayerCharacter>().Where(n => n is not "None" and not "Max").ToList();
        var legends = names.Where(n => n.EndsWith("_Legend", StringComparison.Ordinal)).ToList();
        // Cuts the suffix and looks for the rest among the names, so a name X_Legend counts as a
        // twin when X is also a member. With 12 legends and 8 twins, 4 have no plain counterpart.
        int twins = legends.Count(l => names.Contains(l[..^"_Legend".Length]));
        if (legends.Count != 12) yield return $"ePlayerCharacter: {legends.Count} names end in _Legend";
        if (twins != 8) yield return $"ePlayerCharacter: {twins} _Legend names twin another member";
        if (names.Count(n => n.Contains("_Epic")) != 1) yield return "ePlayerCharacter: not exactly one _Epic name";
        // A legend missing from the roster gives null, which is not LEGENDARY, so it is reported
        // here as well.
        foreach (var l in legends)
            if (players.GetCharacterData(l)?.Rarity != RarityType.LEGENDARY) yield return $"{PlayerFile}: {l} is not LEGENDARY";
    }

    IEnumerable<string> TextKeys()
    {
        // Gathers each key with the file and entry that use it, so that one loop below can test
        // them all. New content that shows text should add its keys here.
        IEnumerable<(string file, string id, string key)> Keys()
        {
            foreach (var p in players.characterDataList)
            {
                yield return (PlayerFile, p.ID, p.Name);
                yield return (PlayerFile, p.ID, p.Bio);
                foreach (var s in p.Specials) { yield return (PlayerFile, p.ID, s.Name); yield return (PlayerFile, p.ID, s.Desc); yield return (PlayerFile, p.ID, s.DescLong); }
            }
            foreach (var e in enemies.characterDataList) yield return (EnemyFile, e.ID, e.Name);
            foreach (var e in environments.GetEnvironments()) yield return (EnvironmentDataList.AssetPath, e.Scene, e.Name);
            foreach (var s in variables.SkipFtueData.datalst) yield return (GameVariables.AssetPath, s.imageName, s.labelId);
            // MAX is included on purpose of the range: GetWeaponName answers it with
            // k_WEAPON_NONE, so that key must have a text too.
            for (var w = WeaponType.NONE; w <= WeaponType.MAX; w++) yield return ("CharacterStatData", w.ToString(), GetWeaponName(w));
            for (var r = RarityType.NONE; r <= RarityType.ANY; r++) yield return ("CharacterStatData", r.ToString(), GetRarity(r));
        }
        // Stops early, since without a table every key would be reported as missing. Keys is lazy,
        // so nothing has been gathered yet.
        if (english.Count == 0) { yield return TextFile + ": missing or empty"; yield break; }
        // A key fails if it lacks the k_ prefix, is not in the table, or has an empty English
        // cell.
        foreach (var (file, id, key) in Keys())
            if (!key.StartsWith("k_", StringComparison.Ordinal) || !english.TryGetValue(key, out var text) || text.Length == 0)
                yield return $"{file}: {id} names {key}, which has no English text";
    }

    IEnumerable<string> SlidePictures()
    {
        // Three failures end in the same message: no path for the image name, no texture at that
        // path, or a texture of zero width. The path variable is set only when the first pattern
        // matches, so the order of the tests matters.
        foreach (var slide in variables.SkipFtueData.datalst)
            if (Game.Ui.Hub.PanelMenuSkipTutorialImageObject.PicturePath(slide.imageName) is not { } path || Resources.Load<Texture>(path) is not { Width: > 0 })
                yield return $"{GameVariables.AssetPath}: the slide {slide.labelId} names the picture {slide.imageName}, which is not in Textures/Tutorial";
    }

    IEnumerable<string> BonusContainers()
    {
        // Covers the types from HEALTIME_REDUCE up to, but not including, MAX. Both none and two
        // containers for a type are reported.
        for (var b = eBonusType.HEALTIME_REDUCE; b < eBonusType.MAX; b++)
            if (bonuses._bonusContainers.Count(c => c.type == b) != 1) yield return $"{BonusCalculation.AssetPath}: {b} needs exactly one container";
        // The unlock table is checked here too: versus must open at level 1 or later, and a player
        // at the level cap must have at least one slot.
        if (unlocks.VersusUnlockLevel < 1 || unlocks.GetAllSlotsUnlocked(calc.playerLevelMax) == 0) yield return UnlockCalculation.AssetPath + ": versus never opens a slot";
    }

    // RFC 4180: quoted cells may hold commas, doubled quotes and newlines.
    static Dictionary<string, string> ReadCsv(string text)
    {
        // The text is read one character at a time: cell collects the current value, row the
        // finished cells, and rows the finished lines. While quoted is true, commas and newlines
        // are ordinary characters.
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (quoted)
            {
                // This test must come before the one for a closing quote. In "a ""b""" each inner
                // pair adds one quote mark, and the extra i++ steps over its second half, giving a
                // "b".
                if (ch == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (ch == '"') quoted = false;
                else cell.Append(ch);
            }
            else if (ch == '"') quoted = true;
            else if (ch == ',') { row.Add(cell.ToString()); cell.Clear(); }
            else if (ch == '\n') { row.Add(cell.ToString()); cell.Clear(); rows.Add(row); row = []; }
            else if (ch != '\r') cell.Append(ch);
        }
        // Saves the last line when the text does not end in a newline; after a final newline both
        // are empty and no blank row is added.
        if (cell.Length > 0 || row.Count > 0) { row.Add(cell.ToString()); rows.Add(row); }
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // The first two columns must be headed Key and English. Any other layout gives an empty
        // table, which TextKeys reports as missing or empty.
        if (rows.Count == 0 || rows[0].Count < 2 || rows[0][0] != "Key" || rows[0][1] != "English") return table;
        // Skips the header and rows with fewer than two cells, such as blank lines. When a key is
        // repeated, the later row wins.
        foreach (var r in rows.Skip(1)) if (r.Count >= 2) table[r[0]] = r[1];
        return table;
    }
}
