namespace Qorvanguard.Game.Shell;

/// <summary>A pitch range, both ends included.</summary>
public sealed class AudioPitch
{
    public float min = 1f;
    public float max = 1f;
}
