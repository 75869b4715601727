using System.Globalization;
using System.Text;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Player;

/// <summary>
/// One log line per change of what the player holds, written when the change is made for good (written down or
/// queued), in one vocabulary: "gold", "gems", "xp", "card ch_Name", "level ch_Name", "chest TYPE", "scouts".
/// A run's log then says what each of its changes gave and took, to be compared with what the next start holds.
/// </summary>
public static class HoldingsLog
{
    public const string Prefix = "Holdings change: ";

    public static void Change(string what, params (string Kind, long Delta)[] changes)
    {
        var line = new StringBuilder(Prefix).Append(what).Append(':');
        bool first = true;
        foreach (var (kind, delta) in changes)
        {
            if (delta == 0) continue;
            line.Append(first ? " " : ", ").Append(kind).Append(' ').Append(delta > 0 ? "+" : "").Append(delta.ToString(CultureInfo.InvariantCulture));
            first = false;
        }
        EngineLog.Info(line.ToString());
    }
}
