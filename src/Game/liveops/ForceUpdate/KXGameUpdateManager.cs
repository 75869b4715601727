using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.ForceUpdate;

/// <summary>The plug-in layer's half of the forced update: the update record from its game variable, and the store page.</summary>
public static class KXGameUpdateManager
{
    public const string ConfigVariable = "forceUpdateConfig";

    // Store pages are opened in the store app or over https; the address is remote data, so nothing else is opened.
    static readonly string[] AllowedSchemes = ["https", "market", "itms-apps", "amzn"];

    public static GameUpdateConfigData? configData;

    public static GameUpdateConfigData CheckForGameUpdate()
    {
        configData = null;
        var text = PluginsManager.GetVariableValue(ConfigVariable);
        GameUpdateConfigData? record = null;
        if (!string.IsNullOrEmpty(text))
        {
            Debug.Log("KXGameUpdateManager.ParseConfigFile()->>Data Received: " + text);
            record = GameUpdateConfigData.ParseGameUpdateConfigData(text);
        }
        configData = record ?? new GameUpdateConfigData();
        return configData;
    }

    public static void OpenAppStore()
    {
        var url = (configData ?? new GameUpdateConfigData()).StoreUrlForPlatform;
        if (string.IsNullOrEmpty(url))
        {
            Debug.Log("KXGameUpdateManager.OpenAppStore()->>Not Supportted to Current Platform, or url is empty");
            return;
        }
        if (!IsStoreAddress(url))
        {
            Debug.Log("KXGameUpdateManager.OpenAppStore()->>Refused store address with an unexpected scheme");
            return;
        }
        App.OpenUrl(url);
    }

    internal static bool IsStoreAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    internal static void ResetForTests() => configData = null;
}
