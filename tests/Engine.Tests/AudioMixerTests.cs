/*
 * Checks how an AudioMixer moves its group levels between snapshots and how those levels reach a
 * source. Most tests start from Music(), which rests on Idle with Layer1 at 0.5 and Layer2 at 0,
 * and the expected figures are worked out from there. A timed transition moves on as Host runs
 * frames, while one of zero time has taken effect when the call returns.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class AudioMixerTests : EngineTest
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to one second without rounding.
    /// </summary>
    const float Frame = 0.25f;

    static AudioMixer Music()
    {
        var m = new AudioMixer("Music");
        var l1 = m.AddGroup("Layer1");
        m.AddGroup("Layer2");
        m.AddSnapshot("Idle", ("Layer1", 0.5f), ("Layer2", 0f));
        m.AddSnapshot("Loud", ("Layer1", 1f), ("Layer2", 1f));
        m.AddSnapshot("Duck", ("Master", 0.2f));
        _ = l1;
        // Zero time puts the Idle levels in place before a test begins, with no fade left running.
        m.TransitionTo("Idle", 0f);
        return m;
    }

    static float Level(AudioMixer m, string group) => m.FindGroup(group)!.Volume;

    [Fact]
    public void A_transition_fades_each_group_linearly_a_step_a_frame_and_lands_on_the_snapshot()
    {
        var m = Music();
        // Each frame covers a quarter of the way: Layer1 goes from 0.5 to 0.625, Layer2 from 0 to
        // 0.25. The fifth expected pair checks that a frame after landing changes nothing.
        Assert.True(m.TransitionTo("Loud", 1f));
        (float L1, float L2)[] expected = [(0.625f, 0.25f), (0.75f, 0.5f), (0.875f, 0.75f), (1f, 1f), (1f, 1f)];
        foreach (var (l1, l2) in expected)
        {
            Host.Step(Frame);
            Assert.Equal(l1, Level(m, "Layer1"), 0.0001f);
            Assert.Equal(l2, Level(m, "Layer2"), 0.0001f);
        }
        Assert.False(m.IsTransitioning);
        Assert.Equal("Loud", m.CurrentSnapshot!.Name);
    }

    [Fact]
    public void A_zero_time_transition_applies_at_once_without_a_frame()
    {
        var m = Music();
        m.TransitionTo("Loud", 0f);
        Assert.Equal(1f, Level(m, "Layer2"));
        Assert.False(m.IsTransitioning);
    }

    [Fact]
    public void Fades_run_on_real_time_while_the_game_is_paused()
    {
        var m = Music();
        // With game time stopped, two frames of 0.25 s must still complete the 0.5 s fade.
        Time.TimeScale = 0f;
        m.TransitionTo("Loud", 0.5f);
        Host.RunFrames(2, Frame);
        Assert.Equal(1f, Level(m, "Layer2"));
    }

    [Fact]
    public void A_new_transition_mid_fade_starts_from_where_the_levels_are()
    {
        var m = Music();
        m.TransitionTo("Loud", 1f);
        Host.RunFrames(2, Frame); // Layer2 at 0.5
        // The fade starts at Layer1 0.75 and Layer2 0.5, so halfway to Idle gives 0.625 and 0.25.
        // Starting from Loud's full levels would give 0.75 and 0.5 instead.
        m.TransitionTo("Idle", 0.5f);
        Host.Step(Frame);
        Assert.Equal(0.25f, Level(m, "Layer2"), 0.0001f);
        Assert.Equal(0.625f, Level(m, "Layer1"), 0.0001f);
        Host.Step(Frame);
        Assert.Equal(0f, Level(m, "Layer2"), 0.0001f);
    }

    [Theory]
    [InlineData(1f, 1f, 0.75f, 0.5f)]   // equal weights: the midpoint
    [InlineData(3f, 1f, 0.625f, 0.25f)] // three parts idle, one part loud
    [InlineData(1f, 0f, 0.5f, 0f)]      // a zero weight counts for nothing
    [InlineData(2f, 6f, 0.875f, 0.75f)] // weights need not add up to 1
    public void A_weighted_blend_of_snapshots_is_the_weighted_mean_of_their_levels(float idle, float loud, float l1, float l2)
    {
        var m = Music();
        // Weights are divided by their sum: for 3 and 1, Layer1 is (3 × 0.5 + 1 × 1) / 4 = 0.625
        // and Layer2 is 1 / 4 = 0.25.
        m.TransitionToSnapshots([m.FindSnapshot("Idle")!, m.FindSnapshot("Loud")!], [idle, loud], 0f);
        Assert.Equal(l1, Level(m, "Layer1"), 0.0001f);
        Assert.Equal(l2, Level(m, "Layer2"), 0.0001f);
        // The heavier snapshot becomes the current one; on equal weights it is Idle, listed first
        // here.
        Assert.Equal(idle >= loud ? "Idle" : "Loud", m.CurrentSnapshot!.Name);
    }

    [Fact]
    public void A_source_is_heard_at_its_volume_times_every_group_up_through_the_mixer_it_feeds()
    {
        var master = new AudioMixer("Master");
        var musicBus = master.AddGroup("Music");
        master.AddSnapshot("Default", ("Music", 1f));
        master.AddSnapshot("Paused", ("Music", 0.5f));
        var music = Music();
        // Chains the two mixers, so the product goes on from Layer1's mixer into the master's
        // Music group.
        music.Output = musicBus;
        var source = new GameObject("Layer").AddComponent<AudioSource>();
        source.Output = music.FindGroup("Layer1");
        source.Volume = 0.8f;

        Assert.Equal(0.8f * 0.5f, source.EffectiveVolume, 0.0001f);
        // Nothing on the source changes, yet its effective volume halves from 0.4 to 0.2, because
        // the bus level is part of the product.
        master.TransitionTo("Paused", 0f);
        Assert.Equal(0.8f * 0.5f * 0.5f, source.EffectiveVolume, 0.0001f);
        source.Mute = true;
        Assert.Equal(0f, source.EffectiveVolume);
    }

    [Fact]
    public void Unknown_snapshots_change_nothing_and_are_logged()
    {
        var m = Music();
        // An unknown name gives false rather than an exception, and the levels stay at Idle's.
        Assert.False(m.TransitionTo("Menu9", 1f));
        Assert.Equal(0.5f, Level(m, "Layer1"));
        Assert.True(Log.Contains("no snapshot Menu9"));
    }

    [Fact]
    public void A_mixer_reads_from_its_content_form_with_groups_snapshots_and_the_start_snapshot()
    {
        // The start snapshot names only A, so B keeps its own volume of 0.5. B's effective volume
        // also takes in its parent: 0.5 × 0.25 = 0.125.
        var m = AudioMixer.FromData(new AudioMixerData
        {
            name = "Test",
            groups = [new() { name = "Master" }, new() { name = "A", parent = "Master" }, new() { name = "B", parent = "A", volume = 0.5f }],
            snapshots = [new() { name = "On", levels = [new() { group = "A", volume = 0.25f }] }],
            startSnapshot = "On",
        });
        Assert.Equal(0.25f, Level(m, "A"));
        Assert.Equal(0.5f, Level(m, "B"));
        Assert.Equal(0.125f, m.FindGroup("B")!.EffectiveVolume, 0.0001f);
        Assert.Same(m.FindGroup("A"), m.FindGroup("B")!.Parent);

        // A snapshot level for an undeclared group stops the load, and the message names that
        // group so the content can be corrected.
        var bad = new AudioMixerData { name = "Bad", groups = [new() { name = "Master" }], snapshots = [new() { name = "S", levels = [new() { group = "Nope" }] }] };
        var e = Assert.Throws<InvalidDataException>(() => AudioMixer.FromData(bad));
        Assert.Contains("Nope", e.Message);
    }
}
