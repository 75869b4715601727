using System.Globalization;
using System.Text;
using Qorvanguard.Game.Rules.Adventures;

namespace Qorvanguard.Game.Player.Progression;

/// <summary>
/// Reading and writing the campaign's separator texts: segments are split keeping empty ones and matched by
/// position; numbers are invariant decimal integers.
/// </summary>
internal static class PackedText
{
    public static string[] Split(string text, string separator) => text.Split(separator, StringSplitOptions.None);

    public static string At(string[] parts, int index) => index < parts.Length ? parts[index] : "";

    public static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>A stored status: NONE to COMPLETED.</summary>
    public static bool TryStatus(string text, out eStatus status)
    {
        status = eStatus.NONE;
        if (!TryInt(text, out int v) || v < (int)eStatus.NONE || v >= (int)eStatus.MAX) return false;
        status = (eStatus)v;
        return true;
    }

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Appends the value followed by the separator.</summary>
    public static StringBuilder Part(this StringBuilder sb, int value, string separator) => sb.Append(Int(value)).Append(separator);

    public static StringBuilder Part(this StringBuilder sb, string value, string separator) => sb.Append(value).Append(separator);

    public static void Malformed(string record, string text) =>
        Qorvanguard.Engine.EngineLog.Warning(record + ": ignoring a malformed saved text \"" + text + "\"");
}
