namespace Qorvanguard.Game.Backend;

/// <summary>"user_quest": the record the call was made with is updated in place.</summary>
public sealed class UserQuestProgressResponse(UserQuestProgressRequest of) : QuestResponseBase(of, "OnUserQuestProgressUpdateFailed", Nimbrel.Events.Quests.RaiseEvent)
{
    protected override Action Read(Dictionary<string, object?> reply)
    {
        var data = BackendRead.Map(BackendRead.Required(reply, "user_quest"), "user_quest");
        // Read into a copy first: an unreadable reply must leave the caller's record untouched.
        var check = new NBUserQuestProgress(of.record.owner, of.record.quest);
        check.update(data);
        return () =>
        {
            of.record.update(data);
            Raise("OnUserQuestProgressUpdated", of.record, request.TAG);
        };
    }
}
