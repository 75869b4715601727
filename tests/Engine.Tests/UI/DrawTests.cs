/*
 * Builds small widget trees under the test root, draws a frame and compares the commands the
 * backend recorded with geometry, order and colours worked out by hand. Add or Sprite sets up the
 * widgets, Frame draws them, and then Commands picks out the commands of one path while DrawnPaths
 * lists the textures and quads in draw order. A changed property shows up only after another
 * Frame, because the recorded commands belong to the last frame drawn. The progress bar test steps
 * the host by explicit times instead, and the atlas test draws nothing.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests.UI;

public sealed class DrawTests : UITest
{
    /// <summary>
    /// Other kinds of command, such as text, are left out, so with plain sprites the list holds one
    /// path per sprite, in the order the backend received them.
    /// </summary>
    List<string?> DrawnPaths() => Backend.LastFrame.Where(c => c.Kind is DrawKind.Texture or DrawKind.Quad).Select(c => c.Path).ToList();

    /// <summary>
    /// Every sprite made here shows "Blank", which draws as a single command, so an order test can
    /// compare whole path lists without counting parts.
    /// </summary>
    static UISprite Sprite(string name, Transform parent, int depth = 0, float x = 0, float y = 0)
    {
        var s = Add<UISprite>(name, parent, x, y);
        s.SpriteName = "Blank";
        s.Depth = depth;
        return s;
    }

    /// <summary>
    /// Pixels are half the screen plus units times height / 1080, with y turned over. At 800 x 1200
    /// a unit is 1.1111 pixels: x is 400 - 200 * 1.1111 = 177.78 and y is 600 - 270 * 1.1111 = 300.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 640f, 360f)]
    [InlineData(1280, 720, -960f, 540f, 0f, 0f)]
    [InlineData(1280, 720, 960f, -540f, 1280f, 720f)]
    [InlineData(1080, 1080, 540f, 0f, 1080f, 540f)]
    [InlineData(800, 1200, -200f, 270f, 177.7778f, 300f)]
    public void Ui_units_have_their_origin_at_the_screen_centre_with_y_up_and_1080_units_of_height(int w, int h, float ux, float uy, float px, float py)
    {
        Backend.SetResolution(w, h);
        Frame();
        var p = UIRoot.UIToScreen(new Vector2(ux, uy));
        Assert.Equal(px, p.X, 0.01f);
        Assert.Equal(py, p.Y, 0.01f);
        var back = UIRoot.ScreenToUI(p);
        Assert.Equal(ux, back.X, 0.01f);
        Assert.Equal(uy, back.Y, 0.01f);
        // The width in units follows the aspect ratio: 1280 x 720 gives 1920 units, so Right is
        // 960, while 800 x 1200 gives 720 and Right is 360.
        Assert.Equal(w / (float)h * 1080f, UIRoot.Bounds.Right * 2f, 0.01f);
    }

    [Fact]
    public void Widgets_draw_in_tree_and_depth_order_whatever_order_they_started_in()
    {
        var panel = Add<UIPanel>("P", Root.Transform);
        // The sprites are made in an order that differs from the expected one. Child has depth 0
        // like Middle, yet it comes last because it is drawn after its parent Top and is not
        // sorted among Top's siblings.
        var top = Sprite("Top", panel.Transform, depth: 2);
        Sprite("Bottom", panel.Transform, depth: -1);
        Sprite("Child", top.Transform);
        Sprite("Middle", panel.Transform, depth: 0);
        Frame();
        Assert.Equal(["P/Bottom", "P/Middle", "P/Top", "P/Top/Child"], DrawnPaths());
    }

    [Fact]
    public void A_panel_shown_again_comes_to_the_front_of_its_depth()
    {
        var a = Add<UIPanel>("A", Root.Transform);
        Sprite("S", a.Transform);
        var b = Add<UIPanel>("B", Root.Transform);
        Sprite("S", b.Transform);
        var c = Add<UIPanel>("C", Root.Transform);
        // A and B share the default depth, so showing A again can move it past B. C lies at depth
        // 10 and must stay last, which shows that coming to the front never crosses a depth.
        c.Depth = 10;
        Sprite("S", c.Transform);
        Frame();
        Assert.Equal(["A/S", "B/S", "C/S"], DrawnPaths());
        a.GameObject.SetActive(false);
        Frame();
        a.GameObject.SetActive(true);
        Frame();
        Assert.Equal(["B/S", "A/S", "C/S"], DrawnPaths());
    }

    [Fact]
    public void Alpha_is_inherited_multiplied_and_anchors_place_children_on_the_parent_edges()
    {
        var panel = Add<UIPanel>("P", Root.Transform);
        panel.Alpha = 0.5f;
        var frame = Sprite("Frame", panel.Transform);
        frame.Size = new Vector2(400, 200);
        frame.Alpha = 0.5f;
        var corner = Sprite("Corner", frame.Transform);
        corner.Size = new Vector2(20, 20);
        // In units the parent's top left edge is (-200, 100), and the pivot (0, 1) is the corner's
        // own top left. The two rectangles therefore start at the same screen X and Y, whatever
        // their sizes.
        corner.Anchor = new Vector2(-0.5f, 0.5f);
        corner.Pivot = new Vector2(0, 1);
        corner.Color = new Color(255, 0, 0, 200);
        Frame();
        var c = Assert.Single(Commands("P/Frame/Corner"));
        // The widget's own 200 is halved by Frame and halved again by the panel: 200 * 0.5 * 0.5 =
        // 50.
        Assert.Equal(50, c.Color.A);
        Assert.Equal(Assert.Single(Commands("P/Frame")).Rect.X, c.Rect.X, 0.01f);
        Assert.Equal(Assert.Single(Commands("P/Frame")).Rect.Y, c.Rect.Y, 0.01f);
        Assert.True(UIRoot.TryGetScreenRect("P/Frame/Corner", out var r));
        Assert.Equal(c.Rect, r);
    }

    [Fact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_its_middle()
    {
        var s = Add<UISprite>("Box", Root.Transform, 0, 0, 600, 300);
        s.SpriteName = "RoundedRect";
        s.Type = UISpriteType.Sliced;
        Frame();
        var parts = Commands("Box");
        // The parts come row by row from the top left: 0 to 2 are the top row and 4 is the middle.
        Assert.Equal(9, parts.Count);
        var data = UIAtlas.Default.Get("RoundedRect")!;
        float px = UIRoot.PixelsPerUnit;
        Assert.Equal(data.borderLeft * px, parts[0].Rect.Width, 0.01f);
        Assert.Equal(new Rect(data.x, data.y, data.borderLeft, data.borderTop), parts[0].Source);
        Assert.Equal((600 - data.borderLeft - data.borderRight) * px, parts[4].Rect.Width, 0.01f);
        // The borders keep their size, so the middle takes the whole remainder and the top row
        // still adds up to the full 600 units.
        Assert.Equal(600 * px, parts.Take(3).Sum(p => p.Rect.Width), 0.01f);
    }

    /// <summary>
    /// The four numbers are fractions of the full rectangle. Screen y grows downwards, so a
    /// vertical fill rising from the bottom starts at 0.75, and an inverted horizontal one keeps
    /// the right quarter and also starts at 0.75.
    /// </summary>
    [Theory]
    [InlineData(UIFillDirection.Horizontal, false, 0f, 0f, 0.25f, 1f)]
    [InlineData(UIFillDirection.Horizontal, true, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(UIFillDirection.Vertical, false, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(UIFillDirection.Vertical, true, 0f, 0f, 1f, 0.25f)]
    public void A_filled_sprite_draws_its_fraction_of_rectangle_and_texels(UIFillDirection dir, bool invert, float fx, float fy, float fw, float fh)
    {
        var s = Add<UISprite>("Bar", Root.Transform, 0, 0, 400, 40);
        s.SpriteName = "BarFill";
        s.Type = UISpriteType.Filled;
        s.FillDirection = dir;
        s.Invert = invert;
        s.FillAmount = 0.25f;
        Frame();
        // ScreenRect covers the whole widget even when only a quarter of it is drawn, so it serves
        // as the reference for the fractions.
        var full = s.ScreenRect;
        var c = Assert.Single(Commands("Bar"));
        Assert.Equal(new Rect(full.X + fx * full.Width, full.Y + fy * full.Height, fw * full.Width, fh * full.Height), c.Rect);
        var src = UIAtlas.Default.Get("BarFill")!.Source;
        // Only the area of the texels is compared, a quarter of the source in each case, not where
        // in the source that quarter lies.
        Assert.Equal(fw * src.Width * fh * src.Height, c.Source.Width * c.Source.Height, 0.01f);
    }

    [Theory]
    [InlineData("Blank", UISpriteType.Simple, UIFlip.Nothing)]
    [InlineData("Blank", UISpriteType.Simple, UIFlip.Vertically)]
    [InlineData("RoundedRect", UISpriteType.Sliced, UIFlip.Nothing)]
    public void A_gradient_tints_the_sprite_from_its_top_colour_to_its_bottom_one_and_covers_it_once(string sprite, UISpriteType type, UIFlip flip)
    {
        var s = Add<UISprite>("Button", Root.Transform, 0, 0, 300, 160);
        s.SpriteName = sprite;
        s.Type = type;
        s.Flip = flip;
        s.Color = new Color(200, 100, 50);
        s.ApplyGradient = true;
        s.GradientTop = Color.White;
        s.GradientBottom = new Color(0, 0, 0);
        Frame();
        var parts = Commands("Button");
        var full = s.ScreenRect;
        // Screen rows grow downwards: the highest part is the top colour's, and the shade falls band by band.
        var top = parts.MinBy(p => p.Rect.Y);
        var bottom = parts.MaxBy(p => p.Rect.Y);
        // White times the sprite's colour is (200, 100, 50) at the very top and black gives 0 at
        // the very bottom. The limits leave room for a band whose shade is taken a little way
        // inside the edge.
        Assert.True(top.Color.R > 180 && top.Color.G > 90, $"top {top.Color}");
        Assert.True(bottom.Color.R < 20, $"bottom {bottom.Color}");
        var byRow = parts.OrderBy(p => p.Rect.Y).Select(p => p.Color.R).ToList();
        // Sorting by falling red must leave the list as it is. Equal neighbours are allowed, since
        // the parts of a sliced sprite share rows.
        Assert.Equal(byRow.OrderByDescending(r => r), byRow);
        // A band drawn twice would push the summed area above the widget's own, and a gap would
        // pull it below.
        Assert.Equal(full.Width * full.Height, parts.Sum(p => p.Rect.Width * p.Rect.Height), 1f);
        if (flip == UIFlip.Vertically)
        {
            // The picture stays upside down as a whole: the top band shows the bottom of the texels.
            Assert.True(top.Source.Height < 0);
            Assert.True(top.Source.Y > bottom.Source.Y);
        }

        s.ApplyGradient = false;
        Frame();
        Assert.All(Commands("Button"), p => Assert.Equal(new Color(200, 100, 50), p.Color));
    }

    [Fact]
    public void Flips_and_rotation_travel_with_the_command()
    {
        var s = Add<UISprite>("Arrow", Root.Transform);
        s.SpriteName = "IconArrowLeft";
        s.Flip = UIFlip.Horizontally;
        // A positive quarter turn is anticlockwise with y up. The command's angle is for a screen
        // with y down, so it comes out as -90.
        s.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        Frame();
        var c = Assert.Single(Commands("Arrow"));
        Assert.True(c.Source.Width < 0);
        Assert.Equal(-90f, c.Rotation, 0.01f);
    }

    [Fact]
    public void A_grid_places_its_active_children_in_cells_and_a_table_by_their_sizes()
    {
        var gridObj = new GameObject("Grid");
        gridObj.Transform.SetParent(Root.Transform, false);
        var grid = gridObj.AddComponent<UIGrid>();
        grid.CellWidth = 100; grid.CellHeight = 50; grid.MaxPerLine = 2;
        var cells = Enumerable.Range(0, 5).Select(i => Sprite("C" + i, gridObj.Transform)).ToList();
        // C1 is inactive and takes no cell: C2 moves up into its place at (100, 0), and C3 and C4
        // fill the second line.
        cells[1].GameObject.SetActive(false);
        var tableObj = new GameObject("Table");
        tableObj.Transform.SetParent(Root.Transform, false);
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 2; table.Padding = new Vector2(10, 5);
        var sizes = new[] { new Vector2(40, 20), new Vector2(60, 30), new Vector2(80, 10) };
        var rows = sizes.Select((sz, i) => { var w = Sprite("T" + i, tableObj.Transform); w.Size = sz; return w; }).ToList();
        Frame();
        Assert.Equal([new Vector2(0, 0), new Vector2(100, 0), new Vector2(0, -50), new Vector2(100, -50)],
            new[] { 0, 2, 3, 4 }.Select(i => new Vector2(cells[i].Transform.LocalPosition.X, cells[i].Transform.LocalPosition.Y)));
        // Column 0 is 80 wide (its widest), row 0 is 30 high: T1 starts at x 90, T2 at y -35; positions are the centres.
        Assert.Equal(new Vector3(20, -10, 0), rows[0].Transform.LocalPosition);
        // T1's centre is half its size from its cell's corner: 90 + 60 / 2 = 120 and -30 / 2 =
        // -15. T2 likewise has -35 - 10 / 2 = -40.
        Assert.Equal(new Vector3(120, -15, 0), rows[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(40, -40, 0), rows[2].Transform.LocalPosition);
    }

    [Fact]
    public void A_progress_bar_ghost_waits_then_follows_a_drop_on_unscaled_time()
    {
        var bar = Add<UIProgressBar>("Hp", Root.Transform, 0, 0, 400, 30);
        bar.GhostDelay = 0.2f;
        bar.GhostSpeed = 1f;
        Frame();
        // With scaled time stopped, only unscaled time can move the ghost.
        Time.TimeScale = 0f;
        bar.Value = 0.5f;
        Host.Step(0.1f);
        Assert.Equal(1f, bar.GhostValue);
        int withGhost = Commands("Hp").Count;
        Host.Step(0.1f); Host.Step(0.1f); Host.Step(0.1f);
        // After 0.4 s in all, the first 0.2 s went on the delay and the other 0.2 s on falling at
        // 1 per second, from 1 to 0.8.
        Assert.Equal(0.8f, bar.GhostValue, 0.05f);
        // The new value lies above the ghost, which jumps to it at once. With no gap left to show,
        // the ghost's own command drops out and the count falls by one.
        bar.Value = 0.9f;
        Host.Step(0.1f);
        Assert.Equal(0.9f, bar.GhostValue);
        Assert.Equal(withGhost - 1, Commands("Hp").Count);
        Time.TimeScale = 1f;
    }
    [Fact]
    public void Threads_asking_for_the_default_atlas_at_once_share_one_read()
    {
        // The host has just forgotten the atlas: the first asks read it.
        const int Threads = 6;
        // The barrier lets all six threads go together, so that their first asks really overlap.
        // Each thread writes only its own slot of the array, and the joins come before any slot is
        // read.
        using var start = new Barrier(Threads);
        var seen = new UIAtlas[Threads];
        var workers = Enumerable.Range(0, Threads).Select(i => new Thread(() => { start.SignalAndWait(); seen[i] = UIAtlas.Default; })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        Assert.NotNull(seen[0].Get("RoundedRect"));
        Assert.All(seen, a => Assert.Same(seen[0], a));
        Assert.Same(seen[0], UIAtlas.Default);
    }
}
