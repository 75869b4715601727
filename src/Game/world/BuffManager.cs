namespace Qorvanguard.Game.World;

/// <summary>
/// The territory buffs' save text. The buff manager starts when the app first enters the menu; before that there
/// is no instance and savers keep the text they loaded.
/// </summary>
public abstract class BuffManager
{
    public static BuffManager? Instance { get; set; }

    /// <summary>The buff save data as JSON text.</summary>
    public abstract string GetJson();

    /// <summary>Restores the buffs from their save text.</summary>
    public virtual void LoadJson(string text) { }

    internal static void ResetForTests() => Instance = null;
}
