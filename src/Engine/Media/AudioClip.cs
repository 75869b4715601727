namespace Qorvanguard.Engine;

/// <summary>
/// A sound: a name, a length and, when it came from content, its file (WAV or OGG). The length is read from
/// the file's header, so the silent timeline ends a clip when the device would. A backend with a sound device
/// loads the samples when the clip is first played.
/// </summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public string? FilePath { get; init; }
    public int Frequency { get; init; }
    public int Channels { get; init; }
    /// <summary>The resource path it was loaded by, which is how data assets refer to it.</summary>
    public string? ResourcePath { get; internal set; }

    /// <summary>Backend-owned samples on the sound device, if any.</summary>
    public object? DeviceHandle { get; set; }

    /// <summary>A WAV or OGG file's clip; null when the file is missing or its header does not read.</summary>
    public static AudioClip? FromFile(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException) { return null; }
        if (!AudioFileHeader.TryRead(bytes, out var header)) return null;
        return new AudioClip(Path.GetFileNameWithoutExtension(path), header.Seconds)
        {
            FilePath = Path.GetFullPath(path), Frequency = header.Frequency, Channels = header.Channels,
        };
    }
}
