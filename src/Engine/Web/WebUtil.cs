namespace Qorvanguard.Engine;

public static class WebUtil
{
    /// <summary>Escapes a text for a URL query value.</summary>
    public static string EscapeUrl(string? value) => Uri.EscapeDataString(value ?? "");

    public static string UnescapeUrl(string? value) => Uri.UnescapeDataString(value ?? "");

    /// <summary>Form encoding: as URL escaping, with spaces as '+'.</summary>
    public static string EscapeForm(string? value) => Uri.EscapeDataString(value ?? "").Replace("%20", "+");
}
