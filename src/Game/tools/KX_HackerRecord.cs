using System.Globalization;

namespace Qorvanguard.Game.Tools;

/// <summary>
/// One moderation action: a cleared board of a reported player, or a lock or unlock without one. Packed as ten
/// ";"-separated fields; texts lose any ";" of their own so a record always reads back whole, and numbers are
/// written and read invariantly so a file moves between machines.
/// </summary>
public sealed class KX_HackerRecord
{
    public string date = "", userName = "", leagueName = "", leagueId = "", leagueStatus = "", lbId = "";
    public double score = -1;
    public long rank = -1;
    public bool bLocked;
    public bool bSandbox = true;

    public KX_HackerRecord() { }

    public KX_HackerRecord(string data) => Load(data);

    /// <summary>False when the text held fewer than eight parts or a number that does not parse; nothing changes then.</summary>
    public bool Load(string? data)
    {
        if (string.IsNullOrEmpty(data)) return false;
        var parts = data.Split(';');
        if (parts.Length < 8) return false;
        for (int i = 0; i < parts.Length; i++) parts[i] = parts[i].Trim();
        if (!double.TryParse(parts[6], NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            || !long.TryParse(parts[7], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r)) return false;
        date = parts[0];
        userName = parts[1];
        leagueName = parts[2];
        leagueId = parts[3];
        leagueStatus = parts[4];
        lbId = parts[5];
        score = s;
        rank = r;
        if (parts.Length > 8) bLocked = parts[8] == "1";
        if (parts.Length > 9) bSandbox = parts[9] == "1";
        return true;
    }

    public string Pack() => string.Join(";",
        Clean(date), Clean(userName), Clean(leagueName), Clean(leagueId), Clean(leagueStatus), Clean(lbId),
        score.ToString("R", CultureInfo.InvariantCulture), rank.ToString(CultureInfo.InvariantCulture),
        bLocked ? "1" : "0", bSandbox ? "1" : "0");

    static string Clean(string? text) => (text ?? "").Replace(";", "", StringComparison.Ordinal);
}
