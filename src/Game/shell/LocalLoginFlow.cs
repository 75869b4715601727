using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Internet;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The login phase until the online facade exists: the server clock comes from the time service, and with no
/// saved login and no device profile the game goes on the profile kept on this device: the one the save belongs
/// to, or a new one.
/// </summary>
public static class LocalLoginFlow
{
    /// <summary>Whether a backend login is saved; none until the online facade exists.</summary>
    public static Func<bool> IsLoginCreated { get; set; } = () => false;

    public static void Run()
    {
        if (OnlineServices.ServerClock is null)
        {
            OnlineServices.ServerClock = new TimerServerClock();
            KXTimer.Instance.Initialize();
        }
        if (IsLoginCreated()) return;
        // The save read sets the flag when the file holds this device's local profile.
        bool existing = GameManager.IsLocalProfile;
        GameManager.IsLocalProfile = true;
        EngineLog.Info("Login: no saved login and no device profile; " + (existing ? "the local profile" : "a new local profile"));
        GameManager.InitializationComplete(!existing);
    }

    internal static void ResetForTests() => IsLoginCreated = () => false;
}
