using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>A torch flame or glow: a cone (or a disc) that flickers in its colour while it plays.</summary>
public sealed class TorchFlame : GameBehaviour
{
    public ShapeRenderer? Shape;
    public Color Tint = Color.White;
    public float Seed;
    float clock;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        if (Shape is not null) Shape.Visible = true;
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) clock = 0f;
        if (Shape is not null) Shape.Visible = false;
    }

    protected override void Update()
    {
        if (!IsPlaying || Shape is null) return;
        clock += Time.DeltaTime;
        float f = 0.85f + 0.1f * MathF.Sin(clock * 11f + Seed) + 0.05f * MathF.Sin(clock * 23f + Seed * 2f);
        Shape.Transform.LocalScale = new Vector3(1f, f, 1f);
        Shape.Color = Tint.WithAlpha(0.75f + 0.2f * (f - 0.85f) * 5f);
    }
}
