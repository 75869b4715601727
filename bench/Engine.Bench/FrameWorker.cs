namespace Qorvanguard.Engine.Bench;

/// <summary>Trivial frame and late-frame work, so the benchmark measures the engine's dispatch.</summary>
public sealed class FrameWorker : GameBehaviour
{
    public int Frames, LateFrames;

    protected override void Update() => Frames++;
    protected override void LateUpdate() => LateFrames++;
}
