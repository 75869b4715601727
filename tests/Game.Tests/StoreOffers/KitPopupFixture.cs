/*
 * Sets up a working menu around a six-product kit catalogue for the popup tests that derive from
 * it. The constructor fills the static catalogue, packs, balance values and wallet, then builds
 * the panels, lets frames run and puts the UI in the home menu. Rewards are captured in a list
 * instead of being shown. Much of this state is static, so Dispose resets it before the base
 * fixture cleans up.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Popups;
using Qorvanguard.Game.Tests.StoreCore;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Kind = Qorvanguard.Game.Store.UIProduct.eType;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>
/// A menu with the player header, the energy popup and the heal and revive popup over a small kit catalogue
/// (energy kits, heal and revive kits, a gold pack in each list); reward presentations are recorded.
/// </summary>
public abstract class KitPopupFixture : StoreFixture
{
    protected readonly UIManager Ui;
    protected readonly List<List<RewardData>> Presented = [];
    /// <summary>
    /// Holds the callback of the latest presentation without calling it, so a test decides when the
    /// reward screen counts as finished.
    /// </summary>
    protected PanelMenuReward.RewardCallback? PresentedDone;

    /// <summary>
    /// Builds a product with one price category. Gems win over gold when both are given, and with
    /// neither the category is NONE and the amount 0; gems: 15 gives GEM and 15. The item's price
    /// table gets both numbers regardless.
    /// </summary>
    protected static UIProduct Kit(string name, Kind type, float qty, int max, UIProductCategory cat, int gold = 0, int gems = 0, int order = 0) => new()
    {
        name = name, type = type, quantity = qty, maxlimit = max, category = cat, order = order,
        priceCategory = gems > 0 ? UIProductCategory.GEM : gold > 0 ? UIProductCategory.GOLD : UIProductCategory.NONE, amount = gems > 0 ? gems : gold,
        item = new Item { ItemName = name, Price = new() { ["Price1"] = gold, ["Price2"] = gems } },
    };

    /// <summary>
    /// The array and its products are shared by all tests. EnergyGold is of type ENERGY but sits in
    /// the GOLD category, and HealPack01 has a fractional quantity to exercise rounding.
    /// </summary>
    protected static readonly UIProduct[] Kits =
    [
        Kit("EnergyPack01", Kind.ENERGY, 5, 0, UIProductCategory.ENERGY, gems: 15, order: 1),
        Kit("EnergyPack02", Kind.ENERGY, 15, 0, UIProductCategory.ENERGY, gold: 550, order: 2),
        Kit("EnergyGold", Kind.ENERGY, 1500, 0, UIProductCategory.GOLD, gems: 15, order: 3),
        Kit("HealPack01", Kind.HEAL, 150.7f, 10, UIProductCategory.HEALTH, gold: 150, order: 1),
        Kit("HealPack02", Kind.HEAL, 50, 10, UIProductCategory.HEALTH, gems: 12, order: 2),
        Kit("RevivePack01", Kind.REVIVE, 0.5f, 5, UIProductCategory.HEALTH, gems: 15, order: 1),
    ];

    protected KitPopupFixture()
    {
        // Turns a limit of 0 into 100 on the shared products. Running it again for the next test
        // changes nothing, since no limit is 0 any more.
        foreach (var p in Kits) p.maxlimit = p.maxlimit == 0 ? 100 : p.maxlimit;
        UIStoreController.UseProductsForTests(Kits);
        // Comes after the catalogue is in place, so that Give can look the kits up by name.
        Player.ItemPacks.Initialize();
        var vars = BalanceData.GameVariables!;
        vars.energyLevels = [new EnergyLevel { energy = 10, level = 100 }];
        Player.Wallet.Init(1000, 100);
        GameManager.ChestManager = new ChestManager();
        // The list is copied, so a later change by the popup does not alter what was recorded.
        KitPopup.PresentRewards = (list, done) => { Presented.Add([.. list]); PresentedDone = done; };
        Ui = new GameObject("UIManager").AddComponent<UIManager>();
        Ui.Create(UIPanelId.MenuPlayer);
        Ui.Create(UIPanelId.Energy);
        Ui.Create(UIPanelId.HealRevives);
        Ui.Create(UIPanelId.Tooltip);
        Host.RunFrames(2);
        Header.Enable(true);
        Host.RunFrames(1);
        UIManager.SetStatesForTests(UIManager.UIState.MENU, UIManager.MenuState.HOME, UIManager.MenuState.NULL, UIManager.GameState.NULL);
    }

    protected PanelPopupHealth Energy => (PanelPopupHealth)Ui[UIPanelId.Energy]!;
    protected PanelPopupHealRevives Heal => (PanelPopupHealRevives)Ui[UIPanelId.HealRevives]!;
    protected PanelMenuPlayer Header => (PanelMenuPlayer)Ui[UIPanelId.MenuPlayer]!;

    protected void Give(string kit, int count) => Player.ItemPacks.Add(Player.ItemPacks.GetData(kit), count);

    /// <summary>
    /// Clicks a child by its path below the panel. Missing, hidden and unresponsive targets fail
    /// with separate messages, and a hidden parent counts as hidden.
    /// </summary>
    protected static void Click(Component panel, string path)
    {
        var target = panel.Transform.Find(path)?.GameObject;
        Assert.True(target is not null, path + " is not in " + panel.GameObject.Name);
        Assert.True(target.ActiveInHierarchy, path + " is hidden");
        Assert.True(UIEvents.Send(target, UIEvents.Click), path + " takes no click");
    }

    protected void Seconds(float s)
    {
        // Rounds up to whole steps of a thirtieth of a second: 0.5 seconds is 15 steps, and 0 runs
        // none.
        for (int i = 0, n = (int)MathF.Ceiling(s * 30f); i < n; i++) Host.Step(1f / 30f);
    }

    public override void Dispose()
    {
        // Restores the static presenter that the constructor replaced; otherwise later tests would
        // write into this instance's list.
        KitPopup.PresentRewards = UIManager.ShowRewards;
        KitPopupEvents.ResetForTests();
        PopupManager.ResetForTests();
        UIStoreController.ResetForTests();
        UIManager.ResetForTests();
        GameManager.ChestManager = null;
        base.Dispose();
    }
}
