namespace Qorvanguard.Game.Shell;

/// <summary>A transparent cover that takes every touch while the game works (purchases, server calls).</summary>
public sealed class PanelBlocker : PanelBase
{
}
