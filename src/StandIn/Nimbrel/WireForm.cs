using System.Text;

namespace Qorvanguard.StandIn.Nimbrel;

/// <summary>
/// Reads "name=value&amp;…" texts (a query string or a form body) whatever the Content-Type says: "+" is a space,
/// "%xx" a byte, repeated names keep every value in order, and bytes that are not UTF-8 are refused.
/// </summary>
public static class WireForm
{
    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void Parse(ReadOnlySpan<byte> text, Dictionary<string, List<string>> into)
    {
        while (!text.IsEmpty)
        {
            int amp = text.IndexOf((byte)'&');
            var pair = amp < 0 ? text : text[..amp];
            text = amp < 0 ? [] : text[(amp + 1)..];
            if (pair.IsEmpty) continue;
            int eq = pair.IndexOf((byte)'=');
            var name = Decode(eq < 0 ? pair : pair[..eq], plusIsSpace: true);
            var value = eq < 0 ? "" : Decode(pair[(eq + 1)..], plusIsSpace: true);
            if (!into.TryGetValue(name, out var list)) into[name] = list = [];
            list.Add(value);
        }
    }

    /// <summary>Percent-decodes to UTF-8 text; a bad escape or invalid UTF-8 is a bad request.</summary>
    public static string Decode(ReadOnlySpan<byte> raw, bool plusIsSpace)
    {
        var bytes = new byte[raw.Length];
        int n = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            byte b = raw[i];
            if (b == '%')
            {
                if (i + 2 >= raw.Length || !IsHex(raw[i + 1]) || !IsHex(raw[i + 2]))
                    throw NimbrelError.BadRequest("malformed percent escape");
                bytes[n++] = (byte)(Hex(raw[i + 1]) << 4 | Hex(raw[i + 2]));
                i += 2;
            }
            else bytes[n++] = plusIsSpace && b == '+' ? (byte)' ' : b;
        }
        try { return Strict.GetString(bytes, 0, n); }
        catch (DecoderFallbackException) { throw NimbrelError.BadRequest("text is not UTF-8"); }
    }

    static bool IsHex(byte b) => b is >= (byte)'0' and <= (byte)'9' or >= (byte)'a' and <= (byte)'f' or >= (byte)'A' and <= (byte)'F';
    static int Hex(byte b) => b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10;
}
