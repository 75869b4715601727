using Qorvanguard.Engine.Tests.Fixtures;
using Xunit.Abstractions;

namespace Qorvanguard.Engine.Tests;

/// <summary>
/// The window backend's sound. Needs a display (run under xvfb-run); without one it says so and checks nothing.
/// With a sound device a generated clip and a music loop really play; without one the window still starts and
/// the sources run their silent timeline to the same end.
/// </summary>
public sealed class WindowAudioTests(ITestOutputHelper output)
{
    [Fact]
    public void In_a_window_generated_clips_play_on_the_sound_device_or_silently_without_one() =>
        RealWindow.Run(output, "audio", (backend, host, _) =>
        {
            var device = (RaylibAudio)backend.AudioDevice;
            output.WriteLine(device.HasSound ? "sound device open" : "no sound device: silent");

            var click = Play("Audio/Clips/Audio_UI/UI_Button", loop: false);
            var layer = Play("Audio/Clips/Audio_Music_Menu/MUSIC_Layer1", loop: true);
            Frames(host, 3);
            Assert.Equal(device.HasSound, device.AnyVoicePlaying);
            Frames(host, 20); // past the click's end, well inside the four-second loop
            Assert.False(click.IsPlaying);
            Assert.True(layer.IsPlaying);
            Assert.Equal(device.HasSound, device.AnyVoicePlaying);
            layer.Stop();
            Frames(host, 2);
            Assert.False(device.AnyVoicePlaying);
        });

    static AudioSource Play(string clip, bool loop)
    {
        var s = new GameObject(clip).AddComponent<AudioSource>();
        s.Clip = Resources.Load<AudioClip>(clip) ?? throw new FileNotFoundException(clip);
        s.Loop = loop;
        s.Play();
        return s;
    }

    // Real time must pass for the device to play, so frames keep pace with the clock.
    static void Frames(EngineHost host, int n)
    {
        for (int i = 0; i < n; i++)
        {
            host.Step(1f / 30f);
            Thread.Sleep(33);
        }
    }
}
