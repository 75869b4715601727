using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>Moves the transform between two positions, local unless <see cref="WorldSpace"/>.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From, To;
    public bool WorldSpace;

    public Vector3 Value
    {
        get => WorldSpace ? Transform.Position : Transform.LocalPosition;
        set { if (WorldSpace) Transform.Position = value; else Transform.LocalPosition = value; }
    }

    protected override void Apply(float eased) => Value = Vector3.Lerp(From, To, eased);

    /// <summary>From where the object is now to the given position.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 to, bool worldSpace = false)
    {
        var t = Begin<TweenPosition>(go, duration);
        t.WorldSpace = worldSpace;
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
