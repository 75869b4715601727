namespace Qorvanguard.Game.Backend;

public sealed class TimerCancelResponse(TimerCancelRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        if (!ParseOrFail(output, Nimbrel.Events.Timer.RaiseEvent, "OnTimerCancelFailed")) return;
        var r = (TimerCancelRequest)request;
        Nimbrel.Events.Timer.RaiseEvent("OnTimerCancelSuccess", r.timer, r.TAG);
    }
}
