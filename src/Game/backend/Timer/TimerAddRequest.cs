using System.Globalization;

namespace Qorvanguard.Game.Backend;

/// <summary>GET "timer/{mode}/{id}/add" with "timeout" (one-shot) or "period" (periodic); the start is the device clock now.</summary>
public sealed class TimerAddRequest : BaseRequest
{
    public readonly NBUser owner;
    public readonly long interval;
    public readonly Nimbrel.TimerType type;
    public readonly long start_time;

    public TimerAddRequest(NBUser owner, long interval, Nimbrel.TimerType type, string? TAG) : base("timer/{0}/{1}/add", TAG)
    {
        this.owner = owner;
        this.interval = interval;
        this.type = type;
        start_time = Nimbrel.Timer.ConvertToUnixTime(DateTime.UtcNow);
        var text = interval.ToString(CultureInfo.InvariantCulture);
        if (type == Nimbrel.TimerType.TIMER_ONE_SHOT) AddField("timeout", text);
        else if (type == Nimbrel.TimerType.TIMER_PERIODIC) AddField("period", text);
    }

    public override string GetURL() => "timer/" + owner.Path + "/add";

    public override bool ProcessResponse(string? output)
    {
        new TimerAddResponse(this).Parse(output);
        return true;
    }
}
