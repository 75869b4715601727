using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>
/// The new player's first chest, from the game's own tables: the loot lesson promises that its cards let a fighter
/// rise, and the upgrade lesson after it teaches on the tutorial partner, so whatever the draw his bar must be full.
/// </summary>
public class FirstChestTests : GameTablesFixture
{
    [Theory]
    // The road's first chest comes after the second story fight, often with its level-up.
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(2029, 1)]
    [InlineData(31337, 2)]
    [InlineData(424242, 2)]
    public void The_first_chest_fills_the_tutorial_partners_bar_so_the_upgrade_lesson_has_an_upgrade_to_teach(int seed, int level)
    {
        var chests = RewardServices.CreateChestManager();
        var player = new PlayerData();
        GameManager.PlayerData = player;
        while (player.Level < level) player.AddXp(10, null);
        foreach (var c in GameManager.StarterCharacters) player.AddCharacter(c, 1, false, null);
        var partner = player.GetCharacter(UIManager.UpgradeCharacter)!;
        Assert.False(partner.IsPlayerUpgradable);
        Qorvanguard.Engine.Rand.Seed(seed);

        chests.GiveReward(eChestType.FTUE_TERRITORY_CHEST, eGameMode.STORY, player.Level, player.Trophies, (string?)null, true);
        List<RewardData>? shown = null;
        chests.OpenChest(eChestType.FTUE_TERRITORY_CHEST, (_, rewards, _) => shown = rewards);

        Assert.Equal(level, player.Level);
        Assert.True(partner.IsPlayerUpgradable, $"after the first chest the partner holds {partner.CardCount} of the {partner.CardsRequired} cards his upgrade needs");
        // The random character slot still draws a fighter of its own: the partner's cards come as one entry.
        var cards = shown!.FindAll(r => r.Type == eRewardType.CHARACTER);
        Assert.Single(cards, r => r.Subtype == (int)UIManager.UpgradeCharacter);
        Assert.Equal(2, cards.Count);
    }
}
