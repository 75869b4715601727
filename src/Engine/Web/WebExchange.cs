namespace Qorvanguard.Engine;

/// <summary>One request as handed to a transport. MaxBytes above 0 caps the answer's body: a longer one is a failure.</summary>
public sealed record WebRequestData(string Method, string Url, IReadOnlyDictionary<string, string> Headers, byte[]? Body, string? ContentType, float TimeoutSeconds,
    long MaxBytes = 0);

/// <summary>What a transport answers. Code 0 with an error means no answer reached us.</summary>
public sealed record WebResponseData(long Code, byte[] Body, IReadOnlyDictionary<string, string> Headers, string? Error)
{
    public static WebResponseData Failure(string error) =>
        new(0, [], new Dictionary<string, string>(), error);
}

/// <summary>Carries requests: HTTP on the desktop, scripted replies in tests.</summary>
public interface IWebTransport
{
    Task<WebResponseData> SendAsync(WebRequestData request, CancellationToken cancel);
}
