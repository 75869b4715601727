/*
 * Drives a tab strip without its owning screen and checks its layout, its mark and the event it
 * raises. Two paths are kept apart: SetNavigationObject moves the mark, while a press through
 * AttemptSubNavigation or a tab's button only asks, by raising a static event. The constructor
 * collects what is raised in a list, and Dispose resets the strip's static side so that nothing
 * carries over to the next test.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Tests.Support;
using Type = Qorvanguard.Game.Ui.Hub.PanelMenuSubNavigation.SubNavType;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>A screen's tab strip: marking, hiding, presses routed by screen, and indexes that have no tab.</summary>
public sealed class TabStripTests : HeadlessTest
{
    readonly List<(Type, int, int)> raised = [];

    /// <summary>
    /// The event is static and this lambda is not kept anywhere, so it can't be taken off with -=
    /// later; the cleanup rests on the reset in Dispose.
    /// </summary>
    public TabStripTests() => PanelMenuSubNavigation.OnSubNavigationEvent += (t, s, a) => raised.Add((t, s, a));

    public override void Dispose()
    {
        PanelMenuSubNavigation.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a strip with no grid, for tests that look at marks and events only. The layout test
    /// makes its own, because it needs a grid set before the tabs are made.
    /// </summary>
    static PanelMenuSubNavigation Strip(Type type, int tabs, int sub = 0)
    {
        var strip = new GameObject("Strip").AddComponent<PanelMenuSubNavigation>();
        strip.navType = type;
        strip.subNavType = sub;
        strip.InitializeSubNavigation([.. Enumerable.Range(0, tabs).Select(i => "Tab " + i)]);
        return strip;
    }

    // Without a navigation bar (and no quest button) the strip starts at the screen's left edge and its cells
    // share the whole width; each tab draws 6 narrower than its cell and takes presses over the whole cell.
    [Theory]
    [InlineData(Type.SETTINGS, 3)]
    [InlineData(Type.INBOX, 2)]
    [InlineData(Type.STORE, 5)]
    public void Without_a_bar_the_tabs_share_the_whole_width_from_the_left_edge(Type type, int n)
    {
        // A 1920-wide screen centred on zero runs from -960 to 960. With three tabs a cell is 640
        // wide, a tab is drawn 634 wide, and the first tab's centre lies at -640.
        Game.Shell.UIManager.SetRelativeBounds(1920f, 1080f, 1080f);
        var strip = new GameObject("Strip").AddComponent<PanelMenuSubNavigation>();
        strip.navType = type;
        strip.gridSubNavigation = strip.GameObject.AddComponent<UIGrid>();
        strip.InitializeSubNavigation([.. Enumerable.Range(0, n).Select(i => "Tab " + i)]);
        float cell = 1920f / n;
        Assert.Equal(cell, strip.gridSubNavigation.CellWidth, 0.01f);
        Assert.Equal(-960f, strip.Tabs[0].Transform.Position.X - cell / 2f, 0.01f);
        Assert.Equal(960f, strip.Tabs[^1].Transform.Position.X + cell / 2f, 0.01f);
        Assert.All(strip.Tabs, t =>
        {
            Assert.Equal((int)(cell - 6f), t.Width);
            Assert.Equal(t.Width, t.spriteDeselected!.Width);
            Assert.Equal("SubnavTabOff1", t.spriteDeselected.SpriteName);
            // The collider takes the full cell rather than the drawn width, so the 6-unit gaps
            // between tabs still react to a press.
            Assert.Equal(new System.Numerics.Vector2(cell, t.widgetSelect!.Height), t.collider!.Size);
        });
    }

    [Fact]
    public void Marking_moves_between_tabs_hides_the_strip_for_none_and_shows_it_again()
    {
        var strip = Strip(Type.STORE, 3);
        Assert.Equal(["Nav_0", "Nav_1", "Nav_2"], strip.Tabs.Select(t => t.GameObject.Name));
        strip.SetNavigationObject(1);
        Assert.True(strip.Tabs[1].Marked);
        // -1 is the index for no tab: it clears the mark and hides the strip. The next valid index
        // has to switch the object on again as well as mark the tab.
        strip.SetNavigationObject(-1);
        Assert.False(strip.GameObject.ActiveSelf);
        Assert.False(strip.Tabs[1].Marked);
        strip.SetNavigationObject(2);
        Assert.True(strip.GameObject.ActiveSelf);
        Assert.True(strip.Tabs[2].Marked);
        Assert.Equal(2, strip.NavState);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(-2)]
    public void An_index_without_a_tab_is_ignored_and_the_mark_stays(int index)
    {
        // The settings screen's help and debug states ask for tabs 3 and 4 of a three-tab strip.
        var strip = Strip(Type.SETTINGS, 3);
        // Tab 0 is marked first so that a wrongly accepted index would show as a changed NavState
        // or a lost mark. Note that -2 is ignored, unlike -1, which hides the strip.
        strip.SetNavigationObject(0);
        strip.SetNavigationObject(index);
        Assert.Equal(0, strip.NavState);
        Assert.True(strip.Tabs[0].Marked);
        // A tabless strip (a store without a catalogue) asked for tab 0.
        var empty = Strip(Type.STORE, 0);
        empty.SetNavigationObject(0);
        Assert.Equal(-1, empty.NavState);
    }

    /// <summary>
    /// The argument sent is mostly the tab's index, but the third tab of TERRITORYINFO sends -1.
    /// The sub type travels with it, as for ALLIANCE with 1.
    /// </summary>
    [Theory]
    [InlineData(Type.STORE, 0, 2, 2)]
    [InlineData(Type.INBOX, 0, 1, 1)]
    [InlineData(Type.TERRITORYINFO, 0, 1, 1)]
    [InlineData(Type.TERRITORYINFO, 0, 2, -1)]
    [InlineData(Type.VERSUS, 0, 1, 1)]
    [InlineData(Type.ALLIANCE, 1, 2, 2)]
    public void A_press_of_another_tab_asks_its_screen(Type type, int sub, int index, int argument)
    {
        var strip = Strip(type, 3, sub);
        strip.SetNavigationObject(0);
        strip.AttemptSubNavigation(index);
        Assert.Equal([(type, sub, argument)], raised);
        // The press leaves the mark where it was; it moves only when SetNavigationObject is
        // called.
        Assert.Equal(0, strip.NavState);
    }

    [Theory]
    [InlineData(Type.NONE, 0)]
    [InlineData(Type.ALLIANCE, 2)]
    public void A_strip_without_a_screen_raises_nothing(Type type, int sub)
    {
        var strip = Strip(type, 2, sub);
        // No tab has been marked, so the silence comes from the strip's type and not from the rule
        // that the current tab ignores presses.
        strip.AttemptSubNavigation(1);
        Assert.Empty(raised);
    }

    [Fact]
    public void Pressing_the_current_tab_does_nothing()
    {
        var strip = Strip(Type.STORE, 2);
        strip.SetNavigationObject(1);
        // Goes through the tab's own button, so the path from the tab to its strip is covered too.
        strip.Tabs[1].OnButton_Select();
        Assert.Empty(raised);
    }

    [Fact]
    public void Tab_badges_show_from_one_and_a_disabled_tab_keeps_its_look()
    {
        var strip = Strip(Type.INBOX, 2);
        strip.SetBatchCount(0, 0);
        Assert.False(strip.Tabs[0].badgeTransform!.ActiveSelf);
        strip.SetBatchCount(0, 3);
        Assert.True(strip.Tabs[0].badgeTransform!.ActiveSelf);
        // Index 9 has no tab; the call must return without throwing.
        strip.SetBatchCount(9, 3);
        strip.DisableNav(1, true);
        Assert.Equal(0f, strip.Tabs[1].labelNav!.Alpha);
        // A disabled tab refuses the mark even when it is asked for by a valid index, and its
        // label was already made invisible above.
        strip.SetNavigationObject(1);
        Assert.False(strip.Tabs[1].Marked);
    }
}
