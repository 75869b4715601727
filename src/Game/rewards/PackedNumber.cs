using System.Globalization;

namespace Qorvanguard.Game.Rewards;

/// <summary>
/// Number fields of the packed reward, chest and scouting texts: decimal, invariant, trimmed. Readers report a bad
/// field instead of throwing, so one unreadable entry never ends a save load.
/// </summary>
internal static class PackedNumber
{
    public static bool TryInt(string? text, out int value) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static bool TryLong(string? text, out long value) =>
        long.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
