/*
 * Hooks itself into its camera's single image-effect slot on waking, then copies its public fields
 * into the camera's effect settings at each OnRenderImage call, so a changed field takes hold at
 * the next call.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>The post-processing blur alone, as a camera component: the (optionally masked) blurred picture goes straight to the screen.</summary>
public class CameraBlur : GameBehaviour, IImageEffect
{
    public Texture? maskTexture;
    public bool useMask;
    public int downsample = 1;
    public float blurSize = 3f;
    public int blurIterations = 2;

    Camera? cam;

    protected override void Awake()
    {
        maskTexture ??= LookTextures.White;
        cam = GetComponent<Camera>();
        if (cam is not null) cam.ImageEffect = this;
    }

    protected override void OnDisable()
    {
        // The hook stays in place while disabled, so only the flag is cleared.
        if (cam is not null) cam.Effects.BlurEnabled = false;
    }

    protected override void OnDestroy()
    {
        // Another effect may have taken the slot since Awake; that one must stay.
        if (cam is not null && ReferenceEquals(cam.ImageEffect, this)) cam.ImageEffect = null;
    }

    public void OnRenderImage(Camera camera)
    {
        var fx = camera.Effects;
        fx.GradingEnabled = false;
        fx.BlurEnabled = IsActiveAndEnabled;
        fx.BlurDownsample = downsample;
        fx.BlurSize = blurSize;
        // A negative count becomes 0, so -2 gives 0.
        fx.BlurIterations = Math.Max(0, blurIterations);
        fx.BlurMask = useMask ? maskTexture : null;
    }
}
