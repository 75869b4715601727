using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The game's service locator: the state objects of the run and the game's clock. Every read of the current time
/// goes through <see cref="DateTimeNow"/>, so tests move time by scripting the clocks instead of sleeping.
/// </summary>
public class GameManager
{
    static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    static bool warnedDeviceTime;

    /// <summary>The device's clock (UTC), used while no server time is known.</summary>
    public static Func<DateTime> DeviceUtcNow { get; set; } = () => DateTime.UtcNow;

    public static PlayerData? PlayerData { get; set; }
    public static ISaveHub? SaveData { get; set; }
    public static AchivementManager? AchivementManager { get; set; }
    public static IKeyChests? KeyChests { get; set; }

    /// <summary>The game runs on a profile kept only on this device.</summary>
    public static bool IsLocalProfile { get; set; }

    public static Bonuses? BonusManager => BalanceData.BonusManager;

    /// <summary>
    /// The server's time once its clock runs, else the device's. Both are UTC: a stored epoch time must not move
    /// by the time zone when the server clock arrives.
    /// </summary>
    public static DateTime DateTimeNow
    {
        get
        {
            if (OnlineServices.ServerClock is { IsKnown: true } server)
            {
                warnedDeviceTime = false;
                return server.UtcNow;
            }
            // Once per fallback period: the tick reads the clock every second.
            if (!warnedDeviceTime)
            {
                warnedDeviceTime = true;
                Debug.Log("Couldnt get server DateTimeNow, returning System DateTimeNow... This can cause issue");
            }
            return DeviceUtcNow();
        }
    }

    public static long TimeInSeconds => ConvertToUnixTimestamp(DateTimeNow);

    public static long ConvertToUnixTimestamp(DateTime date) => (long)Math.Floor((date - Epoch).TotalSeconds);

    public static DateTime ConvertFromUnixTimestamp(double seconds) => Epoch.AddSeconds(seconds);

    /// <summary>Asks the save hub for a save; nothing while there is none.</summary>
    public static void RequestSave(bool forcedLocal = false, bool forcedServer = false) => SaveData?.Save(forcedLocal, forcedServer);

    internal static void ResetForTests()
    {
        DeviceUtcNow = () => DateTime.UtcNow;
        warnedDeviceTime = false;
        PlayerData = null;
        SaveData = null;
        AchivementManager = null;
        KeyChests = null;
        IsLocalProfile = false;
    }
}
