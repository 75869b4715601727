namespace Qorvanguard.Engine;

/// <summary>
/// A marked moment of a clip: at <see cref="Time"/> seconds of clip time the animator calls the receiver's
/// operation <see cref="Name"/> with the int, float or string, or with the whole event. Made once when the clip
/// table loads and handed to receivers as is, so firing one allocates nothing.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; internal init; }
    public string Name { get; internal init; } = "";
    public int Int { get; internal init; }
    public float Float { get; internal init; }
    public string String { get; internal init; } = "";
    /// <summary>The state whose clip carries the event.</summary>
    public string State { get; internal set; } = "";
    /// <summary>Index of <see cref="Name"/> among the controller's event names.</summary>
    internal int NameIndex;
}
