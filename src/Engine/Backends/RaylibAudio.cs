/*
 * Carries the state of audio sources over to raylib: Sync compares a source with what its voice
 * last sent and passes on the differences. The voice hangs on the source and is also listed here,
 * so that EndFrame can feed the streams and Dispose can stop what still plays. Start takes a
 * voice's native sound and Silence gives it back. EndFrame must run regularly while a stream
 * plays, as raylib refills its buffer only when told to.
 */
using Raylib_cs;

namespace Qorvanguard.Engine;

/// <summary>
/// The sound device through raylib. One-shots play on an alias of their clip's samples (several sources may
/// play one clip at once); looping sources stream their file, so music layers loop without a gap. Without a
/// device (no sound server, e.g. under CI) it stays silent and the sources run on their timeline alone.
/// </summary>
public sealed class RaylibAudio : IAudioDevice
{
    const int SweepEveryFrames = 120;

    sealed class Voice
    {
        /// <summary>
        /// Held while the voice plays, so the clip whose samples the alias shares stays referenced;
        /// Silence clears it.
        /// </summary>
        public AudioClip? Clip;
        public int PlayCount = -1;
        /// <summary>
        /// Playing means native resources are held, not that sound is heard: it stays true after a
        /// one-shot has run out, until Silence frees them.
        /// </summary>
        public bool Streaming, Paused, Playing;
        public Sound Alias;
        public Music Stream;
        public float Volume = -1f, Pitch = -1f;
    }

    // A clip's samples on this device; a clip kept from an earlier device loads them again.
    sealed record Samples(RaylibAudio Device, Sound Sound);

    readonly DroppedHandles<AudioClip, Sound> samples = new();
    readonly List<Voice> voices = [];
    int frames;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        HasSound = Raylib.IsAudioDeviceReady();
        if (!HasSound) EngineLog.Warning("No sound device: audio plays silently");
    }

    public bool HasSound { get; private set; }

    public void Sync(AudioSource source, float volume)
    {
        if (!HasSound) return;
        var v = source.Voice as Voice;
        var clip = source.Clip;
        // A paused source keeps its native sound to resume from; one neither playing nor paused
        // loses it, but its Voice stays for the next play.
        if (clip?.FilePath is null || (!source.IsPlaying && !source.IsPaused))
        {
            if (v is not null) Silence(v);
            return;
        }
        if (v is null)
        {
            v = new Voice();
            voices.Add(v);
            source.Voice = v;
        }
        // Another clip, a new play of the same clip or a changed Loop needs a fresh start, so
        // switching Loop in mid-play begins again from the top.
        if (!ReferenceEquals(v.Clip, clip) || v.PlayCount != source.PlayCount || v.Streaming != source.Loop)
        {
            Silence(v);
            if (!Start(v, clip, source.Loop)) return;
            v.PlayCount = source.PlayCount;
        }
        // Start leaves Paused false, so a source that is already paused is started and then paused
        // within the same call.
        if (source.IsPaused != v.Paused)
        {
            v.Paused = source.IsPaused;
            if (v.Streaming) { if (v.Paused) Raylib.PauseMusicStream(v.Stream); else Raylib.ResumeMusicStream(v.Stream); }
            else if (v.Paused) Raylib.PauseSound(v.Alias); else Raylib.ResumeSound(v.Alias);
        }
        if (v.Volume != volume)
        {
            v.Volume = volume;
            if (v.Streaming) Raylib.SetMusicVolume(v.Stream, volume); else Raylib.SetSoundVolume(v.Alias, volume);
        }
        // A pitch of 0 goes out as 0.01; the result cannot equal the -1 set by Start, so a new
        // sound is sent its pitch.
        float pitch = MathF.Max(0.01f, source.Pitch);
        if (v.Pitch != pitch)
        {
            v.Pitch = pitch;
            if (v.Streaming) Raylib.SetMusicPitch(v.Stream, pitch); else Raylib.SetSoundPitch(v.Alias, pitch);
        }
    }

    public void Release(AudioSource source)
    {
        if (source.Voice is not Voice v) return;
        Silence(v);
        voices.Remove(v);
        source.Voice = null;
    }

    public void EndFrame()
    {
        if (!HasSound) return;
        foreach (var v in voices)
            if (v.Playing && v.Streaming) Raylib.UpdateMusicStream(v.Stream);
        if (++frames % SweepEveryFrames == 0) samples.ReleaseDropped(Raylib.UnloadSound);
    }

    /// <summary>Whether any voice is sounding (for window checks).</summary>
    public bool AnyVoicePlaying
    {
        get
        {
            foreach (var v in voices)
                if (v.Playing && (v.Streaming ? Raylib.IsMusicStreamPlaying(v.Stream) : Raylib.IsSoundPlaying(v.Alias))) return true;
            return false;
        }
    }

    bool Start(Voice v, AudioClip clip, bool loop)
    {
        v.Clip = clip;
        v.Streaming = loop;
        v.Paused = false;
        v.Volume = v.Pitch = -1f;
        if (loop)
        {
            v.Stream = Raylib.LoadMusicStream(clip.FilePath!);
            if (!Raylib.IsMusicValid(v.Stream)) return Failed(clip);
            v.Stream.Looping = true;
            Raylib.PlayMusicStream(v.Stream);
        }
        else
        {
            // The file is read for the clip's first one-shot on this device; later ones add only
            // an alias of the loaded samples.
            if (clip.DeviceHandle is not Samples loaded || loaded.Device != this)
            {
                var sound = Raylib.LoadSound(clip.FilePath!);
                if (!Raylib.IsSoundValid(sound)) return Failed(clip);
                clip.DeviceHandle = loaded = new Samples(this, sound);
                samples.Track(clip, sound);
            }
            v.Alias = Raylib.LoadSoundAlias(loaded.Sound);
            Raylib.PlaySound(v.Alias);
        }
        v.Playing = true;
        return true;
    }

    bool Failed(AudioClip clip)
    {
        EngineLog.Warning("Audio: cannot play " + clip.FilePath);
        clip.DeviceHandle = null;
        return false;
    }

    /// <summary>
    /// Must run before Start overwrites Streaming, which tells whether a stream or an alias is to
    /// be freed. Playing keeps a second call from unloading twice.
    /// </summary>
    void Silence(Voice v)
    {
        if (!v.Playing) return;
        v.Playing = false;
        if (v.Streaming)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.UnloadMusicStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
        v.Clip = null;
        v.PlayCount = -1;
    }

    public void Dispose()
    {
        if (!HasSound) return;
        // Aliases go before the samples they share, and both before the device closes. With
        // HasSound false, a later Sync, EndFrame or Dispose returns at once.
        foreach (var v in voices) Silence(v);
        voices.Clear();
        samples.ReleaseAll(Raylib.UnloadSound);
        Raylib.CloseAudioDevice();
        HasSound = false;
    }
}
