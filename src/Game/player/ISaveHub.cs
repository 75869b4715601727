namespace Qorvanguard.Game.Player;

/// <summary>The save hub as the profile uses it: save requests and the saved sections.</summary>
public interface ISaveHub
{
    /// <summary>An unforced call only marks the save for the next flush.</summary>
    void Save(bool forcedLocal, bool forcedServer);

    /// <summary>The saved section of that key, or null.</summary>
    IDictionary<string, object?>? GetSavedData(string key);
}
