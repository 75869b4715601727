using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Alliance;
using Qorvanguard.Game.Alliance.Screens;
using Qorvanguard.Game.Config.Pricing;
using Qorvanguard.Game.Liveops.StarterPack;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Internet;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The service locator: the state objects of the run (filled by the start-up in loader order, the save hub last),
/// the app state, and the game's clock. Every read of the current time goes through <see cref="DateTimeNow"/> or
/// <see cref="TimeInSeconds"/>, so tests move time by scripting the clocks instead of sleeping.
/// </summary>
public partial class GameManager
{
    // No time-zone kind: a device's wall time is counted from it as it stands.
    static readonly DateTime originDateTime = new(1970, 1, 1, 0, 0, 0);
    static readonly JsonSerializerOptions CloneOptions = new() { IncludeFields = true };

    /// <summary>The device's clock (its wall time), used while no server time is known.</summary>
    public static Func<DateTime> DeviceNow { get; set; } = () => DateTime.Now;

    public static PlayerData? PlayerData { get; set; }
    public static ISaveHub? SaveData { get; set; }
    public static AchivementManager? AchivementManager { get; set; }
    public static IKeyChests? KeyChests { get; set; }
    /// <summary>The run's chest manager, the one the rewards' start-up made (a downloaded save makes it anew).</summary>
    public static ChestManager? ChestManager { get => RewardServices.ChestManager; set => RewardServices.ChestManager = value; }
    public static Events.EventManager? EventManager { get; set; }
    public static AllianceSquadManager? AllianceSquadManager { get; set; }
    public static KX_DailyRewardManager? DailyRewardManager { get; set; }
    public static DailyQuestSystem? DailyQuestManager { get; set; }
    /// <summary>The territories' income, the world's own (a downloaded save makes it anew).</summary>
    public static EndlessIncome? EndlessIncomeManager => World.WorldServices.Income;
    public static StarterPackController? StarterPack { get; set; }

    /// <summary>The item catalogue the intro refreshed; null before that and when it had no items.</summary>
    public static ItemCollection? virtualItems;

    /// <summary>The run's current selection and balance assets.</summary>
    public static PersistentData PersistentData { get; set; } = new();

    /// <summary>The one progression container of the profile.</summary>
    public static PlayerProgressionData? ProgressionData { get; set; }

    /// <summary>Developer switch: the campaign creates every adventure, mission and scenario record UNLOCKED.</summary>
    public static bool bStoryUnlockCheat { get; set; }

    /// <summary>Rebuilds a node's mission as the invading faction's defence; the invasion generator by default.</summary>
    public static Func<Rules.Adventures.eTerritories, Rules.Adventures.eNodes, Rules.Adventures.eFactionNames, Rules.Missions.MissionData?> MissionModifier { get; set; } = InvasionMissions.Modify;

    /// <summary>The node's mission rebuilt for the invading faction, or null when none was made.</summary>
    public static Rules.Missions.MissionData? ModifyMissionData(Rules.Adventures.eTerritories territory, Rules.Adventures.eNodes node, Rules.Adventures.eFactionNames faction) =>
        MissionModifier(territory, node, faction);

    /// <summary>The game runs on a profile kept only on this device.</summary>
    public static bool IsLocalProfile { get; set; }

    /// <summary>The app states.</summary>
    public enum GameState { NULL = 0, LOAD = 1, INTRO = 2, INITIALIZATION = 3, MENU = 4, GAME = 5, PAUSE = 6 }

    /// <summary>The app state, changed by <see cref="AttemptChangeState"/>; uploads of deferred saves happen only in MENU.</summary>
    public static GameState State { get; internal set; }

    /// <summary>A local profile is being moved to the new backend account <see cref="SyncProfile"/>.</summary>
    public static bool SyncLocalProfile { get; set; }

    /// <summary>The user name of the account a local profile is being moved to.</summary>
    public static string? SyncProfile { get; set; }

    public static Bonuses? BonusManager => BalanceData.BonusManager;

    static Rules.PlayConfig.PlayConfig? m_playConfig;
    public static Rules.PlayConfig.PlayConfig playConfig => m_playConfig ??= Rules.PlayConfig.PlayConfig.GetConfig();

    public static bool IsNetworkConnected() => KXInternetConnection.IsInternetConnected();
    public bool IsNetworkAvailable => KXInternetConnection.IsInternetConnected();

    /// <summary>
    /// The server's time once its clock runs; before that the device's wall time, counted as it stands (without a
    /// time-zone conversion, as stored stamps always were), with a warning on every call.
    /// </summary>
    public static DateTime DateTimeNow
    {
        get
        {
            if (OnlineServices.ServerClock is { IsKnown: true } server) return server.UtcNow;
            Debug.Log("Couldnt get server DateTimeNow, returning System DateTimeNow... This can cause issue");
            return DeviceNow();
        }
    }

    public static long TimeInSeconds
    {
        get
        {
            if (OnlineServices.ServerClock is { IsKnown: true } server) return ConvertToUnixTimestamp(server.UtcNow);
            Debug.Log("Couldnt get server TimeInSeconds, returning System TimeInSeconds... This can cause issue");
            return ConvertToUnixTimestamp(DeviceNow());
        }
    }

    /// <summary>Whole seconds since 1970-01-01, floored; the date's time-zone kind is not looked at.</summary>
    public static long ConvertToUnixTimestamp(DateTime date) => (long)Math.Floor((date.Ticks - originDateTime.Ticks) / (double)TimeSpan.TicksPerSecond);

    public static DateTime ConvertFromUnixTimestamp(double seconds) => DateTime.SpecifyKind(originDateTime.AddSeconds(seconds), DateTimeKind.Utc);

    /// <summary>Asks the save hub for a save; nothing while there is none.</summary>
    public static void RequestSave(bool forcedLocal = false, bool forcedServer = false) => SaveData?.Save(forcedLocal, forcedServer);

    /// <summary>True for text that begins and ends with matching braces or brackets; no blanks are trimmed.</summary>
    public static bool IsJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        return (text[0] == '{' && text[^1] == '}') || (text[0] == '[' && text[^1] == ']');
    }

    /// <summary>A deep copy through JSON; no type names are written or honoured, so the text cannot pick a type.</summary>
    public static T? CloneJson<T>(T? source) where T : class
    {
        if (source is null) return null;
        var text = JsonSerializer.Serialize(source, source.GetType(), CloneOptions);
        return (T?)JsonSerializer.Deserialize(text, source.GetType(), CloneOptions);
    }

    static readonly List<string> bots = [];
    static List<string> shuffled_bots = [];
    static int bot_index = -1;

    /// <summary>A computer opponent's name: each of the nine bot names once per nine draws, reshuffled after.</summary>
    public static string DummyOpponent
    {
        get
        {
            if (bots.Count == 0)
                for (int i = 0; i < 9; i++) bots.Add((i < 10 ? "Bot_0" : "Bot_") + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (bot_index < 0 || bot_index >= bots.Count)
            {
                var random = new Random();
                shuffled_bots = [.. bots.OrderBy(_ => random.Next())];
                bot_index = 0;
            }
            return shuffled_bots[bot_index++];
        }
        set { }
    }

    internal static void ResetForTests()
    {
        DeviceNow = () => DateTime.Now;
        PlayerData = null;
        SaveData = null;
        AchivementManager = null;
        KeyChests = null;
        ChestManager = null;
        World.WorldServices.ResetForTests();
        EventManager?.Dispose();
        EventManager = null;
        AllianceSquadManager?.Dispose();
        AllianceSquadManager = null;
        DailyRewardManager = null;
        DailyQuestManager = null;
        StarterPack = null;
        virtualItems = null;
        // The store's product list is made from the catalogue; a test's catalogue must not outlive it.
        Store.UIStoreController.ResetForTests();
        // A conversion held for a purchase an earlier test left waiting would swallow the next test's exchange.
        Store.PanelPopupCurrencyConvert.ResetForTests();
        IsLocalProfile = false;
        State = GameState.NULL;
        _prevState = GameState.NULL;
        _instance = null;
        OnGameStateChangedEvent = null;
        SyncLocalProfile = false;
        SyncProfile = null;
        PersistentData = new PersistentData();
        // The story record listens to every scenario's static events; a test's record must not hear the next test's.
        ProgressionData?.StoryModeData.Dispose();
        ProgressionData = null;
        Player.Progression.ScenarioProgressionData.ResetEventsForTests();
        bStoryUnlockCheat = false;
        bLogoutOnResetCheat = false;
        MissionModifier = InvasionMissions.Modify;
        m_playConfig = null;
        bot_index = -1;
        IsDeviceUnsupported = Platform.Utilities.Util.isDeviceUnsupported;
        IsTimedSpecialRunning = () => false;
        LpnManager = null;
        UIManager.InitializationComplete = false;
        missionSelected = null;
    }
}
