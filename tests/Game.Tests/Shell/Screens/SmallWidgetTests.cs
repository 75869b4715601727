/*
 * Checks four small widgets at their edges: the easing of the splash bar, the choice of the next
 * loading tip, the timing and drawing of floating texts, and the header's capped currency text.
 * The bar, tip and currency tests call static functions with plain values. The floating texts keep
 * static state, so that state is reset both before and after each test, and their tests must run
 * frames on the headless host to let time pass or to get anything drawn.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Screens;

/// <summary>The splash's bar, the loading tips, floating texts and the header's currency text.</summary>
public sealed class SmallWidgetTests : HeadlessTest
{
    /// <summary>
    /// xUnit makes a new instance for each test, but static state outlives it. Without this reset,
    /// a text or cool-down left by other code could get a test's first Show refused.
    /// </summary>
    public SmallWidgetTests() => FloatingText.ResetForTests();

    public override void Dispose()
    {
        FloatingText.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_splash_bar_closes_twice_the_frame_time_of_its_gap_each_frame_and_never_jumps()
    {
        // The first step is the largest: 0.8 × 2/30 ≈ 0.053, just under the 0.06 limit checked
        // below. Later steps shrink with the gap, and 30 of them leave (28/30)^30 ≈ 0.126 of it.
        float shown = 0.2f;
        var seen = new List<float> { shown };
        for (int frame = 0; frame < 30; frame++)
        {
            float next = PanelSplash.Step(shown, 1f, 1f / 30f);
            Assert.Equal((1f - shown) * (2f / 30f), next - shown, 4);
            shown = next;
            seen.Add(shown);
        }
        // About 87 % of the gap is closed in one second at 30 frames a second.
        Assert.InRange((shown - 0.2f) / 0.8f, 0.86f, 0.88f);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second - p.First < 0.06f));
        // Unclamped, a 100-second frame would give 0.99 + 0.01 × 200 = 2.99; the step has to stop
        // at the target.
        Assert.Equal(1f, PanelSplash.Step(0.99f, 1f, 100f));
    }

    [Fact]
    public void The_loading_tips_never_show_the_same_tip_twice_in_a_row()
    {
        for (int count = 1; count <= 6; count++)
        {
            // Here -1 stands for no tip shown yet, so the first pick is free. With a count of 1 a
            // repeat can't be avoided, and only the range is checked.
            int last = -1;
            for (int roll = 0; roll < 200; roll++)
            {
                int next = PanelLoading.NextTip(last, count, roll * 7919);
                Assert.InRange(next, 0, count - 1);
                if (count > 1 && last >= 0) Assert.NotEqual(last, next);
                last = next;
            }
        }
    }

    [Fact]
    public void Floating_texts_wait_half_the_last_duration_and_a_fourth_ends_the_oldest()
    {
        // The cool-down is half of this text's 10 s, so 5 s: the call after 4 s is refused and the
        // one after 5.03 s is accepted.
        Assert.True(FloatingText.Show("a", Color.White, 10f));   // the first is never refused
        Host.RunFrames(120);                                     // 4 s
        Assert.False(FloatingText.Show("early", Color.White, 1f));
        Host.RunFrames(31);                                      // 5.03 s
        Assert.True(FloatingText.Show("b", Color.White, 4f));    // cool-down 2 s
        Host.RunFrames(61);
        Assert.True(FloatingText.Show("c", Color.White, 1f));    // cool-down 0.5 s
        Host.RunFrames(16);
        Assert.True(FloatingText.Show("d", Color.White, 1f));
        // By now "a" has run about 7.6 of its 10 s, so it is gone because a fourth text came, not
        // because its time ran out. The refused "early" is absent too: a refusal is not queued for
        // later.
        Assert.Equal(["b", "c", "d"], FloatingText.Shown);
    }

    [Fact]
    public void A_refusal_toast_reads_over_any_scene_a_light_text_of_a_good_size_on_its_own_dark_plate()
    {
        Assert.True(FloatingText.Show("Can't go back right now", FloatingText.Red, 2f));
        // The draw list is filled by a frame, so the toast's commands can be looked up only after
        // one has run.
        Host.RunFrames(1);
        DrawCommand? text = null, plate = null;
        for (int i = 0; i < Host.DrawList.Count; i++)
        {
            var c = Host.DrawList[i];
            if (c.Path == "floating/0") text = c;
            if (c.Path == "floating/0/plate") plate = c;
        }
        Assert.NotNull(text);
        Assert.True(plate is not null, "the toast's text stands on the scene itself");
        // The least size is 24 px on a 720-high screen and grows with the height, so 36 px at
        // 1080.
        Assert.True(text.Value.FontSize >= 24f * Screen.Height / 720f, "the toast's text is " + text.Value.FontSize + " px high");
        var t = text.Value.Rect;
        var p = plate.Value.Rect;
        Assert.True(p.X <= t.X && p.Y <= t.Y && p.X + p.Width >= t.X + t.Width && p.Y + p.Height >= t.Y + t.Height, "the plate " + p + " does not hold the text " + t);
        // Light on dark: the text's darkest channel is well above the plate's brightest.
        var tc = text.Value.Color;
        var pc = plate.Value.Color;
        // Comparing the text's lowest channel with the plate's highest makes the gap hold in red,
        // green and blue alike, whatever the hue.
        Assert.True(Math.Min(tc.R, Math.Min(tc.G, tc.B)) > Math.Max(pc.R, Math.Max(pc.G, pc.B)) + 60, tc + " on " + pc);
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(1234L, "1,234")]
    [InlineData(999999L, "999,999")]
    [InlineData(1000000L, "999,999")]
    [InlineData(long.MaxValue, "999,999")]
    public void The_header_caps_gold_and_gems_and_groups_the_digits(long amount, string text)
    {
        Assert.Equal(text, PanelMenuPlayer.Currency(amount));
    }
}
