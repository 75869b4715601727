using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Tests.Support;

/// <summary>What a frame's draw list lays over a point of the screen: the filled commands there and how much each covers.</summary>
public static class DrawnLayers
{
    /// <summary>The filled commands of [from, to) that cover the point, inside the clips in force when each is drawn.</summary>
    public static IEnumerable<(DrawCommand Command, int Index)> Covering(IReadOnlyList<DrawCommand> frame, int from, int to, Vector2 p)
    {
        var clips = new Stack<Rect>();
        for (int i = 0; i < to; i++)
        {
            var c = frame[i];
            if (c.Kind == DrawKind.PushClip) { clips.Push(c.Rect); continue; }
            if (c.Kind == DrawKind.PopClip) { if (clips.Count > 0) clips.Pop(); continue; }
            if (i < from || c.Kind is not (DrawKind.Quad or DrawKind.Texture) || c.Color.A == 0) continue;
            if (clips.Count > 0 && !Inside(clips.Peek(), 0f, p)) continue;
            if (Inside(c.Rect, c.Rotation, p)) yield return (c, i);
        }
    }

    public static bool Inside(Rect r, float rotation, Vector2 p)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var d = p - centre;
        if (rotation != 0f)
        {
            float a = -rotation * MathF.PI / 180f;
            d = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        }
        return MathF.Abs(d.X) <= MathF.Abs(r.Width) / 2f && MathF.Abs(d.Y) <= MathF.Abs(r.Height) / 2f;
    }

    /// <summary>How much of what lies under the point the command covers: its alpha, times a picture's own alpha there.</summary>
    public static float Cover(in DrawCommand c, Vector2 p) => c.Color.A / 255f * (Texel(c, p)?.A ?? 255) / 255f;

    /// <summary>The picture's pixel a textured command draws at the point (none for a flat or turned one).</summary>
    public static Color? Texel(in DrawCommand c, Vector2 p)
    {
        if (c.Kind != DrawKind.Texture || c.Texture is not { Pixels.Length: > 0 } t || c.Rotation != 0f || c.Rect.Width == 0 || c.Rect.Height == 0) return null;
        var src = c.Source.Width == 0 || c.Source.Height == 0 ? new Rect(0, 0, t.Width, t.Height) : c.Source;
        float u = Math.Clamp((p.X - c.Rect.X) / c.Rect.Width, 0f, 1f), v = Math.Clamp((p.Y - c.Rect.Y) / c.Rect.Height, 0f, 1f);
        if (src.Width < 0) u = 1f - u;
        if (src.Height < 0) v = 1f - v;
        int x = Math.Clamp((int)(src.X + MathF.Abs(src.Width) * u), 0, t.Width - 1), y = Math.Clamp((int)(src.Y + MathF.Abs(src.Height) * v), 0, t.Height - 1);
        int o = (y * t.Width + x) * 4;
        return new Color(t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2], t.Pixels[o + 3]);
    }
}
