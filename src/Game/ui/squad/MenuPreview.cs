using System.Numerics;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.World;
using PedestalEffect = Qorvanguard.Game.World.PedestalController.PedestalEffect;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The menu scene's pedestal as the squad screens drive it: the character shown (None clears it), the unit effects,
/// pulses and resets of a presentation, and the model's turning. Each goes to the menu scene's own events; the
/// pedestal the scene answers a preview with is kept for the turning.
/// </summary>
public static class MenuPreview
{
    public static event Action<ePlayerCharacter>? OnUnitPreviewEvent;

    public static ePlayerCharacter Shown { get; private set; } = ePlayerCharacter.None;
    /// <summary>The pedestal the menu scene answered the last preview with; null before the first answer.</summary>
    public static PedestalController? Pedestal => pedestal is { IsDestroyed: false } p ? p : null;
    static PedestalController? pedestal;
    /// <summary>The last effects asked for, newest last ("+" marks a stop); only the last <see cref="EffectsKept"/> are kept.</summary>
    public static readonly List<string> Effects = [];
    public const int EffectsKept = 64;

    public static void Raise(ePlayerCharacter c)
    {
        Shown = c;
        OnUnitPreviewEvent?.Invoke(c);
        MenuManager.RaiseUnitPreview(c, OnPedestal);
    }

    static void OnPedestal(PedestalController? p)
    {
        if (p is not null) pedestal = p;
    }

    public static void Effect(PedestalEffect effect, bool stop)
    {
        Note(effect.ToString(), stop);
        MenuManager.RaiseUnitEffect(effect, stop);
    }

    public static void Pulse(CharacterStatData.RarityType rarity, bool exit)
    {
        Note("PULSE", exit);
        MenuManager.RaiseUnitPulse(rarity, exit);
    }

    /// <summary>Takes the character off the pedestal (the fight-start presentation's end).</summary>
    public static void Reset(ePlayerCharacter c)
    {
        Note("RESET", false);
        MenuManager.RaiseUnitReset(c);
    }

    static void Note(string name, bool stop)
    {
        if (Effects.Count >= EffectsKept) Effects.RemoveAt(0);
        Effects.Add(name + (stop ? "+" : ""));
    }

    /// <summary>The pedestal's own turning, on or off; nothing before the scene has answered a preview.</summary>
    public static bool AutoRotate
    {
        get => Pedestal is { autoSpeed: > 0f };
        set => Pedestal?.EnableRotation(value);
    }

    /// <summary>The information view's start pose: turned to 160° and still.</summary>
    public static void InitRotation() => Pedestal?.InitRotation();

    /// <summary>Back to facing the camera and still.</summary>
    public static void ResetRotation() => Pedestal?.ResetRotation();

    public static void Drag(Vector2 delta) => Pedestal?.SetRotation(delta.X, delta.Y);

    internal static void ResetForTests()
    {
        Shown = ePlayerCharacter.None;
        pedestal = null;
        Effects.Clear();
        OnUnitPreviewEvent = null;
    }
}
