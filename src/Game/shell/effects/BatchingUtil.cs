using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Marks a group of static scenery to be drawn as one batch. The engine draws every shape in one pass already, so
/// combining is a no-op here; the marker records the batch root for scenes that carry it.
/// </summary>
public class BatchingUtil : GameBehaviour
{
    public int BatchedChildren { get; private set; }

    protected override void Awake() => BatchedChildren = Transform.ChildCount;
}
