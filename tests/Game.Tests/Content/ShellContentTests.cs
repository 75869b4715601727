/*
 * Checks that the resources read at start-up resolve to files under the content root, and that two
 * of the balance assets yield usable tables. StartupResources gathers the paths from the game's
 * own constants, and the theory runs once for each path. The second test goes further than
 * existence: it loads the gacha and faction assets and looks at what comes out of them.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Gacha;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Content;

/// <summary>Every resource the start-up reads is built in under content/ and reads as what it should be.</summary>
public sealed class ShellContentTests : HeadlessTest
{
    public static TheoryData<string> StartupResources
    {
        get
        {
            // The balance paths come from the game's own list, so a path added there is checked
            // without a change here. The other entries are added by hand.
            var d = new TheoryData<string>();
            foreach (var p in GameManager.BalanceAssetPaths) d.Add(p);
            d.Add(AudioManager.AudioFolder + AudioManager.UiGroups);
            d.Add(AudioManager.AudioFolder + AudioManager.MenuMusic);
            d.Add(AudioManager.AudioFolder + AudioManager.GameMusic);
            d.Add(GameManager.QuestDataBuiltIn);
            d.Add("TovrinGamesData/game_variable_api_files/cdn_files/" + GameManager.DailyRewardsFile);
            d.Add(LocalizationSetup.BuiltInAsset);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(StartupResources))]
    public void The_resource_is_a_file_inside_content(string path)
    {
        var file = Resources.FindFile(path);
        Assert.True(file is not null, path + " is not built in");
        // The separator is added to the root so that a sibling folder whose name merely begins
        // with the root's name does not pass. Both paths are made absolute first, so they compare
        // in the same form.
        Assert.StartsWith(Path.GetFullPath(App.ContentRoot) + Path.DirectorySeparatorChar, Path.GetFullPath(file!));
    }

    [Fact]
    public void The_balance_assets_fill_the_tables_the_loaders_derive()
    {
        var gacha = BuiltInAsset.Load<NewGachaCalculation>(NewGachaCalculation.AssetPath)!;
        var borough = new Dictionary<int, List<ePlayerCharacter>>();
        // Fills the dictionary it is given from the territory chest's container, so an empty
        // dictionary afterwards means that the container yielded no characters.
        GameManager.FileCharacters(gacha.GetGachaContainer(eChestType.TERRITORY_CHEST), borough, null);
        Assert.NotEmpty(borough);
        var factions = BuiltInAsset.Load<FactionDataList>(FactionDataList.AssetPath)!;
        Assert.Equal(14, factions._factions.Count);
        // The player's faction is exempt from needing leaders.
        Assert.All(factions._factions.Where(f => f.ID != eFactionNames.Player), f => Assert.NotEmpty(f.leaders));
    }
}
