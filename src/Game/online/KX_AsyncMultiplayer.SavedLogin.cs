using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Platform;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Online;

/// <summary>The saved login ("KX_AM_" preference keys), the device's identity and the access-token helpers.</summary>
public sealed partial class KX_AsyncMultiplayer
{
    public enum KX_Login_Type { None = 0, UserName = 1, Guest = 2, Facebook = 3, Twitter = 4, Google = 5, Email = 6, KX_ID = 7, Max = 8 }

    public enum KX_Device_Type { None = 0, Android = 1, Amazon = 2, Samsung = 3, iOS = 4, Windows = 5, EngineEditor = 6, Max = 7 }

    public enum KX_Role_Type { None = 0, Normal = 1, Bot = 2, Admin = 3, Test = 4, Guest = 5, Max = 6 }

    const string KeyUserName = "KX_AM_userName", KeyLoginType = "KX_AM_loginType", KeyName = "KX_AM_name",
        KeyLatitude = "KX_AM_Latitude", KeyLongitude = "KX_AM_Longitude", KeyFBExpiry = "KX_AM_FB_Expiry", KeyGPExpiry = "KX_AM_GP_Expiry";
    const string Separators = "_-+:<>.(){}[]";

    static string? userName = RestoredText(KeyUserName), name = ReadText(KeyName);
    static KX_Login_Type loginType = (KX_Login_Type)Prefs.GetInt(KeyLoginType, 0);
    static float latitude, longitude;
    // Only Load assigns the token expiries: they hold what an earlier run left in the store, so a token whose
    // expiry no stored text matches is sent again every time. Neither is a secret; the tokens are never stored.
    static string? FB_Expiry, GP_Expiry;
    string gp_token_expiry_tag = "";

    public static string? UserName => userName;
    public static string? DisplayName => name;
    public static KX_Login_Type LoginType => loginType;
    public static bool IsLoginCreated => !string.IsNullOrEmpty(userName) && loginType != KX_Login_Type.None;
    /// <summary>This installation's id, never the hardware's: the service finds profiles by it.</summary>
    public static string DeviceID => InstallId.Get();

    public static string Device => App.Platform switch
    {
        RuntimePlatform.Android => nameof(KX_Device_Type.Android),
        RuntimePlatform.IPhone => nameof(KX_Device_Type.iOS),
        _ => "",
    };

    static string? ReadText(string key) => Prefs.HasKey(key) ? Prefs.GetString(key) : null;

    /// <summary>Whether this data folder holds a saved login (its preferences or the login's own file), whatever the fields were loaded from.</summary>
    internal static bool LoginSavedOnDisk =>
        !string.IsNullOrEmpty(ReadText(KeyUserName)) || SavedLoginFile.Read() is { UserName.Length: > 0, LoginType: > 0 };

    // The class's first read puts back a login the preferences lost before anything reads them.
    static string? RestoredText(string key)
    {
        RestoreLostLogin();
        return ReadText(key);
    }

    /// <summary>
    /// A login the preferences lost (a damaged or deleted file) while its own file still holds it is put back, so
    /// the next start is the same account and not a new guest.
    /// </summary>
    static void RestoreLostLogin()
    {
        if (!string.IsNullOrEmpty(ReadText(KeyUserName)) && Prefs.GetInt(KeyLoginType, 0) != 0) return;
        if (SavedLoginFile.Read() is not { UserName.Length: > 0, LoginType: > 0 } kept) return;
        EngineLog.Warning("Login: the preferences had lost the saved login; " + kept.UserName + " is put back from " + SavedLoginFile.FileName);
        Prefs.SetString(KeyUserName, kept.UserName);
        Prefs.SetInt(KeyLoginType, kept.LoginType);
        Prefs.SetString(KeyName, kept.Name ?? "");
        Prefs.Save();
    }

    public static void Load()
    {
        RestoreLostLogin();
        userName = ReadText(KeyUserName);
        loginType = (KX_Login_Type)Prefs.GetInt(KeyLoginType, 0);
        name = ReadText(KeyName);
        latitude = Prefs.GetFloat(KeyLatitude, 0f);
        longitude = Prefs.GetFloat(KeyLongitude, 0f);
        FB_Expiry = ReadText(KeyFBExpiry);
        GP_Expiry = ReadText(KeyGPExpiry);
        Log("Load userName := " + userName + " loginType := " + loginType, KX_ExternDeclarations.LogType.Error);
    }

    public static void Save()
    {
        Log("Save userName := " + userName + " loginType := " + loginType, KX_ExternDeclarations.LogType.Error);
        Prefs.SetString(KeyUserName, userName ?? "");
        Prefs.SetInt(KeyLoginType, (int)loginType);
        Prefs.SetString(KeyName, name ?? "");
        Prefs.SetFloat(KeyLatitude, latitude);
        Prefs.SetFloat(KeyLongitude, longitude);
        Prefs.SetString(KeyFBExpiry, FB_Expiry ?? "");
        Prefs.SetString(KeyGPExpiry, GP_Expiry ?? "");
        Prefs.Save();
        if (!string.IsNullOrEmpty(userName) && loginType != KX_Login_Type.None) SavedLoginFile.RememberLogin(userName, (int)loginType, name);
    }

    /// <summary>Deletes the keys; the class-level fields keep their values until the next load.</summary>
    public static void Clear()
    {
        foreach (var key in new[] { KeyUserName, KeyLoginType, KeyName, KeyLatitude, KeyLongitude, KeyFBExpiry, KeyGPExpiry }) Prefs.DeleteKey(key);
        Prefs.Save();
        SavedLoginFile.ForgetLogin();
    }

    /// <summary>Writes a login for the next start without flushing and without touching the fields.</summary>
    public static void SaveLogin(string? uName, string? dName, KX_Login_Type lType)
    {
        if (lType == KX_Login_Type.None || string.IsNullOrEmpty(uName)) return;
        Prefs.SetString(KeyUserName, uName);
        Prefs.SetInt(KeyLoginType, (int)lType);
        Prefs.SetString(KeyName, dName ?? "");
        SavedLoginFile.RememberLogin(uName, (int)lType, dName);
    }

    /// <summary>A new user name: a GUID whose four separators are one character of the table.</summary>
    public static string GetUniqueID()
    {
        var guid = Guid.NewGuid().ToString("D");
        int n = Random.Shared.Next(0, 1200);
        return guid.Replace('-', Separators[SeparatorIndex(n)]);
    }

    /// <summary>The table index of a draw: n times the single-precision 0.01, rounded half to even.</summary>
    internal static int SeparatorIndex(int n) => (int)MathF.Round(n * 0.01f, MidpointRounding.ToEven);

    public static string? GetDecodedExistingLeagueID(string? encodedLeague) =>
        string.IsNullOrEmpty(encodedLeague) ? null : encodedLeague.Split(existingLeagueSeperator, StringSplitOptions.None)[0];

    internal static string ExpiryText(DateTime expiry) => expiry.ToString("G", CultureInfo.InvariantCulture);

    public bool IsAccessTokenExpired(KX_Login_Type linkType, DateTime expiry)
    {
        string? stored = linkType switch
        {
            KX_Login_Type.Google => GP_Expiry,
            KX_Login_Type.Facebook => FB_Expiry,
            _ => null,
        };
        if (string.IsNullOrEmpty(stored)) return true;
        return stored != ExpiryText(expiry) || expiry == DateTime.MinValue;
    }

    public void GetGPAccessTokenExpiry(string? accessToken, string? tag)
    {
        if (string.IsNullOrEmpty(accessToken) || TokenInfoBase() is not { } root || !InitialCheck(tag, false)) return;
        gp_token_expiry_tag = string.IsNullOrEmpty(tag) ? "gp_token_expiry" : tag;
        var url = root + "/oauth2/v1/tokeninfo?access_token=" + Uri.EscapeDataString(accessToken);
        StartRoutine(GetTokenInfo(url));
    }

    /// <summary>
    /// The token-information service: a host name over TLS, or a full address; plain http only on loopback (the
    /// stand-in), since the query carries the token.
    /// </summary>
    internal static string? TokenInfoBase()
    {
        var host = KX_ServerLayer.TokenInfoHost;
        if (string.IsNullOrEmpty(host)) return null;
        if (!host.Contains("://", StringComparison.Ordinal)) return "https://" + host;
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return host.TrimEnd('/');
        return null;
    }

    internal void SetTokenTagForTests(string? tag) => gp_token_expiry_tag = string.IsNullOrEmpty(tag) ? "gp_token_expiry" : tag;

    IEnumerator GetTokenInfo(string url)
    {
        using var www = WebRequest.Get(url);
        www.Send();
        yield return www;
        var text = www.Error == null ? www.Text : www.Error;
        // The reply can carry the token back: it is logged masked, and the address (with the token) never.
        Log("GetTokenInfo " + MaskTokens(text));
        _parse_token_data(text, gp_token_expiry_tag);
    }

    public void _parse_token_data(string? json_output, string? tag)
    {
        tag = gp_token_expiry_tag.Length > 0 ? gp_token_expiry_tag : tag;
        var parsed = NBJson.Deserialize(json_output, out var failure);
        if (failure != null) Log("GetTokenInfo " + failure);
        if (parsed is not Dictionary<string, object?> o) { TokenFailure("Invalid JSON in output", json_output, tag); return; }
        if (!o.TryGetValue("expires_in", out var value) || value == null ||
            !long.TryParse(NBJson.TextForm(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds))
        {
            TokenFailure("No Data in output", json_output, tag);
            return;
        }
        Log("expires_in " + seconds.ToString(CultureInfo.InvariantCulture));
        OnSuccess(seconds, tag);
        OnGetGPAccessTokenExpirySuccessEvent?.Invoke(seconds, tag);
    }

    static readonly System.Text.RegularExpressions.Regex TokenValue =
        new("\"(access_token|refresh_token|id_token)\"\\s*:\\s*\"[^\"]*\"", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>A token-information reply with every token value masked.</summary>
    internal static string MaskTokens(string? reply) => TokenValue.Replace(reply ?? "", "\"$1\":\"***\"");

    void TokenFailure(string text, string? reply, string? tag)
    {
        var message = text + MaskTokens(reply ?? "");
        var e = new NBException(NBException.SERVER_ERROR, "E_SERVER_ERROR", message, null, null);
        OnFaliure(e, NBException.SERVER_ERROR, message, tag);
        OnGetGPAccessTokenExpiryFailureEvent?.Invoke(NBException.SERVER_ERROR, message, tag);
    }
}
