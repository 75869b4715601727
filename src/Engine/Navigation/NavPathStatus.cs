namespace Qorvanguard.Engine;

/// <summary>Whether a path reaches its target, ends at the nearest walkable point to it, or could not be made.</summary>
public enum NavPathStatus { Complete = 0, Partial = 1, Invalid = 2 }
