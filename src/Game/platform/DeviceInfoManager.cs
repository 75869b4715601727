namespace Qorvanguard.Game.Platform;

/// <summary>Device facts of the plug-in layer.</summary>
public static class DeviceInfoManager
{
    public static Plateform GetPlatform() => Plateform.Android;
}
