using System.Globalization;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The save's ownership stamp: the backend user who owns it and when it last changed, as "user#time#0#c" (whole
/// seconds; the reserved flag; compressed). <see cref="prevTimeStampSec"/> is this session's only and is not written.
/// </summary>
public sealed class SyncInfo
{
    public string userName { get; set; } = "";
    public double timeStampSec { get; set; }
    public double prevTimeStampSec { get; set; }
    public bool bIsCompressed { get; set; }
    // Read for older texts, always written as 0.
    bool reserved;
    public bool Reserved => reserved;

    public SyncInfo(string? uName, double timeSec)
    {
        userName = uName ?? "";
        timeStampSec = timeSec;
    }

    public SyncInfo(string? data) => Load(data);

    /// <summary>
    /// Reads the text form; an empty text or one of fewer than two fields changes nothing, and so does a time that
    /// is no finite decimal number (the rest of the stamp would then claim a time it never had).
    /// </summary>
    public void Load(string? data)
    {
        if (string.IsNullOrEmpty(data)) return;
        var f = data.Split('#');
        if (f.Length < 2) return;
        if (!double.TryParse(f[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time)) return;
        userName = f[0].Trim();
        timeStampSec = Math.Floor(time);
        if (f.Length > 2) reserved = f[2].Trim() == "1";
        if (f.Length > 3) bIsCompressed = f[3].Trim() == "1";
    }

    public string Pack() => string.Format(CultureInfo.InvariantCulture, "{0}#{1}#{2}#{3}",
        userName, ((long)Math.Floor(timeStampSec)).ToString(CultureInfo.InvariantCulture), 0, bIsCompressed ? 1 : 0);

    public bool Names(string? user) => !string.IsNullOrEmpty(user) && string.Equals(userName, user, StringComparison.Ordinal);

    public SyncInfo Copy() => new(Pack()) { prevTimeStampSec = prevTimeStampSec };
}
