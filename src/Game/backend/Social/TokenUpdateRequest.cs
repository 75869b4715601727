using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>
/// POST "social/graph/{mode}/{id}/token" with "token" and "expires" (Unix seconds; left out for -1). The token
/// travels in the form body only, which the client never logs.
/// </summary>
public sealed class TokenUpdateRequest : BaseRequest
{
    public readonly NBUser user;

    public TokenUpdateRequest(NBUser user, string token, long expiry, string? TAG) : base(REQ_TYPE.HTTP_POST, "social/graph/{0}/{1}/token", TAG)
    {
        this.user = user;
        AddField("token", token);
        if (expiry != -1) AddField("expires", expiry.ToString(CultureInfo.InvariantCulture));
    }

    public override string GetURL() => "social/graph/" + user.Path + "/token";

    public override bool ProcessResponse(string? output)
    {
        new TokenUpdateResponse(this).Parse(output);
        return true;
    }
}
