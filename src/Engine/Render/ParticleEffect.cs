using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A keyed particle effect on an object (usually a child of a unit or of the effects container): plays its
/// definition's burst, emits its steady rate while playing, and stops with or without clearing its live particles.
/// </summary>
public sealed class ParticleEffect : GameBehaviour
{
    public ParticleEffectDef? Definition;

    bool playing;
    float playTime, emitCarry;

    public bool IsPlaying => playing;
    /// <summary>Playing, or still has live particles.</summary>
    public bool IsAlive => playing || Particles.CountOf(this) > 0;
    public int LiveParticles => Particles.CountOf(this);

    public void Play()
    {
        if (Definition is not { } def || !GameObject.ActiveInHierarchy) return;
        Particles.Emit(this, def, Transform.Position, Transform.Rotation, def.Burst);
        if (def.Rate <= 0f) return;
        playing = true;
        playTime = 0f;
        emitCarry = 0f;
        Particles.AddEmitter(this);
    }

    /// <summary>Moves the effect to a world position, then plays it.</summary>
    public void Play(Vector3 position)
    {
        Transform.Position = position;
        Play();
    }

    public void Play(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
        Play();
    }

    public void Stop(bool clear = false)
    {
        playing = false;
        Particles.RemoveEmitter(this);
        if (clear) Particles.Clear(this);
    }

    internal void Advance(float dt)
    {
        if (!playing || Definition is not { } def) return;
        playTime += dt;
        emitCarry += def.Rate * dt;
        int n = (int)emitCarry;
        emitCarry -= n;
        if (n > 0) Particles.Emit(this, def, Transform.Position, Transform.Rotation, n);
        if (def.Duration > 0f && playTime >= def.Duration) Stop();
    }

    protected internal override void OnDisable() => Stop(clear: true);
}
