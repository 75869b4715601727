/*
 * Builds tiny WAV and Ogg files in memory and checks what AudioFileHeader.TryRead makes of them.
 * Wav and Ogg fill in header fields and leave the sound itself as zero bytes, so the expected
 * rate, channels and length follow from their arguments. Inputs that are not sound must give
 * false, not an exception.
 */
using System.Buffers.Binary;
using System.Text;

namespace Qorvanguard.Engine.Tests;

public sealed class AudioFileHeaderTests
{
    static byte[] Wav(int rate, short channels, int frames, bool listChunkFirst = false, bool truncated = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        // Two bytes per sample: 11,025 mono frames make 22,050 bytes, half a second at 22,050 Hz.
        int data = frames * channels * 2;
        // The RIFF size stays 0, so the reader cannot depend on it.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        if (listChunkFirst) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        // The chunk states its full length even when truncated. With 8,000 mono frames it claims
        // 16,000 bytes but 8,000 follow, hence 0.5 s at 8,000 Hz.
        w.Write("data"u8); w.Write(data);
        w.Write(new byte[truncated ? data / 2 : data]);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes one Ogg page: a 27-byte header, a segment table with one entry, then the packet. The
    /// packet must stay under 255 bytes to fit that single entry.
    /// </summary>
    static byte[] Page(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        "OggS"u8.CopyTo(page);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }

    static byte[] Ogg(byte channels, int rate, long frames)
    {
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The length comes from the last page's granule position: 144,000 / 48,000 is 3 s.
        // Stopping at the middle page would give 1.5 s.
        return [.. Page(0, id), .. Page(frames / 2, new byte[40]), .. Page(frames, new byte[10])];
    }

    public static TheoryData<string, byte[], int, int, float> Readable => new()
    {
        { "mono wav", Wav(22050, 1, 11025), 22050, 1, 0.5f },
        { "stereo wav after a padded chunk", Wav(44100, 2, 88200, listChunkFirst: true), 44100, 2, 2f },
        { "wav cut short counts what is there", Wav(8000, 1, 8000, truncated: true), 8000, 1, 0.5f },
        { "ogg vorbis", Ogg(2, 48000, 144000), 48000, 2, 3f },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void Headers_give_rate_channels_and_length(string what, byte[] file, int rate, int channels, float seconds)
    {
        Assert.True(AudioFileHeader.TryRead(file, out var h), what);
        Assert.Equal(rate, h.Frequency);
        Assert.Equal(channels, h.Channels);
        Assert.Equal(seconds, h.Seconds, 0.0001f);
    }

    /// <summary>
    /// The last case is a well-formed Ogg page whose packet lacks the "vorbis" signature, so the
    /// container alone is not enough.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "empty", [] },
        { "a picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 0] },
        { "wav without fmt", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 4, 0, 0, 0, 0, 0, 0, 0] },
        { "ogg that is not vorbis", Page(0, new byte[30]) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Files_that_are_not_sound_do_not_read(string what, byte[] file)
    {
        Assert.False(AudioFileHeader.TryRead(file, out _), what);
    }
}
