/*
 * Works out a sound's length from the file's bytes without decoding its samples. TryRead picks a
 * reader by the leading bytes: the WAV one divides the data chunk's size by the size of a frame,
 * the Ogg one takes the count from the last page. A false result leaves the header at its default;
 * Seconds turns frames into time.
 */
using System.Buffers.Binary;

namespace Qorvanguard.Engine;

/// <summary>What the header of a WAV (PCM RIFF) or Ogg Vorbis file says about its samples.</summary>
public readonly record struct AudioFileHeader(int Frequency, int Channels, long Frames)
{
    /// <summary>
    /// Divides in double because a float holds whole frame counts exactly only up to 16,777,216,
    /// about 380 seconds at 44,100 Hz.
    /// </summary>
    public float Seconds => Frequency > 0 ? (float)((double)Frames / Frequency) : 0f;

    public static bool TryRead(ReadOnlySpan<byte> file, out AudioFileHeader header)
    {
        header = default;
        if (file.Length >= 12 && file[..4].SequenceEqual("RIFF"u8) && file.Slice(8, 4).SequenceEqual("WAVE"u8))
            return TryReadWav(file, out header);
        if (file.Length >= 4 && file[..4].SequenceEqual("OggS"u8))
            return TryReadOgg(file, out header);
        return false;
    }

    static bool TryReadWav(ReadOnlySpan<byte> file, out AudioFileHeader header)
    {
        header = default;
        int channels = 0, rate = 0, blockAlign = 0;
        for (int at = 12; at + 8 <= file.Length;)
        {
            var id = file.Slice(at, 4);
            // Held as a long so a size above int.MaxValue stays positive and the walk moves
            // forward.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= file.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 12, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk has to come before the data, as its values are needed to count
                // frames.
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) return false;
                // Limits the declared size to the bytes present; 176,400 bytes at 4 per frame give
                // 44,100 frames.
                long bytes = Math.Min(size, file.Length - body);
                header = new AudioFileHeader(rate, channels, bytes / blockAlign);
                return true;
            }
            // Chunks are padded to an even length.
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        return false;
    }

    // The first packet (in the first page) is the Vorbis identification header; the last page's granule
    // position is the number of sample frames.
    static bool TryReadOgg(ReadOnlySpan<byte> file, out AudioFileHeader header)
    {
        header = default;
        if (file.Length < 28) return false;
        int segments = file[26];
        // The page header is 27 bytes plus one per segment, so with one segment the packet starts
        // at 28.
        int packet = 27 + segments;
        if (packet + 16 > file.Length || file[packet] != 1 || !file.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return false;
        int channels = file[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(packet + 12, 4));
        int last = file.LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > file.Length || channels <= 0 || rate <= 0) return false;
        long granule = BinaryPrimitives.ReadInt64LittleEndian(file.Slice(last + 6, 8));
        // A negative granule position counts as no frames.
        header = new AudioFileHeader(rate, channels, Math.Max(0, granule));
        return true;
    }
}
