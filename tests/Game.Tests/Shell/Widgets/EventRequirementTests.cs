/*
 * Checks the strip that shows an event's requirements page by page, by loading its layout under a
 * UI root and reading the rows, markers and sprites afterwards. A test gets its strip from Strip,
 * feeds text values to LoadContents and, where time matters, steps Host before it looks again. The
 * balance data is static state shared with whatever runs next, so the constructor loads it and
 * Dispose resets it. The theory data loads it for itself, because xUnit reads that data before any
 * constructor has run.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Widgets;

/// <summary>The event requirement strip's pages, markers and page turns, and its rows' faces.</summary>
public sealed class EventRequirementTests : HeadlessTest
{
    readonly UIRoot root;

    public EventRequirementTests()
    {
        BalanceData.LoadAll();
        root = UIRoot.Create();
    }

    public override void Dispose()
    {
        BalanceData.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The page size goes in before Init, so Init already works with the size under test. Contents
    /// are left to the caller, since several tests load one strip more than once.
    /// </summary>
    PanelMenuEventRequirementContainer Strip(int perPage = 1)
    {
        var go = EngineObject.Instantiate(UILayout.Load("Prefabs/UI/Menu/PanelMenuEventRequirementContainer")!, root.Transform);
        var strip = go.GetComponent<PanelMenuEventRequirementContainer>()!;
        strip.MAX_CONTENTS = perPage;
        strip.Init();
        return strip;
    }

    /// <summary>
    /// The casing is mixed on purpose: the strip has to match names without regard to case, as the
    /// expected values here do. n may be 0 to 3; a larger n makes the range throw.
    /// </summary>
    static string[] Characters(int n) => new[] { "Korvath", "meliska", "BRANNOC" }[..n];

    /// <summary>
    /// Hidden markers are dropped, so an empty list means no paging is shown, while [1, 0.25, 0.25]
    /// means three pages with the first one current.
    /// </summary>
    static List<float> LitMarkers(PanelMenuEventRequirementContainer s) =>
        s.contentMarkers!.Where(m => m.GameObject.ActiveSelf).Select(m => m.Alpha).ToList();

    [Fact]
    public void One_value_shows_one_row_without_markers_or_page_turns()
    {
        var strip = Strip();
        var names = Characters(1);
        strip.LoadContents(eRequirementType.Character, [.. names]);
        Assert.Equal("Require_00", strip.RequirementObjs![0].GameObject.Name);
        // An index of -1 stands for "no paging": the single value already fills the page of one.
        Assert.Equal(-1, strip.contentIndex);
        Assert.Empty(LitMarkers(strip));
        // 80 frames of 0.1 s make 8 s, longer than two page intervals of 3.5 s, so a strip that
        // turned pages by mistake would have had time to show it.
        Host.RunFrames(80, 0.1f);
        Assert.Equal(Enum.Parse<ePlayerCharacter>(names[0], true), strip.RequirementObjs[0]._id);
    }

    [Fact]
    public void Three_characters_one_a_page_turn_every_3_5_s_and_come_round_with_the_markers_lit_in_turn()
    {
        var strip = Strip();
        var names = Characters(3);
        strip.LoadContents(eRequirementType.Character, [.. names]);
        Assert.Equal([1f, 0.25f, 0.25f], LitMarkers(strip));
        var row = strip.RequirementObjs![0];
        var seen = new List<ePlayerCharacter> { row._id };
        for (int page = 0; page < 3; page++)
        {
            // In the first pass 34 frames reach 3.4 s, just short of the turn at 3.5 s, and the
            // next two reach 3.6 s, just past it. The old and the new character are thus both
            // checked close to the turn.
            Host.RunFrames(34, 0.1f);
            Assert.Equal(seen[^1], row._id);
            Host.RunFrames(2, 0.1f);
            seen.Add(row._id);
        }
        // Four entries are expected from three turns: the three names in order, then the first
        // again, which proves the wrap from the last page.
        Assert.Equal(names.Select(n => Enum.Parse<ePlayerCharacter>(n, true)).Append(Enum.Parse<ePlayerCharacter>(names[0], true)), seen);
        Assert.Equal([1f, 0.25f, 0.25f], LitMarkers(strip));
        // The turn animates the row, so half a second more passes before its scale and alpha are
        // compared with 1.
        Host.RunFrames(5, 0.1f);
        Assert.Equal(1f, row.Transform.LocalScale.X, 2);
        Assert.Equal(1f, row.GetComponent<UIWidget>()!.Alpha, 2);
        Assert.Contains(Localization.Get(BalanceData.PlayerStats!.GetCharacterData(seen[^1])!.Name).ToUpperInvariant(), Backend.LastTexts);
    }

    [Fact]
    public void Two_values_on_a_two_row_page_fill_both_rows_without_markers()
    {
        var strip = Strip(2);
        strip.LoadContents(eRequirementType.Rarity, ["rare", "LEGENDARY"]);
        // Two values divided over pages of two give one page, so paging stays off just as with a
        // single value.
        Assert.Equal(-1, strip.contentIndex);
        Assert.Equal([CharacterStatData.RarityType.RARE, CharacterStatData.RarityType.LEGENDARY], strip.RequirementObjs!.Select(r => r.RarityType));
        Assert.Empty(LitMarkers(strip));
    }

    [Fact]
    public void A_rarity_NONE_or_an_unknown_name_leaves_the_row_as_it_was()
    {
        var strip = Strip();
        // A real weapon is loaded first, so that the refused values below have a known state to
        // leave untouched.
        strip.LoadContents(eRequirementType.Weapon, ["POLEARM"]);
        var row = strip.RequirementObjs![0];
        Assert.Equal(CharacterStatData.WeaponType.POLEARM, row.WeaponType);
        strip.LoadContents(eRequirementType.Weapon, ["NONE"]);
        Assert.Equal(CharacterStatData.WeaponType.POLEARM, row.WeaponType);
        strip.LoadContents(eRequirementType.Weapon, ["Trebuchet"]);
        Assert.Equal(CharacterStatData.WeaponType.POLEARM, row.WeaponType);
        // A number or a padded name is no weapon's name either.
        foreach (var text in new[] { "1", " SWORD", "SWORD, DAGGER" })
        {
            // Enum.Parse accepts digits, surrounding spaces and comma-separated lists, so matching
            // by it alone would not be strict enough for these three texts.
            strip.LoadContents(eRequirementType.Weapon, [text]);
            Assert.Equal(CharacterStatData.WeaponType.POLEARM, row.WeaponType);
        }
        Assert.Equal(eRequirementType.Weapon, row._RequirementType);
    }

    [Fact]
    public void The_rating_strip_shows_its_single_range_text_and_an_empty_list_hides_everything()
    {
        var strip = Strip();
        strip.LoadContents(eRequirementType.Rating, ["120 - 340"]);
        var row = strip.RequirementObjs![0];
        Assert.Equal("120 - 340", row.labelRating!.Text);
        Assert.True(row.widgetRating!.GameObject.ActiveSelf);
        Assert.False(row.widgetCharacter!.GameObject.ActiveSelf);
        // With its collider off, a rating row takes no pointer input.
        Assert.False(row.collider!.Enabled);
        // LastTexts holds what was drawn, so a frame has to run before the text can be found
        // there.
        Host.RunFrames(1);
        Assert.Contains("120 - 340", Backend.LastTexts);
        strip.LoadContents(eRequirementType.Rating, []);
        Assert.False(row.GameObject.ActiveSelf);
        Assert.Empty(LitMarkers(strip));
    }

    // A character of each rarity: its card face takes the card's own pictures for the rarity and the weapon, at their pixel sizes.
    public static TheoryData<ePlayerCharacter> OneOfEachRarity()
    {
        BalanceData.LoadAll();
        var data = new TheoryData<ePlayerCharacter>();
        // First throws when a rarity has no character, so a gap in the balance data fails loudly
        // instead of quietly dropping a case.
        foreach (var rarity in new[] { CharacterStatData.RarityType.COMMON, CharacterStatData.RarityType.RARE, CharacterStatData.RarityType.EPIC, CharacterStatData.RarityType.LEGENDARY })
            data.Add(BalanceData.PlayerStats!.characterDataList.First(c => c.Rarity == rarity && c.CharID != ePlayerCharacter.None).CharID);
        return data;
    }

    [Theory]
    [MemberData(nameof(OneOfEachRarity))]
    public void A_character_row_shows_the_cards_own_pictures_of_its_rarity_and_weapon_at_their_pixel_sizes(ePlayerCharacter id)
    {
        var strip = Strip();
        strip.LoadContents(eRequirementType.Character, [id.ToString()]);
        var row = strip.RequirementObjs![0];
        var stat = BalanceData.PlayerStats!.GetCharacterData(id)!;
        // The expected size is read from the atlas entry, not written here, so replacing a picture
        // with one of another size keeps the check valid.
        void Pictured(UISprite sprite, string name)
        {
            Assert.Equal(name, sprite.SpriteName);
            var picture = UIAtlas.Default.Get(name)!;
            Assert.Equal((picture.Source.Width, picture.Source.Height), (sprite.Width, sprite.Height));
            // The picture carries its colour: the sprite is not tinted over it.
            Assert.Equal(Color.White, sprite.Color);
        }
        Pictured(row.spriteCharBg!, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundSprite(stat.Rarity));
        Pictured(row.spriteWeaponFrame!, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponFrame(stat.Rarity));
        Pictured(row.spriteCharWeapon!, Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetWeaponSprite(stat.Weapon));
        // The weapon glyph keeps its pixel size as a widget and is shrunk by its transform: 80
        // wide would show as 50.
        Assert.Equal(0.625f, row.spriteCharWeapon!.Transform.LocalScale.X);
        Assert.Equal(Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetGradientColor(stat.Rarity, true), row.spriteGradient!.Color);
        Assert.Equal(UISpriteType.Advanced, row.spriteCharIcon!.Type);
        // The background is a card, as large as the face it stands for.
        Assert.Equal((180f, 240f), (row.spriteCharBg!.Width, row.spriteCharBg.Height));
    }

    [Theory]
    [InlineData("RARE", "CardRareReward")]
    [InlineData("legendary", "CardLegendaryReward")]
    public void A_rarity_row_shows_the_raritys_card_at_1_3_and_a_weapon_row_the_cards_weapon_glyph_at_1_6(string rarity, string card)
    {
        var strip = Strip();
        strip.LoadContents(eRequirementType.Rarity, [rarity]);
        var row = strip.RequirementObjs![0];
        Assert.Equal(card, row.spriteGenericIcon!.SpriteName);
        Assert.Equal(1.3f, row.spriteGenericIcon.Transform.LocalScale.X);
        // The same strip goes from a rarity to a weapon, so this also covers a row changing its
        // requirement type.
        strip.LoadContents(eRequirementType.Weapon, ["HAMMERAXE"]);
        Assert.Equal("WeaponHammer", row.spriteWeaponIcon!.SpriteName);
        var picture = UIAtlas.Default.Get("WeaponHammer")!;
        Assert.Equal(picture.Source.Width, row.spriteWeaponIcon.Width);
        Assert.Equal(1.6f, row.spriteWeaponIcon.Transform.LocalScale.X);
    }
}
