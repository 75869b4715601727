/*
 * Runs the social login as a chain of callbacks and reports its outcome through static events.
 * FBLogin asks the SDK for a login, LoginCallback takes over the token and requests the profile,
 * and DetailsCallback copies the reply into the fields. A successful login is therefore announced
 * only once the profile has been read, while a failure at either step empties FB_ID and raises
 * loginCallback with false. The JSON helpers turn the reply into plain dictionaries, and the
 * masking helpers prepare them for the log. The SDK and the events are static and shared, whereas
 * the identity fields belong to the lazily created instance.
 */
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Liveops.Social;

/// <summary>
/// The game's one wrapper of the social SDK: init, login with read permissions, the profile, logout, app activation
/// and a few app events. It keeps the last known identity for the online layer; the user id survives a restart in
/// the engine preference "KX_FB_ID". Ids, e-mail and names never reach a log line unmasked.
/// </summary>
public sealed class FacebookController
{
    /// <summary>
    /// Written in DetailsCallback, and only when FB_ID is not empty after the reply has been read.
    /// </summary>
    public const string FB_ID_PREF = "KX_FB_ID";
    /// <summary>
    /// DetailsCallback reads the reply by these field names, so a field dropped here silently
    /// leaves its member at the earlier value.
    /// </summary>
    const string ProfileQuery = "/me?fields=id,name,picture,email,first_name,last_name";
    static readonly string[] ReadPermissions = ["public_profile", "email"];
    /// <summary>
    /// Keys whose values Masked hides before logging. A field added to ProfileQuery that identifies
    /// a person must be added here too, because other plain values are logged as they are.
    /// </summary>
    static readonly HashSet<string> PersonalKeys = new(StringComparer.Ordinal) { "id", "user_id", "name", "email", "first_name", "last_name", "url" };

    static FacebookController? m_Instance;

    /// <summary>
    /// Raised after loginCallback(true), with the whole parsed reply and its values unmasked.
    /// </summary>
    public static event Action<Dictionary<string, object?>>? FBDetailsCallback;
    public static event Action<bool>? loginCallback;
    /// <summary>
    /// Raised only when a logged-in session was really ended; Logout on a logged-out SDK stays
    /// silent.
    /// </summary>
    public static event Action<bool>? logoutCallback;

    /// <summary>The SDK; on the desktop the stand-in, logged out until an identity is set.</summary>
    public static ISocialSdk Sdk { get; set; } = new DesktopSocialSdk();

    public string m_Username = "";
    public string FB_ID = "";
    public string m_FirstName = "";
    public string m_LastName = "";
    public string m_ProfilePictureURL = "";
    public string m_Email = "";
    public string m_AccessToken = "";
    /// <summary>
    /// Kept in UTC; MinValue means that no token has been taken over since the start or the last
    /// logout.
    /// </summary>
    public DateTime m_AccessTokenExpiry = DateTime.MinValue;

    public static FacebookController Instance => m_Instance ??= new FacebookController();

    /// <summary>The instance when one was created, without creating it.</summary>
    public static FacebookController? Existing => m_Instance;

    /// <summary>
    /// A second name for FB_ID with no storage of its own; null is stored as an empty string.
    /// </summary>
    public string m_UserID { get => FB_ID; set => FB_ID = value ?? ""; }

    public void FBInit()
    {
        if (!Sdk.IsInitialized) Sdk.Init(OnFBInit, OnHideGame);
    }

    void OnFBInit()
    {
        KX_ExternDeclarations.NativeLog("FB.init completed successfully");
        // The SDK may already hold a session when it comes up. Its user id is taken over here
        // without a profile request, so no login event is raised and the name fields stay as they
        // were.
        if (Sdk.IsLoggedIn && Sdk.CurrentAccessToken is { } token && !string.IsNullOrEmpty(token.TokenString) && !string.IsNullOrEmpty(token.UserId))
            FB_ID = token.UserId;
        Sdk.GetAppLink(_ => { });
    }

    static void OnHideGame(bool isGameShown) => KX_ExternDeclarations.NativeLog("is game shown? " + (isGameShown ? "True" : "False"));

    /// <summary>A fresh login: any current one is logged out first. The callback argument is not used.</summary>
    public void Login(Action<bool>? callback)
    {
        Logout();
        FBLogin();
    }

    public void FBLogin()
    {
        // Logout empties the token when a session is open, so the text is set aside and put back
        // until LoginCallback replaces it. The expiry is not restored with it.
        var kept = m_AccessToken;
        Logout();
        m_AccessToken = kept ?? "";
        if (!Sdk.IsInitialized) Sdk.Init(OnFBInit, OnHideGame);
        Sdk.LogInWithReadPermissions(ReadPermissions, LoginCallback);
    }

    public void Logout()
    {
        // Without a session the fields stay untouched and no event is raised, which makes repeated
        // calls harmless to listeners.
        if (!Sdk.IsLoggedIn) return;
        Sdk.LogOut();
        FB_ID = m_Email = m_ProfilePictureURL = m_AccessToken = "";
        m_AccessTokenExpiry = DateTime.MinValue;
        logoutCallback?.Invoke(true);
    }

    public void SetFBID(string? id) => FB_ID = id ?? "";

    public bool IsInitialized() => Sdk.IsInitialized;

    public bool IsUserLoggedIn() => Sdk.IsLoggedIn;

    public string DisplayName()
    {
        // The last name counts only beside a first name: "Red" and "Fox" give "Red_Fox", "Red"
        // alone gives "Red", and a missing first name falls back to m_Username.
        if (string.IsNullOrEmpty(m_FirstName)) return m_Username;
        return string.IsNullOrEmpty(m_LastName) ? m_FirstName : m_FirstName + "_" + m_LastName;
    }

    void LoginCallback(SocialResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            Fail("Error Response:\n" + result.Error);
            return;
        }
        // The SDK's own state decides, not the result's Cancelled flag: without a login, a token
        // and a user id, the answer counts as cancelled.
        if (Sdk.IsLoggedIn && Sdk.CurrentAccessToken is { } token && !string.IsNullOrEmpty(token.UserId))
        {
            m_AccessToken = token.TokenString;
            m_AccessTokenExpiry = token.ExpirationTime.ToUniversalTime();
            FB_ID = token.UserId;
            // The login is not announced yet. DetailsCallback does that when the profile arrives.
            Sdk.GraphGet(ProfileQuery, DetailsCallback);
            Debug.Log(SocialMask.ForLog(FB_ID) + " Login was successful! ");
            return;
        }
        Fail("Login cancelled by Player");
    }

    /// <summary>
    /// The id is emptied before the event, so a listener that reads FB_ID during the callback
    /// already sees nobody logged in.
    /// </summary>
    void Fail(string logLine)
    {
        FB_ID = "";
        loginCallback?.Invoke(false);
        Debug.Log(logLine);
    }

    void DetailsCallback(SocialResult result)
    {
        if (!string.IsNullOrEmpty(result.Error)) { Fail("Error Response:\n" + result.Error); return; }
        if (!Sdk.IsLoggedIn) { Fail("Login cancelled by Player"); return; }
        // The profile arrives later than the login answer, so the token is read again; when there
        // is none, the values taken in LoginCallback stay.
        if (Sdk.CurrentAccessToken is { } token)
        {
            m_AccessToken = token.TokenString;
            m_AccessTokenExpiry = token.ExpirationTime.ToUniversalTime();
        }
        var dict = ParseObject(result.RawResult);
        if (dict is null)
        {
            // A reply that is no JSON object would otherwise leave the login waiting for ever.
            KX_ExternDeclarations.NativeLog("Profile reply is not a JSON object", KX_ExternDeclarations.LogType.Error);
            // LoginCallback has already set the id from the token, so it has to be taken back
            // before the failure is reported.
            FB_ID = "";
            loginCallback?.Invoke(false);
            return;
        }
        KX_ExternDeclarations.NativeLog("Success := " + MaskedText(dict), KX_ExternDeclarations.LogType.Error);
        KX_ExternDeclarations.NativeLog("result.Text := " + MaskedText(dict));
        KX_ExternDeclarations.NativeLog("dict.count := " + dict.Count);
        if (dict.Count == 0)
        {
            // An empty profile names nobody: answered as a failed login, so the login flow does not wait for ever.
            FB_ID = "";
            loginCallback?.Invoke(false);
            return;
        }
        foreach (var (key, value) in dict) KX_ExternDeclarations.NativeLog(string.Format("{0} := {1}", key, Masked(key, value)));
        // "user_id" wins over "id"; when the reply has neither, the id from the token stays.
        if (Text(dict, "user_id") is { } userId) FB_ID = userId;
        else if (Text(dict, "id") is { } id) FB_ID = id;
        // A field that is missing or null in the reply keeps its earlier value here and in the
        // next two lines.
        if (Text(dict, "first_name") is { } first) m_FirstName = first;
        if (Text(dict, "last_name") is { } last) m_LastName = last;
        if (Text(dict, "email") is { } email) m_Email = email;
        if (!string.IsNullOrEmpty(FB_ID))
        {
            Prefs.SetString(FB_ID_PREF, FB_ID);
            Prefs.Save();
        }
        // The address sits two objects deep, as in {"picture":{"data":{"url":"..."}}}. Any other
        // shape leaves the old address in place.
        if (dict.TryGetValue("picture", out var picture) && picture is Dictionary<string, object?> pic)
        {
            foreach (var (key, value) in pic) KX_ExternDeclarations.NativeLog(string.Format("{0} := {1}", key, Masked(key, value)));
            if (pic.TryGetValue("data", out var data) && data is Dictionary<string, object?> d && d.TryGetValue("url", out var url))
                m_ProfilePictureURL = url?.ToString() ?? "";
        }
        // Raised after the fields and the preference are written, so listeners can read the
        // complete identity from the instance.
        loginCallback?.Invoke(true);
        FBDetailsCallback?.Invoke(dict);
    }

    /// <summary>
    /// JSON null counts as missing, and a value that is not a string is turned into text, so true
    /// becomes "True".
    /// </summary>
    static string? Text(Dictionary<string, object?> dict, string key) => dict.TryGetValue(key, out var v) && v is not null ? v.ToString() : null;

    /// <summary>
    /// The nested test comes first: an object is shown as "{...}" even under a personal key, so
    /// nothing inside it reaches the line.
    /// </summary>
    static object? Masked(string key, object? value) =>
        value is Dictionary<string, object?> ? "{...}" : PersonalKeys.Contains(key) ? SocialMask.ForLog(value?.ToString()) : value;

    /// <summary>
    /// For example, an id "123" and a one-letter name give "{id:1**,name:*}".
    /// </summary>
    static string MaskedText(Dictionary<string, object?> dict) =>
        "{" + string.Join(",", dict.Select(e => e.Key + ":" + Masked(e.Key, e.Value))) + "}";

    /// <summary>
    /// Null stands for every unusable reply: empty text, broken JSON, or valid JSON whose root is
    /// something else, such as "[1]".
    /// </summary>
    static Dictionary<string, object?>? ParseObject(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return null;
        try
        {
            using var doc = JsonDocument.Parse(raw);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? ToMap(doc.RootElement) : null;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>
    /// Copies everything out of the document, which ParseObject disposes on return. When a name
    /// occurs twice, the last value wins.
    /// </summary>
    static Dictionary<string, object?> ToMap(JsonElement e)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject()) map[p.Name] = ToValue(p.Value);
        return map;
    }

    /// <summary>
    /// Nested objects must become the same dictionary type as the root, since DetailsCallback and
    /// Masked recognise them by that type.
    /// </summary>
    static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ToMap(e),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    // ---- App events ----

    public void LogAppLaunched()
    {
        // Activation needs an initialised SDK, so otherwise it is put off to the completion
        // callback of Init.
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Sdk.Init(() => Sdk.ActivateApp(), OnHideGame);
    }

    /// <summary>
    /// The level is sent twice, as the event's value to sum and as a parameter.
    /// </summary>
    public void LogAchievedLevelEvent(int level) =>
        Sdk.LogAppEvent("fb_mobile_level_achieved", level, new Dictionary<string, object> { ["fb_level"] = level });

    /// <summary>
    /// The flag travels as the number 1 or 0, not as a boolean.
    /// </summary>
    public void LogCompletedTutorialEvent(string contentId, bool success) =>
        Sdk.LogAppEvent("fb_mobile_tutorial_completion", null, new Dictionary<string, object> { ["fb_content_id"] = contentId, ["fb_success"] = success ? 1 : 0 });

    public void LogCompletedRegistrationEvent(string registrationMethod) =>
        Sdk.LogAppEvent("fb_mobile_complete_registration", null, new Dictionary<string, object> { ["fb_registration_method"] = registrationMethod });

    /// <summary>The social SDK's spent-credits app event: what was bought with gems, how many and for how much in total.</summary>
    public void LogSpentCreditsEvent(string contentId, string contentType, int numItems, double totalValue) =>
        Sdk.LogAppEvent("fb_mobile_spent_credits", (float)totalValue, new Dictionary<string, object>
        {
            ["fb_content_id"] = contentId,
            ["fb_content_type"] = contentType,
            ["fb_num_items"] = numItems,
        });

    public void LogIDFAEvent() =>
        Sdk.LogAppEvent("IDFA", null, new Dictionary<string, object> { ["ID"] = DeviceInfoManager.GetAdvertiserId() ?? "" });

    public void LogDeviceIDEvent() =>
        Sdk.LogAppEvent("DeviceID", null, new Dictionary<string, object> { ["DID"] = DeviceInfoManager.GetDeviceUniqueIdentifier() ?? "" });

    /// <summary>
    /// The events are static and would otherwise carry one test's handlers into the next.
    /// </summary>
    internal static void ResetForTests()
    {
        m_Instance = null;
        FBDetailsCallback = null;
        loginCallback = null;
        logoutCallback = null;
        Sdk = new DesktopSocialSdk();
    }
}
