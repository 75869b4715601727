namespace Qorvanguard.Game.Platform.Native;

/// <summary>A failed call across the Java bridge: a missing class, method or field, or an error raised on the Java side.</summary>
public sealed class JavaBridgeException(string message, Exception? inner = null) : Exception(message, inner);
