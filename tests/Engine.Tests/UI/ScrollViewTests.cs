using System.Numerics;
using Qorvanguard.Engine.Tests.Fixtures;

using Qorvanguard.Tests.Support;

namespace Qorvanguard.Engine.Tests.UI;

public sealed class ScrollViewTests : UITest
{
    /// <summary>A 400 × 300 clipped view with ten 100-unit rows laid out by a grid, each row a drag-scroll touch target.</summary>
    UIScrollView List(out UIPanel panel)
    {
        panel = Add<UIPanel>("List", Root.Transform, 0, 0, 400, 300);
        panel.Stretch = false;
        panel.Clipping = true;
        panel.GameObject.AddComponent<UICollider>();
        var view = panel.GameObject.AddComponent<UIScrollView>();
        var content = new GameObject("Rows");
        content.Transform.SetParent(panel.Transform, keepWorld: false);
        content.Transform.LocalPosition = new Vector3(0, 100, 0);
        var grid = content.AddComponent<UIGrid>();
        grid.CellHeight = 100;
        grid.Arrangement = UIGridArrangement.Vertical;
        for (int i = 0; i < 10; i++)
        {
            var row = Target("Row" + i, content.Transform, 0, 0, 380, 100);
            row.GameObject.AddComponent<UIDragScrollView>();
        }
        return view;
    }

    float RowCentreY(int i) => Backend.LastFrame.First(c => c.Path == "List/Rows/Row" + i).Rect.Center.Y;

    [Fact]
    public void A_drag_scrolls_the_list_and_its_rows_are_clipped_to_the_view()
    {
        List(out _);
        Frame(2);
        // Rows 0..2 (at 100, 0 and -100) fill the window; the rows below it are not drawn.
        Assert.Equal(["List/Rows/Row0", "List/Rows/Row1", "List/Rows/Row2"],
            Backend.LastFrame.Where(c => c.Kind == DrawKind.Texture).Select(c => c.Path));
        var clip = Backend.LastFrame.Single(c => c.Kind == DrawKind.PushClip).Rect;
        Assert.Equal(new Rect(506.6667f, 260, 266.6667f, 200), clip, new RectTolerance());
        float before = RowCentreY(1);

        // Drag a row up by 300 units (200 pixels): the rows move with it; no click reaches the row.
        var from = Px(0, 0);
        Backend.Drag(from, from - new Vector2(0, 200), frames: 4);
        Frame(8);
        Assert.Equal(before, RowCentreY(4), 0.5f);
        Assert.DoesNotContain(Backend.LastFrame, c => c.Path == "List/Rows/Row0");
        Assert.Equal(clip, Backend.LastFrame.Single(c => c.Kind == DrawKind.PushClip).Rect, new RectTolerance());
        Assert.DoesNotContain("Row1:click", Events.Log);
    }

    [Fact]
    public void The_list_stops_at_its_first_and_last_rows()
    {
        var view = List(out var panel);
        Frame(2);
        view.Scroll(new Vector2(0, -500));
        Frame();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        view.Scroll(new Vector2(0, 5000));
        Frame();
        // Ten rows of 100 from +100 down, the last one's bottom at -850; the window's bottom edge is at -150.
        Assert.Equal(700f, panel.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(-700f, panel.ClipOffset.Y, 0.5f);
        view.ResetPosition();
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, panel.ClipOffset);
    }

    [Fact]
    public void Put_at_a_move_from_its_start_the_content_goes_there_and_the_window_stays()
    {
        var view = List(out var panel);
        Frame(2);
        var clip = Backend.LastFrame.Single(c => c.Kind == DrawKind.PushClip).Rect;
        view.MoveTo(new Vector2(0, 250));
        Frame();
        Assert.Equal(new Vector2(0, 250), view.Moved);
        Assert.Equal(new Vector3(0, 250, 0), panel.Transform.LocalPosition);
        Assert.Equal(new Vector2(0, -250), panel.ClipOffset);
        Assert.Equal(clip, Backend.LastFrame.Single(c => c.Kind == DrawKind.PushClip).Rect, new RectTolerance());
        // Rows 2 to 5 lie in the window now; the first rows have left through its top.
        Assert.Contains(Backend.LastFrame, c => c.Path == "List/Rows/Row4");
        Assert.DoesNotContain(Backend.LastFrame, c => c.Path == "List/Rows/Row0");
        view.ResetPosition();
        Assert.Equal(Vector2.Zero, view.Moved);
    }

    [Fact]
    public void The_scroll_value_reads_and_sets_the_place_between_first_and_last_rows_and_its_bar_shows_it()
    {
        var view = List(out var panel);
        var bar = Add<UIScrollBar>("Bar", Root.Transform, 220, 0, 12, 300);
        bar.scrollView = view;
        Frame(2);
        Assert.Equal(0f, view.ScrollValue);
        Assert.Equal(0.3f, view.ViewFraction, 0.01f);
        // Ten rows of 100 in a window of 300: 700 units of travel.
        view.ScrollValue = 0.5f;
        Frame();
        Assert.Equal(350f, panel.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(0.5f, bar.Value, 0.01f);
        bar.Value = 2f;
        Frame();
        Assert.Equal(700f, panel.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(1f, view.ScrollValue, 0.01f);
        // The thumb is the window's share of the bar, at its far end.
        var r = bar.ScreenRect;
        var thumb = bar.ThumbRect(r, UIRoot.PixelsPerUnit, UIRoot.PixelsPerUnit);
        Assert.Equal(r.Height * 0.3f, thumb.Height, 0.5f);
        Assert.Equal(r.YMax, thumb.YMax, 0.5f);
        var loose = Add<UIScrollBar>("Loose", Root.Transform);
        loose.Value = 0.25f;
        Assert.Equal(0.25f, loose.Value);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer()
    {
        var view = List(out var panel);
        view.WheelStep = 50;
        Frame(2);
        var p = Px(0, 0);
        Backend.Wheel(p.X, p.Y, -2);
        Frame(2);
        Assert.Equal(100f, panel.Transform.LocalPosition.Y, 0.01f);
    }

    [Fact]
    public void A_warm_frame_of_a_scrolling_list_under_a_moving_pointer_allocates_nothing()
    {
        var view = List(out _);
        var label = Add<UILabel>("Caption", Root.Transform, 0, 400, 600, 60);
        label.Text = "Muster – 3 × 250";
        // The rows' hover events still arrive; only the fixture's logging of them would allocate.
        foreach (var log in Root.GameObject.GetComponentsInChildren<TouchLog>()) EngineObject.Destroy(log);
        int frame = 0;
        void Script(InputState s) => s.PointerPosition = Px(0, 100 - frame % 40 * 5);
        for (int i = 0; i < 400; i++) { frame++; Backend.Enqueue(Script); view.Scroll(new Vector2(0, i % 60 < 30 ? 3 : -3)); Frame(); }
        // Warm with the pointer at rest too: the first event to each component type binds its delegates.
        for (int i = 0; i < 120; i++) { frame++; view.Scroll(new Vector2(0, i % 60 < 30 ? 3 : -3)); Frame(); }
        Assert.Equal(0, Allocations.Measure(() =>
        {
            for (int i = 0; i < 240; i++) { frame++; view.Scroll(new Vector2(0, i % 60 < 30 ? 3 : -3)); Frame(); }
        }));
        Assert.Contains("Muster – 3 × 250", Backend.LastTexts);
    }

    sealed class RectTolerance : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
        public int GetHashCode(Rect r) => 0;
    }
}
