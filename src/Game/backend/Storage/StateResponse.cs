namespace Qorvanguard.Game.Backend;

/// <summary>A fetch or write reply: "version" and the list of entries fill a new state; the event carries the version asked for.</summary>
public sealed class StateResponse(BaseRequest request, NBUser user, string version, string listKey, string successEvent, string failureEvent) : BaseResponse(request)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Storage.RaiseEvent, failureEvent)) return;
        var state = new NBAppState(user);
        state.update(raw_data!.Text("version"), raw_data!.List(listKey));
        Nimbrel.Events.Storage.RaiseEvent(successEvent, user, version, state, request.TAG);
    }
}
