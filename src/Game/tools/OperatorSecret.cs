using Qorvanguard.Engine;
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// The operator's secret for the tool scenes, kept as the stand-in keeps it: its environment variable, else the
/// owner-readable file beside the stand-in's database in the data folder. The game's scenes never read it.
/// </summary>
public static class OperatorSecret
{
    public const string Variable = "QORVANGUARD_OPERATOR_SECRET";
    public const string FileName = "operator-secret";

    /// <summary>Where the tools read the secret from; tests give their own.</summary>
    public static Func<string?> Source { get; set; } = Read;

    public static string? Read()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } v) return v;
        var file = Path.Combine(App.DataRoot, "backend", FileName);
        try { return File.Exists(file) ? File.ReadAllText(file).Trim() is { Length: > 0 } s ? s : null : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The online layer's settings asset with the operator's secret in place of the game's; null without either.</summary>
    public static KX_ServerSettings? Settings()
    {
        // The asset as the host pointed it (a server named on the command line moves its addresses there).
        if (KX_ServerLayer.AssetSource() is not { } asset || Source() is not { } secret) return null;
        var s = asset.Copy();
        s.secretKey = secret;
        return s;
    }
}
