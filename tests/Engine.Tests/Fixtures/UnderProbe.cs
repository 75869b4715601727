namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A probe whose 2D pass draws under the UI.</summary>
public sealed class UnderProbe : Probe
{
    protected override bool DrawsUnderUI => true;
}
