namespace Qorvanguard.Engine;

/// <summary>
/// Switches of a shape's material that the lit pass honours: a shape drawn unlit keeps its flat colour; a specular
/// one catches a highlight of the light; a bumped one has its faces tilted a little each way, a hammered surface.
/// None of them is on by default.
/// </summary>
[Flags]
public enum MaterialKeywords : byte
{
    None = 0,
    Unlit = 1,
    Specular = 2,
    Bump = 4,
}

/// <summary>The keywords' names as materials spell them.</summary>
public static class MaterialKeywordNames
{
    public const string Unlit = "UNLIT_ON", Specular = "SPECULAR_ON", Bump = "BUMP_ON";

    /// <summary>The switch a name stands for; none for a name the lit pass does not know.</summary>
    public static MaterialKeywords Of(string name) => name switch
    {
        Unlit => MaterialKeywords.Unlit,
        Specular => MaterialKeywords.Specular,
        Bump => MaterialKeywords.Bump,
        _ => MaterialKeywords.None,
    };
}
