using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// A looping effect drawn with one primitive (a flame, a glow ring): shown while it plays, animated by its
/// clock, hidden when stopped; a clearing stop starts the clock again.
/// </summary>
public abstract class ShapeEffect : GameBehaviour
{
    public ShapeRenderer? Shape;
    public Color Tint = Color.White;
    protected float clock;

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
        Animate(Shape);
    }

    protected abstract void Animate(ShapeRenderer shape);
}
