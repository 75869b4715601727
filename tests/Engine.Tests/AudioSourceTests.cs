/*
 * Checks AudioSource playback frame by frame: position, looping, pausing, stopping and the level a
 * device receives. Most tests use the source made in the constructor and step it through Host, so
 * the position follows from frame count, frame time and pitch. Two tests build a further
 * EngineHost, one to put RecordingDevice behind the engine and one to see the static audio state
 * reset.
 */
using Qorvanguard.Engine.Tests.Fixtures;

namespace Qorvanguard.Engine.Tests;

public sealed class AudioSourceTests : EngineTest
{
    const float Frame = 0.25f;
    readonly AudioSource source;

    public AudioSourceTests()
    {
        source = new GameObject("Speaker").AddComponent<AudioSource>();
        // A one-second clip lasts exactly four frames at pitch 1, which the expected positions
        // rely on.
        source.Clip = new AudioClip("Tone", 1f);
    }

    [Fact]
    public void Without_a_device_the_timeline_plays_to_the_end_and_stops_once()
    {
        var changes = new List<bool>();
        // The event is static, so this handler outlives the test body until a new host clears it,
        // as A_new_host_clears_the_play_events_and_the_overall_volume checks.
        AudioSource.PlayStateChanged += (_, playing) => changes.Add(playing);
        Assert.False(Audio.HasSound);
        source.Play();
        Host.RunFrames(3, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.75f, source.PlayTime, 0.0001f);
        // The first of these three frames reaches the clip's end; the other two would expose a
        // second stop event.
        Host.RunFrames(3, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal([true, false], changes);
    }

    [Theory]
    [InlineData(1f, 5, 0.25f)]
    [InlineData(2f, 3, 0.5f)]   // twice the pitch, twice as fast through the clip
    [InlineData(0.5f, 6, 0.75f)]
    public void A_looping_source_wraps_its_position_at_the_speed_of_its_pitch(float pitch, int frames, float position)
    {
        // The position is frames × 0.25 × pitch, less whole clip lengths: 5 frames at pitch 1 give
        // 1.25, so 0.25, and 3 at pitch 2 give 1.5, so 0.5. Six at pitch 0.5 give 0.75 and do not
        // wrap.
        source.Loop = true;
        source.Pitch = pitch;
        source.Play();
        Host.RunFrames(frames, Frame);
        Assert.True(source.IsPlaying);
        Assert.Equal(position, source.PlayTime, 0.0001f);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it_while_a_stopped_source_stays_stopped()
    {
        source.Play();
        Host.RunFrames(2, Frame);
        source.Pause();
        // Four frames are a whole clip length, so a position that still ran would show clearly.
        Host.RunFrames(4, Frame);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.PlayTime);
        source.UnPause();
        Host.Step(Frame);
        Assert.Equal(0.75f, source.PlayTime);

        source.Stop();
        // UnPause resumes only a paused source; after Stop there is no pause to lift.
        source.UnPause();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Audio_keeps_playing_at_time_scale_zero()
    {
        Time.TimeScale = 0f;
        source.Play();
        Host.RunFrames(2, Frame);
        Assert.Equal(0.5f, source.PlayTime);
    }

    [Fact]
    public void Switching_the_object_off_stops_the_source_and_hands_it_back_to_the_device()
    {
        source.Play();
        Host.Step(Frame);
        Assert.Contains(source, Audio.Sources);
        // No frame runs before the checks, so both the stop and the removal from Audio.Sources
        // must happen inside SetActive.
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, Audio.Sources);
    }

    [Fact]
    public void Volume_and_mute_give_the_level_the_device_is_told()
    {
        var device = new RecordingDevice();
        // The source for this test is made after this host, so that this host's steps report it to
        // the recording device.
        using var host = new EngineHost(new DeviceBackend(device), new EngineOptions { DataRoot = DataRoot });
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.Clip = new AudioClip("Tone", 1f);
        s.Volume = 0.4f;
        s.Play();
        host.Step(Frame);
        Assert.Equal(0.4f, device.Last[s], 0.0001f);
        s.Mute = true;
        // Muting must reach the device as level 0; if the source were merely skipped, the old 0.4
        // would still be recorded.
        host.Step(Frame);
        Assert.Equal(0f, device.Last[s]);
        // The overall volume multiplies the source's own: 0.4 × 0.5 = 0.2.
        Audio.Volume = 0.5f;
        s.Mute = false;
        host.Step(Frame);
        Assert.Equal(0.2f, device.Last[s], 0.0001f);
    }

    [Fact]
    public void A_new_host_clears_the_play_events_and_the_overall_volume()
    {
        int calls = 0;
        AudioSource.PlayStateChanged += (_, _) => calls++;
        Audio.Volume = 0.3f;
        // Constructing the host is what resets the static state. Play below would raise the event,
        // so a count of 0 shows the earlier handler is gone.
        using var next = new EngineHost(new HeadlessBackend(), new EngineOptions { DataRoot = DataRoot });
        var s = new GameObject("S").AddComponent<AudioSource>();
        s.Clip = new AudioClip("Tone", 1f);
        s.Play();
        Assert.Equal(0, calls);
        Assert.Equal(1f, Audio.Volume);
    }

    [Fact]
    public void A_clip_loads_from_content_and_a_missing_one_is_null_and_the_load_still_completes()
    {
        var clip = Resources.Load<AudioClip>("Audio/Clips/Audio_UI/UI_Button");
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 0.05f, 1f);
        Assert.Equal(22050, clip.Frequency);
        // A missing clip still completes the request, so callers must check Asset as well as
        // IsDone.
        var missing = Resources.LoadAsync<AudioClip>("Audio/Clips/None");
        Host.Step(Frame);
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
    }

    sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Holds the latest level per source. Release removes the entry, so indexing a released
        /// source throws instead of giving an old level.
        /// </summary>
        public readonly Dictionary<AudioSource, float> Last = [];
        public bool HasSound => true;
        public void Sync(AudioSource source, float volume) => Last[source] = volume;
        public void Release(AudioSource source) => Last.Remove(source);
        public void EndFrame() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Takes its size, text measuring and clock from a HeadlessBackend, so the engine runs without
    /// a window and only the audio device differs.
    /// </summary>
    sealed class DeviceBackend(IAudioDevice device) : IEngineBackend
    {
        readonly HeadlessBackend inner = new();
        public IAudioDevice AudioDevice => device;
        public bool HasWindow => false;
        public int Width => inner.Width;
        public int Height => inner.Height;
        public bool CloseRequested => false;
        public bool Focused => true;
        public void PollInput(InputState input) { }
        public void Present(DrawList draw) { }
        public System.Numerics.Vector2 MeasureText(string text, float size) => inner.MeasureText(text, size);
        public double Clock => inner.Clock;
        public void CaptureNextFrame(string path) { }
        public bool CaptureWritten => false;
        public void SetResolution(int width, int height) { }
        public void SetTargetFrameRate(int fps) { }
        public void Dispose() { }
    }
}
