namespace Qorvanguard.Game.Backend;

public enum ResponseStatus
{
    OK = 0,
    ERR = 1,
}
