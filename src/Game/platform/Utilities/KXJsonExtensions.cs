namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>JSON shortcut for any record.</summary>
public static class KXJsonExtensions
{
    public static string? SerializeToJson(this object? record) => KXJsonHelper.Serialize(record);
}
