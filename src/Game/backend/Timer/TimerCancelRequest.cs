namespace Qorvanguard.Game.Backend;

/// <summary>
/// GET "timer/{mode}/{id}/{timer_id}/cancel": the owner is named, so the service cancels only that user's timer.
/// The timer is handed back unchanged.
/// </summary>
public sealed class TimerCancelRequest(Nimbrel.Timer timer, string? TAG) : BaseRequest("timer/{0}/{1}/{2}/cancel", TAG)
{
    public readonly Nimbrel.Timer timer = timer;

    // A timer without an owner names no user; the service refuses the empty segment.
    public override string GetURL() => "timer/" + (timer.owner?.Path ?? "") + "/" + NBUrl.EscapeSegment(timer.timer_id) + "/cancel";

    public override bool ProcessResponse(string? output)
    {
        new TimerCancelResponse(this).Parse(output);
        return true;
    }
}
