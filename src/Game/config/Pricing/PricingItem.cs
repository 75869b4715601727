using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>One version-2 item. It carries no values: its name and category are the two map keys above it.</summary>
public sealed class PricingItem
{
    public override string ToString() => ToJsonString();

    public string ToJsonString() => KXJsonHelper.Serialize(this) ?? "{}";
}
