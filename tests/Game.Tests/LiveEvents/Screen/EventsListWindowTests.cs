using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.LiveEvents.Screen;

/// <summary>
/// HOME's tiles lie in a clipping window the width of the UI and its height less the header's two bands: over the
/// menu world they stand on their territories and the row scrolls sideways when it is wider than the window; without
/// a map they keep the grid's cells and the column scrolls up and down. Read from the draw list and the tiles' places.
/// </summary>
[Trait("Category", "EventsScreen")]
public sealed class EventsListWindowTests : EventsScreenFixture
{
    MenuManager? world;

    public override void Dispose()
    {
        if (world is not null) EngineObject.DestroyNow(world.GameObject.Transform.Root.GameObject);
        MenuManager.ResetForTests();
        UIManager.GetRelativeBounds();
        base.Dispose();
    }

    // A territory of the menu world's map with an event node.
    const string EventNodeTerritory = "Territory_3";

    void BuildWorld()
    {
        world = MenuScene.Build(tour: false);
        Assert.NotNull(world);
    }

    static void Near(Rect expected, Rect actual, float tolerance)
    {
        foreach (var (e, a) in new[] { (expected.X, actual.X), (expected.Y, actual.Y), (expected.Width, actual.Width), (expected.Height, actual.Height) })
            Assert.True(MathF.Abs(e - a) <= tolerance, $"expected {expected}, drawn {actual}");
    }

    Vector2 TilePlace(int i) { var p = Screen.eventObjects[i].Transform.Position; return new Vector2(p.X, p.Y); }

    [Theory]
    // window pixels → the window in UI units
    [InlineData(1280, 720, 1920, 856)]
    [InlineData(1920, 1200, 1728, 856)]
    public void The_window_spans_the_UIs_width_and_its_height_less_224_and_clips_the_tiles_to_it(int w, int h, int width, int height)
    {
        Backend.SetResolution(w, h);
        Host.RunFrames(1);
        Add("event");
        OpenEvents();
        var window = Screen.panelScrollHome!.GetComponent<UIPanel>()!;
        Assert.Equal((width, height, true), ((int)window.Width, (int)window.Height, window.Clipping));
        // Drawn centred: the header's 112 units above it and as many below, in pixels.
        float s = h / 1080f;
        Near(new Rect(0f, 112f * s, w, height * s), ListClip(), 1f);
    }

    [Fact]
    public void Over_the_map_a_row_that_fits_stays_on_its_nodes_when_dragged()
    {
        BuildWorld();
        AddCopies("event", 3, EventNodeTerritory);
        OpenEvents();
        Seconds(3f);
        var before = Enumerable.Range(0, 3).Select(TilePlace).ToList();
        var from = TileRect(1)!.Value.Center;
        Backend.Drag(from, from - new Vector2(300f, 0f), frames: 4);
        Seconds(0.5f);
        Assert.Equal(before, Enumerable.Range(0, 3).Select(TilePlace));
        Assert.Equal(Vector2.Zero, Screen.scrollView!.Moved);
    }

    [Fact]
    public void Over_the_map_a_row_wider_than_the_window_scrolls_sideways_by_drag_and_wheel_as_far_as_its_ends_and_clips_at_the_edges()
    {
        BuildWorld();
        AddCopies("event", 8, EventNodeTerritory);
        OpenEvents();
        Seconds(3f);
        var clip = ListClip();
        float s = UIRoot.PixelsPerUnit;
        // Eight tiles side by side over one territory: the last lies past the window's right edge, not drawn.
        var first = TilePlace(0);
        Assert.Null(TileRect(7));
        Assert.Equal(UIScrollMovement.Horizontal, Screen.scrollView!.Movement);

        // A drag of 150 pixels to the left moves every tile with it; the tap that started it selects nothing.
        var from = TileRect(2)!.Value.Center;
        Backend.Drag(from, from - new Vector2(150f, 0f), frames: 4);
        Seconds(0.5f);
        Assert.Equal(first.X - 150f / s, TilePlace(0).X, 1f);
        Assert.Equal(first.Y, TilePlace(0).Y, 0.5f);
        Assert.Equal("", Screen.PulseOn);

        // Far to the left it stops with the last tile's right edge on the window's; the first is then cut by its left edge.
        from = TileRect(4)!.Value.Center;
        Backend.Drag(from, from - new Vector2(2000f, 0f), frames: 6);
        Seconds(0.5f);
        var last = TileRect(7);
        Assert.NotNull(last);
        Assert.Equal(clip.XMax, last!.Value.XMax, 2f);
        var cut = TileRect(0)!.Value;
        Assert.True(cut.X < clip.X && cut.XMax > clip.X, "the first tile is not cut by the window's left edge: " + cut);
        // The window stays where it was while its content moves under it.
        Near(clip, ListClip(), 0.01f);

        // The wheel scrolls the row back; far enough, the tiles are on their nodes again.
        var at = TileRect(7)!.Value.Center;
        for (int i = 0; i < 40; i++)
        {
            Backend.Wheel(at.X, at.Y, 1f);
            Host.RunFrames(1, Dt);
        }
        Seconds(0.2f);
        Assert.Equal(first, TilePlace(0));
        Assert.Equal(Vector2.Zero, Screen.scrollView.Moved);
    }

    [Fact]
    public void Without_a_map_a_column_taller_than_the_window_scrolls_up_and_down_and_stops_at_its_last_row()
    {
        // Five tiles a row, 196 units a row: six rows reach far below the window's bottom edge.
        AddCopies("event", 30);
        OpenEvents();
        Seconds(0.5f);
        var clip = ListClip();
        Assert.Equal(UIScrollMovement.Vertical, Screen.scrollView!.Movement);
        Assert.Null(TileRect(29));
        float y = TilePlace(0).Y;

        var from = TileRect(0)!.Value.Center;
        Backend.Drag(from, from - new Vector2(0f, 90f), frames: 4);
        Seconds(0.5f);
        Assert.Equal(y + 90f / UIRoot.PixelsPerUnit, TilePlace(0).Y, 1f);

        var at = TileRect(10)!.Value.Center;
        for (int i = 0; i < 40; i++)
        {
            Backend.Wheel(at.X, at.Y, -1f);
            Host.RunFrames(1, Dt);
        }
        Seconds(0.2f);
        // The last row's bottom sits on the window's bottom edge; the first row has left through its top.
        Assert.Equal(clip.YMax, TileRect(29)!.Value.YMax, 2f);
        Assert.Null(TileRect(0));
    }

    [Fact]
    public void The_info_panel_lies_over_the_tiles_it_slides_across_and_takes_their_taps()
    {
        AddCopies("event", 18);
        OpenEvents();
        Click("Home/Scroll/Nodes/Event_00");
        Seconds(0.5f);
        Assert.True(Screen.panelEventHomeInfo!.IsUp);
        var frame = Backend.LastFrame;
        int lastTile = -1, firstPanel = -1;
        for (int i = 0; i < frame.Count; i++)
        {
            if (frame[i].Path?.Contains("Home/Scroll/Nodes/") == true) lastTile = i;
            if (firstPanel < 0 && frame[i].Path?.Contains("Home/InfoPanel/Bottom/") == true) firstPanel = i;
        }
        Assert.True(firstPanel > lastTile, "a tile is drawn over the info panel");
        // The fourth row reaches under the panel: a tap where both lie is the panel's.
        var tile = TileRect(15)!.Value;
        var back = Screen.panelEventHomeInfo.WidgetBottom!.GetComponent<UIWidget>()!.ScreenRect;
        Assert.True(tile.YMax > back.Y + 10f, "the row does not reach under the panel");
        var hit = UIRoot.HitTestAll(new Vector2(tile.Center.X, back.Y + 10f));
        Assert.NotNull(hit);
        Assert.True(hit!.Transform.IsChildOf(Screen.panelEventHomeInfo.Transform), hit.Name + " took the tap");
    }
}
