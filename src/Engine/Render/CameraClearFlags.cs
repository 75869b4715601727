namespace Qorvanguard.Engine;

/// <summary>What a camera clears before it draws: colour and depth, depth only (draws over what is there), or nothing.</summary>
public enum CameraClearFlags { SolidColor = 0, Depth = 1, Nothing = 2 }
