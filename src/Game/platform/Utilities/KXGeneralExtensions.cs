namespace Qorvanguard.Game.Platform.Utilities;

/// <summary>Null-or-empty tests for any collection (list, array, dictionary, set).</summary>
public static class KXGeneralExtensions
{
    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? collection) => collection is null || !collection.Any();

    public static bool IsNotNullOrEmpty<T>(this IEnumerable<T>? collection) => !IsNullOrEmpty(collection);
}
