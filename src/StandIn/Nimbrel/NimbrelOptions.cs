using System.Security.Cryptography;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>Settings of the game backend's stand-in: app id, the per-run secret, its database and its limits.</summary>
public sealed class NimbrelOptions
{
    public const string DefaultAppId = "qorvanguard";
    /// <summary>The environment variable through which a host hands a stand-in run alone its secret.</summary>
    public const string SecretVariable = "QORVANGUARD_BACKEND_SECRET";
    /// <summary>The environment variable that holds the operator's secret of a stand-in run alone.</summary>
    public const string OperatorSecretVariable = "QORVANGUARD_OPERATOR_SECRET";
    /// <summary>The file beside the database that holds the operator's secret when no variable gives one.</summary>
    public const string OperatorSecretFile = "operator-secret";

    public string AppId { get; init; } = DefaultAppId;
    /// <summary>Checked against "secret_key" on every request; never logged.</summary>
    public string Secret { get; init; } = NewSecret();
    /// <summary>
    /// The operator's secret: the only one the administrative routes take, and besides the game's secret accepted
    /// on the few ordinary routes the operator tools use. Null turns the operator side off. Never logged.
    /// </summary>
    public string? OperatorSecret { get; init; }
    /// <summary>An SQLite file; null keeps the state in memory for the life of the server.</summary>
    public string? DatabasePath { get; init; }
    /// <summary>The database's folder is the stand-in's own (in the data folder): it is kept for the user only.</summary>
    public bool PrivateFolder { get; init; }
    /// <summary>How long an identical POST (same path and body) is answered from the reply cache.</summary>
    public TimeSpan RepeatWindow { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>The largest body read; cloud-state writes are the big ones.</summary>
    public int MaxBodyBytes { get; init; } = 4 * 1024 * 1024;

    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));

    /// <summary>The embedded default: a database file in the data folder.</summary>
    public static NimbrelOptions InDataFolder(string dataRoot) =>
        new() { DatabasePath = Path.Combine(dataRoot, "backend", "nimbrel.db"), PrivateFolder = true };
}
