using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A camera that draws into a texture of the screen's size times <see cref="TextureScale"/>, published to every
/// shader as "_CaptureTexture" (the fight's unit preview uses it for fighters whose weapon is their hands).
/// </summary>
public class DistortionRT : GameBehaviour
{
    public const string CaptureTexture = "_CaptureTexture";

    public float TextureScale = 1f;

    Camera? cam;

    public RenderTexture? Texture { get; private set; }

    protected override void Start() => cam = GetComponent<Camera>();

    // A scene that goes while the capture is held takes its texture with it, off the GPU.
    protected override void OnDestroy() => Disable();

    public void Initialize()
    {
        cam ??= GetComponent<Camera>();
        Disable();
        int w = (int)MathF.Round(Screen.Width * TextureScale), h = (int)MathF.Round(Screen.Height * TextureScale);
        Texture = new RenderTexture(w, h, 16, "DistortionRT");
        if (cam is not null) cam.TargetTexture = Texture;
        ShaderGlobals.SetTexture(CaptureTexture, Texture);
    }

    public void Disable()
    {
        if (Texture is null) return;
        Texture.Release();
        if (cam is not null && ReferenceEquals(cam.TargetTexture, Texture)) cam.TargetTexture = null;
        Texture = null;
    }
}
