/*
 * Offers static calls that combine the device's network state with the KXInternet monitor.
 */
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Internet;

/// <summary>The game's face of connectivity monitoring.</summary>
public static class KXInternetConnection
{
    /// <summary>
    /// When the device reports no network, the second test is skipped and KXInternet.Instance is
    /// not created by this call.
    /// </summary>
    public static bool IsInternetConnected() => Util.IsNetworkAvailable() && KXInternet.Instance.IsInternetConnected();

    public static void StartInternetMonitoring()
    {
        if (KXInternet.Instance.IsInternetMonitoringInProgress())
        {
            Debug.Log("KXInternetConnection->>StartInternetMonitoring->>Already running");
            return;
        }
        Debug.Log("KXInternetConnection->>StartInternetMonitoring->>Starting");
        KXInternet.Instance.InitializeInternetMonitoring();
    }
}
