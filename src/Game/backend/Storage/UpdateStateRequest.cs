namespace Qorvanguard.Game.Backend;

/// <summary>POST "storage/{mode}/{id}/{version}" with "version", "checksum_method", "states" and its "checksum", built when sent.</summary>
public sealed class UpdateStateRequest : BaseRequest
{
    public readonly NBUser user;
    public readonly IDictionary<string, string?> states;
    public readonly string version;

    public UpdateStateRequest(NBUser user, IDictionary<string, string?> states, string version, string? TAG) : base(REQ_TYPE.HTTP_POST, "storage/{0}/{1}/{2}", TAG)
    {
        this.user = user;
        this.states = states;
        this.version = version;
    }

    public override void Execute()
    {
        AddField("version", version);
        AddField("checksum_method", "sha1");
        var text = StatesText.Write(states);
        AddField("states", text);
        AddField("checksum", StatesText.Checksum(text));
        base.Execute();
    }

    public override string GetURL() => "storage/" + user.Path + "/" + NBUrl.EscapeSegment(version);

    public override bool ProcessResponse(string? output)
    {
        new StateResponse(this, user, version, "updated_states", "OnStateUpdated", "OnStateUpdateFailed").Parse(output);
        return true;
    }
}
