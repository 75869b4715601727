using Qorvanguard.Engine;

namespace Qorvanguard.Game.Liveops.Ads.Consent;

/// <summary>
/// The desktop's stand-in for the app's default shared preferences, where the consent SDK keeps the IAB texts;
/// kept in the engine's preference store.
/// </summary>
public static class DefaultSharedPreferences
{
    public const string ADDITIONAL_CONSENT_KEY = "IABTCF_AddtlConsent";

    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
    }

    public static void DeleteKey(string key)
    {
        Prefs.DeleteKey(key);
        Prefs.Save();
    }
}
