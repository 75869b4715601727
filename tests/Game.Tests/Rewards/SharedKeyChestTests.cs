using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>
/// The territory keys back two chest kinds, from the game's own tables: the new player's territory chest before the
/// loot lesson and the territory chest after it. The chests held always number what the keys cover, whatever their
/// kind, and the story screen's star chest counts as many: a second stack on the same keys was a second grant.
/// </summary>
public class SharedKeyChestTests : GameTablesFixture
{
    [Theory]
    // The lesson fights' fixed keys (108 + 107), the loot lesson's chest, then a story fight's keys.
    [InlineData(215, 1, 9, 43)]
    // Keys after the lesson that reach no new chest: nothing is added.
    [InlineData(215, 1, 2, 42)]
    // More fights, and a chest opened after the lesson as well.
    [InlineData(215, 2, 30, 47)]
    // A player who had keys for one chest only.
    [InlineData(5, 1, 5, 1)]
    public void The_chests_held_on_the_territory_keys_are_the_chests_the_keys_cover(int lessonKeys, int opened, int laterKeys, int held)
    {
        var chests = RewardServices.CreateChestManager();
        var player = new PlayerData();
        GameManager.PlayerData = player;
        var progression = new PlayerProgressionData();
        GameManager.ProgressionData = progression;
        foreach (var c in GameManager.StarterCharacters) player.AddCharacter(c, 1, false, null);

        player.Keys.Add(eRewardType.KEY_TERRITORY, lessonKeys, false);
        Assert.Equal(lessonKeys / 5, chests.GetChestCount(eChestType.FTUE_TERRITORY_CHEST));
        chests.OpenChest(eChestType.FTUE_TERRITORY_CHEST, (_, _, _) => { });
        progression.TutorialData.SetTutorialComplete(eTutorial.LOOT_1);
        for (int i = 1; i < opened; i++) chests.OpenChest(eChestType.FTUE_TERRITORY_CHEST, (_, _, _) => { });
        player.Keys.Add(eRewardType.KEY_TERRITORY, laterKeys, false);

        int keys = player.Keys.GetKeyCount(eRewardType.KEY_TERRITORY);
        Assert.Equal(lessonKeys - 5 * opened + laterKeys, keys);
        int both = chests.GetChestCount(eChestType.FTUE_TERRITORY_CHEST) + chests.GetChestCount(eChestType.TERRITORY_CHEST);
        Assert.Equal(held, both);
        Assert.Equal(keys / 5, both);
        Assert.Equal(both, chests.ChestCount);
        // The story screen's star chest reads the same keys.
        var star = KeyBasedChest.Create(eChestType.TERRITORY_CHEST, eGameMode.STORY)!;
        star.Refresh();
        Assert.Equal(both, star.Quantity);
    }
}
