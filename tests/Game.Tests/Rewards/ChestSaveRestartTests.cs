/*
 * Follows chests through a whole game life: keys become chests, one is opened, the state is saved,
 * the game is killed and started again. Boot runs StartUp before loading, so the chest manager
 * exists when its saved state arrives. Rewards wait in two places: PendingRewards for the reward
 * screen, and CachedRewards for grants the backend has not confirmed. After the restart,
 * OnMenuStart moves unconfirmed grants back into the pending queue, and the test tracks them by
 * tag and id.
 */
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Save;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>Keys to chests, an opening, the save and a restart, over the game's own tables and the real save hub.</summary>
public class ChestSaveRestartTests : SaveFixture
{
    public ChestSaveRestartTests()
    {
        RewardServices.LoadTables();
        // A fixed seed makes the opening repeatable; the test needs a roll that contains both gold
        // and characters.
        Qorvanguard.Engine.Rand.Seed(29);
    }

    public override void Dispose()
    {
        // The reward services are static, so they are cleared before the base class takes down the
        // rest.
        RewardServices.ResetForTests();
        base.Dispose();
    }

    static void StartUp()
    {
        OnlineServices.Facade = new LoggedInFacade();
        RewardServices.CreateChestManager();
    }

    [Fact]
    public void TenKeys_TwoChests_OneOpened_Saved_Restarted_AndTheUnconfirmedGrantsReplayed()
    {
        var core = Boot("a", beforeLoad: StartUp);
        core.EndLoginPhase(localProfile: true);
        var chests = RewardServices.ChestManager!;
        var player = core.LivePlayer;

        player.Keys.Add(eRewardType.KEY_TERRITORY, 10, false);
        // The type is read from the first chest, and both chests must share it for the count to be
        // 2.
        var type = chests.Chests[0].ChestType;
        Assert.Equal(2, chests.GetChestCount(type));
        Assert.True(RewardServices.NewGacha!.GetGachaContainer(type)!.IsValidKeyChest);

        List<RewardData>? rewards = null;
        Dictionary<ePlayerCharacter, bool>? ownedBefore = null;
        chests.OpenChest(type, (_, r, o) => (rewards, ownedBefore) = (r, o));
        // A chest costs 5 keys, and they are spent on opening, not when the chest appears: all 10
        // were held until now.
        Assert.Equal(5, player.Keys.GetKeyCount(eRewardType.KEY_TERRITORY));
        Assert.Equal(1, chests.ChestCount);
        Assert.NotEmpty(rewards!);
        var order = new[] { eRewardType.EXPERIENCE, eRewardType.CURRENCY_SOFT, eRewardType.CURRENCY_HARD, eRewardType.CHARACTER };
        // Types outside the list get the rank after the last, so they may only come at the end.
        // Ranks equal to their own sorted copy prove the order.
        var ranks = rewards!.Select(r => Array.IndexOf(order, r.Type) is var i and >= 0 ? i : order.Length).ToList();
        Assert.Equal(ranks.Order(), ranks);
        var characters = rewards!.Where(r => r.Type == eRewardType.CHARACTER).ToList();
        Assert.NotEmpty(characters);
        foreach (var c in characters)
        {
            // The card count equals the reward only because the character is new; the ownership
            // map must describe the time before the opening.
            Assert.Equal(c.Count, player.GetCharacter((ePlayerCharacter)c.Subtype)!.CardCount);
            Assert.False(ownedBefore![(ePlayerCharacter)c.Subtype]);
        }
        // The opening queued the rest for the reward screen, which takes the gold off the queue and caches it as it
        // credits it on the backend.
        Assert.Equal(rewards!.Where(r => r.Type != eRewardType.CHARACTER), chests.PendingRewards);
        var gold = rewards!.First(r => r.Type == eRewardType.CURRENCY_SOFT);
        chests.RemovePendingReward(eRewardType.CURRENCY_SOFT, -1);
        chests.AddCachedReward(gold, "Wallet_CURRENCY_SOFT");
        var queued = chests.PendingRewards.Select(r => r.Type).ToList();
        var tags = chests.CachedRewards.Select(g => g.Tag).ToList();
        // The opening caches the character grants by itself, so their tags come before the gold
        // added by hand.
        Assert.Equal(characters.Select(c => "Character_" + (ePlayerCharacter)c.Subtype).Append("Wallet_CURRENCY_SOFT"), tags);
        Assert.All(characters, c => Assert.NotNull(c.Id));

        // The backend answers the first character's grant, sent under its id; a confirmation by tag alone leaves a
        // grant with an id of its own cached.
        chests.OnUserInventoryCredited(tags[characters.Count - 1]);
        // Only this confirmation, by id, removes a grant, which is why the checks after the
        // restart skip one tag.
        Qorvanguard.Game.Backend.InventoryChangeIds.Raise(characters[0].Id, true, 0, null);
        core.Hub.Save(true, false);
        // Taken before the kill as the reference for what the restarted manager must load.
        var saved = SaveJson.Write(chests.Pack());
        core.Kill();

        core = Boot("a", beforeLoad: StartUp);
        var restarted = RewardServices.ChestManager!;
        Assert.NotSame(chests, restarted);
        // Has to come before OnMenuStart, which empties the cache into the queue and so changes
        // the packed state.
        Assert.Equal(saved, SaveJson.Write(restarted.Pack()));
        Assert.Equal(5, core.LivePlayer.Keys.GetKeyCount(eRewardType.KEY_TERRITORY));

        core.EndLoginPhase(localProfile: true);
        RewardServices.OnMenuStart();
        Assert.Equal(0, restarted.CachedRewardsCount);
        // Entries already queued keep their places at the front; the replayed ones follow.
        Assert.Equal(queued, restarted.PendingRewards.Take(queued.Count).Select(r => r.Type));
        var replayed = restarted.PendingRewards.Skip(queued.Count).ToList();
        Assert.Equal(tags.Skip(1), replayed.Select(r => r.Type == eRewardType.CHARACTER ? "Character_" + (ePlayerCharacter)r.Subtype : "Wallet_" + r.Type));
        // The flags mark a replayed grant, so that showing it does not cache it a second time.
        Assert.All(replayed, r => Assert.True(r.bFromCached && r.bAvoidCaching));
        Assert.Equal(characters.Skip(1).Select(c => c.Id), replayed.Where(r => r.Type == eRewardType.CHARACTER).Select(r => r.Id));
        Assert.Equal(1, restarted.GetChestCount(type));
    }
}
