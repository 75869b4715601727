namespace Qorvanguard.Game.Backend;

/// <summary>GET "timer/current_time": the service's clock as whole Unix seconds.</summary>
public sealed class CurrentTimeRequest(string? TAG) : BaseRequest("timer/current_time", TAG)
{
    public override string GetURL() => req_url;

    public override bool ProcessResponse(string? output)
    {
        new CurrentTimeResponse(this).Parse(output);
        return true;
    }
}
