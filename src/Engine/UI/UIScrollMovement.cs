/*
 * Picks the axes a scroll view's content may move along.
 */
namespace Qorvanguard.Engine;

/// <summary>
/// Vertical is 0, so an unset field scrolls vertically; Both measures ScrollValue vertically.
/// </summary>
public enum UIScrollMovement { Vertical = 0, Horizontal = 1, Both = 2 }
