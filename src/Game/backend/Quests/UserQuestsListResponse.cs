namespace Qorvanguard.Game.Backend;

/// <summary>"user_quests": one new progress record of the request's user per element, in reply order.</summary>
public sealed class UserQuestsListResponse(UserQuestsListRequest of) : QuestResponseBase(of, "OnUserQuestsListFailed", Nimbrel.Events.Quests.RaiseEvent)
{
    protected override Action Read(Dictionary<string, object?> reply)
    {
        var list = BackendRead.List(BackendRead.Required(reply, "user_quests"), "user_quests")
            .Select(e => new NBUserQuestProgress(of.owner, BackendRead.Map(e, "user_quests"))).ToList();
        return () => Raise("OnUserQuestsListRetrieved", list, request.TAG);
    }
}
