namespace Qorvanguard.Engine;

/// <summary>A sound: a name and a length. Backends with a sound device may attach samples.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public string? FilePath { get; init; }
}
