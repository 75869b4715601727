namespace Qorvanguard.Game.Rules.Missions;

/// <summary>
/// Where the mission rules find the player's owned characters, in the profile's order. Null source or null
/// answer: there is no player profile. The profile sets the source when it exists.
/// </summary>
public static class OwnedCharacters
{
    public static Func<IReadOnlyList<IOwnedCharacterView>?>? Source { get; set; }

    public static IReadOnlyList<IOwnedCharacterView>? Get() => Source?.Invoke();
}
