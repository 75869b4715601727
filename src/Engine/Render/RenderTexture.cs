namespace Qorvanguard.Engine;

/// <summary>
/// A picture a camera draws into instead of the screen (its <see cref="Camera.TargetTexture"/>), which shaders
/// may sample. The window makes the GPU side on first use and frees it once released.
/// </summary>
public sealed class RenderTexture(int width, int height, int depthBits = 16, string name = "")
{
    public int Width { get; } = Math.Max(1, width);
    public int Height { get; } = Math.Max(1, height);
    public int DepthBits { get; } = depthBits;
    public string Name { get; } = name;
    public bool Released { get; private set; }

    public void Release() => Released = true;
}
