namespace Qorvanguard.Engine.Tests;

/// <summary>Which commands a backend may leave out: those that cannot change a pixel under the clip.</summary>
public sealed class DrawCommandShowsTests
{
    static readonly Rect Clip = new(100, 100, 200, 100);

    public static TheoryData<string, DrawCommand, bool, bool> Cases => new()
    {
        // name, command, shows without a clip, shows under Clip
        { "inside", Cmd(DrawKind.Texture, new Rect(150, 120, 20, 20)), true, true },
        { "overlapping the edge", Cmd(DrawKind.Quad, new Rect(90, 90, 20, 20)), true, true },
        { "below the clip", Cmd(DrawKind.Text, new Rect(150, 200, 40, 20)), true, false },
        { "right of the clip", Cmd(DrawKind.Texture, new Rect(300, 120, 40, 20)), true, false },
        { "above the clip", Cmd(DrawKind.Quad, new Rect(150, 50, 40, 50)), true, false },
        { "rotated out of the rectangle", Cmd(DrawKind.Texture, new Rect(150, 200, 40, 20)) with { Rotation = 90f }, true, true },
        { "a line", Cmd(DrawKind.Line, new Rect(0, 0, 0, 0)) with { To = new(150, 150), Thickness = 2f }, true, true },
        { "transparent", Cmd(DrawKind.Quad, new Rect(150, 120, 20, 20)) with { Color = new Color(255, 0, 0, 0) }, false, false },
        { "a clip, transparent and outside", Cmd(DrawKind.PushClip, new Rect(0, 0, 10, 10)) with { Color = Color.Clear }, true, true },
        { "its end", Cmd(DrawKind.PopClip, default) with { Color = Color.Clear }, true, true },
        // A camera's picture covers the screen whatever rectangle its widget has: left out, its figures would vanish.
        { "a camera's picture, its widget outside", Cmd(DrawKind.Camera, new Rect(150, 200, 40, 20)) with { Color = Color.Clear }, true, true },
    };

    static DrawCommand Cmd(DrawKind kind, Rect rect) => new() { Kind = kind, Rect = rect, Color = Color.White };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_command_shows_unless_transparent_or_wholly_outside_the_clip(string name, DrawCommand command, bool unclipped, bool clipped)
    {
        Assert.True(unclipped == command.Shows(null), name + " without a clip");
        Assert.True(clipped == command.Shows(Clip), name + " under the clip");
    }
}
