namespace Qorvanguard.StandIn;

/// <summary>What every service area shares: fixtures, clock, cipher and the addresses the server is reachable at.</summary>
public sealed class BackendContext
{
    /// <summary>Placeholder in fixtures for the server's own base URL ("http://127.0.0.1:PORT").</summary>
    public const string BaseUrlToken = "{{BACKEND}}";
    /// <summary>Placeholder in fixtures for the NTP responder's "127.0.0.1:PORT".</summary>
    public const string NtpToken = "{{NTP}}";

    public BackendContext(FixtureStore fixtures, TimeProvider time, RequestLog requests)
    {
        Fixtures = fixtures;
        Time = time;
        Requests = requests;
    }

    public FixtureStore Fixtures { get; }
    public TimeProvider Time { get; }
    public RequestLog Requests { get; }
    public string BaseUrl { get; internal set; } = "";
    public int NtpPort { get; internal set; }
    public string NtpServer => "127.0.0.1:" + NtpPort.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A text fixture with the server's own addresses filled in; none when missing.</summary>
    public string? GetFixtureText(string name)
    {
        var text = Fixtures.GetText(name);
        return text == null ? null : FillAddresses(text);
    }

    /// <summary>A fixture holding one JSON object; none when missing or not an object.</summary>
    public System.Text.Json.Nodes.JsonObject? GetFixtureObject(string name)
    {
        try { return System.Text.Json.Nodes.JsonNode.Parse(GetFixtureText(name) ?? "") as System.Text.Json.Nodes.JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    public string FillAddresses(string text) =>
        text.Contains("{{", StringComparison.Ordinal)
            ? text.Replace(BaseUrlToken, BaseUrl, StringComparison.Ordinal).Replace(NtpToken, NtpServer, StringComparison.Ordinal)
            : text;
}
