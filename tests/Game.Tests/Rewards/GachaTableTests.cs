/*
 * Pins down how the newer gacha tables are searched and replaced, along with the RangeMinMax they
 * share. Most look-ups run on small tables made by Thresholds, where each entry pairs a level with
 * the characters it unlocks. The overlay tests route a JSON text through PluginDataFiles.Reader
 * and then call Load, which takes over both lists or leaves both alone. The reader must be set
 * before Load, since that call is what consults it.
 */
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>The gacha tables' look-ups, the shared range and the overlay.</summary>
public class GachaTableTests : RewardsFixture
{
    static NewGachaCalculation Thresholds(params (int level, ePlayerCharacter[] chars)[] entries) => new()
    {
        _gachaLevelDependentValues = entries.Select(e => new NewGachaLevelDependentValues { Levelthreshold = e.level, CharacterList = [.. e.chars] }).ToList(),
    };

    /// <summary>
    /// A level between thresholds uses the one below it, so 4 gives 1. A level under the first
    /// threshold, such as 0, also gets the first entry instead of null.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(4, 1)]
    [InlineData(0, 1)]
    [InlineData(99, 10)]
    public void LevelDependentValues_TakeTheGreatestThresholdReached(int level, int threshold)
    {
        var g = Thresholds((1, []), (5, []), (10, []));
        Assert.Equal(threshold, g.GetLevelDependentValues(level)!.Levelthreshold);
    }

    [Fact]
    public void DefaultCharacters_AreTheRaritysList_EmptyWithoutTableOrList()
    {
        var (a, b, c) = (ePlayerCharacter.Korvath, ePlayerCharacter.Brannoc, ePlayerCharacter.Meliska);
        RewardServices.NewGacha = new NewGachaCalculation
        {
            // A list the table file leaves out reads as null.
            defaultCharacterList = new DefaultCharacterList { commonCards = [a], rareCards = [b], epicCards = [c], legendaryCards = null! },
        };
        Assert.Equal([a], RewardServices.DefaultCharacters(CharacterStatData.RarityType.COMMON));
        // NONE has no list of its own and uses the common one.
        Assert.Equal([a], RewardServices.DefaultCharacters(CharacterStatData.RarityType.NONE));
        Assert.Equal([b], RewardServices.DefaultCharacters(CharacterStatData.RarityType.RARE));
        Assert.Equal([c], RewardServices.DefaultCharacters(CharacterStatData.RarityType.EPIC));
        Assert.Empty(RewardServices.DefaultCharacters(CharacterStatData.RarityType.LEGENDARY));
        // A missing list, a missing DefaultCharacterList and a missing table all yield an empty
        // result, so callers can loop over it without a null check.
        RewardServices.NewGacha.defaultCharacterList = null!;
        Assert.Empty(RewardServices.DefaultCharacters(CharacterStatData.RarityType.RARE));
        RewardServices.NewGacha = null;
        Assert.Empty(RewardServices.DefaultCharacters(CharacterStatData.RarityType.RARE));
    }

    [Fact]
    public void Pool_CollectsEachCharacterOnce_InOrderOfFirstAppearance()
    {
        var (a, b, c) = (ePlayerCharacter.Korvath, ePlayerCharacter.Brannoc, ePlayerCharacter.Meliska);
        // Brannoc is in two entries and level 5 occurs twice, which separates the look-ups that
        // drop repeats from the one that keeps them.
        var g = Thresholds((1, [a, b]), (5, [b, c]), (5, [c]));
        Assert.Equal([a, b, c], g.GetLevelDevendentCharacterList(5));
        Assert.Equal([a, b], g.GetLevelDevendentCharacterList(4));
        // This look-up takes only entries whose threshold equals the level and joins them as they
        // are, so c appears twice. Level 3 matches no threshold and gives nothing, although level
        // 1 has been reached.
        Assert.Equal([b, c, c], g.GetAllCharactersLevelUnlock(5));
        Assert.Empty(g.GetAllCharactersLevelUnlock(3));
        Assert.Equal([a, b, c], g.GetAllCharacters());
        Assert.True(g.GetCharacterLevelUnlock(c, out int at) && at == 5);
        Assert.Equal([a, c], g.GetCharacterList(5, CharacterStatData.RarityType.COMMON));
        var empty = new NewGachaCalculation();
        Assert.Null(empty.GetLevelDependentValues(3));
        Assert.Empty(empty.GetLevelDevendentCharacterList(3));
        // The out value is -1 when the character is in no entry, so it must not be read as a level
        // without checking the result.
        Assert.False(empty.GetCharacterLevelUnlock(a, out int none) || none != -1);
    }

    [Fact]
    public void ContainerNames_AreMatchedExactly_AndKeyChestsFiltered()
    {
        // Besides the two that should pass, the list has one chest for each reason to be filtered
        // out: inactive, keysMax of 0, and STAR, which does not count as a key kind.
        var g = new NewGachaCalculation
        {
            _gachaContainers =
            [
                new() { name = "gold" },
                Key(eChestType.TROPHY_CHEST, eRewardType.KEY_TROPHY),
                new() { name = "EVENT_CHEST", bIsKeyChest = true, keysMax = 5, key = eRewardType.KEY_EVENT, bIsActive = false },
                new() { name = "RARE_CHEST", bIsKeyChest = true, keysMax = 0, key = eRewardType.KEY_RARE },
                new() { name = "EPIC_CHEST", bIsKeyChest = true, keysMax = 5, key = eRewardType.STAR },
                Key(eChestType.TERRITORY_CHEST, eRewardType.KEY_TERRITORY),
            ],
        };
        // The look-up by type compares the name with exact case, so "gold" is not found, yet the
        // container's own Chest property still reads it as GOLD.
        Assert.Null(g.GetGachaContainer(eChestType.GOLD));
        Assert.Equal(eChestType.GOLD, g._gachaContainers[0].Chest);
        // NONE means no filter on the kind of key, and the table's order is kept.
        Assert.Equal(["TROPHY_CHEST", "TERRITORY_CHEST"], g.GetKeyBasedGachaContainers(eRewardType.NONE).Select(c => c.name));
        Assert.Equal(["TERRITORY_CHEST"], g.GetKeyBasedGachaContainers(eRewardType.KEY_TERRITORY).Select(c => c.name));
        Assert.Equal(1, g.GetNewCharacterLimit(eChestType.SUPER));
    }

    /// <summary>
    /// The upper end is left out, so 3 to 6 gives 3, 4 or 5 and 7 to 8 gives only 7. An empty or
    /// reversed range gives its minimum, and -1 to -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(-1, -1, 0, 0)]
    [InlineData(7, 7, 7, 7)]
    [InlineData(7, 8, 7, 7)]
    [InlineData(8, 7, 8, 8)]
    [InlineData(3, 6, 3, 5)]
    public void RangeDraw_StaysWithinItsEnds(int min, int max, int lowest, int highest)
    {
        var seen = new HashSet<int>();
        // A fixed seed makes the 300 draws repeatable, so the lowest and highest values seen do
        // not vary between runs.
        Qorvanguard.Engine.Rand.Seed(7);
        for (int i = 0; i < 300; i++) seen.Add(new RangeMinMax(min, max).GetRandom());
        Assert.Equal(lowest, seen.Min());
        Assert.Equal(highest, seen.Max());
        if (min == 3) Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void AccumulateRange_MovesOneEndPerCall()
    {
        var r = new RangeMinMax(5, 10);
        // The first call lowers the minimum from 5 to 2 and leaves the maximum at 10, although 20
        // is larger. Only when the minimum no longer moves does the second call raise the maximum.
        r.AccumudateRange(new RangeMinMax(2, 20));
        Assert.Equal((2, 10), (r.Min, r.Max));
        r.AccumudateRange(new RangeMinMax(2, 20));
        Assert.Equal((2, 20), (r.Min, r.Max));
    }

    /// <summary>
    /// The first string only labels the case in the test output; the second is the overlay text
    /// handed to Load.
    /// </summary>
    public static TheoryData<string, string> BadOverlays => new()
    {
        { "no levels", """{"_gachaContainers":[{"name":"GOLD"}],"_gachaLevelDependentValues":[]}""" },
        { "unknown chest", """{"_gachaContainers":[{"name":"GOLDEN"}],"_gachaLevelDependentValues":[{"Levelthreshold":1}]}""" },
        { "twice", """{"_gachaContainers":[{"name":"GOLD"},{"name":"GOLD"}],"_gachaLevelDependentValues":[{"Levelthreshold":1}]}""" },
        { "descending", """{"_gachaContainers":[],"_gachaLevelDependentValues":[{"Levelthreshold":5},{"Levelthreshold":1}]}""" },
        { "slot without choices", """{"_gachaContainers":[{"name":"GOLD","levels":[{"items":[{"probablity":100}]}]}],"_gachaLevelDependentValues":[{"Levelthreshold":1}]}""" },
        { "bad filter", """{"_gachaContainers":[{"name":"GOLD","levels":[{"items":[{"probablity":100,"rewardChoices":[{"probablitiy":100,"rewardType":"CHARACTER","rewardSubTypes":[{"rewardSubType":"RARITY","subType":"SHINY"}]}]}]}]}],"_gachaLevelDependentValues":[{"Levelthreshold":1}]}""" },
        { "pool outside the roster", """{"_gachaContainers":[],"_gachaLevelDependentValues":[{"Levelthreshold":1,"CharacterList":["Ysmera"]}]}""" },
        { "no container list", """{"_gachaLevelDependentValues":[{"Levelthreshold":1}]}""" },
        { "not json", "{" },
    };

    [Theory, MemberData(nameof(BadOverlays))]
    public void Overlay_ThatFailsItsChecks_KeepsTheBuiltInTables(string _, string overlay)
    {
        // The reader answers for this one path and returns null for other names, which stands for
        // no overlay file.
        Qorvanguard.Game.Config.PluginDataFiles.Reader = name => name == "Configs/_NewGachaCalculation.txt" ? overlay : null;
        var g = SmallGacha();
        g.Load();
        // No overlay contains SILVER or three thresholds, so these two checks show that neither
        // list was taken over, even where only one of them was bad.
        Assert.NotNull(g.GetGachaContainer(eChestType.SILVER));
        Assert.Equal(3, g._gachaLevelDependentValues.Count);
    }

    [Fact]
    public void Overlay_ThatPasses_ReplacesBothListsWhole()
    {
        Qorvanguard.Game.Config.PluginDataFiles.Reader = name => name == "Configs/_NewGachaCalculation.txt"
            ? """{"_gachaContainers":[{"name":"GOLD","keysMax":3}],"_gachaLevelDependentValues":[{"Levelthreshold":1,"CharacterList":["Brannoc"]}]}"""
            : null;
        var g = SmallGacha();
        g.Load();
        // SILVER was in the built-in table but not in the overlay. Its absence shows that the
        // lists are replaced and not merged by name.
        Assert.Null(g.GetGachaContainer(eChestType.SILVER));
        Assert.Equal(3, g.GetGachaContainer(eChestType.GOLD)!.keysMax);
        Assert.Equal([ePlayerCharacter.Brannoc], g.GetAllCharacters());
    }
}
