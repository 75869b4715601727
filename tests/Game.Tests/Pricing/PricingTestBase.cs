using Qorvanguard.StandIn;
using Qorvanguard.Game.Config.Pricing;
using PricingV2 = Qorvanguard.Game.Config.Pricing.Pricing;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Tests.Remote;

namespace Qorvanguard.Game.Tests.Pricing;

/// <summary>The remote test base with the catalogue's single instances cleared before and after.</summary>
public abstract class PricingTestBase : RemoteTestBase
{
    protected PricingTestBase() => ResetCatalogue();

    /// <summary>A stand-in with both catalogue addresses configured, as a project that offers both versions.</summary>
    protected BackendHost StartCatalogueBackend()
    {
        var host = StartBackend();
        ProjectManager.Instance.pricingToolUrl = host.BaseUrl + "/pricingtool/";
        ProjectManager.Instance.pricingToolUrl_v2 = host.BaseUrl + "/pricingtool/";
        return host;
    }

    protected static void ResetCatalogue()
    {
        PricingTool.ResetForTests();
        PricingV2.ResetForTests();
        PricingPlugin.ResetForTests();
    }

    /// <summary>Runs the version-1 refresh to its main-thread callback.</summary>
    protected ItemCollection? RefreshV1()
    {
        bool done = false;
        ItemCollection? result = null;
        PricingTool.Initialize(items => { result = items; done = true; });
        RunUntilReal(() => done, 30, "version-1 catalogue refresh");
        return result;
    }

    public override void Dispose()
    {
        ResetCatalogue();
        base.Dispose();
    }
}
