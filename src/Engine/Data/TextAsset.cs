/*
 * Holds a resource's raw bytes and decodes them as UTF-8 when Text is first read, skipping a
 * leading byte order mark, then keeps the string.
 */
namespace Qorvanguard.Engine;

/// <summary>A built-in text or binary resource.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    string? text;
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => text ??= System.Text.Encoding.UTF8.GetString(StripBom(Bytes));

    static ReadOnlySpan<byte> StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b.AsSpan(3) : b;
}
