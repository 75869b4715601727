namespace Qorvanguard.Game.Backend.Nimbrel.Events;

/// <summary>Outcomes of the social module's requests built so far: the access-token update.</summary>
public static class Social
{
    public static event Action<string?>? OnTokenUpdateSuccess;
    public static event Action<NBException, string?>? OnTokenUpdateFailed;

    public static void RaiseEvent(string? event_name, params object?[] args)
    {
        EventLog.Raising(event_name);
        switch (event_name)
        {
            case "OnTokenUpdateSuccess": OnTokenUpdateSuccess?.Invoke((string?)args[0]); break;
            case "OnTokenUpdateFailed": OnTokenUpdateFailed?.Invoke((NBException)args[0]!, (string?)args[1]); break;
        }
    }
}
