/*
 * Prepares the state that the store tests share and takes it down again. The constructor extends
 * the level table, starts a headless engine on a temporary folder, and puts the fake ads and the
 * progression into the static places where the store code looks them up. Derived tests then choose
 * a level with SetLevel and products with Item and Catalogue.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Game.Tests.Squad;

namespace Qorvanguard.Game.Tests.StoreCore;

/// <summary>A profile at a chosen level with a wallet, its progression, scripted rewarded videos and a clean store.</summary>
public abstract class StoreFixture : PlayerFixture
{
    protected readonly FakeAds Ads = new();
    protected readonly PlayerData Player;
    protected readonly PlayerProgressionData Progression = new();
    protected readonly EngineHost Host;
    /// <summary>
    /// A new name for each instance keeps test runs from sharing saved files.
    /// </summary>
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "qv-store-" + Guid.NewGuid().ToString("N"));

    protected StoreFixture()
    {
        var calc = Qorvanguard.Game.Rules.BalanceData.Calculations!;
        calc.m_XpCalc.MAX_PLAYERLEVEL = 60;
        calc.m_XpCalc.MAX_XP = 1_000_000;
        // Adds the levels from 10 to 60, each at (n - 1) x 100 points: 900 for level 10 and 5900
        // for level 60.
        for (int n = 10; n <= 60; n++) calc.m_XpCalc.XpCurveBaseData.Add(new Qorvanguard.Game.Rules.Calculations.XpValues { LevelNo = n, Value = (n - 1) * 100 });
        Directory.CreateDirectory(dataRoot);
        Host = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = dataRoot, ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        AdMediationManager.Mediation = Ads;
        Player = NewProfile();
        GameManager.ProgressionData = Progression;
    }

    protected void SetLevel(int level) => Player.SetLevel(level);

    /// <summary>
    /// The catalogue keeps its flags as "y" or "n". Passing any discount text also marks the item
    /// as discounted.
    /// </summary>
    protected static Item Item(string name, string extra1 = "", string extra2 = "", string extra3 = "", int gold = 0, int gems = 0,
        int quantity = 0, bool onSale = true, string discount = "", bool isNew = false, bool hot = false, int order = 0) => new()
    {
        ItemName = name, Extra_1 = extra1, Extra_2 = extra2, Extra_3 = extra3, OnSale = onSale ? "y" : "n",
        IsDiscounted = discount.Length > 0 ? "y" : "n", DiscountValue = discount, newItem = isNew ? "y" : "n", HotSelling = hot ? "y" : "n",
        Price = new() { ["Price1"] = gold, ["Price2"] = gems }, Quantity = quantity, Order = order,
    };

    protected static ItemCollection Catalogue(params Item[] items)
    {
        var c = new ItemCollection();
        // Items are keyed by name, so a repeated name replaces the earlier item.
        foreach (var i in items) c[i.ItemName!] = i;
        GameManager.virtualItems = c;
        return c;
    }

    public override void Dispose()
    {
        AdMediationManager.ResetForTests();
        Host.Dispose();
        // The host is disposed first, so that it no longer uses the folder. A folder that can't be
        // deleted is left behind rather than failing the test.
        try { Directory.Delete(dataRoot, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        base.Dispose();
    }
}
