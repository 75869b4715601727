using StbImageSharp;

namespace Qorvanguard.Engine;

/// <summary>A decoded picture: RGBA pixels on the CPU. A window backend uploads it to the GPU when first drawn.</summary>
public sealed class Texture
{
    public Texture(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Width = width; Height = height; Pixels = rgba; Name = name;
    }

    Texture(RenderTexture target, string name)
    {
        Width = target.Width; Height = target.Height; Pixels = []; Name = name; Target = target;
    }

    /// <summary>A picture that shows what a camera drew into the target this frame; it has no pixels of its own.</summary>
    public static Texture Of(RenderTexture target) => new(target, target.Name);

    /// <summary>The camera target this picture shows, or none for a picture of pixels.</summary>
    public RenderTexture? Target { get; }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>
    /// The UI's sprite atlas, which most of a screen's quads draw from: a window backend may put the font's glyphs
    /// beside it in one GPU texture, so sprites and texts draw in one batch.
    /// </summary>
    public bool UiPage { get; set; }
    /// <summary>Backend-owned GPU handle, if any.</summary>
    public object? GpuHandle { get; set; }
    /// <summary>Bumped when the pixels are rewritten in place, so a window backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes; null when they are not a picture.</summary>
    public static Texture? FromBytes(byte[]? bytes, string name = "")
    {
        if (bytes is null || bytes.Length < 8) return null;
        try
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture(img.Width, img.Height, img.Data, name);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static Texture? FromFile(string path) =>
        File.Exists(path) ? FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)) : null;
}
