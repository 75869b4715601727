using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>The faction-war glow of one territory: a ring on the map whose brightness pulses while it plays.</summary>
public sealed class WarGlow : GameBehaviour
{
    public const float Period = 1.2f, MinAlpha = 0.25f, MaxAlpha = 0.85f;

    public ShapeRenderer? Ring;
    public Engine.Color Tint = new(255, 90, 40);
    float clock;

    public bool IsPlaying { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        if (Ring is not null) Ring.Visible = true;
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) clock = 0f;
        if (Ring is not null) Ring.Visible = false;
    }

    protected override void Update()
    {
        if (!IsPlaying || Ring is null) return;
        clock += Time.DeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(clock / Period * MathF.Tau);
        Ring.Color = Tint.WithAlpha(MinAlpha + (MaxAlpha - MinAlpha) * k);
        float s = 1f + 0.08f * k;
        Ring.Transform.LocalScale = new System.Numerics.Vector3(s, 1f, s);
    }
}
