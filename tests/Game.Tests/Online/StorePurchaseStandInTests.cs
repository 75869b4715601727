/*
 * Buys gem-priced products as a logged-in account and checks how the store finishes once the
 * server has answered the debit. SignedIn sets up two separate balances: a local wallet that
 * starts at 100 gems and a server balance the test picks, so the two can disagree. Each test calls
 * OnBuy, presses the popup's centre button to confirm, then pumps until a message popup or a
 * reported store unit shows the answer has arrived. The managers and hooks involved are static, so
 * Dispose has to reset them between tests.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.Online;

/// <summary>Store purchases of a signed-in account: the wallet awaits the stand-in's debit, which refuses what the server balance does not cover.</summary>
[Trait("Category", "StorePurchase")]
public sealed class StorePurchaseStandInTests : FacadeFlowTest
{
    public StorePurchaseStandInTests()
    {
        BalanceData.LoadAll();
        AsyncQORPlayerData.ResetForTests();
        GameManager.IsLocalProfile = false;
        GameManager.SyncLocalProfile = false;
    }

    public override void Dispose()
    {
        foreach (var c in EngineObject.FindAll<AsyncQORPlayerData>(includeInactive: true)) EngineObject.Destroy(c.GameObject);
        Host.Step(1f / 30f);
        PopupManager.ResetForTests();
        UIStoreController.ResetForTests();
        PanelMenuStore.ResetEventsForTests();
        MenuScreenLinks.ResetForTests();
        RewardServices.ResetForTests();
        AsyncQORPlayerData.ResetForTests();
        BalanceData.ResetForTests();
        GameManager.PlayerData = null;
        GameManager.ProgressionData = null;
        GameManager.IsLocalProfile = false;
        base.Dispose();
    }

    /// <summary>
    /// The current and original amounts are equal, so the price a test passes in is exactly what
    /// the debit asks for.
    /// </summary>
    static UIProduct Chest(string name, int gems)
    {
        var p = new UIProduct { name = name, category = UIProductCategory.CHEST, priceCategory = UIProductCategory.GEM, amount = gems, originalAmount = gems };
        p.bundleitems.Add(new UIItem { category = UIProductCategory.CHEST, chest = eChestType.SILVER_STORE, quantity = 1 });
        return p;
    }

    (UIStoreController Store, PlayerData Player) SignedIn(float serverGems)
    {
        var user = LoggedIn();
        var player = new PlayerData();
        GameManager.PlayerData = player;
        GameManager.ProgressionData = new Game.Player.Progression.PlayerProgressionData();
        // The local wallet covers the 60-gem price whatever the server holds, so a refusal has to
        // come from the server.
        player.Wallet.Init(0, 100);
        RewardServices.CreateChestManager();
        new GameObject("stats").AddComponent<AsyncQORPlayerData>();
        Host.Step(1f / 30f);
        // Zero sends no credit at all. Otherwise the wait below holds the purchase back until the
        // seeded balance has been answered.
        if (serverGems > 0)
        {
            Facade.CreditWallet(user, new Dictionary<string, float> { [AsyncQORPlayerData.GEMS] = serverGems }, "seed");
            AwaitFacade("seed", "credit");
        }
        var store = new GameObject("Store").AddComponent<UIStoreController>();
        store.Init();
        return (store, player);
    }

    [Fact]
    public void A_debit_the_stand_in_refuses_ends_in_the_balance_message_and_grants_nothing()
    {
        var (store, _) = SignedIn(serverGems: 0);
        store.OnBuy(Chest("Chest_A", 60));
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        RunUntilReal(() => PopupManager.Current is PanelPopupOk, 15, "the refused debit's message");
        var ok = (PanelPopupOk)PopupManager.Current!;
        Assert.Equal(LocalizedText.Get("k_POP_ST_ERROR_BALANCE"), ok.Body);
        Assert.Equal(LocalizedText.Get("k_POP_OUT_OF_CURRENCY"), ok.Title);
        Assert.DoesNotContain(GameManager.ChestManager!.PendingRewards, r => r.Type == eRewardType.CHEST);
    }

    /// <summary>
    /// The purchase must finish with the product it was started for, not with whatever the store
    /// has selected when the answer arrives.
    /// </summary>
    [Fact]
    public void A_late_wallet_answer_completes_the_product_it_paid_for()
    {
        var (store, player) = SignedIn(serverGems: 100);
        var paid = Chest("Chest_Paid", 60);
        store.OnBuy(paid);
        PopupManager.Current!.Press(PopupButtonClick.CenterButtonClick);
        // Before the stand-in answers, the player picks another product.
        Assert.Equal(1, player.Wallet.WaitingCallbacks);
        // This second OnBuy replaces productUnlock while the first debit is still waiting, and its
        // own popup is never confirmed.
        var other = Chest("Chest_Other", 10);
        store.OnBuy(other);
        Assert.Same(other, store.productUnlock);
        var units = new List<string?>();
        UIStoreController.ReportStoreUnit = (p, a, _) => units.Add(p + " " + a);
        RunUntilReal(() => units.Count > 0, 15, "the debit's answer");
        Assert.Equal(["Chest_Paid 0"], units);
        // 100 - 60 = 40: only the confirmed chest is paid for. Charging the other product as well
        // would leave 30.
        Assert.Equal(40L, player.Wallet.Gems);
        Assert.Contains(GameManager.ChestManager!.PendingRewards, r => r.Type == eRewardType.CHEST);
        Assert.Same(other, store.productUnlock);
    }
}
