namespace Qorvanguard.Game.Online;

/// <summary>
/// The online layer's settings asset, read from the built-in resource at <see cref="AssetPath"/>: the backend's
/// addresses and app id, the league and time services, poll rates, switches and connection limits. The secret is
/// never part of the shipped file: the host that runs the service puts a fresh one into the asset it registers.
/// </summary>
public sealed class KX_ServerSettings
{
    public const string AssetPath = "KX_AsyncRes/KX_ServerSettings";

    public bool isSandbox = true;
    public string? appId;
    public string? secretKey;
    public string? sandboxUrl = "http://127.0.0.1:47600/v1/app";
    public string? productionUrl;
    public string? leagueUrlUpcoming_Sandbox = "http://127.0.0.1:47600/kxgamesapi/fetchUpcomingLeague";
    public string? leagueUrlUpcoming_Live = "http://127.0.0.1:47600/kxgamesapi/fetchUpcomingLeague";
    public string? leagueUrlRunning_Sandbox = "http://127.0.0.1:47600/kxgamesapi/fetchRunningLeague";
    public string? leagueUrlRunning_Live = "http://127.0.0.1:47600/kxgamesapi/fetchRunningLeague";
    public string? currentTimeUrl = "http://127.0.0.1:47600/ServerTime/currentTimeGMT.php";
    public bool useRunningLeaguesValidation = true;
    public bool useUpcomingLeaguesValidation = true;
    public int notificationPollIntervalSec = 120;
    public int notificationMsgLimit = 50;
    public int clanActivityIntervalSec = 30;
    public int clanActivityMsgLimit = 10;
    public bool autoSyncTime = true;
    public int syncDurationSec = 300;
    public KX_ServerLayer.DisplayName displayNameFormat = KX_ServerLayer.DisplayName.FirstName;
    public bool enableChat;
    public bool enableGifting;
    public bool enableLogs = true;
    public string? profanityReplaceStr = "#####";
    public int retry_count = 3;
    public int connect_timeout = 13;
    /// <summary>Hosts besides loopback that remote game variables may point the service addresses at.</summary>
    public string[]? allowedServiceHosts;

    /// <summary>A copy for a host to fill with the address and secret of the service it runs.</summary>
    public KX_ServerSettings Copy() => (KX_ServerSettings)MemberwiseClone();
}
