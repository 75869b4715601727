using System.Buffers.Binary;
using SharpCompress.Compressors.LZMA;

namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// The LZMA-alone layout of the server copy: 5 property bytes (lc 3, lp 0, pb 2, so 0x5D, then the dictionary
/// size 16384 little-endian), the uncompressed length as 8 bytes little-endian, then the stream without an end
/// marker. Older clients read exactly this, so the settings are fixed. The encoder's other settings are the ones
/// its properties give: the binary-tree match finder "bt4", algorithm 2 and 128 fast bytes.
/// </summary>
public static class LzmaAlone
{
    public const int DictionarySize = 16384;
    public const int FastBytes = 128;
    const int HeaderSize = 13;

    /// <summary>Uncompressed length beyond which a copy is refused before anything is allocated.</summary>
    public const long DefaultMaxLength = 32 * 1024 * 1024;

    public static byte[] Compress(byte[] data)
    {
        var output = new MemoryStream(data.Length / 2 + 64);
        using (var lzma = LzmaStream.Create(new LzmaEncoderProperties(false, DictionarySize, FastBytes), false, output))
        {
            var props = lzma.Properties;
            output.Write(props, 0, props.Length);
            Span<byte> length = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(length, data.Length);
            output.Write(length);
            lzma.Write(data, 0, data.Length);
        }
        return output.ToArray();
    }

    /// <summary>The decompressed bytes; a short, malformed or oversized stream throws <see cref="InvalidDataException"/>.</summary>
    public static byte[] Decompress(byte[] data, long maxLength = DefaultMaxLength)
    {
        if (data.Length < HeaderSize) throw new InvalidDataException("LZMA stream shorter than its header");
        long length = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(5, 8));
        // -1 would mean "until the end marker", which this layout never writes.
        if (length < 0 || length > maxLength) throw new InvalidDataException("LZMA length " + length + " out of range");
        var result = new byte[length];
        try
        {
            using var input = new MemoryStream(data, HeaderSize, data.Length - HeaderSize, writable: false);
            using var lzma = LzmaStream.Create(data.AsSpan(0, 5).ToArray(), input, data.Length - HeaderSize, length, leaveOpen: true);
            int read = 0;
            while (read < length)
            {
                int n = lzma.Read(result, read, (int)Math.Min(int.MaxValue, length - read));
                if (n <= 0) throw new InvalidDataException("LZMA stream ends early");
                read += n;
            }
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("LZMA stream does not decode: " + e.Message, e);
        }
        return result;
    }
}
