namespace Qorvanguard.Game.Backend;

/// <summary>POST "quests/{quest}/{mode}/{id}" with "status"; the text is sent as given (the service checks it).</summary>
public sealed class UserQuestStatusUpdateRequest : BaseRequest
{
    public readonly NBUser owner;
    public readonly NBQuest quest;

    public UserQuestStatusUpdateRequest(NBUser owner, NBQuest quest, string? new_status, string? TAG) : base(REQ_TYPE.HTTP_POST, "quests/{0}/{1}/{2}", TAG)
    {
        this.owner = owner;
        this.quest = quest;
        AddField("status", new_status);
    }

    public override string GetURL() => "quests/" + quest.id.ToString(NBManager.GUID_FORMAT_STRING) + "/" + owner.Path;

    public override bool ProcessResponse(string? output)
    {
        new UserQuestStatusUpdateResponse(this).Parse(output);
        return true;
    }
}
