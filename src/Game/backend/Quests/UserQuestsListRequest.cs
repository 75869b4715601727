namespace Qorvanguard.Game.Backend;

/// <summary>GET "quests/{mode}/{id}", with "status" only when a filter is given.</summary>
public sealed class UserQuestsListRequest : BaseRequest
{
    public readonly NBUser owner;

    public UserQuestsListRequest(NBUser owner, string? quest_status, string? TAG) : base("quests/{0}/{1}", TAG)
    {
        this.owner = owner;
        if (!string.IsNullOrEmpty(quest_status)) AddField("status", quest_status);
    }

    public override string GetURL() => "quests/" + owner.Path;

    public override bool ProcessResponse(string? output)
    {
        new UserQuestsListResponse(this).Parse(output);
        return true;
    }
}
