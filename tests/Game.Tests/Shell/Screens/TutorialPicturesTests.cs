/*
 * Exercises the tutorial picture pager on a small hand-built object tree. Loading a list decides
 * how many pages and markers there are; turning a page moves the index with wrapping and animates
 * the markers, while a reset changes them at once. Tapping or swiping a page does not turn it but
 * raises a static event that asks for a turn. Frames are run with a fixed step so that the
 * animation can be checked midway and after its end.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The tutorial picture pager: pages and markers, wrapping, and picture names kept inside their folder.</summary>
public sealed class TutorialPicturesTests : HeadlessTest
{
    /// <summary>
    /// The marker sprite and its parent are assigned before Init, which stands in for a loaded
    /// layout. The one marker here is the template for those the pager shows.
    /// </summary>
    static PanelMenuSkipTutorialImages Pager()
    {
        var root = new GameObject("Pictures");
        var pager = root.AddComponent<PanelMenuSkipTutorialImages>();
        var markers = new GameObject("Markers");
        markers.Transform.SetParent(root.Transform, false);
        var marker = new GameObject("Marker");
        marker.Transform.SetParent(markers.Transform, false);
        pager.spriteMarker = marker.AddComponent<UISprite>();
        pager.gridMarkers = markers;
        pager.Init();
        return pager;
    }

    static List<UISkipImage> Pictures(int n) => [.. Enumerable.Range(0, n).Select(i => new UISkipImage { imageName = "page" + i, labelId = "k_TIP_1" })];

    /// <summary>
    /// Ten pages exist even for a shorter list, and more are made when the list needs them. A
    /// single picture shows no marker, as there is nothing to page to, and an empty list gives
    /// index -1.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 10, 0)]
    [InlineData(3, 10, 3, 0)]
    [InlineData(1, 10, 0, 0)]
    [InlineData(0, 10, 0, -1)]
    public void Pages_are_made_as_needed_while_at_most_ten_markers_show(int pictures, int pages, int markers, int index)
    {
        var pager = Pager();
        pager.LoadSkipFtueImages(Pictures(pictures));
        Assert.Equal(pictures, pager.MaxImages);
        Assert.Equal(pages, pager.PagesMade);
        Assert.Equal(markers, pager.MarkersShown);
        Assert.Equal(index, pager.Index);
    }

    /// <summary>
    /// With 12 pictures, 0 - 1 becomes 11 and 11 + 1 becomes 0. A single picture stays on itself,
    /// and a count of 0 gives -1 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 12, 11)]
    [InlineData(11, 1, 12, 0)]
    [InlineData(4, 1, 12, 5)]
    [InlineData(0, 1, 1, 0)]
    [InlineData(0, 1, 0, -1)]
    public void Paging_wraps_round_at_both_ends(int index, int direction, int count, int expected)
    {
        Assert.Equal(expected, PanelMenuSkipTutorialImages.Wrap(index, direction, count));
    }

    [Fact]
    public void Turning_pages_moves_the_marker_and_tapping_a_page_asks_for_the_next()
    {
        var pager = Pager();
        pager.LoadSkipFtueImages(Pictures(3));
        // Going back from the first of three pictures wraps to index 2.
        pager.NextImage(-1);
        Assert.Equal(2, pager.Index);
        pager.ResetToStart();
        Assert.Equal(0, pager.Index);
        var asked = new List<(int, bool)>();
        PanelMenuSkipTutorialImages.OnTutorialImageNextEvent += (d, a) => asked.Add((d, a));
        var page = pager.GetImageObject(0)!;
        page.OnTap();
        page.OnSwipe_Next(1);
        // A tap asks for +1, while a swipe of 1 asks for -1: the page turns the swipe's sign round
        // before raising the event.
        Assert.Equal([(1, false), (-1, false)], asked);
    }

    // A turn fades and resizes the markers over its quarter second; a change at once sets markers and pages now,
    // and a turn still running does not undo it.
    [Fact]
    public void Markers_change_over_a_turn_and_a_change_at_once_holds_against_one_running()
    {
        var pager = Pager();
        pager.LoadSkipFtueImages(Pictures(3));
        UISprite first = pager.GetMarkerObject(0)!, second = pager.GetMarkerObject(1)!;
        pager.NextImage(1);
        // Three steps of 0.05 s are 0.15 of the 0.25 s turn, so both markers must lie between
        // their end values. The ranges are wide so that they don't fix the easing curve.
        Host.RunFrames(3, 0.05f);
        Assert.InRange(first.Alpha, 0.51f, 0.99f);
        Assert.InRange(second.Alpha, 0.51f, 0.99f);
        Assert.InRange(second.Transform.LocalScale.X, 0.61f, 0.99f);
        Host.RunFrames(4, 0.05f);
        // At 0.35 s the turn is over: a marker at rest has alpha 0.5 and scale 0.6, the current
        // one 1 and 1.
        Assert.Equal((0.5f, 0.6f), (first.Alpha, first.Transform.LocalScale.X));
        Assert.Equal((1f, 1f), (second.Alpha, second.Transform.LocalScale.X));

        pager.NextImage(1);
        Host.RunFrames(1, 0.05f);
        pager.ResetToStart();
        // Eight steps are 0.4 s, longer than a whole turn. Had the turn cut short by the reset
        // kept running, the third marker would now be lit instead of the first.
        Host.RunFrames(8, 0.05f);
        var third = pager.GetMarkerObject(2)!;
        Assert.Equal([(1f, 1f), (0.5f, 0.6f), (0.5f, 0.6f)], new[] { first, second, third }.Select(m => (m.Alpha, m.Transform.LocalScale.X)));
        Assert.Equal([1f, 0f, 0f], Enumerable.Range(0, 3).Select(i => pager.GetImageObject(i)!.texture!.Alpha));
    }

    // The slide show flashes the page shown with a button state's look; the others keep theirs.
    [Theory]
    [InlineData(UIButton.ButtonState.Pressed)]
    [InlineData(UIButton.ButtonState.Hover)]
    [InlineData(UIButton.ButtonState.Disabled)]
    public void The_page_shown_takes_a_button_states_look(UIButton.ButtonState state)
    {
        var pager = Pager();
        pager.LoadSkipFtueImages(Pictures(3));
        Host.RunFrames(1);
        // The last arm covers Disabled, the only other state among the test's rows.
        var tint = state switch { UIButton.ButtonState.Pressed => UIButton.DefaultPressed, UIButton.ButtonState.Hover => UIButton.DefaultHover, _ => UIButton.DefaultDisabled };

        pager.ToggleButtonState(state);

        Assert.Equal(tint, pager.GetImageObject(0)!.texture!.StateTint);
        // The second page must stay white, which shows that the look goes to the current page
        // alone.
        Assert.Equal(Color.White, pager.GetImageObject(1)!.texture!.StateTint);
        pager.ToggleButtonState(UIButton.ButtonState.Normal);
        Assert.Equal(Color.White, pager.GetImageObject(0)!.texture!.StateTint);
    }

    /// <summary>
    /// A plain name gets the folder put in front and no extension. A name with a separator or a
    /// drive, or an empty one, gives null rather than a path.
    /// </summary>
    [Theory]
    [InlineData("squad", "Textures/Tutorial/squad")]
    [InlineData("../../Save", null)]
    [InlineData("a/b", null)]
    [InlineData("C:\\x", null)]
    [InlineData("", null)]
    public void Picture_names_from_data_stay_in_the_tutorial_folder(string name, string? path)
    {
        Assert.Equal(path, PanelMenuSkipTutorialImageObject.PicturePath(name));
    }
}
