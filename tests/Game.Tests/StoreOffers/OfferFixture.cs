/*
 * Prepares a controlled offer setup for the test classes that derive from it, and takes it down
 * again. The constructor resets the popup and offer statics, lists a single product, and routes
 * the engine's variable lookups and store reports to collections a test can edit or read. A test
 * then builds rows and recipes with the two factory helpers, passes them to the engine starter and
 * lets time pass in frames. Disposal resets the statics before the base class cleans up.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Store.Offers;
using Qorvanguard.Game.Tests.StoreCore;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Tests.StoreOffers;

/// <summary>
/// A profile past the fight lessons, the offer engine with both switches on, one offer product in the store's
/// list and tables of the test's own; popups open in the headless host.
/// </summary>
public abstract class OfferFixture : StoreFixture
{
    protected readonly Dictionary<string, string?> Variables = new() { [OffersController.EnableVariable] = "enabled", [OffersController.ShowVariable] = "enabled" };
    protected readonly List<(string? product, string? action, string? currency)> StoreUnits = [];
    protected readonly UIProduct Offer;

    protected OfferFixture()
    {
        PopupManager.ResetForTests();
        OffersController.ResetForTests();
        Progression.TutorialData.SetTutorialComplete(eTutorial.AI_ATTACK);
        Player.Wallet.Init(1000, 500);
        Offer = new UIProduct
        {
            name = "Offer_Test", category = UIProductCategory.OFFER, priceCategory = UIProductCategory.GEM, amount = 120, quantity = 1,
            bundleitems = [new UIItem { name = "Gold", quantity = 5000, rewardType = Qorvanguard.Game.Rules.eRewardType.CURRENCY_SOFT }],
        };
        UIStoreController.UseProductsForTests([Offer]);
        // The lookup runs at each call, so a test may change the dictionary after construction; a
        // missing key reads as null.
        OffersController.Variable = k => Variables.GetValueOrDefault(k);
        OffersController.ReportStoreUnit = (p, a, c) => StoreUnits.Add((p, a, c));
    }

    protected static ControlSwitch Recipe(string product = "Offer_Test", int hours = 24, bool enabled = true, float min = 0, float max = 1000) =>
        new() { ProductID = product, StoreActiveHours = hours, Enabled = enabled, MinAvgDollarSpent = min, MaxAvgDollarSpent = max, OfferType = eOfferType.Add };

    protected static OfferTrigger Row(eTriggerEvent e, int times = 1, int repeat = 1, float interval = 1, float during = 10, int days = 0,
        string ams = "", float delay = 0.5f, int force = -1, string description = "") => new()
    {
        TriggerEvent = e, NumberOfTimes = times, RepeatLimit = repeat, IntervalHours = interval, DuringHours = during, NumberofDays = days,
        AMS = ams, PopupAfterSeconds = delay, ForceSwitchIndex = force, Enabled = true, Description = description,
    };

    /// <summary>The engine started (its first second passed) with these rows and recipes instead of the built-in tables.</summary>
    protected OffersController Engine(IEnumerable<OfferTrigger> rows, params ControlSwitch[] recipes)
    {
        var engine = OffersController.Ensure();
        engine.Begin();
        engine.triggers = [.. rows];
        // These rows arrive after Begin has run, so each has its AMS text read here, before the
        // next frame.
        foreach (var r in engine.triggers) r.ReadAMS();
        engine.controlSwitches = [.. recipes];
        // The extension is handed the engine's list, so both work from the same recipes.
        OffersExtension.Switches = engine.controlSwitches;
        Host.RunFrames(1);
        return engine;
    }

    /// <summary>
    /// Rounds up to whole frames of 1/30 second: 0.5 gives 15 steps, 0.51 gives 16, and zero or
    /// less gives none.
    /// </summary>
    protected void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Ceiling(s * 30f); i < n; i++) Host.Step(1f / 30f);
    }

    protected static PanelPopupOffer? OpenOffer() => PopupManager.Current as PanelPopupOffer;

    /// <summary>
    /// Finds the limiter by the row's hash; Single throws when none or more than one matches.
    /// </summary>
    protected Limiter LimiterOf(OfferTrigger row) => Progression.PlayActivities.triggerLimiters.limiters.Single(l => l.hashID == row.hash);

    public override void Dispose()
    {
        OffersController.ResetForTests();
        PopupManager.ResetForTests();
        UIStoreController.ResetForTests();
        base.Dispose();
    }
}
