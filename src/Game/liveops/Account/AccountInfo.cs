using Qorvanguard.Engine;
using Qorvanguard.Game.Platform;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Liveops.Account;

/// <summary>
/// Whether account deletion is offered, and the hand-over of a deletion request to the maker's page in the
/// browser. The page reads the request from the address; the address carries the player's access token, so it
/// goes only to a secure page (or the loopback stand-in) and is never written to a log.
/// </summary>
public static class AccountInfo
{
    public const string EnableVariable = "ENABLE_DELETE_ACCOUNT";
    public const string PagePath = "deactivateAccount/";
    public const string QueryKey = "?data=";

    /// <summary>The account service's base address; the project's service base by default.</summary>
    public static Func<string?> ServiceBaseUrl { get; set; } = () => ProjectManager.Instance.serviceBaseUrl;

    internal static void ResetForTests()
    {
        ServiceBaseUrl = () => ProjectManager.Instance.serviceBaseUrl;
    }

    public static bool IsEnabled
    {
        get
        {
            var value = PluginsManager.GetVariableValue(EnableVariable);
            Debug.Log("AccountInfo >> Delete account =" + value);
            if (!PluginsManager.hasInitilized || string.IsNullOrEmpty(value)) return false;
            return string.Equals(value.ToLowerInvariant(), "true", StringComparison.Ordinal) || value == "1";
        }
    }

    /// <summary>Opens the deletion page with the enciphered payload; clears the caller's reference. Invalid payloads send nothing.</summary>
    public static void SendData(ref DataToSend? payload)
    {
        if (payload == null || !payload.IsValid || !PluginsManager.hasInitilized) return;
        var cipher = payload.ToJson();
        var baseUrl = ServiceBaseUrl() ?? "";
        payload.devData.Release();
        payload = null;
        if (string.IsNullOrEmpty(cipher)) return;
        var page = baseUrl.TrimEnd('/') + "/" + PagePath;
        if (!IsSecurePage(page))
        {
            Debug.Log("AccountInfo.SendData()->>Refused: the account page is not a secure address");
            return;
        }
        App.OpenUrl(page + QueryKey + Uri.EscapeDataString(cipher));
    }

    // https only; plain http is allowed to the loopback stand-in, which never leaves the machine.
    internal static bool IsSecurePage(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
}
