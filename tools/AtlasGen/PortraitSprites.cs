using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// A portrait per roster icon, painted from the character's own fight figure seen from the front: the torso's build
/// and colour, the skin-toned head and the weapons in the hands, head and shoulders framed so it reads on a small card.
/// The first record of an icon is drawn (the bosses share the player characters' icons).
/// </summary>
public static class PortraitSprites
{
    public const int Size = 96;
    const float View = 1.7f; // figure units across the cell

    public static IEnumerable<SpriteDrawing> All(string root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in Rosters.All(root))
            if (r.Icon.Length > 0 && r.Mesh.Length > 0 && seen.Add(r.Icon))
                yield return new(r.Icon, Size, Size, 0, null, Layers: Paint(r));
    }

    static IReadOnlyList<PaintLayer> Paint(Rosters.Record r)
    {
        var look = FigureLook.Of(r.Mesh, r.PlayerSide);
        float k = Size / View;
        float top = (look.Height + FigureLook.HeadLift + FigureLook.HeadRadius) * r.ScaleY + 0.12f;
        // Figure units (x right, y up from the feet) to cell pixels.
        float X(float x) => Size / 2f + x * r.ScaleX * k;
        float Y(float y) => (top - y * r.ScaleY) * k;
        float g = look.Girth * r.ScaleX * k, outline = 2.5f;

        var torso = RoundedRect(X(0) - g, Y(look.Height), 2 * g, look.Height * r.ScaleY * k, g);
        float headR = FigureLook.HeadRadius * k, hx = X(0), hy = Y(look.Height + FigureLook.HeadLift);
        var head = Circle(hx, hy, headR);

        var layers = new List<PaintLayer>();
        var weapons = r.Weapons.Select(w => Weapon(w, look, X, Y, k)).ToList();
        foreach (var (shape, _) in weapons) layers.Add(Dark(shape.Grown(outline), 0.3f, new Color(40, 40, 48)));
        layers.Add(Dark(torso.Or(Circle(hx, hy, headR + outline)).Or(RoundedRect(X(0) - g - outline, Y(look.Height) - outline, 2 * g + 2 * outline, look.Height * r.ScaleY * k + outline, g + outline)), 0.35f, look.Tone));
        // A lighter band down the torso's lit side, as the fight's lighting gives it.
        layers.Add(Of(torso, look.Tone));
        layers.Add(Of(torso.Minus(RoundedRect(X(0) - g * 0.55f, Y(look.Height) - 4, g * 2, look.Height * r.ScaleY * k + 8, g)), Light(look.Tone, 0.25f)));
        layers.Add(Of(head, look.Skin));
        layers.Add(Of(Circle(hx - headR * 0.3f, hy - headR * 0.3f, headR * 0.45f).Minus(Ring(hx, hy, headR * 2f, headR)), Light(look.Skin, 0.35f)));
        foreach (var (shape, colour) in weapons) layers.Add(Of(shape, colour));
        return layers;
    }

    static (Shape, Color) Weapon(Rosters.Weapon w, FigureLook look, Func<float, float> x, Func<float, float> y, float k)
    {
        var wl = WeaponLook.Of(w.Path);
        var hand = w.Bone == "hand_l" ? look.HandLeft : look.HandRight;
        float hx = x(hand.X), hy = y(hand.Y);
        var shape = wl.Shape switch
        {
            SceneShape.Sphere => Circle(hx, hy, wl.Size.X * k),
            SceneShape.Cylinder => Line(hx, hy + 0.25f * k, hx, hy - wl.Size.Y * k, MathF.Max(3f, wl.Size.X * 2f * k)),
            _ => Rect(hx - MathF.Max(1.5f, wl.Size.X * k / 2f), hy - wl.Size.Y * k, MathF.Max(3f, wl.Size.X * k), wl.Size.Y * k),
        };
        // A grip below the hand, so a blade reads as held.
        if (wl.Shape == SceneShape.Box) shape = shape.Or(Line(hx, hy - 1, hx, hy + 0.14f * k, 4f)).Or(Line(hx - 0.12f * k, hy - 1, hx + 0.12f * k, hy - 1, 3.5f));
        return (shape, wl.Color);
    }

    static PaintLayer Of(Shape s, Color c) => new(s, c.R, c.G, c.B);
    static PaintLayer Dark(Shape s, float f, Color c) => new(s, (byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f));
    static Color Light(Color c, float f) => new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f));
}
