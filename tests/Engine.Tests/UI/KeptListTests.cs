/*
 * Compares the draw list a root reuses with the one a full walk makes. Build makes a screen with
 * many kinds of widget, Frame lets it settle, and Picture turns the recorded commands into values
 * that can be compared later. CountingWidget shows whether a walk reached it, and
 * UIRoot.KeepLists, a static switch, forces the full walk that serves as the reference. The last
 * test uses garbage collection to check that destroyed nodes are let go.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests.UI;

/// <summary>
/// A root hands on its last draw list while nothing in its tree changed: a screen at rest is not walked again, and
/// after any change the list is the one a full walk makes.
/// </summary>
public sealed class KeptListTests : UITest
{
    /// <summary>Counts its emissions and draws one quad.</summary>
    sealed class CountingWidget : UIWidget
    {
        /// <summary>
        /// Emit raises this on each call, so an unchanged count over some frames proves that the
        /// widget was drawn from the kept list.
        /// </summary>
        public int Emitted;

        protected override void Emit(DrawList draw, in WidgetFrame frame)
        {
            Emitted++;
            draw.Quad(frame.Rect, Color, frame.Path);
        }
    }

    sealed record Screen(UIPanel Panel, UISprite Card, UILabel Name, UIProgressBar Bar, UISprite Button, GameObject Group,
        UISprite Icon, UITexture Picture, CountingWidget Counter, UIScrollBar Scroll);

    Screen Build()
    {
        var panel = Add<UIPanel>("Panel", Root.Transform, 0, 0, 1000, 600);
        panel.Clipping = true;
        var card = Add<UISprite>("Card", panel.Transform, -200, 0, 300, 400);
        card.SpriteName = "RoundedRect";
        card.Type = UISpriteType.Sliced;
        var name = Add<UILabel>("Name", card.Transform, 0, -150, 280, 40);
        name.Text = "Korvath";
        var bar = Add<UIProgressBar>("Bar", card.Transform, 0, -100, 260, 20);
        // Set at once, the bar starts without a ghost still on its way down, which would keep
        // changing the list.
        bar.SetInstant(1f);
        var button = Add<UISprite>("Button", panel.Transform, 300, 0, 200, 80);
        button.SpriteName = "Blank";
        button.GameObject.AddComponent<UICollider>();
        button.GameObject.AddComponent<UIButton>();
        var group = new GameObject("Group");
        group.Transform.SetParent(panel.Transform, keepWorld: false);
        var icon = Add<UISprite>("Icon", group.Transform, 100, 200, 60, 60);
        icon.SpriteName = "IconArrowLeft";
        var picture = Add<UITexture>("Picture", group.Transform, -100, 200, 64, 64);
        // The counter hangs on the root, outside the panel, so changes within the panel leave its
        // own part of the tree alone.
        var counter = Add<CountingWidget>("Counter", Root.Transform, 0, 400, 50, 50);
        var scroll = Add<UIScrollBar>("Scroll", Root.Transform, 600, 0, 20, 400);
        return new Screen(panel, card, name, bar, button, group, icon, picture, counter, scroll);
    }

    /// <summary>
    /// Each command is copied into a tuple, since lists of tuples compare by value and a later
    /// frame cannot alter them.
    /// </summary>
    static List<(DrawKind, Rect, Color, string?, Texture?, Rect, float, float, string?)> Picture(IReadOnlyList<DrawCommand> list) =>
        // Texts copied: a label writes a text that changes often into the string it drew last time.
        list.Select(c => (c.Kind, c.Rect, c.Color, c.Text is null ? null : new string(c.Text), c.Texture, c.Source, c.FontSize, c.Rotation, c.Path)).ToList();

    [Fact]
    public void A_screen_at_rest_is_drawn_from_the_kept_list_and_its_widgets_count_as_placed()
    {
        var s = Build();
        Frame(2);
        var before = Picture(Backend.LastFrame);
        int emitted = s.Counter.Emitted;
        Frame(5);
        Assert.Equal(emitted, s.Counter.Emitted);
        Assert.Equal(before, Picture(Backend.LastFrame));
        // Placement and hit testing must still answer for widgets that were not walked in these
        // frames.
        Assert.True(s.Icon.WasPlaced);
        Assert.Same(s.Button.GameObject, UIRoot.HitTestAll(s.Button.ScreenRect.Center));
        // The same value set again changes nothing.
        s.Name.Text = "Korvath";
        s.Card.Color = s.Card.Color;
        // Setters given the value they already hold must not mark the tree as changed, or the
        // counter would rise in the next frame.
        s.Group.Transform.LocalPosition = s.Group.Transform.LocalPosition;
        Frame();
        Assert.Equal(emitted, s.Counter.Emitted);
    }

    /// <summary>
    /// Each name needs its case in the switch below. A name without one changes nothing and fails
    /// the check that the list differs from the one at rest.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "text", "text in place", "sprite", "colour", "alpha", "fill", "moved", "scaled", "turned", "hidden", "widget off",
        "renamed", "left the root", "destroyed", "sibling order", "depth", "bar value", "clip offset", "picture",
        "screen size", "button off", "child added", "size", "bar emptied", "text wrapped", "faded group",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_list_is_the_one_a_full_walk_makes(string change)
    {
        var s = Build();
        // This text is as long as the "WWWW" of the in-place case, so that case can overwrite the
        // characters of the string already drawn, and a comparison by reference would miss the
        // change.
        s.Name.SetText("iiii");
        Frame(3);
        var atRest = Picture(Backend.LastFrame);
        switch (change)
        {
            case "text": s.Name.Text = "Brisca"; break;
            case "text in place": s.Name.SetText("WWWW"); break;
            case "sprite": s.Icon.SpriteName = "Blank"; break;
            case "colour": s.Card.Color = new Color(200, 10, 10); break;
            case "alpha": s.Icon.Alpha = 0.5f; break;
            case "fill": s.Icon.Type = UISpriteType.Filled; s.Icon.FillAmount = 0.25f; break;
            case "moved": s.Group.Transform.LocalPosition = new Vector3(40, -30, 0); break;
            case "scaled": s.Group.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f); break;
            case "turned": s.Icon.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f); break;
            case "hidden": s.Group.SetActive(false); break;
            case "widget off": s.Card.Enabled = false; break;
            case "renamed": s.Icon.GameObject.Name = "Arrow"; break;
            case "left the root": s.Group.Transform.SetParent(null); break;
            case "destroyed": EngineObject.Destroy(s.Card.GameObject); break;
            case "sibling order": s.Card.Transform.SetAsLastSibling(); break;
            case "depth": s.Card.Depth = 3; break;
            case "bar value": s.Bar.Value = 0.3f; break;
            case "clip offset": s.Panel.ClipOffset = new Vector2(0, 250); break;
            case "picture": s.Picture.MainTexture = new Texture(4, 4, new byte[64], "pic"); break;
            case "screen size": Backend.SetResolution(1600, 900); break;
            case "button off": s.Button.GetComponent<UIButton>()!.IsEnabled = false; break;
            case "child added": Add<UISprite>("Added", s.Group.Transform, 0, 0, 30, 30).SpriteName = "Blank"; break;
            case "size": s.Card.Size = new Vector2(200, 300); break;
            // Parts that change length: the fill no longer drawn, a text on two lines.
            case "bar emptied": s.Bar.SetInstant(0f); break;
            case "text wrapped": s.Name.Overflow = UILabelOverflow.Wrap; s.Name.Text = "Korvath of the Ashen March and the Hollow Keep"; break;
            case "faded group": s.Panel.Alpha = 0.4f; break;
        }
        Frame();
        var kept = Picture(Backend.LastFrame);
        // Without this check, a change that had no visible effect would pass the comparison below
        // without testing anything.
        Assert.NotEqual(atRest, kept);
        // The bar's lagging part and the scroll bar settle over frames: the frames after must follow too.
        Frame(60);
        kept = Picture(Backend.LastFrame);
        // The switch is static, so it is put back in a finally block; otherwise a failed
        // comparison would leave later tests without kept lists.
        UIRoot.KeepLists = false;
        try
        {
            Frame();
            // The full walk happens one frame after the kept picture was taken, so the two match
            // only if everything that moves by itself has come to rest within the 60 frames.
            Assert.Equal(Picture(Backend.LastFrame), kept);
        }
        finally { UIRoot.KeepLists = true; }
    }

    [Fact]
    public void A_node_whose_pose_changes_is_walked_alone_and_its_touch_target_moves_with_it()
    {
        var s = Build();
        Frame(2);
        int emitted = s.Counter.Emitted;
        var was = s.Button.ScreenRect.Center;
        // The button is 80 units high and moves down by 200, so its old centre ends up 160 units
        // above its new top edge. The old point must then hit nothing.
        s.Button.Transform.LocalPosition = new Vector3(300, -200, 0);
        s.Icon.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        Frame();
        // The list did change, but the counter was not asked to emit again: the untouched part
        // came from the kept list.
        Assert.Equal(emitted, s.Counter.Emitted);
        Assert.NotEqual(was, s.Button.ScreenRect.Center);
        Assert.Same(s.Button.GameObject, UIRoot.HitTestAll(s.Button.ScreenRect.Center));
        Assert.Null(UIRoot.HitTestAll(was));
        var kept = Picture(Backend.LastFrame);
        UIRoot.KeepLists = false;
        try
        {
            Frame();
            Assert.Equal(Picture(Backend.LastFrame), kept);
        }
        finally { UIRoot.KeepLists = true; }
    }

    [Fact]
    public void The_lagging_part_of_a_bar_moves_frame_by_frame_with_nothing_else_changed()
    {
        var s = Build();
        Frame(2);
        s.Bar.Value = 0.2f;
        Frame();
        var pictures = new List<List<(DrawKind, Rect, Color, string?, Texture?, Rect, float, float, string?)>>();
        for (int i = 0; i < 60; i++)
        {
            Frame();
            pictures.Add(Picture(Backend.LastFrame));
        }
        // The ghost waits, then falls to the value: the kept list must not freeze it part way.
        Assert.True(s.Bar.GhostValue <= 0.2f + 1e-4f, "the ghost did not reach the value: " + s.Bar.GhostValue);
        // GhostValue alone could move while the picture stood still, so the first and last
        // pictures are compared as well.
        Assert.NotEqual(pictures[0], pictures[^1]);
    }

    [Fact]
    public void A_destroyed_screen_is_not_kept_alive_by_the_root_it_was_drawn_under()
    {
        // Fewer nodes than the root's cache waits for before pruning: only what destroying them does frees them.
        var gone = DrawThenDestroy();
        Frame();
        // The first collection finds objects that have finalisers, which then run; only a second
        // one can free those objects and what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    /// <summary>
    /// Inlined into the test, this method's locals could live on in the caller's stack frame and
    /// hold the screen.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    WeakReference DrawThenDestroy()
    {
        var s = Build();
        for (int i = 0; i < 40; i++) Add<UILabel>("Line" + i, s.Card.Transform, 0, i * 10, 200, 10).Text = "line " + i;
        Frame(2);
        // A look changed: that node's part is walked alone.
        s.Name.Text = "Mira";
        Frame();
        // Destroying the panel takes the card and its forty labels with it, while the counter and
        // the scroll bar hang on the root itself and stay.
        EngineObject.Destroy(s.Panel.GameObject);
        Frame();
        // A weak reference lets the caller ask whether the card still exists without keeping it
        // alive.
        return new WeakReference(s.Card.GameObject);
    }
}
