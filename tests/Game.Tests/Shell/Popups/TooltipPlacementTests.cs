using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Tests.Shell.Popups;

/// <summary>A tooltip's bubble beside a target near the screen's edge moves inside the screen.</summary>
public sealed class TooltipPlacementTests
{
    // A 1280-unit-wide screen: its edges at ±640, less the margin.
    [Theory]
    [InlineData(0f, 172f, 0f)]
    [InlineData(600f, 172f, 640f - PanelTooltip.EdgeMargin - 172f - 600f)]
    [InlineData(-600f, 172f, -640f + PanelTooltip.EdgeMargin + 172f + 600f)]
    [InlineData(457f, 172f, -1f)]
    [InlineData(456f, 172f, 0f)]
    [InlineData(300f, 700f, -300f)]
    public void The_bubble_moves_only_as_far_as_it_must_to_lie_inside(float x, float half, float shift)
    {
        float dx = PanelTooltip.Inside(x, half, 1280f);
        Assert.Equal(shift, dx, 3);
        if (half < 640f - PanelTooltip.EdgeMargin)
        {
            Assert.True(x + dx + half <= 640f - PanelTooltip.EdgeMargin + 1e-3f);
            Assert.True(x + dx - half >= -640f + PanelTooltip.EdgeMargin - 1e-3f);
        }
    }
}
