namespace Qorvanguard.Game.Shell;

/// <summary>How a games-service authentication ended, as the SDK reports it.</summary>
public enum SignInStatus { Success = 0, InternalError = 1, Canceled = 2 }
