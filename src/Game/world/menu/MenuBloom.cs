using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// The menu camera's bloom: a threshold, an intensity and a tint. The picture shows it as an additive white
/// wash that grows as the threshold drops below its rest value and the intensity rises.
/// </summary>
public sealed class MenuBloom
{
    public const float RestThreshold = 2.5f, RestIntensity = 0.2f, PulseThreshold = 1.5f, PulseIntensity = 1f;

    public bool Enabled = true;
    public float Threshold = RestThreshold;
    public float Intensity = RestIntensity;
    public Vector4 Tint = new(1f, 0.925f, 0.784f, 1f);

    /// <summary>Each value at a of the way from its start to the pulse's target.</summary>
    public void Set(float threshold, float intensity, Vector4 tint, float a)
    {
        Threshold = MathX.Lerp(threshold, PulseThreshold, a);
        Intensity = MathX.Lerp(intensity, PulseIntensity, a);
        Tint = Vector4.Lerp(tint, Vector4.One, MathX.Clamp01(a));
    }

    /// <summary>How strongly the wash shows, 0 at rest.</summary>
    public float Wash => Enabled ? MathX.Clamp01((Intensity - RestIntensity) / (PulseIntensity - RestIntensity)) * MathX.Clamp01((RestThreshold - Threshold) + 0.2f) : 0f;
}
