using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>A store bundle's fighter killed after his cards reached the account, delivered again by the next start.</summary>
public sealed partial class KillRecoveryTests
{
    /// <summary>The bundle's fighter item as a purchase unlocks it: ten cards under the grant id derived from the payment's.</summary>
    static void UnlockBundleFighter(string payment) =>
        new UIItem { category = UIProductCategory.CARD, character = ePlayerCharacter.Osbrec }.Unlock("Offer_WarBundle", 10, UIProduct.GrantId(payment, 1));

    [Fact]
    public void A_bundle_delivered_again_by_a_start_before_it_read_the_catalogue_leaves_the_fighters_cards_as_the_account_holds_them()
    {
        FirstRun();
        var core = SignedIn();
        Inventory();
        var item = ItemId(ePlayerCharacter.Osbrec);
        Assert.Equal(0L, Held("bob", item));
        Play(core, "101");
        // The kill leaves the save from before the purchase, the payment still in the outbox.
        var killed = Files();
        UnlockBundleFighter("payment-1");
        RunUntilReal(() => Held("bob", item) == 10 && !KX_AsyncMultiplayer.IsBusy, 20, "the bundle's cards on the account");

        // The next start hears the payment was applied before it has read the catalogue and delivers the bundle
        // again: its credit cannot leave yet. The start-up then reads the account's cards, and the reward screen
        // shows the grant's cached copy, whose credit the account applies once.
        Core!.Kill();
        Core = null;
        KilledAt(killed);
        WalletOutbox.ResetForTests();
        var next = SignedIn();
        UIManager.InitializationComplete = false;
        AsyncQORUserInventory.Ensure().bridge = new AsyncUserInventory();
        AsyncQORUserInventory.Install();
        UnlockBundleFighter("payment-1");
        // The start-up reads the catalogue and the account's cards through the one bridge.
        KX_AsyncMultiplayer.Instance!.LoadGlobalInventory("cat");
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the catalogue");
        KX_AsyncMultiplayer.Instance.LoadUserInventory(null);
        RunUntilReal(() => UIManager.InitializationComplete, 20, "the start-up completed");
        Assert.Equal([(eRewardType.CHARACTER, 10)], GameManager.ChestManager!.PendingRewards.Where(r => r.Type == eRewardType.CHARACTER).Select(r => (r.Type, r.Count)));
        CollectPending();
        next.Hub.Flush();
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the credit's answer");
        // Its answer has the account's copy read again: once that is in, the device holds what the account holds.
        for (int i = 0; i < 3; i++) Host.Step(1f / 30f);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the account's copy");
        Assert.Equal(10, next.LivePlayer.GetCharacter(ePlayerCharacter.Osbrec)?.CardCount);
        server.Settle();
        Assert.Equal(10L, Held("bob", item));
        Assert.Empty(GameManager.ChestManager!.CachedRewards);
        // The fighter's record on the account says the cards the account holds, not the twenty the device held
        // while the credit was on its way.
        Assert.Equal("10", RecordOnTheAccount(ePlayerCharacter.Osbrec)?.Split(',')[1]);
        // A later copy of the account's cards leaves the device as it is.
        KX_AsyncMultiplayer.Instance!.LoadUserInventory(null);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "a later copy");
        for (int i = 0; i < 3; i++) Host.Step(1f / 30f);
        RunUntilReal(() => !KX_AsyncMultiplayer.IsBusy, 20, "the answers");
        Assert.Equal(10, next.LivePlayer.GetCharacter(ePlayerCharacter.Osbrec)?.CardCount);
        Assert.Equal("10", RecordOnTheAccount(ePlayerCharacter.Osbrec)?.Split(',')[1]);
    }
}
