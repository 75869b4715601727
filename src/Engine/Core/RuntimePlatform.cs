namespace Qorvanguard.Engine;

/// <summary>The platform the game believes it runs on; the desktop build runs the Android branches.</summary>
public enum RuntimePlatform { Unknown = 0, Android = 1, IPhone = 2, Desktop = 3 }
