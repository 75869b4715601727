/*
 * Turns text into engine colours and colours back into hex text; text that cannot be read gives
 * white instead of an error.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Extensions;

public static class ColorExtension
{
    // The HTML colour names the colour parser knows besides '#' hex.
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0), ["cyan"] = new(0, 255, 255), ["blue"] = new(0, 0, 255), ["darkblue"] = new(0, 0, 160),
        ["lightblue"] = new(173, 216, 230), ["purple"] = new(128, 0, 128), ["yellow"] = new(255, 255, 0), ["lime"] = new(0, 255, 0),
        ["fuchsia"] = new(255, 0, 255), ["white"] = new(255, 255, 255), ["silver"] = new(192, 192, 192), ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128), ["black"] = new(0, 0, 0), ["orange"] = new(255, 165, 0), ["brown"] = new(165, 42, 42),
        ["maroon"] = new(128, 0, 0), ["green"] = new(0, 128, 0), ["olive"] = new(128, 128, 0), ["navy"] = new(0, 0, 128),
        ["teal"] = new(0, 128, 128), ["aqua"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255),
    };

    /// <summary>'#RRGGBB', '#RRGGBBAA' or a colour name; white when the text is neither.</summary>
    public static Color ToColor(this string? s)
    {
        if (string.IsNullOrEmpty(s)) return Color.White;
        // The '#' must be the very first character: hex text with a leading space goes to the name
        // table and ends as white.
        if (s.StartsWith('#')) return Color.TryParseHex(s, out var c) ? c : Color.White;
        // Trimming and the table's comparer let " Red " match red.
        return Named.TryGetValue(s.Trim(), out var named) ? named : Color.White;
    }

    /// <summary>
    /// Alpha is always written, with two digits per channel: 255, 165, 0 with alpha 128 gives
    /// #FFA50080.
    /// </summary>
    public static string ToHex(this Color c) => "#" + c.R.ToString("X2") + c.G.ToString("X2") + c.B.ToString("X2") + c.A.ToString("X2");
}
