using Qorvanguard.Engine;
using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The tutorial's pointing hand in colour: the index finger held straight up to its tip (the cell's point 52, 4),
/// the other three fingers curled on the palm's front, the thumb folded over them, and a sleeve cuff below.
/// </summary>
public static class HandSprites
{
    public const int Width = 128, Height = 176;

    static readonly Color Skin = new(242, 209, 179), Shade = new(222, 184, 152), Line = new(96, 62, 44), Nail = new(250, 228, 218),
        Cuff = new(58, 66, 96), CuffLight = new(86, 98, 138);

    public static IEnumerable<SpriteDrawing> All()
    {
        var finger = RoundedRect(38, 3, 28, 88, 14);
        var palm = RoundedRect(30, 72, 78, 70, 24);
        var curled = new[] { RoundedRect(60, 76, 46, 20, 10), RoundedRect(62, 95, 44, 19, 9.5f), RoundedRect(64, 113, 40, 17, 8.5f) };
        var thumb = Shape.Line(32, 128, 70, 102, 22);
        var cuff = RoundedRect(36, 138, 68, 34, 8);
        var layers = new List<PaintLayer>
        {
            Of(finger.Or(palm).Or(thumb).Grown(3f).Or(cuff.Grown(3f)), Line),
            Of(finger.Or(palm), Skin),
        };
        foreach (var c in curled)
        {
            layers.Add(Of(c.Grown(2f), Line));
            layers.Add(Of(c, Shade));
        }
        layers.Add(Of(thumb.Grown(2.5f), Line));
        layers.Add(Of(thumb, Skin));
        layers.Add(Of(RoundedRect(44, 8, 16, 18, 7), Nail));
        layers.Add(Of(cuff, Cuff));
        layers.Add(Of(Rect(40, 142, 60, 5), CuffLight));
        yield return new("TutorialHandPoint", Width, Height, 0, null, Layers: layers);
    }

    static PaintLayer Of(Shape s, Color c) => new(s, c.R, c.G, c.B);
}
