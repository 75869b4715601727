/*
 * Fills a draw list with commands and checks which index OpaqueCoverIndex reports, with -1
 * standing for no cover. Each named case pairs a drawing, built in the switch, with the expected
 * index. Picture cases share a small texture with a single transparent texel, so the chosen source
 * part decides whether transparency can reach the screen. A separate test changes the pixels
 * between two frames.
 */
namespace Qorvanguard.Engine.Tests.Render;

/// <summary>
/// The window skips the 3D picture and the UI drawn before a full-screen opaque cover: a cover judged opaque
/// where any pixel lets the picture through would show a wrong frame, so every way of letting it through is a case.
/// </summary>
public sealed class OpaqueCoverTests
{
    const float W = 100f, H = 50f;
    static readonly Rect Screen = new(0, 0, W, H);
    static readonly Color Solid = new(20, 30, 40);

    /// <summary>A 16×16 picture: opaque but for one transparent texel at (12, 12).</summary>
    static Texture Picture()
    {
        var px = new byte[16 * 16 * 4];
        for (int i = 0; i < px.Length; i++) px[i] = 255;
        // Four bytes a texel with alpha last: (12 * 16 + 12) * 4 + 3 = 819 is the alpha byte of
        // texel (12, 12).
        px[(12 * 16 + 12) * 4 + 3] = 0;
        return new Texture(16, 16, px, "cover");
    }

    public static TheoryData<string, int> Cases => new()
    {
        { "nothing drawn", -1 },
        { "opaque quad over the screen", 0 },
        { "quad larger than the screen", 0 },
        { "quad a pixel short", -1 },
        { "quad nearly opaque", -1 },
        { "the last of two covers, then a small quad", 1 },
        { "cover inside a clip", -1 },
        { "cover after the clip is closed", 3 },
        { "rotated picture", -1 },
        { "picture part clear of the transparent texel", 0 },
        { "picture part whose edge blends in the transparent texel", -1 },
        { "whole picture holding the transparent texel", -1 },
        { "flipped picture part", 0 },
        { "picture tinted translucent", -1 },
        { "text over the screen", -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cover_is_the_last_command_whose_every_pixel_hides_the_screen(string draw, int expected)
    {
        var d = new DrawList();
        var t = Picture();
        switch (draw)
        {
            case "nothing drawn": break;
            case "opaque quad over the screen": d.Quad(Screen, Solid); break;
            case "quad larger than the screen": d.Quad(new Rect(-10, -10, W + 20, H + 20), Solid); break;
            case "quad a pixel short": d.Quad(new Rect(0, 0, W - 1, H), Solid); break;
            // One step below full alpha already lets a little of the picture through, so there is
            // no tolerance.
            case "quad nearly opaque": d.Quad(Screen, Solid with { A = 254 }); break;
            case "the last of two covers, then a small quad":
                d.Quad(Screen, Solid); d.Quad(Screen, Color.White); d.Quad(new Rect(10, 10, 5, 5), Solid); break;
            case "cover inside a clip": d.PushClip(new Rect(0, 0, 10, 10)); d.Quad(Screen, Solid); d.PopClip(); break;
            // Clip commands take up indexes too: push 0, quad 1, pop 2, quad 3. The quad inside
            // the clip does not count, even though that clip is as large as the screen.
            case "cover after the clip is closed": d.PushClip(Screen); d.Quad(Screen, Solid); d.PopClip(); d.Quad(Screen, Solid); break;
            // The source part avoids the transparent texel, so the rotation alone must rule this
            // picture out.
            case "rotated picture": d.Image(t, Screen, new Rect(2, 2, 6, 6), Color.White, 90f, null); break;
            case "picture part clear of the transparent texel": d.Image(t, Screen, new Rect(2, 2, 8, 8), Color.White, 0f, null); break;
            // The part ends with texel 11, right beside the transparent one at 12, and filtering
            // at its edge mixes in that neighbour. The part in the case above ends at 9, which
            // leaves a margin.
            case "picture part whose edge blends in the transparent texel": d.Image(t, Screen, new Rect(2, 2, 10, 10), Color.White, 0f, null); break;
            case "whole picture holding the transparent texel": d.Image(t, Screen, default, Color.White, 0f, null); break;
            // A negative width flips the picture; rows 2 to 9 stay clear of the transparent texel
            // in row 12, so flipping alone must not disqualify it.
            case "flipped picture part": d.Image(t, Screen, new Rect(10, 2, -8, 8), Color.White, 0f, null); break;
            case "picture tinted translucent": d.Image(t, Screen, new Rect(2, 2, 8, 8), Color.White with { A = 128 }, 0f, null); break;
            case "text over the screen": d.Text("cover", Screen, 200f, Solid, 0f, null); break;
            // Without this a mistyped case name would leave the list empty and pass wherever -1 is
            // expected.
            default: throw new ArgumentException(draw);
        }
        Assert.Equal(expected, d.OpaqueCoverIndex(W, H));
    }

    [Fact]
    public void A_picture_made_transparent_in_place_stops_covering_the_next_frame()
    {
        var d = new DrawList();
        var t = Picture();
        var part = new Rect(2, 2, 8, 8);
        d.Image(t, Screen, part, Color.White, 0f, null);
        Assert.Equal(0, d.OpaqueCoverIndex(W, H));

        // Texel (5, 5) lies well inside the drawn part, which was judged opaque a moment ago;
        // MarkChanged tells the texture that its pixels were edited in place, so the earlier
        // verdict must not be reused.
        t.Pixels[(5 * 16 + 5) * 4 + 3] = 10;
        t.MarkChanged();
        // Starts the next frame's list, so the picture is again command 0 and the -1 comes from
        // its changed pixels.
        d.Clear();
        d.Image(t, Screen, part, Color.White, 0f, null);
        Assert.Equal(-1, d.OpaqueCoverIndex(W, H));
    }
}
