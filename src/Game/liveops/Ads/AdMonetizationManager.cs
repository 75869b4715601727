using System.Globalization;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Liveops.Ads;

/// <summary>
/// The launch count and the pacing time stamps of ad mediation. A stamp is the local wall clock taken as if it were
/// UTC, in milliseconds since 1970, stored as decimal text; an absent stamp reads as 1970.
/// </summary>
public static class AdMonetizationManager
{
    public const string SESSION_START_TIME_KEY = "kx_ad_monetization_session_start_time";
    public const string USER_SESSION_COUNT_KEY = "kx_ad_monetization_user_session_count";
    public const string LAST_REWARDED_SHOWN_TIME_KEY = "kx_ad_monetization_last_rewarded_shown_time";
    public const string LAST_INTERSTITIAL_SHOWN_TIME_KEY = "kx_ad_monetization_last_interstitial_shown_time";

    /// <summary>The device's local wall clock; tests move it.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    internal static void ResetForTests() => LocalNow = () => DateTime.Now;

    /// <summary>The current time stamp as stored.</summary>
    public static string NowStamp() => Util.GetMilliSeconds(LocalNow()).ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds, with their fraction, from a stored stamp to now.</summary>
    public static double SecondsSince(string? stamp) => (LocalNow() - Util.GetDateFromMillis(stamp)).TotalSeconds;

    public static void SetSessionStartTime() => KXPlayerPref.SetString(SESSION_START_TIME_KEY, NowStamp());
    public static string? GetSessionStartTime() => Stored(SESSION_START_TIME_KEY);

    public static void SaveUserSessionCount() => KXPlayerPref.SetInt(USER_SESSION_COUNT_KEY, GetUserSessionCount() + 1);
    public static int GetUserSessionCount() => KXPlayerPref.GetInt(USER_SESSION_COUNT_KEY, 0);

    public static void SetLastRewardedAdShownTime() => KXPlayerPref.SetString(LAST_REWARDED_SHOWN_TIME_KEY, NowStamp());
    public static string? GetLastRewardedAdShownTime() => Stored(LAST_REWARDED_SHOWN_TIME_KEY);

    public static void SetLastInterstitialAdShownTime() => KXPlayerPref.SetString(LAST_INTERSTITIAL_SHOWN_TIME_KEY, NowStamp());
    public static string? GetLastInterstitialAdShownTime() => Stored(LAST_INTERSTITIAL_SHOWN_TIME_KEY);

    static string? Stored(string key) => KXPlayerPref.HasKey(key) ? KXPlayerPref.GetString(key, null) : null;
}
