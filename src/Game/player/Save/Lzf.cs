namespace Qorvanguard.Game.Player.Save;

/// <summary>
/// Raw LZF (no header, no length): a control byte below 32 starts a run of that many plus one literal bytes;
/// otherwise its top three bits are the match length minus 2 (7 = one more length byte follows) and its low five
/// bits with the next byte the back offset minus 1, up to 8192. Only the legacy server copy uses it.
/// </summary>
public static class Lzf
{
    const int HashLog = 14;
    const int MaxLiteral = 32;
    const int MaxOffset = 1 << 13;
    const int MaxMatch = (1 << 8) + (1 << 3);

    /// <summary>Decompressed size beyond which a copy is refused: no save comes near it, a hostile one could.</summary>
    public const int DefaultMaxOutput = 32 * 1024 * 1024;

    public static byte[] Compress(ReadOnlySpan<byte> input)
    {
        var output = new byte[input.Length + input.Length / 16 + 64];
        var table = new int[1 << HashLog];
        Array.Fill(table, -1);
        int ip = 0, op = 0;
        int lit = 0;
        int litStart = op++;
        while (ip + 2 < input.Length)
        {
            int h = Hash(input, ip);
            int reference = table[h];
            table[h] = ip;
            int off = ip - reference - 1;
            if (reference >= 0 && off < MaxOffset && input[reference] == input[ip]
                && input[reference + 1] == input[ip + 1] && input[reference + 2] == input[ip + 2])
            {
                int maxLen = Math.Min(MaxMatch, input.Length - ip);
                int len = 3;
                while (len < maxLen && input[reference + len] == input[ip + len]) len++;
                // Close the literal run (or take back its unused control byte).
                if (lit > 0) output[litStart] = (byte)(lit - 1);
                else op--;
                int l = len - 2;
                if (l < 7) output[op++] = (byte)((l << 5) | (off >> 8));
                else
                {
                    output[op++] = (byte)((7 << 5) | (off >> 8));
                    output[op++] = (byte)(l - 7);
                }
                output[op++] = (byte)off;
                ip += len;
                lit = 0;
                litStart = op++;
                continue;
            }
            output[op++] = input[ip++];
            if (++lit == MaxLiteral)
            {
                output[litStart] = MaxLiteral - 1;
                lit = 0;
                litStart = op++;
            }
        }
        while (ip < input.Length)
        {
            output[op++] = input[ip++];
            if (++lit == MaxLiteral)
            {
                output[litStart] = MaxLiteral - 1;
                lit = 0;
                litStart = op++;
            }
        }
        if (lit > 0) output[litStart] = (byte)(lit - 1);
        else op--;
        return output.AsSpan(0, op).ToArray();
    }

    static int Hash(ReadOnlySpan<byte> p, int i)
    {
        uint v = (uint)(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return (int)((v * 2654435761u) >> (32 - HashLog));
    }

    /// <summary>
    /// The decompressed bytes. The output buffer starts at twice the input and doubles until the data fits, up to
    /// <paramref name="maxOutput"/>; a larger or malformed stream throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static byte[] Decompress(ReadOnlySpan<byte> input, int maxOutput = DefaultMaxOutput)
    {
        int size = Math.Max(16, input.Length * 2);
        while (true)
        {
            var buffer = new byte[Math.Min(size, maxOutput)];
            int n = TryDecompress(input, buffer);
            if (n >= 0) return buffer.AsSpan(0, n).ToArray();
            if (buffer.Length >= maxOutput) throw new InvalidDataException("LZF data larger than " + maxOutput + " bytes");
            size = size > maxOutput / 2 ? maxOutput : size * 2;
        }
    }

    /// <summary>The decompressed length, or -1 when the output does not fit. Malformed input throws.</summary>
    static int TryDecompress(ReadOnlySpan<byte> input, Span<byte> output)
    {
        int ip = 0, op = 0;
        while (ip < input.Length)
        {
            int ctrl = input[ip++];
            if (ctrl < 32)
            {
                int len = ctrl + 1;
                if (ip + len > input.Length) throw new InvalidDataException("LZF literal run past the end");
                if (op + len > output.Length) return -1;
                input.Slice(ip, len).CopyTo(output[op..]);
                ip += len;
                op += len;
            }
            else
            {
                int len = ctrl >> 5;
                if (len == 7)
                {
                    if (ip >= input.Length) throw new InvalidDataException("LZF match past the end");
                    len += input[ip++];
                }
                if (ip >= input.Length) throw new InvalidDataException("LZF match past the end");
                int reference = op - ((ctrl & 0x1f) << 8) - input[ip++] - 1;
                len += 2;
                if (reference < 0) throw new InvalidDataException("LZF back reference before the start");
                if (op + len > output.Length) return -1;
                // Byte by byte: a match may overlap the bytes it produces.
                for (int k = 0; k < len; k++) output[op++] = output[reference++];
            }
        }
        return op;
    }
}
