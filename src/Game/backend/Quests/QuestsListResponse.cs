namespace Qorvanguard.Game.Backend;

/// <summary>"quests": one new quest per element, in reply order.</summary>
public sealed class QuestsListResponse(QuestsListRequest of) : QuestResponseBase(of, "OnQuestsListFailed", Nimbrel.Events.Quests.RaiseEvent)
{
    protected override Action Read(Dictionary<string, object?> reply)
    {
        var list = BackendRead.List(BackendRead.Required(reply, "quests"), "quests").Select(e => new NBQuest(BackendRead.Map(e, "quests"))).ToList();
        return () => Raise("OnQuestsListRetrieved", list, request.TAG);
    }
}
