using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A fading ribbon behind a moving edge (a weapon's blade from <see cref="Base"/> to <see cref="Tip"/>, local
/// points): while emitting it keeps a sample per frame in a ring of fixed size; each sample fades out over
/// <see cref="Lifetime"/> seconds of game time. Stopping smoothly lets the ribbon fade out over a given time.
/// </summary>
public sealed class TrailRibbon : SceneRenderer
{
    public const int MaxSamples = 48;

    public Vector3 Base;
    public Vector3 Tip = new(0f, 0.9f, 0f);
    public float Lifetime = 0.25f;
    public Color Color = new(255, 255, 255, 200);

    readonly Vector3[] bases = new Vector3[MaxSamples], tips = new Vector3[MaxSamples];
    readonly float[] born = new float[MaxSamples];
    int head, count;
    bool emitting;
    float clock, fadeUntil = -1f, fadeFrom;

    public bool Emitting => emitting;
    public int SampleCount => count;

    /// <summary>Switches the trail on, from nothing.</summary>
    public void Activate()
    {
        Clear();
        emitting = true;
        fadeUntil = -1f;
    }

    /// <summary>Switches the trail off at once.</summary>
    public void Deactivate()
    {
        emitting = false;
        Clear();
    }

    /// <summary>Stops adding to the ribbon and fades what is left out over the time; 0 or less is <see cref="Deactivate"/>.</summary>
    public void StopSmoothly(float seconds)
    {
        if (seconds <= 0f) { Deactivate(); return; }
        emitting = false;
        fadeFrom = clock;
        fadeUntil = clock + seconds;
    }

    public void Clear() { head = 0; count = 0; }

    public override void Draw(SceneDrawList list)
    {
        clock += Time.DeltaTime;
        if (emitting) Sample();
        while (count > 0 && clock - born[(head - count + MaxSamples) % MaxSamples] > Lifetime) count--;
        float fade = 1f;
        if (!emitting && fadeUntil > 0f)
        {
            fade = fadeUntil > fadeFrom ? MathX.Clamp01((fadeUntil - clock) / (fadeUntil - fadeFrom)) : 0f;
            if (fade <= 0f) { Clear(); fadeUntil = -1f; }
        }
        if (count < 2) return;
        list.BeginStrip(SceneShape.TriangleStrip, GameObject.Layer);
        for (int k = count - 1; k >= 0; k--)
        {
            int i = (head - 1 - k + 2 * MaxSamples) % MaxSamples;
            float a = (1f - MathX.Clamp01((clock - born[i]) / Lifetime)) * fade * (Color.A / 255f);
            var c = Color.WithAlpha(a);
            list.Vertex(bases[i], c);
            list.Vertex(tips[i], c);
        }
        list.EndStrip();
    }

    void Sample()
    {
        var m = Transform.LocalToWorld;
        bases[head] = Vector3.Transform(Base, m);
        tips[head] = Vector3.Transform(Tip, m);
        born[head] = clock;
        head = (head + 1) % MaxSamples;
        if (count < MaxSamples) count++;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Deactivate();
    }
}
