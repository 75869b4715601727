using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using ePlayerCharacter = Qorvanguard.Game.Rules.Characters.ePlayerCharacter;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>A bundle's fighter cards, a kill between their credit on the account and the save of its answer.</summary>
public sealed partial class KillRecoveryTests
{
    /// <summary>The War Bundle as the stand-in's catalogue sells it, without its limiter: gold, a chest and ten of Osbrec's cards, for gems.</summary>
    static readonly Qorvanguard.Game.Config.Pricing.Item WarBundle = new()
    {
        ItemName = "Offer_WarBundle", Category = "OFFER", Extra_1 = "category:OFFER;tab:k_LT_OFFERS;icon:Offer_WarBundle",
        Extra_2 = "[category:GOLD;quantity:5000][category:CHEST;chest:SUPER_STORE;quantity:1][category:CARD;character:Osbrec;quantity:10]",
        Extra_3 = "[Type:CURRENCY_SOFT;Count:5000;group:0][Type:CHARACTER;Subtype:Osbrec;Count:10;group:2]",
        OnSale = "y", IsDiscounted = "n", DiscountValue = "", newItem = "n", HotSelling = "n",
        Price = new() { ["Price1"] = 0, ["Price2"] = 25 }, Quantity = 1,
    };

    RewardData? CachedCards(ePlayerCharacter who) => GameManager.ChestManager!.CachedRewards
        .SelectMany(g => g.Rewards).FirstOrDefault(r => r.Type == eRewardType.CHARACTER && r.Subtype == (int)who);

    [Fact]
    public void A_bundles_fighter_cards_credited_and_killed_before_their_answer_was_saved_reach_the_account_once()
    {
        const ePlayerCharacter osbrec = ePlayerCharacter.Osbrec;
        var (_, gems) = FirstRun();
        var core = SignedIn();
        Inventory();
        GameManager.virtualItems![WarBundle.ItemName!] = WarBundle;
        var item = ItemId(osbrec);
        Assert.Equal(0L, Held("bob", item));
        Play(core, "101");

        // Paid: the payment's answer delivers the bundle, whose ten cards are cached under their grant id in the
        // frame's save and sent to the account; the process dies once the account holds them, before the answer
        // that clears the cache was saved.
        var store = new Qorvanguard.Engine.GameObject("Store").AddComponent<UIStoreController>();
        store.Init();
        store.OnBuy(UIStoreController.GetProduct(WarBundle.ItemName!)!);
        // The offer popup's own Buy.
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        RunUntilReal(() => CachedCards(osbrec) is not null, 20, "the bundle delivered");
        var grantId = CachedCards(osbrec)!.Id;
        GameManager.SaveData!.Save(false, false);
        core.Hub.Flush();
        var delivered = Files();
        RunUntilReal(() => Held("bob", item) == 10 && WalletOutbox.Pending("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the cards on the account");
        Assert.Equal(gems - 25, BackendWallet("bob").Gems);

        // The next start finds the grant still cached and offers the cards again; their collection is credited
        // under the grant's own id, which the account has applied already: it holds ten, not twenty.
        var next = RestartWithCharacters(delivered);
        var again = CachedCards(osbrec) ?? GameManager.ChestManager!.PendingRewards.FirstOrDefault(r => r.Type == eRewardType.CHARACTER && r.Subtype == (int)osbrec);
        Assert.NotNull(again);
        var againId = again.Id;
        CollectPending();
        next.Hub.Flush();
        RunUntilReal(() => WalletOutbox.Pending("bob").Count == 0 && !KX_AsyncMultiplayer.IsBusy, 20, "the next start's answers");
        server.Settle();
        Assert.True(Held("bob", item) == 10, "the account holds " + Held("bob", item) + " of Osbrec's cards");
        Assert.Equal(grantId, againId);
        RunUntilReal(() => GameManager.PlayerData!.GetCharacter(osbrec)?.CardCount == 10 && !KX_AsyncMultiplayer.IsBusy, 20,
            "the device's cards (" + GameManager.PlayerData!.GetCharacter(osbrec)?.CardCount + ")");
        Assert.Equal(gems - 25, BackendWallet("bob").Gems);
    }
}
