namespace Qorvanguard.Game.Liveops.Social;

/// <summary>
/// Social ids, e-mail addresses and names identify a person: they travel in events as they are, but log lines show
/// only their first character, in every build.
/// </summary>
public static class SocialMask
{
    public static string ForLog(string? value)
    {
        if (string.IsNullOrEmpty(value)) return value ?? "";
        return value.Length == 1 ? "*" : value[0] + new string('*', value.Length - 1);
    }
}
