namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>An operation the test completes by hand.</summary>
public sealed class ManualOp : AsyncOp
{
    public void Finish() => MarkDone();
}
