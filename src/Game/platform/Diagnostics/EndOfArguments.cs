namespace Qorvanguard.Game.Platform.Diagnostics;

/// <summary>
/// Stands between a log call's own arguments and the caller-info parameters, so that a stray text argument can
/// never bind to the caller's file or member name: such a call fails to compile instead of logging a wrong head.
/// </summary>
public readonly struct EndOfArguments;
