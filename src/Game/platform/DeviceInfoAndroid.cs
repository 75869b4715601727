using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Device facts from the maker's Android device utility. A fact is asked once it is usable and cached; an answer
/// that is null, empty or "null" is stored but asked again next time.
/// </summary>
public sealed class DeviceInfoAndroid : DeviceInformation
{
    const string DeviceUtility = "com.tovringames.plugins.utilities.DeviceUtility";

    static DeviceInfoAndroid? _instance;

    /// <summary>Creates and installs the provider once; later calls return it and do nothing else.</summary>
    public static DeviceInfoAndroid Initialize()
    {
        if (_instance is not null) return _instance;
        _instance = new DeviceInfoAndroid();
        DeviceInfoManager.Initialize(_instance);
        return _instance;
    }

    internal static void ResetForTests() => _instance = null;

    static bool Usable(string? value, bool anyCase = false) =>
        !string.IsNullOrEmpty(value) && !string.Equals(value, Unknown, anyCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    static string? Ask(string method, bool withContext) =>
        withContext
            ? AndroidNativeManager.CallStatic<string>(DeviceUtility, method, AndroidNativeManager.GetContextForAndroid())
            : AndroidNativeManager.CallStatic<string>(DeviceUtility, method);

    public override string? GetDeviceUniqueIdentifier()
    {
        if (Usable(deviceUniqueId)) return deviceUniqueId;
        deviceUniqueId = Ask("getAndroidId", true);
        DeviceIdMask.Register(deviceUniqueId);
        Debug.Log("Device Unique Id: " + DeviceIdMask.ForLog(deviceUniqueId));
        return deviceUniqueId;
    }

    // The answer lands in the unique-id field, so the vendor id becomes the device's service identity, while
    // vendorId itself stays "null" and is asked again on every call.
    public override string? GetVendorId()
    {
        if (Usable(vendorId)) return vendorId;
        deviceUniqueId = Ask("getVendorId", true);
        DeviceIdMask.Register(deviceUniqueId);
        Debug.Log("Device Vendor Id: " + DeviceIdMask.ForLog(vendorId));
        return vendorId;
    }

    public override string? GetDeviceModel()
    {
        if (Usable(deviceModel, anyCase: true)) return deviceModel;
        deviceModel = Ask("getDeviceModel", false);
        Debug.Log("Device Model: " + deviceModel);
        return deviceModel;
    }

    public override string? GetBuildVersion()
    {
        if (Usable(buildVersion)) return buildVersion;
        buildVersion = Ask("getBuildVersion", true);
        Debug.Log("Build Version: " + buildVersion);
        return buildVersion;
    }

    public override string? GetAdvertiserId()
    {
        if (Usable(advertiserId)) return advertiserId;
        advertiserId = Ask("getAdvertiserId", true);
        DeviceIdMask.Register(advertiserId);
        Debug.Log("Advertiser ID: " + DeviceIdMask.ForLog(advertiserId));
        return advertiserId;
    }

    public override string? GetBundleIdentifier()
    {
        if (Usable(bundleIdentifier)) return bundleIdentifier;
        bundleIdentifier = Ask("getBundleIdentifier", true);
        Debug.Log("Bundle Identifier: " + bundleIdentifier);
        return bundleIdentifier;
    }
}
