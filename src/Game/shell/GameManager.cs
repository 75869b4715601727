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

    /// <summary>The run's current selection (mode, story indices, squad).</summary>
    public static PersistentData PersistentData { get; set; } = new();

    /// <summary>The one progression container of the profile.</summary>
    public static Qorvanguard.Game.Player.Progression.PlayerProgressionData? ProgressionData { get; set; }

    /// <summary>Developer switch: the campaign creates every adventure, mission and scenario record UNLOCKED.</summary>
    public static bool bStoryUnlockCheat { get; set; }

    /// <summary>Rebuilds a node's mission as the invading faction's defence; installed by the invasion generator.</summary>
    public static Func<Qorvanguard.Game.Rules.Adventures.eTerritories, Qorvanguard.Game.Rules.Adventures.eNodes, Qorvanguard.Game.Rules.Adventures.eFactionNames, Qorvanguard.Game.Rules.Missions.MissionData?>? MissionModifier { get; set; }

    /// <summary>The node's mission rebuilt for the invading faction; null while no generator is installed.</summary>
    public static Qorvanguard.Game.Rules.Missions.MissionData? ModifyMissionData(Qorvanguard.Game.Rules.Adventures.eTerritories territory,
        Qorvanguard.Game.Rules.Adventures.eNodes node, Qorvanguard.Game.Rules.Adventures.eFactionNames faction) => MissionModifier?.Invoke(territory, node, faction);

    /// <summary>The game runs on a profile kept only on this device.</summary>
    public static bool IsLocalProfile { get; set; }

    /// <summary>The app states.</summary>
    public enum GameState { NULL = 0, LOAD = 1, INTRO = 2, INITIALIZATION = 3, MENU = 4, GAME = 5, PAUSE = 6 }

    /// <summary>The app state; uploads of deferred saves happen only in MENU.</summary>
    public static GameState State { get; set; }

    /// <summary>A local profile is being moved to the new backend account <see cref="SyncProfile"/>.</summary>
    public static bool SyncLocalProfile { get; set; }

    /// <summary>The user name of the account a local profile is being moved to.</summary>
    public static string? SyncProfile { get; set; }

    /// <summary>The start-up login phase has ended (the UI manager's flag, kept here with the other profile flags).</summary>
    public static bool InitializationComplete { get; set; }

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
        State = GameState.NULL;
        SyncLocalProfile = false;
        SyncProfile = null;
        InitializationComplete = false;
        PersistentData = new PersistentData();
        ProgressionData = null;
        bStoryUnlockCheat = false;
        MissionModifier = null;
    }
}
