/*
 * Drives the tooltip panel through its static entry points and checks where the bubble lands, how
 * its body shifts, how long it stays and what ends it. The constructor loads one panel under a
 * fresh UI root, and the targets hang on that same root so that their positions share its
 * coordinates. Placement is read after a host frame, while the hold time is measured by stepping
 * until the panel goes inactive. A configured tooltip needs SetConfig before
 * RaiseShowTooltipConfig, since the raise takes no arguments.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Anchor = Qorvanguard.Game.Shell.PanelTooltip.eAnchor;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>The tooltip bubble: placement by the target's height, the anchor shift, the hold time it carries over and one bubble at a time.</summary>
public sealed class TooltipTests : ShellTest
{
    readonly PanelTooltip tip;
    readonly GameObject root;

    public TooltipTests()
    {
        // The tooltip's record is static and outlives a test instance, so it is reset before the
        // panel loads and again on disposal.
        PanelTooltip.ResetForTests();
        root = UIRoot.Create("Tips").GameObject;
        tip = (PanelTooltip)UIManager.LoadPanel(UIManager.Templates[(int)UIPanelId.Tooltip]!, root)!;
        Host.RunFrames(2);
        // Fixes the screen the placement cases count on: its top edge lies at 640, half of 1280.
        UIManager.SetRelativeBounds(720f, 1280f, 1280f);
    }

    public override void Dispose()
    {
        PanelTooltip.ResetForTests();
        base.Dispose();
    }

    Transform Target(float x, float y)
    {
        var go = new GameObject("Target");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go.Transform;
    }

    // The target's height in a 1280-unit screen (top edge at 640), the offset → where the bubble goes, and whether below.
    [Theory]
    [InlineData(540f, 30f, 510f, true)]
    [InlineData(290f, 30f, 260f, true)]
    [InlineData(289f, 30f, 319f, false)]
    [InlineData(0f, 32f, 32f, false)]
    [InlineData(-500f, 20f, -480f, false)]
    public void A_target_near_the_top_gets_its_bubble_below_it_and_others_above(float y, float offset, float bubbleY, bool below)
    {
        // The bubble goes below once the target is within 350 units of the top edge: 290 gives 290
        // - 30 = 260 below, while 289 gives 289 + 30 = 319 above.
        PanelTooltip.RaiseShowTooltip(Target(120f, y), "Spend energy to march", offset);
        Host.RunFrames(1);
        Assert.Equal(new Vector3(120f, bubbleY, 0f), tip.LastPlacement);
        Assert.Equal(below, tip.LastBelow);
        Assert.Equal(new Vector3(0f, below ? -PanelTooltip.OFFSET_ARROW : PanelTooltip.OFFSET_ARROW, 0f), tip.widgetArrow!.Transform.LocalPosition);
        Assert.Equal("Spend energy to march", tip.labelTooltip!.Text);
        // The text hangs from its top edge below the target, or stands on its line spacing (a fifth of its size) above it.
        var label = tip.labelTooltip;
        Assert.Equal(below ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f), label.Pivot);
        float expected = below ? -PanelTooltip.OFFSET_LABEL : PanelTooltip.OFFSET_LABEL - label.DrawnFontSize * 0.2f;
        Assert.Equal(expected, label.Transform.LocalPosition.Y, 3);
    }

    // Anchor and label width → the body's shift.
    [Theory]
    [InlineData(Anchor.LEFT, 304, 112f)]
    [InlineData(Anchor.RIGHT, 304, -112f)]
    [InlineData(Anchor.CENTER, 304, 0f)]
    [InlineData(Anchor.LEFT, 401, 160f)]
    public void The_body_shifts_by_half_the_label_less_the_arrow_margin(Anchor anchor, int width, float shift)
    {
        // The shift is half the width, rounded down, less 40: 304 gives 152 - 40 = 112 and 401
        // gives 200 - 40 = 160. LEFT moves the body to the right and RIGHT to the left.
        PanelTooltip.SetConfig(Target(0f, 0f), "Bonus", 30f, 1.2f, width, false, anchor);
        PanelTooltip.RaiseShowTooltipConfig();
        Assert.Equal(new Vector3(shift, 0f, 0f), tip.widgetContent!.Transform.LocalPosition);
        Assert.Equal(width, tip.labelTooltip!.Width);
    }

    /// <summary>
    /// Counts in steps of 0.05 s until the bubble goes inactive, so the result is that coarse. The
    /// 10 s cap ends the loop for a bubble that stays open, and the callers' ranges then fail.
    /// </summary>
    float ShownFor()
    {
        float t = 0f;
        while (tip.Active && t < 10f)
        {
            Host.Step(0.05f);
            t += 0.05f;
        }
        return t;
    }

    [Fact]
    public void The_hold_time_carries_over_to_world_tooltips_and_the_simple_one_resets_it()
    {
        PanelTooltip.SetConfig(Target(0f, 0f), "Configured", 30f, 1.2f, 304, false, Anchor.LEFT);
        PanelTooltip.RaiseShowTooltipConfig();
        // The 1.2 s hold leaves 0.45 to 0.65 s for the rest of the bubble's life; the 1.5 s hold
        // below allows the same.
        Assert.InRange(ShownFor(), 1.65f, 1.85f);
        PanelTooltip.RaiseShowTooltipOnWorld(Target(0f, 0f), "World", 0f, false);
        Assert.Equal(1.2f, tip.duration);
        Assert.InRange(ShownFor(), 1.65f, 1.85f);
        PanelTooltip.RaiseShowTooltip(Target(0f, 0f), "Simple", 0f);
        Assert.Equal(1.5f, tip.duration);
        Assert.InRange(ShownFor(), 1.95f, 2.15f);
        // The simple and world forms reset the record to its defaults.
        Assert.Equal((304, 1.5f, Anchor.CENTER), (PanelTooltip.config.labelwidth, PanelTooltip.config.duration, PanelTooltip.config.anchor));
    }

    [Fact]
    public void A_second_request_replaces_the_first_bubble_at_its_own_target()
    {
        PanelTooltip.RaiseShowTooltip(Target(-200f, 0f), "First", 10f);
        Host.Step(0.1f);
        PanelTooltip.RaiseShowTooltip(Target(200f, 0f), "Second", 10f);
        Host.RunFrames(1);
        Assert.Equal(new Vector3(200f, 10f, 0f), tip.LastPlacement);
        Assert.Equal("Second", tip.labelTooltip!.Text);
        // Counted from the second request, the time falls in the same range as for a lone tooltip
        // with the default hold.
        Assert.InRange(ShownFor(), 1.95f, 2.15f);
    }

    [Fact]
    public void A_menu_screen_change_closes_the_bubble_at_once()
    {
        PanelTooltip.RaiseShowTooltip(Target(0f, 0f), "Soon gone", 10f);
        // 0.3 s is well inside the 1.5 s hold, so the bubble closes because of the transition and
        // not because its time ran out.
        Host.Step(0.3f);
        Assert.True(tip.Active);
        UIManager.RaiseMenuUITransition(UIManager.MenuState.SQUAD);
        Host.RunFrames(1);
        Assert.False(tip.Active);
        Assert.False(tip.GameObject.ActiveSelf);
    }
}
