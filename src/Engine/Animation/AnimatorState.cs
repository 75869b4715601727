namespace Qorvanguard.Engine;

/// <summary>
/// A state of a clip table: the base clip it plays and that clip's length in seconds, the root-motion speed (units
/// per clip second along the object's forward), the float parameter that scales its playback ("AttackSpeed",
/// "MoveSpeed", "SpecialSpeed", or none), whether it loops or which state follows it, the triggers that enter it
/// and its events in time order.
/// </summary>
public sealed class AnimatorState
{
    public string Name { get; internal init; } = "";
    public string Clip { get; internal init; } = "";
    public float Length { get; internal init; }
    public float RootMotion { get; internal init; }
    public string SpeedParameter { get; internal init; } = "";
    public bool Loop { get; internal init; }
    /// <summary>The state that follows when the clip ends; empty: the last frame holds.</summary>
    public string Return { get; internal init; } = "";
    public IReadOnlyList<string> Triggers { get; internal init; } = [];
    public IReadOnlyList<AnimationEvent> Events => events;

    internal AnimationEvent[] events = [];
    internal AnimatorState? next;
}
