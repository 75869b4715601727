namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A probe whose 2D pass draws over the UI.</summary>
public sealed class OverProbe : Probe
{
    protected override bool DrawsOverUI => true;
}
