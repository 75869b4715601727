namespace Qorvanguard.Engine;

/// <summary>
/// The 3D side of a frame: the enabled cameras and renderers, the live particles, and the frame's draw list.
/// Code may add immediate commands to <see cref="Draw"/> during the frame; the renderers and effects add
/// theirs after the late frame.
/// </summary>
public static class Scene3D
{
    static readonly List<Camera> cameras = new(4);
    static readonly List<SceneRenderer> renderers = new(256);
    static readonly SceneDrawList list = new();
    static readonly Comparison<Camera> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>This frame's 3D draw list; cleared when the frame starts.</summary>
    public static SceneDrawList Draw => list;
    public static IReadOnlyList<Camera> Cameras => cameras;
    public static int RendererCount => renderers.Count;

    public static Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in cameras)
            {
                if (c.IsDestroyed) continue;
                if (c.GameObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The share of each side of the window the world is drawn at (see <see cref="SceneDrawList.WorldSize"/>).</summary>
    public static float WorldScale { get; private set; } = 1f;

    /// <summary>Draws the world at a lower resolution than the window, stretched over it; 1 or more, or not a number, draws at the window's.</summary>
    public static void SetWorldScale(float scale) => WorldScale = scale > 0f && scale < 1f ? scale : 1f;

    internal static void Reset()
    {
        WorldScale = 1f;
        cameras.Clear();
        renderers.Clear();
        list.Clear();
        Particles.Reset();
        ShaderGlobals.Reset();
        SceneLight.Reset();
    }

    internal static void AddCamera(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal static void RemoveCamera(Camera c) => cameras.Remove(c);

    internal static void AddRenderer(SceneRenderer r)
    {
        if (r.rendererIndex >= 0) return;
        r.rendererIndex = renderers.Count;
        renderers.Add(r);
    }

    internal static void RemoveRenderer(SceneRenderer r)
    {
        int i = r.rendererIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.rendererIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.rendererIndex = -1;
    }

    internal static void BeginFrame() => list.Clear();

    /// <summary>Advances the particles, collects every renderer and lets each camera's image effect set its pass.</summary>
    internal static void EndFrame(float dt)
    {
        Particles.Step(dt);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsDestroyed) continue;
            try { r.Draw(list); } catch (Exception e) { EngineLog.Exception(e); }
        }
        Particles.Draw(list);
        list.WorldScale = WorldScale;
        var cams = list.CameraList;
        foreach (var c in cameras) if (!c.IsDestroyed) cams.Add(c);
        if (cams.Count > 1) cams.Sort(ByDepth);
        // Read once, as the frame ends: a light switched while the window draws is the next frame's.
        foreach (var c in cams) list.LightList.Add(FrameLight.For(c));
        foreach (var c in cams)
        {
            if (c.ImageEffect is not { } fx) continue;
            try { fx.OnRenderImage(c); } catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
