using System.Text.Json.Serialization;
using Qorvanguard.Game.Platform.Utilities;

namespace Qorvanguard.Game.Platform.Internet;

/// <summary>
/// The connectivity and time-server configuration ("kx_internet_check_config.json"). Keys missing from a file
/// leave 0 or no list. An object handed to a worker is never changed afterwards: an update replaces it.
/// </summary>
public sealed class KXInternetConfigData
{
    /// <summary>The built-in copy of the remotely delivered file names the built-in server list.</summary>
    public const string FileName = "kx_internet_check_config.json";

    public int maxUpdateIntervalInMillis;
    public int timeoutInMillis;
    public int updateIntervalInMillisIfNotReachable;
    public List<string>? timeServersList;
    public HashSet<int>? invalidHttpCodes;

    static readonly int[] DefaultInvalidCodes = [400, 401, 404, 408, 410, 444, 451, 502, 504];
    static List<string>? defaultServers;

    /// <summary>The built-in configuration: the timings and codes of the layer, the servers of the shipped file.</summary>
    public static KXInternetConfigData GetDefaultData() => new()
    {
        maxUpdateIntervalInMillis = 20000,
        timeoutInMillis = 5000,
        updateIntervalInMillisIfNotReachable = 3000,
        timeServersList = GetDefaultServerList(),
        invalidHttpCodes = [.. DefaultInvalidCodes],
    };

    /// <summary>
    /// The built-in servers in probe order, duplicates removed (first kept). They are content: the shipped copy
    /// of the configuration file lists them.
    /// </summary>
    public static List<string> GetDefaultServerList() => [.. DefaultServers()];

    static List<string> DefaultServers() => defaultServers ??= ReadShippedServers();

    static List<string> ReadShippedServers()
    {
        try
        {
            var text = Config.Remote.GameBalancingPlugin.GetDefaultFileData(FileName, false);
            if (!string.IsNullOrEmpty(text) && KXJsonHelper.Deserialize<KXInternetConfigData>(text) is { timeServersList: { } list })
                return [.. list.Where(s => !string.IsNullOrWhiteSpace(s)).Distinct(StringComparer.Ordinal)];
        }
        catch (Exception e) { Diagnostics.Debug.Log("KXInternetConfigData->>GetDefaultServerList->>Exception: " + e.Message); }
        return [];
    }

    [JsonIgnore]
    IReadOnlyList<string> Servers => timeServersList is { Count: > 0 } list ? list : DefaultServers();

    [JsonIgnore]
    public int ServerCount => Servers.Count;

    /// <summary>
    /// The first server of a walk; none when the list is empty. Entries are probed where the service is now; an
    /// entry naming a time server of an earlier run that has no place now is passed over.
    /// </summary>
    public string? GetFirstServer()
    {
        int position = 0;
        return GetFirstServer(ref position);
    }

    /// <summary>The first server of a walk, with the walk's position set to it.</summary>
    public string? GetFirstServer(ref int position)
    {
        var list = Servers;
        position = 0;
        if (list.Count == 0) return null;
        return ServiceAddresses.Rebase(list[0]) ?? GetNextServer(ref position);
    }

    /// <summary>
    /// The server after the one at position; none when that would be the first one again. Each walk keeps its
    /// own position, so the monitor and one-shot probes never disturb each other.
    /// </summary>
    public string? GetNextServer(ref int position)
    {
        var list = Servers;
        if (list.Count == 0) return null;
        while (true)
        {
            position = (position + 1) % list.Count;
            if (position == 0) return null;
            if (ServiceAddresses.Rebase(list[position]) is { } server) return server;
        }
    }

    /// <summary>Puts a walk back on the first server; the position is the walk's own, so no other walk is moved.</summary>
    public static void ResetServerIndex(ref int position) => position = 0;

    /// <summary>True unless the set of invalid codes exists and holds the code.</summary>
    public bool IsHttpCodeValid(int code) => invalidHttpCodes == null || !invalidHttpCodes.Contains(code);

    internal static void ResetForTests() => defaultServers = null;
}
