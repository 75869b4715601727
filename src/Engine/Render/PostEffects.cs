namespace Qorvanguard.Engine;

/// <summary>
/// A camera's full-screen pass: an optional downsampled separable blur (optionally masked), then a grading pass
/// (a 1024×32 lookup strip of 32 slices, a gradient map combined with one of sixteen blend modes, grayscale and a
/// vignette). The window runs it with its own shaders; headless it is only state, read by tests.
/// </summary>
public sealed class PostEffects
{
    public const int LutSize = 32, LutWidth = 1024, LutHeight = 32;

    public bool BlurEnabled { get; set; }
    public int BlurDownsample { get; set; } = 1;
    public float BlurSize { get; set; } = 3f;
    public int BlurIterations { get; set; } = 2;
    /// <summary>With a mask, white shows the blurred picture and black the sharp one.</summary>
    public Texture? BlurMask { get; set; }

    public bool GradingEnabled { get; set; }
    /// <summary>The lookup strip (LutWidth × LutHeight); none means no colour lookup.</summary>
    public Texture? Lut { get; set; }
    public Texture? Gradient { get; set; }
    public bool GradientOn { get; set; }
    /// <summary>0..15: Darken, Multiply, ColorBurn, LinearBurn, Lighten, Screen, ColorDodge, LinearDodge, Overlay,
    /// SoftLight, HardLight, VividLight, LinearLight, PinLight, Difference, Exclusion.</summary>
    public int BlendMode { get; set; }
    public float BlendIntensity { get; set; }
    /// <summary>0 = colour, 1 = fully grey.</summary>
    public float Grayscale { get; set; }
    public float Vignette { get; set; }
    public Color VignetteColor { get; set; } = Color.Black;

    /// <summary>Whether the camera's picture goes through a full-screen pass at all.</summary>
    public bool Active => BlurEnabled || GradingEnabled || Grayscale > 0f || Vignette > 0f;

    public void Reset()
    {
        BlurEnabled = false; BlurMask = null; BlurDownsample = 1; BlurSize = 3f; BlurIterations = 2;
        GradingEnabled = false; Lut = null; Gradient = null; GradientOn = false; BlendMode = 0; BlendIntensity = 0f;
        Grayscale = 0f; Vignette = 0f; VignetteColor = Color.Black;
    }
}
