using System.Reflection;
using System.Text.RegularExpressions;

namespace Qorvanguard.Game.Platform;

/// <summary>
/// Points the maker's service addresses at another server (the embedded stand-in on the port it got, or one given
/// on the command line): the project configuration's addresses under its service base, and the built-in
/// time-server entries that name the shipped loopback stand-in.
/// </summary>
public static partial class ServiceAddresses
{
    static readonly object Gate = new();
    static (string From, string To)? httpBase;
    static string? ntpServer;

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
        }
    }

    /// <summary>A time-server entry as it should be probed now.</summary>
    public static string Rebase(string entry)
    {
        lock (Gate)
        {
            if (httpBase is { } b && entry.StartsWith(b.From, StringComparison.Ordinal)) return b.To + entry[b.From.Length..];
            if (ntpServer != null && LoopbackNtpEntry().IsMatch(entry)) return ntpServer;
            return entry;
        }
    }

    [GeneratedRegex(@"^(127\.0\.0\.1|localhost):\d+$")]
    private static partial Regex LoopbackNtpEntry();

    internal static void ResetForTests()
    {
        lock (Gate)
        {
            httpBase = null;
            ntpServer = null;
        }
    }
}
