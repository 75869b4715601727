namespace Qorvanguard.Game.Platform;

/// <summary>The platform the plug-in layer serves.</summary>
public enum Plateform { None = 0, Android = 1, IOS = 2, Amazon = 3, TVOS_IOS = 4, TIZEN = 5 }
