using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The look of one effect: its lookup strip and gradient, how the gradient is blended in, and its pulse.</summary>
public class PostProcessPreset
{
    public PostProcessManager.EffectType Effect;
    public Texture? GradientTexture;
    public Texture? LUTTexture;
    public PostProcessManager.BlendMode Blend = PostProcessManager.BlendMode.Overlay;
    /// <summary>Minimum and maximum: the effect blends to the maximum; a pulse swings between the two.</summary>
    public float[] BlendIntensity = [0.5f, 0.5f];
    /// <summary>Seconds for one swing; 0 or less is no pulse.</summary>
    public float BlendPulse = 1f;
    /// <summary>Shown while this preset is current.</summary>
    public GameObject? VFX;

    public float IntensityMin => BlendIntensity.Length > 0 ? BlendIntensity[0] : 0.5f;
    public float IntensityMax => BlendIntensity.Length > 1 ? BlendIntensity[1] : IntensityMin;
}
