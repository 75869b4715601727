namespace Qorvanguard.Game.Online;

/// <summary>
/// Social account linking: a linked Facebook or Google account's id, e-mail, picture and names are written into the
/// player's profile, and removed again. A guest that links becomes a named user whose user name is the social id.
/// The login record is refreshed from the profile's answer only, so a refused or offline link leaves it as it was.
/// </summary>
public sealed partial class KX_AsyncMultiplayer
{
    public void LinkFBAccount(string? fbId, string? email, string? picUrl, string? firstName, string? lastName, string? tag) =>
        LinkAccount(KX_Login_Type.Facebook, fbId, email, picUrl, firstName, lastName, tag);

    public void LinkGPAccount(string? gpId, string? email, string? picUrl, string? firstName, string? lastName, string? tag) =>
        LinkAccount(KX_Login_Type.Google, gpId, email, picUrl, firstName, lastName, tag);

    void LinkAccount(KX_Login_Type kind, string? id, string? email, string? picUrl, string? firstName, string? lastName, string? tag)
    {
        if (string.IsNullOrEmpty(id) || !CanUpdateProfile) return;
        var p = player!;
        bool facebook = kind == KX_Login_Type.Facebook;
        string prefix = facebook ? "FB" : "GP";
        // The mapped keys follow their field ("FB_ID" also writes "fbid", a picture also "picture_url").
        var map = new Dictionary<string, string?>(StringComparer.Ordinal) { [prefix + "_ID"] = id };
        // A Google link keeps the names a Facebook link gave.
        if (facebook || !p.IsFBLinked)
        {
            if (!string.IsNullOrEmpty(firstName)) map["firstName"] = firstName;
            if (!string.IsNullOrEmpty(lastName)) map["lastName"] = lastName;
        }
        if (!string.IsNullOrEmpty(email)) map[prefix + "_Email"] = email;
        if (!string.IsNullOrEmpty(picUrl)) map[prefix + "_PicUrl"] = picUrl;
        var purpose = facebook ? Purpose.LinkFB : Purpose.LinkGP;
        var sent = string.IsNullOrEmpty(tag) ? id : tag;
        if (p.bIsGuest)
        {
            sent = (tag ?? "") + NameSeparator + id;
            map["username"] = id;
            map["prev_username"] = p.userName;
            if (p.roles is { } roles && roles.Contains(nameof(KX_Role_Type.Guest), StringComparison.Ordinal))
                map["roles"] = RolesWithoutGuest(roles);
            purpose |= Purpose.UserName;
        }
        UpdateProfile(map, sent, purpose);
    }

    KX_Login_Type accessTokenType;

    public KX_Login_Type AccessTokenType => accessTokenType;

    /// <summary>
    /// Hands a linked account's access token to the backend, unless its expiry is the one an earlier run stored. The
    /// token goes in the request body only: never into a tag or a log line.
    /// </summary>
    public void SetAccessToken(KX_Login_Type kind, string? accountId, string? token, DateTime expiry, string? tag)
    {
        if (string.IsNullOrEmpty(accountId) || string.IsNullOrEmpty(token) || kind is not (KX_Login_Type.Facebook or KX_Login_Type.Google)) return;
        if (!PlayerPresent || currentPlayerUser == null) return;
        bool linked = kind == KX_Login_Type.Facebook ? player!.IsFBLinked : player!.IsGPLinked;
        if (!linked || !IsAccessTokenExpired(kind, expiry)) return;
        if (string.IsNullOrEmpty(tag)) tag = accountId;
        if (!InitialCheck(tag, false)) return;
        player.DeletePic();
        accessTokenType = kind;
        var user = new Backend.NBUser(kind == KX_Login_Type.Facebook ? "fb" : "google", accountId);
        if (expiry == DateTime.MinValue) expiry = DateTime.MaxValue;
        long seconds = ConvertToUnixTimestamp(expiry);
        Log("expiresAt := " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "expiry " + expiry.ToString(System.Globalization.CultureInfo.InvariantCulture));
        user.UpdateToken(token, seconds, tag);
    }

    void OnTokenUpdateSuccessEvent(string? tag)
    {
        Log("OnTokenUpdateSuccessEvent  tag " + tag);
        OnSuccess(null, tag);
        if (PlayerPresent)
        {
            player!.LoadPicture(accessTokenType);
            if (accessTokenType == KX_Login_Type.Google) OnSetGooglePlusTokenSuccessEvent?.Invoke(tag);
            else if (accessTokenType == KX_Login_Type.Facebook) OnSetFacebookTokenSuccessEvent?.Invoke(tag);
        }
        accessTokenType = KX_Login_Type.None;
    }

    void OnTokenUpdateFailedEvent(Backend.NBException e, string? tag)
    {
        Log("OnTokenUpdateFailedEvent " + e.Message + " tag " + tag);
        OnFaliure(e, e.err_code, e.err_str, tag);
        if (accessTokenType == KX_Login_Type.Google) OnSetGooglePlusTokenFailureEvent?.Invoke(e.err_code, e.err_str, tag);
        else if (accessTokenType == KX_Login_Type.Facebook) OnSetFacebookTokenFailureEvent?.Invoke(e.err_code, e.err_str, tag);
    }

    /// <summary>Removes the requested links the player has; with none of them linked nothing is sent or raised.</summary>
    public void DeLinkSocialAccount(bool deLinkFB, bool deLinkGP, string? tag)
    {
        if ((!deLinkFB && !deLinkGP) || !CanUpdateProfile) return;
        var p = player!;
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (deLinkFB && p.IsFBLinked)
            foreach (var key in new[] { "FB_ID", "fbid", "FB_Email", "FB_PicUrl", "picture_url" }) map[key] = "";
        if (deLinkGP && p.IsGPLinked)
            foreach (var key in new[] { "GP_ID", "googleid", "GP_Email", "GP_PicUrl", "picture_url" }) map[key] = "";
        if (map.Count == 0) return;
        UpdateProfile(map, string.IsNullOrEmpty(tag) ? nameof(DeLinkSocialAccount) : tag, Purpose.DeLinkSocial);
    }
}
