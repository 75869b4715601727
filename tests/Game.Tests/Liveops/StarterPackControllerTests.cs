/*
 * Checks a chain of timed starter offers that run one after another from the install time. Chain
 * builds a controller whose static clock reads the now field, so a test moves time by assigning
 * that field. Initialize picks the offer for the current moment, while LateTick, called after host
 * steps, expires offers and raises OnOfferExpired.
 */
using Qorvanguard.Game.Liveops.StarterPack;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class StarterPackControllerTests : LiveopsServiceTestBase
{
    const long T = 1_700_000_000;
    long now = T;

    /// <summary>
    /// The clock source is a lambda over this instance's field, so later changes to now reach a
    /// controller that is already built.
    /// </summary>
    StarterPackController Chain(params (StarterPackOffer.eDuration unit, long length, string name)[] offers)
    {
        StarterPackController.ServerTimeSeconds = () => now;
        StarterPackController.ProductNames = () => ["Pack_A", "Pack_B"];
        var controller = new StarterPackController
        {
            Packs = offers.Select(o => new StarterPackOffer { DurationType = o.unit, ActiveDuration = o.length, PackName = o.name }).ToList(),
        };
        return controller;
    }

    /// <summary>
    /// The lengths are 172800, 1800 and 86400 seconds, so the chain ends 261000 seconds after
    /// install. The padded " Pack_B " must still match its product, while "Pack_Missing" matches
    /// none.
    /// </summary>
    static readonly (StarterPackOffer.eDuration, long, string)[] Standard =
    [
        (StarterPackOffer.eDuration.Days, 2, "Pack_A"),
        (StarterPackOffer.eDuration.Minutes, 30, " Pack_B "),
        (StarterPackOffer.eDuration.Days, 1, "Pack_Missing"),
    ];

    /// <summary>
    /// Second 172799 still belongs to offer 0 and second 172800 to offer 1. Offer 2 holds its
    /// window up to second 260999 although its product is unknown.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(172799, 0)]
    [InlineData(172800, 1)]
    [InlineData(172800 + 1799, 1)]
    [InlineData(172800 + 1800, 2)]
    [InlineData(172800 + 1800 + 86399, 2)]
    public void Windows_lie_end_to_end_and_include_their_start_but_not_their_end(long offset, int active)
    {
        var c = Chain(Standard);
        now = T + offset;
        c.Initialize(now, T);
        Assert.Equal(active, c.ActiveOffer!.id);
        Assert.Equal(c.ActiveOffer.EndTimeStamp - now, c.OfferTimeRemaining);
    }

    [Fact]
    public void Offers_are_active_by_product_name_and_the_chain_ends_for_good()
    {
        var c = Chain(Standard);
        c.Initialize(T, T);
        Assert.Equal(StarterPackOffer.eState.Active, c.Packs![0].State);
        Assert.Equal(StarterPackOffer.eState.Active, c.Packs[1].State);
        Assert.Equal(StarterPackOffer.eState.InValid, c.Packs[2].State);
        now = T + 172800 + 1800 + 86400;
        c.Initialize(now, T);
        Assert.Null(c.ActiveOffer);
    }

    [Fact]
    public void An_install_time_of_zero_starts_the_chain_now()
    {
        var c = Chain(Standard);
        c.Initialize(T, 0);
        Assert.Equal(T, c.installedTimeSec);
        Assert.Equal(T + 172800, c.Packs![0].EndTimeStamp);
    }

    [Fact]
    public void The_countdown_expires_an_offer_once_and_hands_over_in_the_same_step()
    {
        var c = Chain(Standard);
        c.Initialize(T, T);
        var expiries = new List<(int, int?)>();
        StarterPackController.OnOfferExpired += (old, next) => expiries.Add((old.id, next?.id));
        now = T + 172800;
        // Twenty steps of 0.1 make two seconds of ticks past the end, enough to show a repeated
        // expiry if there were one.
        for (int i = 0; i < 20; i++)
        {
            Host.Step(0.1f);
            c.LateTick();
        }
        Assert.Equal([(0, (int?)1)], expiries);
        Assert.Equal(1, c.ActiveOffer!.id);
        now = T + 172800 + 1800;
        // Only half a second of ticks runs here before the clock jumps to the chain's end. The
        // list below still needs both handovers, in order, and a null successor for the last
        // offer.
        for (int i = 0; i < 5; i++)
        {
            Host.Step(0.1f);
            c.LateTick();
        }
        now = T + 172800 + 1800 + 86400;
        for (int i = 0; i < 20; i++)
        {
            Host.Step(0.1f);
            c.LateTick();
        }
        Assert.Equal([(0, (int?)1), (1, (int?)2), (2, (int?)null)], expiries);
        Assert.Null(c.ActiveOffer);
    }

    [Fact]
    public void The_built_in_chain_offers_catalogue_products()
    {
        var c = new StarterPackController();
        c.Load();
        Assert.NotNull(c.Packs);
        Assert.NotEmpty(c.Packs);
        var names = RefreshV1()!;
        foreach (var offer in c.Packs) Assert.True(names.ContainsKey(offer.PackName), offer.PackName);
    }
}
