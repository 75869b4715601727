namespace Qorvanguard.Game.Platform;

/// <summary>
/// The game's own online data (the embedded stand-in's database in the data folder) could not be opened or
/// written. No retry of the connection mends it, so the screens that would say the connection is lost say this and
/// where instead. The host that starts the stand-in sets the source.
/// </summary>
public static class OwnDataFailure
{
    public const string TitleKey = "k_POP_OWN_DATA_T", TextKey = "k_POP_OWN_DATA";

    /// <summary>The database and the error when the embedded stand-in could not start on it; null otherwise.</summary>
    public static Func<(string Database, string Error)?> Source = static () => null;

    public static (string Database, string Error)? Current => Source();


    internal static void ResetForTests() => Source = static () => null;
}
