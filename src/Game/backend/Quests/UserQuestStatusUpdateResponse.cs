namespace Qorvanguard.Game.Backend;

/// <summary>"user_quest": a new record; the one the call started from keeps its status.</summary>
public sealed class UserQuestStatusUpdateResponse(UserQuestStatusUpdateRequest of) : QuestResponseBase(of, "OnUserQuestStatusUpdateFailed", Nimbrel.Events.Quests.RaiseEvent)
{
    protected override Action Read(Dictionary<string, object?> reply)
    {
        var record = new NBUserQuestProgress(of.owner, BackendRead.Map(BackendRead.Required(reply, "user_quest"), "user_quest"));
        return () => Raise("OnUserQuestStatusUpdated", record, request.TAG);
    }
}
