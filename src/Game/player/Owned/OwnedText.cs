/*
 * Converts the numbers in packed character and status records; malformed text throws, so callers
 * parse every value before assigning any.
 */
using System.Globalization;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Player.Owned;

/// <summary>Number reading and writing of the owned-character text: invariant culture, "." as separator.</summary>
internal static class OwnedText
{
    public static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    /// <summary>
    /// Accepts a leading minus, which the stopped refill clock needs: it is saved as -1.
    /// </summary>
    public static long Long(string s) => long.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    /// <summary>
    /// Exponents must parse too, since "G7" packs a health of 10000000 as "1E+07".
    /// </summary>
    public static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    public static double Double(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    public static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
}
