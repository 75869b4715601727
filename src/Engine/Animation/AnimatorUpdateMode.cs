namespace Qorvanguard.Engine;

/// <summary>Which frame time an animator advances by: game time (slowed by the time scale) or unscaled time.</summary>
public enum AnimatorUpdateMode { Normal = 0, UnscaledTime = 1 }
