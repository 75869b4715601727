namespace Qorvanguard.Engine;

/// <summary>How a tween's progress maps to its value. Linear is the default.</summary>
public enum Ease
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    BounceIn,
    BounceOut,
    /// <summary>Overshoots the end a little and settles back.</summary>
    Spring,
}
