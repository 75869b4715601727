namespace Qorvanguard.Game.Player.Save;

/// <summary>An owner of a text section of the save (the saved teams).</summary>
public interface ISaveTextSection
{
    string Pack();

    void Load(string? text);
}
