using static Qorvanguard.Tools.AtlasGen.Shape;

namespace Qorvanguard.Tools.AtlasGen;

/// <summary>
/// The leaderboard rows' plates, sliced and tinted by the rows' place colours: a plain plate for every other place,
/// a bevelled one for the first three (its rim lighter than its face, the gold one with a second inner rim), and the
/// player's own row as a dark face inside a bright frame.
/// </summary>
public static class LeaderboardSprites
{
    const int S = 64, Border = 20;

    public static IEnumerable<SpriteDrawing> All()
    {
        var plate = RoundedRect(0, 0, S, S, 16);
        var face = RoundedRect(4, 4, S - 8, S - 8, 12);
        var inner = RoundedRect(8, 8, S - 16, S - 16, 9);
        yield return new("common_rank", S, S, Border, plate);
        yield return new("gold_rank", S, S, Border, null, Layers:
        [
            new PaintLayer(plate, 255, 255, 255),
            new PaintLayer(face, 196, 196, 196),
            new PaintLayer(inner.Minus(RoundedRect(10, 10, S - 20, S - 20, 8)), 255, 255, 255),
        ]);
        yield return new("silver_rank", S, S, Border, null, Layers: [new PaintLayer(plate, 255, 255, 255), new PaintLayer(face, 200, 200, 200)]);
        yield return new("bronz_rank", S, S, Border, null, Layers: [new PaintLayer(plate, 240, 240, 240), new PaintLayer(face, 204, 204, 204)]);
        yield return new("you_component_bg", S, S, Border, null, Layers: [new PaintLayer(plate, 244, 226, 184), new PaintLayer(face, 40, 48, 70)]);
    }
}
