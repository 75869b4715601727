using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Config.Pricing;

/// <summary>
/// The catalogue front: chooses version 1 or 2 once per process from the project configuration and a game
/// variable, and refreshes through the chosen one. The store reads the version-1 items only.
/// </summary>
public sealed class PricingPlugin
{
    public const string NewPluginVariable = "KX_SHOULD_USE_NEW_PRICING_PLUGIN";

    static PricingPlugin? instance;

    ItemCollection? itemCollection_oldPlugin;
    bool isPluginVersionDecided;
    bool shouldUseOldPlugin;

    public static PricingPlugin Instance => instance ??= new PricingPlugin();

    internal static void ResetForTests() => instance = null;

    /// <summary>The last version-1 result handed over through this front.</summary>
    public ItemCollection? OldPluginItems => itemCollection_oldPlugin;

    public bool ShouldUseOldPlugin
    {
        get
        {
            if (isPluginVersionDecided) return shouldUseOldPlugin;
            shouldUseOldPlugin = DecideOldPlugin();
            isPluginVersionDecided = true;
            Debug.Log("PricingPlugin->>ShouldUseOldPlugin->>Result: " + (shouldUseOldPlugin ? "True" : "False"));
            return shouldUseOldPlugin;
        }
    }

    static bool DecideOldPlugin()
    {
        var project = ProjectManager.Instance;
        bool hasV1 = !string.IsNullOrEmpty(project.pricingToolUrl);
        bool hasV2 = !string.IsNullOrEmpty(project.pricingToolUrl_v2);
        if (!hasV1 && hasV2) return false;
        if (!hasV1 || !hasV2) return true;
        var value = GameBalancingPlugin.GetVariableValue(NewPluginVariable);
        Debug.Log("PricingPlugin->>ShouldUseOldPlugin->>" + NewPluginVariable + " = " + (value ?? "Null"));
        return !string.Equals(value?.ToLowerInvariant(), "true", StringComparison.Ordinal);
    }

    /// <summary>Refreshes through the chosen version; the callback comes on the main thread when it is over.</summary>
    public void RefreshPricingItems(Action? callback, int timeoutInSec)
    {
        if (ShouldUseOldPlugin)
        {
            PricingTool.Initialize(items =>
            {
                itemCollection_oldPlugin = items;
                callback?.Invoke();
            });
        }
        else Pricing.Instance.RefreshPricingItems(callback, timeoutInSec);
    }
}
