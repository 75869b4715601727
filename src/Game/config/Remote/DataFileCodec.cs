using System.IO.Compression;

namespace Qorvanguard.Game.Config.Remote;

/// <summary>zlib inflation with a size cap, so a small hostile download cannot expand without bound.</summary>
public static class DataFileCodec
{
    public static byte[] Inflate(byte[] compressed, int maxBytes)
    {
        using var input = new MemoryStream(compressed);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + n > maxBytes) throw new InvalidDataException("inflated data larger than " + maxBytes + " bytes");
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }
}
