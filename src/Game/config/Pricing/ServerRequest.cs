using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>The body of the version-2 catalogue request.</summary>
public sealed class ServerRequest
{
    public string? gameId;
    public double localPricingDataVersion;
    public string? deviceId;

    public override string ToString() => KXJsonHelper.Serialize(this) ?? "";
}
