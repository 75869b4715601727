using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// The frame's 3D picture: the commands of every renderer, effect and immediate draw, and the cameras that
/// draw them in depth order. Built each frame before the 2D pass and handed to the backend; reused across frames.
/// </summary>
public sealed class SceneDrawList
{
    SceneCommand[] items = new SceneCommand[256];
    SceneVertex[] vertices = new SceneVertex[1024];
    int count, vertexCount;
    readonly List<Camera> cameras = new(4);
    readonly List<FrameLight> lights = new(4);

    public int Count => count;
    public ref readonly SceneCommand this[int index] => ref items[index];
    public int VertexCount => vertexCount;
    public ReadOnlySpan<SceneVertex> Vertices => vertices.AsSpan(0, vertexCount);
    /// <summary>The enabled cameras of this frame, in increasing depth.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The light each of <see cref="Cameras"/> shades its shapes by this frame, by the camera's index.</summary>
    public FrameLight LightOf(int camera) => lights[camera];

    /// <summary>The light a camera of this frame shades by; unlit for a camera that does not draw this frame.</summary>
    public FrameLight LightFor(Camera camera)
    {
        int i = cameras.IndexOf(camera);
        return i < 0 ? FrameLight.Unlit : lights[i];
    }

    public void Clear() { count = 0; vertexCount = 0; cameras.Clear(); lights.Clear(); }

    public void Add(in SceneCommand c)
    {
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = c;
    }

    public void Shape(SceneShape shape, in Matrix4x4 transform, Vector3 size, Color color, int layer = 0) =>
        Add(new SceneCommand { Shape = shape, Transform = transform, Size = size, Color = color, Layer = layer });

    public void Capsule(Vector3 centre, float radius, float height, Color color, int layer = 0) =>
        Shape(SceneShape.Capsule, Matrix4x4.CreateTranslation(centre), new Vector3(radius, height, 0f), color, layer);

    public void Sphere(Vector3 centre, float radius, Color color, int layer = 0) =>
        Shape(SceneShape.Sphere, Matrix4x4.CreateTranslation(centre), new Vector3(radius, 0f, 0f), color, layer);

    public void Box(Vector3 centre, Quaternion rotation, Vector3 size, Color color, int layer = 0) =>
        Shape(SceneShape.Box, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(centre), size, color, layer);

    /// <summary>A flat ring on the ground (or any height), e.g. the circle under a unit.</summary>
    public void Ring(Vector3 centre, float inner, float outer, Color color, int layer = 0) =>
        Shape(SceneShape.Ring, Matrix4x4.CreateTranslation(centre), new Vector3(inner, outer, 0f), color, layer);

    public void Disc(Vector3 centre, float radius, Color color, int layer = 0) =>
        Shape(SceneShape.Disc, Matrix4x4.CreateTranslation(centre), new Vector3(radius, 0f, 0f), color, layer);

    public void Billboard(Vector3 centre, float size, Color color, int layer = 0) =>
        Shape(SceneShape.Billboard, Matrix4x4.CreateTranslation(centre), new Vector3(size, 0f, 0f), color, layer);

    /// <summary>Starts a strip or fan; add its vertices with <see cref="Vertex"/>, then close it with <see cref="EndStrip"/>.</summary>
    public void BeginStrip(SceneShape shape, int layer = 0)
    {
        if (shape != SceneShape.TriangleStrip && shape != SceneShape.TriangleFan) throw new ArgumentException("a strip is a triangle strip or fan");
        Add(new SceneCommand { Shape = shape, Transform = Matrix4x4.Identity, Color = Color.White, Layer = layer, FirstVertex = vertexCount });
    }

    public void Vertex(Vector3 position, Color color)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertexCount * 2);
        vertices[vertexCount++] = new SceneVertex(position, color);
    }

    /// <summary>Closes the open strip or fan; one with fewer than three vertices is dropped.</summary>
    public void EndStrip()
    {
        if (count == 0) return;
        ref var c = ref items[count - 1];
        if (c.Shape != SceneShape.TriangleStrip && c.Shape != SceneShape.TriangleFan) return;
        c.VertexCount = vertexCount - c.FirstVertex;
        byte minAlpha = 255;
        for (int i = c.FirstVertex; i < vertexCount; i++) if (vertices[i].Color.A < minAlpha) minAlpha = vertices[i].Color.A;
        c.Color = Color.White.WithAlpha(minAlpha / 255f);
        if (c.VertexCount < 3) { vertexCount = c.FirstVertex; count--; }
    }

    /// <summary>How many commands this frame are on a layer; for tests.</summary>
    public int CountOnLayer(int layer)
    {
        int n = 0;
        for (int i = 0; i < count; i++) if (items[i].Layer == layer) n++;
        return n;
    }

    internal List<Camera> CameraList => cameras;
    internal List<FrameLight> LightList => lights;

    /// <summary>The share of each side of the window the screen's cameras draw at; 1 draws at the window's size.</summary>
    public float WorldScale { get; internal set; } = 1f;

    /// <summary>
    /// The size the screen's cameras draw this frame's world at, for a window of this size: each side times
    /// <see cref="WorldScale"/>, truncated. The picture is stretched over the window, and the 2D pass is drawn over it
    /// at the window's own size, so texts stay sharp and window coordinates mean what they did.
    /// </summary>
    public (int Width, int Height) WorldSize(int width, int height) => WorldScale >= 1f
        ? (width, height)
        : (Math.Max(1, (int)(width * WorldScale)), Math.Max(1, (int)(height * WorldScale)));
}
