namespace Qorvanguard.Game.Platform;

/// <summary>The built-in project configuration is missing or unreadable: the plug-in layer cannot start without it.</summary>
public sealed class ProjectConfigurationMissingException(string message, Exception? inner = null) : Exception(message, inner);
