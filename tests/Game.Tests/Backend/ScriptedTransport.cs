using System.Text;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Tests.Backend;

/// <summary>A web transport answering from a script, and keeping every request it was handed.</summary>
public sealed class ScriptedTransport(Func<WebRequestData, WebResponseData> answer) : IWebTransport
{
    readonly List<WebRequestData> sent = [];

    public IReadOnlyList<WebRequestData> Sent { get { lock (sent) return sent.ToArray(); } }

    public static WebResponseData Ok(string body) =>
        new(200, Encoding.UTF8.GetBytes(body), new Dictionary<string, string>(), null);

    public Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel)
    {
        lock (sent) sent.Add(request);
        return Task.FromResult(answer(request));
    }
}
