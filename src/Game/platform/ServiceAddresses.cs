using System.Reflection;
using System.Text.RegularExpressions;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Points the maker's service addresses at another server (the embedded stand-in on the port it got, or one given
/// on the command line): the project configuration's addresses under its service base, the built-in time-server
/// entries that name the shipped loopback stand-in, and every address kept from an earlier run of this data folder.
/// A stand-in moves from run to run (its port is the system's choice), while caches, saved replies and downloaded
/// files keep the addresses of the run that made them: each run records its own, so a later one knows them as
/// former addresses and never sends anything there.
/// </summary>
public static partial class ServiceAddresses
{
    /// <summary>The data folder's record of the service addresses its runs used, oldest first.</summary>
    public const string HistoryFileName = "service_addresses.txt";
    /// <summary>How many addresses of each kind the record keeps.</summary>
    public const int HistoryLength = 16;

    static readonly object Gate = new();
    static (string From, string To)? httpBase;
    static string? ntpServer;
    static List<string> formerBases = [];
    static List<string> formerNtp = [];

    /// <summary>
    /// Moves every project address under the configured service base to baseUrl ("http://host:port"), and, when
    /// ntpServer ("host:port") is given, every loopback NTP entry of a time-server list to it.
    /// </summary>
    public static void PointAt(string baseUrl, string? ntpServer = null)
    {
        var to = baseUrl.TrimEnd('/') + "/";
        var project = ProjectManager.Instance;
        var from = string.IsNullOrEmpty(project.serviceBaseUrl) ? null : project.serviceBaseUrl.TrimEnd('/') + "/";
        if (from != null && !string.Equals(from, to, StringComparison.Ordinal))
        {
            foreach (var field in typeof(ProjectManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (field.FieldType == typeof(string) && field.GetValue(project) is string address
                    && address.StartsWith(from, StringComparison.Ordinal))
                    field.SetValue(project, to + address[from.Length..]);
        }
        project.serviceBaseUrl = to;
        lock (Gate)
        {
            // Keep the first origin: content always names the shipped base, however often the target moves.
            var origin = httpBase?.From ?? from;
            httpBase = origin == null ? null : (origin, to);
            ServiceAddresses.ntpServer = ntpServer;
            Remember(to, ntpServer);
        }
        WebRequest.AddressMap = MapRequest;
    }

    /// <summary>
    /// A time-server entry as it should be probed now; none when it names a time server of an earlier run that
    /// this run does not know the place of.
    /// </summary>
    public static string? Rebase(string entry)
    {
        lock (Gate)
        {
            if (httpBase is { } b)
            {
                if (entry.StartsWith(b.From, StringComparison.Ordinal)) return b.To + entry[b.From.Length..];
                foreach (var former in formerBases)
                    if (entry.StartsWith(former, StringComparison.Ordinal)) return b.To + entry[former.Length..];
            }
            if (ntpServer != null && LoopbackNtpEntry().IsMatch(entry)) return ntpServer;
            if (ntpServer == null && formerNtp.Contains(entry)) return null;
            return entry;
        }
    }

    static string MapRequest(string url) => Rebase(url) ?? url;

    /// <summary>
    /// The address as the content names it: one under this run's or an earlier run's service base is given the
    /// shipped base again, so what is cached by address (pictures) is the same picture from run to run, whatever
    /// port the stand-in got. Any other address is returned as it is.
    /// </summary>
    public static string Canonical(string url)
    {
        lock (Gate)
        {
            if (httpBase is not { } b) return url;
            if (url.StartsWith(b.To, StringComparison.Ordinal)) return b.From + url[b.To.Length..];
            foreach (var former in formerBases)
                if (url.StartsWith(former, StringComparison.Ordinal)) return b.From + url[former.Length..];
            return url;
        }
    }

    static string HistoryPath => Path.Combine(App.DataRoot, HistoryFileName);

    // Reads the record, keeps what differs from this run as former addresses, and writes this run's on top.
    static void Remember(string baseUrl, string? ntp)
    {
        var bases = new List<string>();
        var ntps = new List<string>();
        try
        {
            if (File.Exists(HistoryPath))
                foreach (var line in File.ReadAllLines(HistoryPath))
                {
                    if (line.StartsWith("http ", StringComparison.Ordinal)) bases.Add(line[5..]);
                    else if (line.StartsWith("ntp ", StringComparison.Ordinal)) ntps.Add(line[4..]);
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Debug.Log("ServiceAddresses->>cannot read " + HistoryPath + ": " + e.Message);
        }
        bases.RemoveAll(b => !IsHttpBase(b) || b == baseUrl);
        ntps.RemoveAll(n => n.Length == 0 || n == ntp);
        formerBases = [.. bases];
        formerNtp = [.. ntps];
        bases.Add(baseUrl);
        if (ntp != null) ntps.Add(ntp);
        var lines = bases.TakeLast(HistoryLength).Select(b => "http " + b).Concat(ntps.TakeLast(HistoryLength).Select(n => "ntp " + n));
        try { AtomicFile.Write(HistoryPath, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Diagnostics.Debug.Log("ServiceAddresses->>cannot write " + HistoryPath + ": " + e.Message);
        }
    }

    static bool IsHttpBase(string text) =>
        text.EndsWith('/') && Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    [GeneratedRegex(@"^(127\.0\.0\.1|localhost):\d+$")]
    private static partial Regex LoopbackNtpEntry();

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            httpBase = null;
            ntpServer = null;
            formerBases = [];
            formerNtp = [];
        }
        WebRequest.AddressMap = null;
    }
}
