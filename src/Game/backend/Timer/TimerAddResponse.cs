namespace Qorvanguard.Game.Backend;

/// <summary>A new timer from "timer_id", firing at the request's start plus its interval (the server's clock is not used).</summary>
public sealed class TimerAddResponse(TimerAddRequest of) : BaseResponse(of)
{
    public override void Parse(string? output)
    {
        var r = (TimerAddRequest)request;
        if (!ParseOrFail(output, Nimbrel.Events.Timer.RaiseEvent, "OnTimerAddFailed")) return;
        if (raw_data!.TryGetValue("timer_id", out var id) && NBJson.TextForm(id) is { } timerId)
        {
            var timer = new Nimbrel.Timer { owner = r.owner, type = r.type, timer_id = timerId, timestamp = r.start_time + r.interval };
            Nimbrel.Events.Timer.RaiseEvent("OnTimerAddSuccess", timer, r.TAG);
        }
        else RaiseInvalid(Nimbrel.Events.Timer.RaiseEvent, "OnTimerAddFailed");
    }
}
