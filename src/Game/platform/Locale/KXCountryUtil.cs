/*
 * Serves the country name and code from the plug-in preferences and runs a HEAD request when
 * either is missing or the refresh period has passed. A read returns the cached value at once; an
 * empty one also starts the look-up, whose result reaches later reads. UpdateUserLocation starts
 * the routine RequestForUserLocation, which hands its result to Store; Store saves it, then
 * answers the starter and the callers that joined. A static flag marks the running look-up and a
 * static list holds the joined callbacks. Creating the instance subscribes it to the game
 * balancing event, which runs Initialize.
 */
using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Remote;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Platform.Network;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Locale;

/// <summary>
/// The user's country from the maker's country look-up (a HEAD whose headers carry code and name), cached in the
/// plug-in preferences and looked up again when empty or after the refresh period of a game variable.
/// </summary>
public sealed class KXCountryUtil
{
    public const string CountryNameKey = "KX_PLUGINS_COUNTRY_NAME";
    public const string CountryCodeKey = "KX_PLUGINS_COUNTRY_CODE";
    public const string LastServerHitKey = "KX_COUNTRY_LAST_SERVER_HIT";
    public const string RefreshDaysVariable = "KX_COUNTRY_SERVER_REFRESH_DAYS";
    const double MillisPerDay = 86400000d;

    static KXCountryUtil? _instance;
    static bool isRequestInProgress;
    // Callers whose look-up joined the running one; each is answered once, with its result.
    static readonly List<Action<string?, string?>> joinedCallbacks = [];

    /// <summary>The device's local wall clock; tests set it.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    KXCountryUtil()
    {
        // The subscription lives as long as the instance, so the event reaches this class only
        // once something has used Instance.
        GameBalancingPlugin.OnGameBalancingInitializeComplete += OnGameBalancingInitializeComplete;
    }

    public static KXCountryUtil Instance => _instance ??= new KXCountryUtil();

    internal static bool IsRequestInProgress => isRequestInProgress;

    void OnGameBalancingInitializeComplete()
    {
        Debug.Log("KXCountryUtil->>OnGameBalancingInitializeComplete->>Callback Received");
        Initialize();
    }

    public void Initialize()
    {
        var name = GetCountryNameFromLocalCache();
        var code = GetCountryCodeFromLocalCache();
        bool missing = string.IsNullOrEmpty(name) || string.IsNullOrEmpty(code);
        Debug.Log(missing
            ? "KXCountryUtil->>Initialize->>CountryName or CountryCode is null or empty, so will fetch user location from server"
            : "KXCountryUtil->>Initialize->>CountryName:" + name + ", CountryCode:" + code);
        // Missing values are tested first, so the refresh period matters only when both name and
        // code are cached.
        if (missing || CanRefreshUserCountryFromServer()) UpdateUserLocation(null);
    }

    /// <summary>
    /// Gives "" rather than null while nothing is cached, so callers can put the result straight
    /// into an event parameter.
    /// </summary>
    public static string GetCountry() => Instance.CountryName ?? "";

    public static string GetCountryCode() => Instance.CountryCode ?? "";

    public string? CountryName
    {
        get
        {
            var value = GetCountryNameFromLocalCache();
            // The look-up cannot change the value already read: this call still returns null or
            // empty, and a later read sees what was stored.
            if (string.IsNullOrEmpty(value)) UpdateUserLocation(null);
            return value;
        }
    }

    public string? CountryCode
    {
        get
        {
            var value = GetCountryCodeFromLocalCache();
            if (string.IsNullOrEmpty(value)) UpdateUserLocation(null);
            return value;
        }
    }

    /// <summary>Starts the look-up and stores what it brings; a call while one runs joins it.</summary>
    public void UpdateUserLocation(Action<string?, string?>? callback)
    {
        if (isRequestInProgress)
        {
            // A caller without a callback needs no entry, since the running look-up fills the
            // cache for it anyway.
            if (callback != null) joinedCallbacks.Add(callback);
            return;
        }
        // Without a routine host no look-up runs and Store is never reached, so the caller is
        // answered here with nulls instead of being left waiting.
        if (KXEngineManager.StartRoutine(RequestForUserLocation((name, code) => Store(name, code, callback))) == null)
            callback?.Invoke(null, null);
    }

    /// <summary>
    /// Saves whatever arrived, but records the hit time only when both values did. With code "FR"
    /// and no name, the code is saved, the old name stays and the last hit keeps its earlier time,
    /// so a partial answer does not postpone the next refresh.
    /// </summary>
    static void Store(string? name, string? code, Action<string?, string?>? callback)
    {
        SaveCountryNameInLocalCache(name);
        SaveCountryCodeInLocalCache(code);
        if (!string.IsNullOrEmpty(name) && !string.IsNullOrEmpty(code))
            KXPlayerPref.SetLong(LastServerHitKey, Util.GetMilliSeconds(LocalNow()));
        callback?.Invoke(name, code);
        // Copied and cleared before the calls, so a callback that asks for another look-up can add
        // to the list without breaking this loop.
        var joined = joinedCallbacks.ToArray();
        joinedCallbacks.Clear();
        foreach (var c in joined) c(name, code);
    }

    IEnumerator RequestForUserLocation(Action<string?, string?> callback)
    {
        if (isRequestInProgress) yield break;
        isRequestInProgress = true;
        string? name = null, code = null;
        long started = Util.GetMilliSeconds(LocalNow());
        Debug.Log("KXCountryUtil.RequestForUserLocation->>Now hitting Location API");
        string url = "";
        // A failure here leaves url empty, so the routine still runs on to clear the flag and
        // answer its callers with nulls.
        try { url = ProjectManager.Instance.countryUrl ?? ""; }
        catch (Exception e) { Debug.LogException(e); }
        if (string.IsNullOrEmpty(url)) Debug.Log("KXCountryUtil.RequestForUserLocation->>Country url is Null");
        else
        {
            // The handler fills the captured name and code. Null headers or an absent header leave
            // them null, which Store treats as nothing to save.
            yield return NetworkUtil.HeadRequest(url, headers =>
            {
                float seconds = (Util.GetMilliSeconds(LocalNow()) - started) / 1000f;
                Debug.Log("KXCountryUtil.RequestForUserLocation->>Time to hit Url: " + seconds.ToString(CultureInfo.InvariantCulture) + " seconds");
                if (headers == null)
                {
                    Debug.Log("KXCountryUtil.RequestForUserLocation()->>Response Headers are null");
                    return;
                }
                var c = Header(headers, "country_code");
                if (string.IsNullOrEmpty(c)) Debug.Log("KXCountryUtil.RequestForUserLocation->>country_code not present in header or value is null");
                else
                {
                    // Upper-cased independently of the device's culture, so "in" becomes "IN" on a
                    // Turkish device too.
                    code = c.ToUpperInvariant();
                    Debug.Log("KXCountryUtil.RequestForUserLocation->>CountryCode: " + code);
                }
                var n = Header(headers, "country_name");
                if (string.IsNullOrEmpty(n)) Debug.Log("KXCountryUtil.RequestForUserLocation->>country_name not present in header or value is null");
                else
                {
                    name = n.ToUpperInvariant();
                    Debug.Log("KXCountryUtil.RequestForUserLocation->>CountryName: " + name);
                }
            }, "KXCountryUtil.RequestForUserLocation()->>");
        }
        // Cleared before the callback, so a callback that asks again starts a new look-up instead
        // of joining the finished one.
        isRequestInProgress = false;
        callback(name, code);
    }

    static string? Header(Dictionary<string, string> headers, string key)
    {
        // Scans the entries because header names ignore case, whatever comparer the dictionary was
        // built with; the first match wins.
        foreach (var (k, v) in headers) if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>True when a refresh period is set and strictly more than that has passed since the last hit.</summary>
    public bool CanRefreshUserCountryFromServer()
    {
        try
        {
            var days = GameBalancingPlugin.GetVariableValue(RefreshDaysVariable);
            // No configured period means the cached country is kept without an age limit.
            if (string.IsNullOrEmpty(days)) return false;
            double period = double.Parse(days, NumberStyles.Float, CultureInfo.InvariantCulture) * MillisPerDay;
            long last = KXPlayerPref.GetLong(LastServerHitKey, 0);
            long current = Util.GetMilliSeconds(LocalNow());
            Debug.Log("KXCountryUtil->>CanRefreshUserCountryFromServer->>last: " + last + ", current: " + current
                + ", DiffFromBackend: " + period.ToString(CultureInfo.InvariantCulture) + ", DiffInDevice: " + (current - last));
            // With "7" the period is 604800000 ms: a difference of exactly that gives false, one
            // millisecond more gives true. A zero or negative period turns refreshing off. With no
            // recorded hit, last is 0 and the difference is the whole current time. A device clock
            // set back before the last hit makes it negative, which gives false.
            bool result = period > 0 && period < current - last;
            Debug.Log("KXCountryUtil->>CanRefreshUserCountryFromServer->>result: " + (result ? "True" : "False"));
            return result;
        }
        catch (Exception e)
        {
            Debug.Log("KXCountryUtil->>CanRefreshUserCountryFromServer->>Exception: " + e.Message);
            // Text that is not a number makes the parse throw and ends here, so a bad setting
            // means no refresh.
            return false;
        }
    }

    /// <summary>
    /// An absent key gives null, which the callers treat like an empty value.
    /// </summary>
    public static string? GetCountryNameFromLocalCache() => KXPlayerPref.HasKey(CountryNameKey) ? KXPlayerPref.GetString(CountryNameKey, null) : null;

    public static string? GetCountryCodeFromLocalCache() => KXPlayerPref.HasKey(CountryCodeKey) ? KXPlayerPref.GetString(CountryCodeKey, null) : null;

    public static void SaveCountryNameInLocalCache(string? name)
    {
        // An empty result never overwrites the cache, so a failed look-up keeps the last known
        // country.
        if (string.IsNullOrEmpty(name)) return;
        Debug.Log("KXCountryUtil->>SaveCountryNameInLocalCache->>Saving country: " + name);
        KXPlayerPref.SetString(CountryNameKey, name);
    }

    public static void SaveCountryCodeInLocalCache(string? code)
    {
        if (string.IsNullOrEmpty(code)) return;
        Debug.Log("KXCountryUtil->>SaveCountryCodeInLocalCache->>Saving CountryCode: " + code);
        KXPlayerPref.SetString(CountryCodeKey, code);
    }

    internal static void ResetForTests()
    {
        // Unsubscribed before the reference is dropped; otherwise the event would keep the old
        // instance alive and still run its Initialize.
        if (_instance != null) GameBalancingPlugin.OnGameBalancingInitializeComplete -= _instance.OnGameBalancingInitializeComplete;
        _instance = null;
        isRequestInProgress = false;
        joinedCallbacks.Clear();
        LocalNow = () => DateTime.Now;
    }
}
