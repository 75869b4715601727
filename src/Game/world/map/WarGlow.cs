using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>The faction-war glow of one territory: a ring on the map whose brightness pulses while it plays.</summary>
public sealed class WarGlow : ShapeEffect
{
    public const float Period = 1.2f, MinAlpha = 0.25f, MaxAlpha = 0.85f;

    protected override void Animate(ShapeRenderer ring)
    {
        float k = 0.5f + 0.5f * MathF.Sin(clock / Period * MathF.Tau);
        ring.Color = Tint.WithAlpha(MinAlpha + (MaxAlpha - MinAlpha) * k);
        float s = 1f + 0.08f * k;
        ring.Transform.LocalScale = new System.Numerics.Vector3(s, 1f, s);
    }
}
