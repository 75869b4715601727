using System.Collections.Concurrent;
using System.Text;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// A fault-injecting route for transport tests, off unless the service enables it: "fault/{kind}/{key}" counts
/// the tries under the key and answers by kind: "http500" an HTTP error status, "slowfirst" the first try only
/// after "delay_ms", "latefirst" the first try only once a later try has come (at most 10 s), "notjson" a page
/// that is not JSON, "maintenance" and "locked" their error envelopes.
/// </summary>
public static class FaultRoutes
{
    public sealed class HttpFault(int status) : Exception("HTTP " + status)
    {
        public int Status { get; } = status;
    }

    public static async Task<byte[]> Answer(NimbrelService service, NimbrelCall call, ConcurrentDictionary<string, int> attempts)
    {
        if (!service.FaultsEnabled || call.Segments.Length != 3) throw NimbrelError.NotFound("No such route");
        int n = attempts.AddOrUpdate(call.Segment(2), 1, (_, v) => v + 1);
        switch (call.Segment(1))
        {
            case "http500": throw new HttpFault(500);
            case "slowfirst" when n == 1:
                await Task.Delay((int)call.Whole("delay_ms", 2000, 0, 10000)).ConfigureAwait(false);
                break;
            case "latefirst" when n == 1:
                // Later than the client's time-out however slowly the client's clock runs: after its next try.
                for (int waited = 0; waited < 10_000 && attempts.GetValueOrDefault(call.Segment(2)) < 2; waited += 10)
                    await Task.Delay(10).ConfigureAwait(false);
                break;
            case "notjson": return Encoding.UTF8.GetBytes("<html>busy</html>");
            case "maintenance": return NimbrelService.Envelope(new NimbrelError(503, "E_MAINTENANCE", "Down for maintenance", "maintenance"));
            case "locked": return NimbrelService.Envelope(new NimbrelError(423, "E_PROFILE_LOCKED", "Profile locked"));
        }
        // Shaped as a wallet reply, so a client's wallet response can read it.
        var currencies = new WireObject().Set("attempt", (double)n);
        return Encoding.UTF8.GetBytes(WireJson.Write(new WireObject().Set("status", "ok").Set("attempt", n).Set("wallet", new WireObject().Set("currencies", currencies))));
    }
}
