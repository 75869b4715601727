/*
 * Turns text into compressed base64 and back, and adds null-tolerant helpers to strings.
 * CompressToString and DecompressToString are inverses for well-formed, non-empty text; both give
 * null for empty input, and log a failure and return null instead of throwing.
 */
using System.IO.Compression;
using System.Text;
using Qorvanguard.Game.Platform.Diagnostics;

namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>Text tests, the JSON shortcut and the zlib-and-base64 text pair the analytics layer keeps ids with.</summary>
public static class KXStringExtension
{
    /// <summary>
    /// Being more specific than the generic collection overload, this one is chosen for strings.
    /// </summary>
    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    public static bool IsNotNullOrEmpty(this string? text) => !string.IsNullOrEmpty(text);

    public static T? DeserializeToJson<T>(this string? json) => KXJsonHelper.Deserialize<T>(json);

    /// <summary>UTF-8, zlib at level 9 (header and Adler-32 trailer), base64; none for empty text.</summary>
    public static string? CompressToString(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            var output = new MemoryStream();
            // Disposing the zlib stream writes its last block and checksum, so it must end before
            // the output is read; leaveOpen keeps that output usable.
            using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
                zlib.Write(Encoding.UTF8.GetBytes(text));
            // GetBuffer can be longer than the data, so Length cuts off the unused tail.
            return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e) { Debug.LogException(e); return null; }
    }

    public static string? DecompressToString(this string? compressed)
    {
        if (string.IsNullOrEmpty(compressed)) return null;
        try
        {
            // Malformed base64 throws here and ends as null.
            using var input = new MemoryStream(Convert.FromBase64String(compressed));
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            zlib.CopyTo(output);
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e) { Debug.LogException(e); return null; }
    }
}
