using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>A torch flame or glow: a cone (or a disc) that flickers in its colour while it plays.</summary>
public sealed class TorchFlame : ShapeEffect
{
    public float Seed;

    protected override void Animate(ShapeRenderer shape)
    {
        float f = 0.85f + 0.1f * MathF.Sin(clock * 11f + Seed) + 0.05f * MathF.Sin(clock * 23f + Seed * 2f);
        shape.Transform.LocalScale = new Vector3(1f, f, 1f);
        shape.Color = Tint.WithAlpha(0.75f + 0.2f * (f - 0.85f) * 5f);
    }
}
