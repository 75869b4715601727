namespace Qorvanguard.Game.Backend;

/// <summary>GET "storage/{mode}/{id}/{version}/keys".</summary>
public sealed class ListStateKeysRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly string version;

    public ListStateKeysRequest(NBUser user, string version, string? TAG) : base("storage/{0}/{1}/{2}/keys", TAG)
    {
        this.user = user;
        this.version = version;
    }

    public override string GetURL() => "storage/" + user.Path + "/" + NBUrl.EscapeSegment(version) + "/keys";

    public override bool ProcessResponse(string? output)
    {
        new ListStateKeysResponse(this).Parse(output);
        return true;
    }
}
