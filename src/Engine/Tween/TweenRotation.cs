using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Turns the transform between two local Euler angles in degrees. The angles themselves are interpolated,
/// so 0 to 360 is a full turn rather than none.
/// </summary>
public sealed class TweenRotation : Tweener
{
    public Vector3 From, To;

    public Quaternion Value { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }

    protected override void Apply(float eased) => Value = MathX.FromEuler(Vector3.Lerp(From, To, eased));

    public static TweenRotation Begin(GameObject go, float duration, Vector3 toEuler)
    {
        var t = Begin<TweenRotation>(go, duration);
        t.From = go.Transform.LocalEulerAngles;
        t.To = toEuler;
        return t;
    }
}
