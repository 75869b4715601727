using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A perspective camera on its object's transform: it looks along the transform's forward (+Z) with its up (+Y),
/// so the transform's right appears on the right of the screen. Screen points are pixels from the top-left corner,
/// as input and the 2D draw list use them. The same matrices place the picture in the window and answer picks headless.
/// </summary>
public sealed class Camera : GameBehaviour
{
    // Settings are fields so a camera in an object template keeps them when copied.
    /// <summary>Vertical field of view in degrees (clamped to 1..179 when used).</summary>
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    /// <summary>Bit n set: objects on layer n are drawn by this camera.</summary>
    public int CullingMask = -1;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = new(30, 34, 44);
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one's picture.</summary>
    public float Depth;
    /// <summary>The light this camera shades its shapes by while it is on; none, or off, takes the scene's (<see cref="SceneLight"/>).</summary>
    public Light? Light;
    /// <summary>The full-screen pass applied to this camera's picture before later cameras draw.</summary>
    public PostEffects Effects { get; } = new();
    /// <summary>Called once per drawn frame before the picture is made, to set <see cref="Effects"/> (a post-processing component).</summary>
    public IImageEffect? ImageEffect { get; set; }

    /// <summary>Draw into this texture instead of the screen; none draws to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => Scene3D.MainCamera;
    public static IReadOnlyList<Camera> AllCameras => Scene3D.Cameras;

    float Fov => Math.Clamp(FieldOfView, 1f, 179f);

    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    public float Aspect => TargetTexture is { } t ? t.Width / (float)t.Height : Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    /// <summary>World to view space: x right, y up, z the distance in front of the camera.</summary>
    public Matrix4x4 WorldToCameraMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => CameraMath.Projection(Fov, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>Pixel position (x right, y down from the top) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        CameraMath.WorldToScreen(world, WorldToCameraMatrix, ProjectionMatrix, PixelWidth, PixelHeight);

    /// <summary>The ray from the near plane through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen) =>
        CameraMath.ScreenToRay(screen, Transform.Position, Transform.Rotation, Fov, Aspect, NearClipPlane, PixelWidth, PixelHeight);

    /// <summary>Where the ray through a pixel meets the horizontal plane at that height; false when it never does (looking away from it).</summary>
    public bool ScreenPointToGround(Vector2 screen, out Vector3 point, float height = 0f) =>
        CameraMath.HitPlane(ScreenPointToRay(screen), height, out point);

    protected internal override void OnEnable() => Scene3D.AddCamera(this);
    protected internal override void OnDisable() => Scene3D.RemoveCamera(this);
}
