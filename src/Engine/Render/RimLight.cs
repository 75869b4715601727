using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A material's rim light, as the lit pass adds it: <see cref="Color"/> × <see cref="Strength"/> × smoothstep(<see cref="Min"/>,
/// <see cref="Max"/>, 1 − n·v), so faces turned away from the eye glow at the figure's edge. Off while the colour is black
/// or the range is empty. The material names its fields "_RimColor", "_RimMin", "_RimMax" and "_DirRim".
/// </summary>
public struct RimLight
{
    public const string ColorParam = "_RimColor", MinParam = "_RimMin", MaxParam = "_RimMax", StrengthParam = "_DirRim";

    public Vector3 Color;
    public float Min, Max, Strength;

    public RimLight(Vector3 color, float min, float max, float strength)
    {
        Color = color;
        Min = min;
        Max = max;
        Strength = strength;
    }

    public readonly bool On => Strength > 0f && Max > Min && (Color.X > 0f || Color.Y > 0f || Color.Z > 0f);
}
