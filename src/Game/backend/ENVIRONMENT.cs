namespace Qorvanguard.Game.Backend;

/// <summary>Index into the manager's base-URL table.</summary>
public enum ENVIRONMENT
{
    SANDBOX = 0,
    PRODUCTION = 1,
}
