/*
 * Checks that PricingService.FillClock turns NOW tokens into the given time plus their offset, as
 * 1000000 - 3600 = 996400, and leaves other tokens as written.
 */
using Qorvanguard.StandIn.Services;

namespace Qorvanguard.Game.Tests.Backend;

[Trait("Category", "StoreCore")]
public sealed class CatalogueClockTests
{
    [Theory]
    [InlineData("offerStarts:{{NOW-3600}};offerEnds:{{NOW+259200}}", "offerStarts:996400;offerEnds:1259200")]
    [InlineData("at {{NOW}}", "at 1000000")]
    [InlineData("no tokens {{BACKEND}}", "no tokens {{BACKEND}}")]
    public void Offer_windows_in_the_catalogue_are_placed_on_the_stand_in_clock(string text, string served) =>
        Assert.Equal(served, PricingService.FillClock(text, 1_000_000));
}
