namespace Qorvanguard.Game.Backend;

/// <summary>GET "storage/{mode}/{id}/{version}", with "keys" as a JSON list only when a list is given.</summary>
public sealed class FetchStateRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly string version;
    public readonly IList<string>? keys;

    public FetchStateRequest(NBUser user, string version, IList<string>? keys, string? TAG) : base("storage/{0}/{1}/{2}", TAG)
    {
        this.user = user;
        this.version = version;
        this.keys = keys;
    }

    public override void Execute()
    {
        if (keys != null) AddField("keys", StatesText.List(keys));
        base.Execute();
    }

    public override string GetURL() => "storage/" + user.Path + "/" + NBUrl.EscapeSegment(version);

    public override bool ProcessResponse(string? output)
    {
        new StateResponse(this, user, version, "states", "OnStateRetrieved", "OnStateRetrievalFailed").Parse(output);
        return true;
    }
}
