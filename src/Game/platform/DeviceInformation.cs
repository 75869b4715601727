using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// A provider of device facts. The cached facts are shared by every provider and start as the text "null",
/// which the providers treat as "not known yet".
/// </summary>
public abstract class DeviceInformation
{
    protected const string Unknown = "null";

    protected static string? deviceUniqueId = Unknown;
    protected static string? vendorId = Unknown;
    protected static string? deviceModel = Unknown;
    protected static string? buildVersion = Unknown;
    protected static string? advertiserId = Unknown;
    protected static string? bundleIdentifier = Unknown;

    public abstract string? GetDeviceUniqueIdentifier();
    public abstract string? GetVendorId();
    public abstract string? GetDeviceModel();
    public abstract string? GetBuildVersion();
    public abstract string? GetAdvertiserId();
    public abstract string? GetBundleIdentifier();

    public virtual Plateform GetPlatform() => Util.GetRuntimePlatform();

    internal static void ResetCacheForTests()
    {
        deviceUniqueId = vendorId = deviceModel = buildVersion = advertiserId = bundleIdentifier = Unknown;
    }
}
