namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>
/// The GPU formats the layer prefers per platform. The engine keeps decoded pictures as RGBA, so the format only
/// records the preference.
/// </summary>
public enum TextureFormat { ASTC_12x12 = 0, PVRTC_RGBA2 = 1 }
