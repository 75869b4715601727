/*
 * Checks the rules for player characters: how a stat record becomes a rating, how id texts map to
 * enum members, and how the roster answers queries. Rating tests build single records, several of
 * them through AtBounds. Roster tests take a fresh list from Roster() and call Initialize before
 * they query it; an overlay or a set of valid characters is put in place first, because Load and
 * Initialize pick them up. Balance settings are shared static state in BalanceData, which some
 * tests change.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using P = Qorvanguard.Game.Rules.Characters.ePlayerCharacter;
using R = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using T = Qorvanguard.Game.Rules.Characters.CharacterStatData.TierType;
using W = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Tests.Rules;

public class PlayerRosterTests : OverlayFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so these defaults are set before every one.
    /// The pairs give each rarity its top level, here 10.
    /// </summary>
    public PlayerRosterTests() => UseDefaults((R.COMMON, 10), (R.RARE, 10), (R.EPIC, 10), (R.LEGENDARY, 10));

    // Stats placed at a fraction of every default bound (finisher inverted: lower rates higher).
    static PlayerCharacterStatData AtBounds(float health, float speed, float attack, float combo, float finisherScore)
    {
        var cr = new COMBAT_RATING();
        // One number serves as both ends of the stat, so the level factor cannot move the rating
        // and the fractions alone decide it.
        static CharacterStatValue Flat(float v) => new(v, v);
        return new PlayerCharacterStatData
        {
            ID = "Korvath",
            Rarity = R.COMMON,
            Health = Flat(cr.CR_HEALTH_MIN + (cr.CR_HEALTH_MAX - cr.CR_HEALTH_MIN) * health),
            SpeedNav = Flat(cr.CR_SPEED_MIN + (cr.CR_SPEED_MAX - cr.CR_SPEED_MIN) * speed),
            TapDamage = Flat(cr.CR_ATTACK_MIN + (cr.CR_ATTACK_MAX - cr.CR_ATTACK_MIN) * attack),
            ComboMultiplier = Flat(cr.CR_COMBO_MIN + (cr.CR_COMBO_MAX - cr.CR_COMBO_MIN) * combo),
            SpeedFinisher = Flat(cr.CR_SPEEDFINISHER_MAX * (1 - finisherScore)),
        };
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 64)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 150)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 16)]
    public void Combat_rating_examples(float h, float s, float a, float c, float k, int expected) =>
        Assert.Equal(expected, AtBounds(h, s, a, c, k).GetCombatRating(0.3f));

    [Fact]
    public void Combat_rating_is_zero_without_game_variables()
    {
        BalanceData.GameVariables = null;
        Assert.Equal(0, AtBounds(1, 1, 1, 1, 1).GetCombatRating(1));
    }

    /// <summary>
    /// An advantage over the main enemies' weapon adds 9 to 64, and a disadvantage takes 9 off.
    /// From 5 the same loss would give -4, but the result stops at 1.
    /// </summary>
    [Theory]
    [InlineData(W.HAND, 64f, 73)]     // HAND beats SWORD_DUAL
    [InlineData(W.SWORD, 64f, 55)]    // SWORD is beaten by SWORD_DUAL
    [InlineData(W.DAGGER, 64f, 64)]
    [InlineData(W.SWORD, 5f, 1)]
    public void Adjusted_rating_counts_main_enemies_by_weapon_advantage(W weapon, float rating, int expected)
    {
        var c = new PlayerCharacterStatData { ID = "Korvath", Weapon = weapon };
        var info = new ScenarioInfoData { enemiesMain = 6, weaponMain = W.SWORD_DUAL, enemiesSupport = 4, weaponSupport = W.POLEARM };
        Assert.Equal(expected, c.GetCombatRatingAdjusted(rating, info));
    }

    [Fact]
    public void Scout_rating_averages_both_stats()
    {
        var c = new PlayerCharacterStatData { ScoutSpeed = new(5, 5), ScoutCost = new(10, 10) };
        Assert.Equal(75, c.GetScoutRating(0.5f));
    }

    /// <summary>
    /// The factor is (level - 1) / (10 - 1), so level 9 gives 8/9. Level 10 would give 1 but is
    /// held at level 9's value.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(9, 8f / 9f)]
    [InlineData(10, 8f / 9f)]
    public void Level_factor_is_capped_one_below_the_top_level(int level, float expected) =>
        Assert.Equal(expected, new PlayerCharacterStatData { Rarity = R.COMMON }.LevelFactor(level));

    [Fact]
    public void Combat_rating_by_level_reaches_factor_one_at_the_cap_and_survives_a_cap_below_two()
    {
        var c = AtBounds(1, 1, 1, 1, 1);
        // Flat stats would rate the same at both levels; this range lets the rating grow.
        c.Health = new CharacterStatValue(35, 150);
        Assert.True(c.GetCombatRating(10) > c.GetCombatRating(1));
        // With a top level of 1 the divisor, top level minus one, is zero. The factor must then be
        // 0, not NaN.
        BalanceData.Calculations!.m_UpgradeCalc.Upgradedata[0].MaxLevel = 1;
        Assert.Equal(0f, c.LevelFactor(5));
        // The 0f literal picks the overload that takes a factor and the 5 picks the one that takes
        // a level; with a factor of 0 they must agree.
        Assert.Equal(c.GetCombatRating(0f), c.GetCombatRating(5));
    }

    /// <summary>
    /// Numeric text must give None, although Enum.TryParse would accept it, and a difference in
    /// case is enough to miss.
    /// </summary>
    [Theory]
    [InlineData("Max", P.Max)]
    [InlineData("None", P.None)]
    [InlineData("5", P.None)]
    [InlineData("-1", P.None)]
    [InlineData("korvath", P.None)]
    [InlineData("", P.None)]
    [InlineData(null, P.None)]
    [InlineData("Korvath", P.Korvath)]
    public void Character_ids_are_exact_member_names(string? text, P expected)
    {
        Assert.Equal(expected, PlayerCharacterDataList.GetCharacterID(text));
        Assert.Equal(expected, new PlayerCharacterStatData { ID = text ?? "" }.CharID);
    }

    [Fact]
    public void Id_validity_excludes_none_and_max_only()
    {
        Assert.False(PlayerCharacterDataList.GetCharacterIDValid(P.Max));
        Assert.False(PlayerCharacterDataList.GetCharacterIDValid(P.None));
        Assert.True(PlayerCharacterDataList.GetCharacterIDValid((P)77));
    }

    /// <summary>
    /// A character and its _Legend counterpart match in either order. An _Epic counterpart does
    /// not, nor does another character's legend.
    /// </summary>
    [Fact]
    public void Legend_twins_are_eligible_both_ways()
    {
        Assert.True(PlayerCharacterDataList.GetCharacterIDEligible(P.Hathra, P.Hathra));
        Assert.True(PlayerCharacterDataList.GetCharacterIDEligible(P.Korvath_Legend, P.Korvath));
        Assert.True(PlayerCharacterDataList.GetCharacterIDEligible(P.Korvath, P.Korvath_Legend));
        Assert.False(PlayerCharacterDataList.GetCharacterIDEligible(P.Meliska, P.Korvath_Legend));
        Assert.False(PlayerCharacterDataList.GetCharacterIDEligible(P.Dunstrel, P.Dunstrel_Epic));
        Assert.False(PlayerCharacterDataList.GetCharacterIDEligible(P.Hathra, P.Nightwarden_Legend));
    }

    /// <summary>
    /// Two records are there for edge cases: Korvath occurs twice, so a lookup has to pick one, and
    /// Ghost has a name that GetCharacterName does not return.
    /// </summary>
    static PlayerCharacterDataList Roster() => new()
    {
        characterDataList =
        [
            new() { ID = "Korvath", Name = "A", Rarity = R.COMMON, Tier = T.TIER_1, Weapon = W.SWORD, Group = CharacterStatData.GroupType.Ashborn },
            new() { ID = "Meliska", Name = "B", Rarity = R.RARE, Tier = T.TIER_1, Weapon = W.DAGGER, Group = CharacterStatData.GroupType.Ashborn },
            new() { ID = "Brannoc", Name = "C", Rarity = R.COMMON, Tier = T.TIER_2, Weapon = W.SWORD, Group = CharacterStatData.GroupType.Ironmaw },
            new() { ID = "Korvath", Name = "dup", Rarity = R.EPIC },
            new() { ID = "Ghost", Name = "G", Rarity = R.COMMON, Tier = T.TIER_1 },
        ],
    };

    [Fact]
    public void Lookups_answer_with_the_first_record()
    {
        var r = Roster();
        r.Initialize();
        Assert.Equal("A", r.GetCharacterData(P.Korvath)!.Name);
        Assert.Equal(R.COMMON, r.GetCharacterRarity(P.Korvath));
        Assert.Equal(R.NONE, r.GetCharacterRarity(P.Zarrek));
        Assert.Equal("A", r.GetCharacterName("Korvath"));
        Assert.Equal("", r.GetCharacterName("Ghost"));
        Assert.Null(r.GetCharacterData((P)77));
        Assert.Equal(5, r.GetCharacterCount());
    }

    [Fact]
    public void Queries_keep_roster_order_and_distinguish_none_from_empty()
    {
        var r = Roster();
        r.Initialize();
        Assert.Equal(["Korvath", "Brannoc", "Ghost"], r.GetCharacters(R.COMMON)!.Select(c => c.ID));
        // Both calls return the same list instance, so a caller that changed it would change later
        // answers.
        Assert.Same(r.GetCharacters(R.COMMON), r.GetCharacters(R.COMMON));
        Assert.Null(r.GetCharacters(R.ANY));
        // Null means no criterion was given. Asking for valid characters counts as one, so the
        // next call returns a list, though an empty one.
        Assert.Null(r.GetCharacters(R.NONE, T.NONE, false));
        Assert.Empty(r.GetCharacters(R.NONE, T.NONE, true)!);
        Assert.Equal(["Korvath", "Ghost"], r.GetCharacters(R.COMMON, T.TIER_1, false)!.Select(c => c.ID));
        Assert.Equal(["Korvath", "Meliska", "Ghost"], r.GetCharacters(R.NONE, T.TIER_1, false)!.Select(c => c.ID));
        Assert.Equal(["Korvath", "Brannoc"], r.GetCharacters(R.NONE, W.SWORD, false)!.Select(c => c.ID));
        Assert.Equal(["Korvath", "Meliska"], r.GetCharacters(CharacterStatData.GroupType.Ashborn, false).Select(c => c.ID));
        Assert.Null(r.GetCharacters(new List<P>(), false));
        // A query by ids follows the order of the request, not the roster's. Zarrek has no record
        // and is skipped, while Korvath, asked for twice, comes back twice.
        Assert.Equal(["Brannoc", "Korvath", "Korvath"], r.GetCharacters([P.Brannoc, P.Zarrek, P.Korvath, P.Korvath], false)!.Select(c => c.ID));
    }

    [Fact]
    public void The_valid_set_filters_rarity_lists_and_valid_queries()
    {
        var r = Roster();
        BalanceData.GachaCharacters = () => [P.Brannoc, P.Meliska];
        r.Initialize();
        Assert.Equal(["Brannoc"], r.GetCharacters(R.COMMON)!.Select(c => c.ID));
        Assert.True(r.IsValidCharacter(P.Meliska));
        Assert.False(r.IsValidCharacter(P.Korvath));
        // The overload with rarity alone applies the valid set by itself; this one does so when
        // its last argument is true.
        Assert.Equal(["Korvath", "Brannoc", "Ghost"], r.GetCharacters(R.COMMON, T.NONE, false)!.Select(c => c.ID));
        Assert.Equal(["Brannoc"], r.GetCharacters(R.COMMON, T.NONE, true)!.Select(c => c.ID));
        Assert.Equal(["Brannoc"], r.GetCharacters([P.Korvath, P.Brannoc], true)!.Select(c => c.ID));

        BalanceData.GachaCharacters = null;
        // The cleared source is taken up by this second Initialize, after which Korvath counts as
        // valid again.
        r.Initialize();
        Assert.True(r.IsValidCharacter(P.Korvath));
    }

    [Fact]
    public void The_overlay_replaces_the_roster_whole()
    {
        var r = Roster();
        // Nothing is merged: Korvath is missing from this text and cannot be found after the load.
        Overlays[PlayerCharacterDataList.AssetPath + ".txt"] = """[{"ID":"Zarrek","Rarity":4},{"ID":"Hathra","Rarity":1}]""";
        r.Load();
        r.Initialize();
        Assert.Equal(["Zarrek", "Hathra"], r.characterDataList.Select(c => c.ID));
        Assert.Null(r.GetCharacterData(P.Korvath));
        Assert.Single(r.GetCharacters(R.LEGENDARY)!);
    }

    /// <summary>
    /// The first text is well-formed JSON of the wrong kind, the second does not parse. Load must
    /// neither throw nor drop the five records.
    /// </summary>
    [Theory]
    [InlineData("""{"ID":"Zarrek"}""")]
    [InlineData("[{]")]
    public void An_overlay_that_is_not_a_list_keeps_the_roster(string text)
    {
        var r = Roster();
        Overlays[PlayerCharacterDataList.AssetPath + ".txt"] = text;
        r.Load();
        Assert.Equal(5, r.GetCharacterCount());
    }
}
