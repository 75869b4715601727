/*
 * Plays clips on one engine source whose volume is the clip's level times this object's own level.
 * Immediate play and stop act at once, while queued play and fades run as routines that move the
 * volume by a fixed step per frame. The newest request wins, since each cancels the routine before
 * it. While Paused is set, the fade loops keep running but leave the volume where it is.
 */
using System.Collections;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// One engine audio source of a sound kind, with its own level (the mute switches) and per-frame fades. Every new
/// request stops the running fade or queue first, so at most one runs.
/// </summary>
public sealed class AudioManagerSource : GameBehaviour
{
    public eAudioSource source = eAudioSource.NONE;
    float currentVolume = 1f;
    public float currentClipVolume = 1f;
    public bool Paused;
    AudioSource? engine;

    /// <summary>
    /// Finds or adds the engine source on first use, so a caller can reach it before this object's
    /// Awake has run.
    /// </summary>
    public AudioSource Engine => engine ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public bool IsPlaying => Engine.IsPlaying;

    public float Volume
    {
        get => currentVolume;
        set
        {
            currentVolume = value;
            // A product keeps the clip's level through a mute: 0.8 times 0 is silent, and 0.8
            // times 1 restores it.
            Engine.Volume = currentClipVolume * currentVolume;
        }
    }

    // Outside a frame (a request from a button's handler before the first frame) the target frame time stands in.
    static float FrameTime => Time.DeltaTime > 0f ? Time.DeltaTime : 1f / Math.Max(1, App.TargetFrameRate);

    protected override void Awake() => engine = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    public void PlayAudio(AudioClip? clip, float volume, bool loop, float pitch)
    {
        StopAllRoutines();
        currentClipVolume = volume;
        var e = Engine;
        e.Stop();
        e.Clip = clip;
        e.Loop = loop;
        e.Pitch = pitch;
        e.Volume = currentVolume * volume;
        if (clip is not null) e.Play();
    }

    public void PlayAudioQueued(AudioClip? clip, float volume, bool loop, float pitch, float fadeIn, float fadeOut, float prevFadeOut, float delay)
    {
        StopAllRoutines();
        currentClipVolume = volume;
        StartRoutine(DelayedQueueAudio(clip, currentVolume * volume, loop, pitch, fadeIn, fadeOut, prevFadeOut, delay));
    }

    public void FadeAudio(float fade)
    {
        StopAllRoutines();
        // The routine divides by this time, so zero or less has to stop the sound here.
        if (fade <= 0f) { StopAudio(); return; }
        StartRoutine(DelayedFadeAudio(fade));
    }

    public void StopAudio()
    {
        StopAllRoutines();
        Engine.Stop();
        Engine.Clip = null;
    }

    IEnumerator DelayedQueueAudio(AudioClip? clip, float target, bool loop, float pitch, float fadeIn, float fadeOut, float prevFadeOut, float delay)
    {
        var e = Engine;
        if (delay > 0f) yield return new WaitSeconds(delay);
        if (e.IsPlaying && prevFadeOut > 0f)
        {
            // Fixed for the whole fade: from 0.8 over 0.5 s with 0.02 s frames, each frame takes
            // off 0.032, reaching zero in about 25.
            float step = e.Volume / prevFadeOut * FrameTime;
            while (e.IsPlaying && e.Volume > 0f)
            {
                if (!Paused) e.Volume = MathF.Max(0f, e.Volume - step);
                yield return null;
            }
        }
        else if (e.IsPlaying) e.Stop();
        // A request without a clip only silences the previous sound, then ends here.
        if (clip is null) yield break;
        e.Stop();
        e.Clip = clip;
        e.Loop = loop;
        e.Pitch = pitch;
        if (fadeIn > 0f)
        {
            e.Volume = 0f;
            float step = target / fadeIn * FrameTime;
            e.Play();
            while (e.Volume < target)
            {
                if (!Paused) e.Volume = MathF.Min(target, e.Volume + step);
                yield return null;
            }
        }
        else
        {
            e.Volume = target;
            e.Play();
        }
        if (fadeOut > 0f)
        {
            e.Volume = target;
            float step = target / fadeOut * FrameTime;
            // With no previous fade, a 10 s clip with fades of 2 s in and 3 s out waits 5 s. The
            // clamp covers clips shorter than their fades.
            yield return new WaitSeconds(MathF.Max(0f, clip.Length - prevFadeOut - fadeIn - fadeOut));
            while (e.Volume > 0f)
            {
                if (!Paused) e.Volume = MathF.Max(0f, e.Volume - step);
                yield return null;
            }
        }
    }

    IEnumerator DelayedFadeAudio(float fade)
    {
        var e = Engine;
        float step = e.Volume / fade * FrameTime;
        while (e.IsPlaying && e.Volume > 0f)
        {
            if (!Paused) e.Volume = MathF.Max(0f, e.Volume - step);
            if (e.Volume <= 0f) break;
            yield return null;
        }
        // The volume stays at its faded level until the next play or Volume change sets it.
        Engine.Stop();
        Engine.Clip = null;
    }
}
