namespace Qorvanguard.Game.Backend;

public sealed class CurrentTimeResponse(CurrentTimeRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Timer.RaiseEvent, "OnCurrentTimeRequestFailed")) return;
        if (!raw_data!.TryWhole("timestamp", out var seconds)) { RaiseInvalid(Nimbrel.Events.Timer.RaiseEvent, "OnCurrentTimeRequestFailed"); return; }
        Nimbrel.Events.Timer.RaiseEvent("OnCurrentTimeRequestSuccess", seconds, Nimbrel.Timer.ConvertToDateTime(seconds), request.TAG);
    }
}
