using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// The backend client's one component and static facade: its settings (filled by its creator before the start,
/// never built in), the host of every request routine, and the logged-in user.
/// </summary>
public sealed partial class NBManager : GameBehaviour
{
    public const string DEFAULT_DATE_FORMAT = "yyyy-MM-dd HH:mm:ss zzz";
    public const string GUID_FORMAT_STRING = "N";

    public static NBManager? instance { get; private set; }
    public static NBUser? User;
    public static bool debug_output;
    public static bool use_http;
    public static int server_error_probrablity;
    /// <summary>
    /// This device's key and install id, sent by a login without a password and by the creation of an account
    /// without one (the service binds such an account to its device); null when the device has none.
    /// </summary>
    public static Func<(string Key, string DeviceId)?>? DeviceCredential;
    /// <summary>The key an account created now is bound to; the login's credential when none is set.</summary>
    public static Func<(string Key, string DeviceId)?>? NewAccountDeviceCredential;
    /// <summary>The two service addresses, each ending in "/v1/app"; settings, replaced by the creator.</summary>
    public static readonly string[] BASE_URL = ["http://127.0.0.1:47600/v1/app", "https://127.0.0.1:47600/v1/app"];
    /// <summary>The culture reply dates are read with. The build runs culture-invariant, and the all-digit date
    /// format reads the same in the invariant culture as in "en-US".</summary>
    public static readonly CultureInfo ci = CultureInfo.InvariantCulture;

    public string? app_id;
    public string? secret_key;
    public NBRuntimePlatform runtimePlatform = NBRuntimePlatform.GOOGLE_ANDROID;
    public int notification_poll_interval = 30;
    public int notification_msg_limit = 100;
    public ENVIRONMENT env = ENVIRONMENT.SANDBOX;
    public ClanActivityPollConfig clanActivityPollConfig = new();
    public TCPSettings connectionSettings = new();

    readonly HashSet<BaseRequest> running = [];

    /// <summary>The base URL of the current environment; requests copy it when they are built.</summary>
    public string BaseURL => BASE_URL[(int)env];

    public static void SetBaseUrl(ENVIRONMENT env, string? url)
    {
        if (!string.IsNullOrEmpty(url)) BASE_URL[(int)env] = url;
    }

    public static string platformToString(NBRuntimePlatform platform) => platform switch
    {
        NBRuntimePlatform.GOOGLE_ANDROID => "android",
        NBRuntimePlatform.AMAZON_ANDROID => "amazon",
        NBRuntimePlatform.IOS => "ios",
        NBRuntimePlatform.WIN_PHONE_8_0 => "winphone80",
        NBRuntimePlatform.WIN_PHONE_8_1 or NBRuntimePlatform.WIN_STORE_APPS_8_1 => "winphone81",
        _ => "unknown",
    };

    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
            EngineObject.KeepAcrossScenes(GameObject);
        }
        else if (instance != this) EngineObject.Destroy(GameObject);
    }

    /// <summary>
    /// Checks the settings, then hooks the session module to polled notifications: a manager that fails its start
    /// still sends requests but does not act on what a poll brings.
    /// </summary>
    protected override void Start()
    {
        if (string.IsNullOrEmpty(app_id)) throw new InvalidOperationException("NBManager: app id not set");
        if (string.IsNullOrEmpty(secret_key)) throw new InvalidOperationException("NBManager: secret key not set");
        SessionManager.RegisterNotificationHandlers();
    }

    /// <summary>Requests still running when the manager goes are answered with the server error, so no caller waits for ever.</summary>
    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The poll's routine ends with this object.
        ClanActivityManager.OwnerGone();
        var left = running.ToArray();
        running.Clear();
        foreach (var r in left) r.Abandon();
    }

    internal void Run(BaseRequest request, IEnumerator routine)
    {
        running.Add(request);
        if (StartRoutine(routine) == null) { running.Remove(request); request.Abandon(); }
    }

    internal void Finished(BaseRequest request) => running.Remove(request);

    /// <summary>Requests started and not yet answered.</summary>
    public int RunningRequests => running.Count;

    /// <summary>Forgets the instance and the static settings (tests and a new engine host).</summary>
    public static void ResetForTests()
    {
        instance = null;
        User = null;
        DropSessions();
        debug_output = false;
        use_http = false;
        server_error_probrablity = 0;
        DeviceCredential = null;
        NewAccountDeviceCredential = null;
        BASE_URL[0] = "http://127.0.0.1:47600/v1/app";
        BASE_URL[1] = "https://127.0.0.1:47600/v1/app";
        Nimbrel.Internal.Modules.Notifications.Manager.Reset();
        ClanActivityManager.Reset();
        SessionManager.ResetForTests();
    }

    // --- static calls of the modules built so far ---

    public static void SearchProfiles(IDictionary<string, string> queries, IList<string>? extra_fields, string? TAG) =>
        NBUser.Search(queries, extra_fields, TAG);

    public static void RegisterDeviceForPushNotifications(NBUser user, string? deviceToken, string? TAG) =>
        Nimbrel.Internal.Modules.Notifications.Manager.RegisterDeviceForPushNotifications(user, platformToString(instance!.runtimePlatform), deviceToken, TAG);

    public static void UnregisterDeviceFromPushNotifications(NBUser user, string? TAG) =>
        Nimbrel.Internal.Modules.Notifications.Manager.UnregisterDeviceFromPushNotifications(user, platformToString(instance!.runtimePlatform), TAG);

    public static void PostNotification(NBUser user, string msg, IEnumerable<KeyValuePair<string, string?>>? custom_data, string? badge, string? sound, int push,
        bool push_only, string? TAG) => new PostNotificationRequest(user, msg, custom_data, badge, sound, push, push_only, TAG).Execute();

    public static void PostNotification(string mode, string uid, string msg, IEnumerable<KeyValuePair<string, string?>>? custom_data, string? badge, string? sound,
        int push, bool push_only, string? TAG) => PostNotification(new NBUser(mode, uid), msg, custom_data, badge, sound, push, push_only, TAG);

    /// <summary>A page of opponents near the user, with the user's friends; answered by "OnOppnsFound" or "OnOppnSearchFailed".</summary>
    public static void FindOpponents(NBUser user, LobbyFilter filter, float delta, int start, int limit, string? TAG) =>
        new OppnSearchRequest(user, filter, delta, start, limit, TAG).Execute();

    public static void FindRandomOpponents(NBUser user, LobbyFilter filter, float delta, float epsilon, int limit, bool exclude_friends, bool online_only,
        IDictionary<string, string>? custom_queries, string? TAG) =>
        new RandomOppnSearchRequest(user, filter, delta, epsilon, limit, exclude_friends, online_only, custom_queries, TAG).Execute();

    /// <summary>Asks for the user's chat connection; answered by "OnChatJoinSuccess" or "OnChatJoinFailed" with the tag.</summary>
    public static void JoinChat(NBUser user, List<string>? session_ids, string? TAG) => new ChatJoinRequest(user, session_ids, TAG).Execute();

    public static void StartNotificationLoop(NBUser user, bool onetime, string? TAG) => Nimbrel.Internal.Modules.Notifications.Manager.StartNotificationLoop(user, onetime, TAG);

    public static void StopNotificationLoop() => Nimbrel.Internal.Modules.Notifications.Manager.StopNotificationLoop();

    /// <summary>Boards a later fetch may fill again; nothing in the client sets them.</summary>
    public static NBLeaderboard? global_board, friends_board, nearby_board, top_board;

    public static void FetchGlobalLeaderboards(LBType? type, long start, long limit, string? lb_id, IDictionary<string, string>? extra_params, string? TAG) =>
        LeaderboardRequest.Global(type, start, limit, lb_id, extra_params, global_board, TAG).Execute();

    public static void FetchUserLeaderboards(NBUser user, LBType? type, long start, long limit, string? lb_id, IDictionary<string, string>? extra_params, string? TAG) =>
        LeaderboardRequest.User(user, type, start, limit, lb_id, extra_params, global_board, friends_board, TAG).Execute();

    public static void FetchUserLBNearbyEntries(NBUser user, string lb_id, long top_count, long limit, long higher_count, long lower_count,
        IDictionary<string, string>? extra_params, string? TAG) =>
        LeaderboardRequest.Nearby(user, lb_id, top_count, limit, higher_count, lower_count, extra_params, nearby_board, top_board, TAG).Execute();

    public static void FetchUserLBEntry(NBUser user, string lb_id, IDictionary<string, string>? extra_params, string? TAG) =>
        LeaderboardRequest.Entry(user, lb_id, extra_params, TAG).Execute();

    /// <summary>Ends a friendship; a friend without a mode or an id is refused before anything is sent.</summary>
    public static void Unfriend(NBUser actor, NBUser friend, bool confirm, string? TAG) => SocialCallRequest.Unfriend(actor, friend, confirm, TAG).Execute();

    public static void FetchAppActivityFeed(uint start, uint limit, string? TAG) => new AppActivityFeedRequest(start, limit, TAG).Execute();

    public static void FetchUserActivityInbox(NBUser user, uint start, uint limit, string? TAG) => new UserActivityInboxRequest(user, start, limit, TAG).Execute();

    public static void FetchUserActivityOutbox(NBUser user, uint start, uint limit, string? TAG) => new UserActivityOutboxRequest(user, start, limit, TAG).Execute();

    public static void PostActivity(NBUser sender, string activity_type, NBActivityRecord.Scopes[]? scopes, Dictionary<string, object?>? extra_data, string? TAG) =>
        new PostActivityRequest(sender, activity_type, scopes, extra_data, TAG).Execute();

    public static void InviteUsers(NBUser inviter, IList<Dictionary<string, string>>? invitees, string? TAG) => new InviteUsersRequest(inviter, invitees, TAG).Execute();

    public static void TrackInvite(NBUser user, string? tracking_code, string? TAG) => new InviteTrackRequest(user, tracking_code, TAG).Execute();

    public static void FetchRunningLeagues(NBUser user, string? TAG) => new LeagueListRequest(user, false, 0, 0, TAG).Execute();

    public static void FetchFutureLeagues(NBUser user, uint start, uint limit, string? TAG) => new LeagueListRequest(user, true, start, limit, TAG).Execute();

    public static void FetchLeagueDetails(string league_id, string? TAG) => new LeagueDetailsRequest(league_id, TAG).Execute();

    public static void ListGroupStateKeys(NBUserGroup group, string version, string? TAG) => GroupCallRequest.ListGroupStateKeys(group, version, TAG).Execute();

    public static void FetchGroupState(NBUserGroup group, NBUser? user, string version, IList<string>? keys, string? TAG) =>
        GroupCallRequest.FetchGroupState(group, user, version, keys, TAG).Execute();

    public static void UpdateGroupState(NBUserGroup group, NBUser? user, IDictionary<string, string?> states, string version, string? TAG) =>
        GroupCallRequest.UpdateGroupState(group, user, states, version, TAG).Execute();

    public static void ListAppStateKeys(NBUser user, string version, string? TAG) => new ListStateKeysRequest(user, version, TAG).Execute();

    public static void FetchAppState(NBUser user, string version, IList<string>? keys, string? TAG) =>
        new FetchStateRequest(user, version, keys, TAG).Execute();

    public static void UpdateAppState(NBUser user, IDictionary<string, string?> states, string version, string? TAG) =>
        new UpdateStateRequest(user, states, version, TAG).Execute();
}
