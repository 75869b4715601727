using System.Text.Json;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Social;

/// <summary>
/// The desktop stand-in of the social SDK: logs in as a configurable identity (none by default, so a login is
/// cancelled), or reports itself unavailable. Every answer comes on a later frame, as the real SDK's do. Nothing
/// leaves the process.
/// </summary>
public sealed class DesktopSocialSdk : ISocialSdk
{
    const string UnavailableError = "Social SDK unavailable";

    readonly List<(string Name, float? Value, IReadOnlyDictionary<string, object> Parameters)> appEvents = [];

    /// <summary>The account a login succeeds as; null answers a login with a cancellation.</summary>
    public SocialIdentity? Identity { get; set; }
    /// <summary>False makes every request fail and keeps the SDK uninitialised.</summary>
    public bool Available { get; set; } = true;
    public int AppActivations { get; private set; }
    public IReadOnlyList<(string Name, float? Value, IReadOnlyDictionary<string, object> Parameters)> AppEvents => appEvents;

    bool initialized;

    public bool IsInitialized => initialized && Available;
    public bool IsLoggedIn => CurrentAccessToken is not null;
    public bool HasAccount => Available && Identity is not null;
    public SocialAccessToken? CurrentAccessToken { get; private set; }

    static void Later(Action action) => EngineHost.Post(action);

    public void Init(Action onInitComplete, Action<bool> onHideGame) => Later(() =>
    {
        initialized = Available;
        onInitComplete();
    });

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback) => Later(() =>
    {
        if (!Available) { callback(new SocialResult(Error: UnavailableError)); return; }
        if (Identity is null) { callback(new SocialResult(Cancelled: true)); return; }
        CurrentAccessToken = new SocialAccessToken(Identity.Token, Identity.UserId, DateTime.UtcNow.AddDays(60));
        callback(new SocialResult(RawResult: "{}"));
    });

    public void LogOut() => CurrentAccessToken = null;

    public void GraphGet(string query, Action<SocialResult> callback) => Later(() =>
    {
        if (!Available) { callback(new SocialResult(Error: UnavailableError)); return; }
        if (!IsLoggedIn || Identity is null) { callback(new SocialResult(Error: "not logged in")); return; }
        callback(new SocialResult(RawResult: Identity.RawProfile ?? ProfileJson(Identity)));
    });

    static string ProfileJson(SocialIdentity id) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["id"] = id.UserId,
        ["name"] = (id.FirstName + " " + id.LastName).Trim(),
        ["first_name"] = id.FirstName,
        ["last_name"] = id.LastName,
        ["email"] = id.Email,
        ["picture"] = new Dictionary<string, object> { ["data"] = new Dictionary<string, object> { ["is_silhouette"] = false, ["url"] = id.PictureUrl } },
    });

    public void ActivateApp()
    {
        if (IsInitialized) AppActivations++;
    }

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        if (IsInitialized) appEvents.Add((eventName, valueToSum, parameters));
    }

    public void GetAppLink(Action<SocialResult> callback) => Later(() => callback(new SocialResult(RawResult: "{}")));
}
