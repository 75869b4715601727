/*
 * Scales a transform by eased progress, from its scale at Begin.
 */
using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>Scales the transform between two local scales.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From = Vector3.One, To = Vector3.One;

    public Vector3 Value { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override void Apply(float eased) => Value = Vector3.Lerp(From, To, eased);

    public static TweenScale Begin(GameObject go, float duration, Vector3 to)
    {
        var t = Begin<TweenScale>(go, duration);
        // The base Begin resets progress without applying a value, so a tween begun again midway
        // continues from the scale it had reached.
        t.From = t.Value;
        t.To = to;
        return t;
    }
}
