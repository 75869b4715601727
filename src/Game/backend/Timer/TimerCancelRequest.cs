namespace Qorvanguard.Game.Backend;

/// <summary>
/// GET "timer/{timer_id}/cancel". The path names no account: the service cancels the timer only for the account
/// whose session the request carries. The timer is handed back unchanged.
/// </summary>
public sealed class TimerCancelRequest(Nimbrel.Timer timer, string? TAG) : BaseRequest("timer/{0}/cancel", TAG)
{
    public readonly Nimbrel.Timer timer = timer;

    public override string GetURL() => "timer/" + NBUrl.EscapeSegment(timer.timer_id) + "/cancel";

    public override bool ProcessResponse(string? output)
    {
        new TimerCancelResponse(this).Parse(output);
        return true;
    }
}
