using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Device facts of the plug-in layer, safe to ask before start-up has finished: no getter lets an error through.
/// </summary>
public static class DeviceInfoManager
{
    const int MaxUniqueIdLength = 60;
    const string DefaultVendorId = "8B7E9BCD-FC09-1F22-D7B3-0DB220C5B732";
    const string Unknown = "null";

    static DeviceInformation? _instance;

    /// <summary>The language plug-in service requests carry; written by the game-balancing start and the inbox.</summary>
    public static string? language;
    public static bool isEditor;

    public static void Initialize(DeviceInformation provider)
    {
        _instance = provider;
        isEditor = App.IsEditor;
        // Warm the cache; the vendor-id answer also becomes the unique id.
        _ = GetAdvertiserId();
        _ = GetVendorId();
    }

    public static DeviceInformation? GetInstance() => _instance;

    internal static void ResetForTests()
    {
        _instance = null;
        language = null;
        isEditor = false;
        DeviceInformation.ResetCacheForTests();
    }

    /// <summary>At most 60 characters: a longer id is cut to its first 59.</summary>
    public static string? GetDeviceUniqueIdentifier()
    {
        try
        {
            var id = (_instance ?? throw new InvalidOperationException("DeviceInfoManager: no provider installed")).GetDeviceUniqueIdentifier();
            return !string.IsNullOrEmpty(id) && id.Length > MaxUniqueIdLength ? id[..(MaxUniqueIdLength - 1)] : id;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    public static string? GetVendorId() => Ask(p => p.GetVendorId(), DefaultVendorId);
    public static string? GetDeviceModel() => Ask(p => p.GetDeviceModel(), Unknown);
    public static string? GetBuildVersion() => Ask(p => p.GetBuildVersion(), Unknown);
    public static string? GetAdvertiserId() => Ask(p => p.GetAdvertiserId(), Unknown);
    public static string? GetBundleIdentifier() => Ask(p => p.GetBundleIdentifier(), Unknown);

    public static string GetLanguage() => string.IsNullOrEmpty(language) ? "English" : language;

    public static Plateform GetPlatform()
    {
        try { return _instance?.GetPlatform() ?? Plateform.None; }
        catch (Exception) { return Plateform.None; }
    }

    static string? Ask(Func<DeviceInformation, string?> getter, string withoutProvider)
    {
        if (_instance is null) return withoutProvider;
        try { return getter(_instance); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }
}
