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
