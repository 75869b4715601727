namespace Qorvanguard.Engine;

/// <summary>Textures every shader can read by name (a camera's capture for the distortion shaders).</summary>
public static class ShaderGlobals
{
    static readonly Dictionary<string, RenderTexture> textures = new(StringComparer.Ordinal);

    public static void SetTexture(string name, RenderTexture? texture)
    {
        if (texture is null) textures.Remove(name);
        else textures[name] = texture;
    }

    public static RenderTexture? GetTexture(string name) =>
        textures.TryGetValue(name, out var t) && !t.Released ? t : null;

    internal static void Reset() => textures.Clear();
}
