using Qorvanguard.Game.Rules.Characters;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The menu scene's pedestal as the squad screen drives it: the character shown (None clears it), the unit
/// effects and pulses of a presentation, and the model's turning. Until the menu scene exists they are recorded.
/// </summary>
public static class MenuPreview
{
    public static event Action<ePlayerCharacter>? OnUnitPreviewEvent;
    public static event Action<string, bool>? OnUnitEffectEvent;
    /// <summary>The pedestal's own turning on or off (off while the player holds the character).</summary>
    public static event Action<bool>? OnAutoRotateEvent;
    /// <summary>A horizontal drag over the character, to spin the pedestal.</summary>
    public static event Action<float>? OnDragEvent;

    static bool autoRotate;

    public static ePlayerCharacter Shown { get; private set; } = ePlayerCharacter.None;
    public static bool AutoRotate
    {
        get => autoRotate;
        set
        {
            autoRotate = value;
            OnAutoRotateEvent?.Invoke(value);
        }
    }
    public static float Rotation { get; private set; }
    /// <summary>The last effects asked for, newest last; only the last <see cref="EffectsKept"/> are kept, as presentations go on all run.</summary>
    public static readonly List<string> Effects = [];
    public const int EffectsKept = 64;

    public static void Raise(ePlayerCharacter c)
    {
        Shown = c;
        OnUnitPreviewEvent?.Invoke(c);
    }

    public static void Effect(string effect, bool on)
    {
        if (Effects.Count >= EffectsKept) Effects.RemoveAt(0);
        Effects.Add(effect + (on ? "+" : ""));
        OnUnitEffectEvent?.Invoke(effect, on);
    }

    public static void Drag(float dx)
    {
        Rotation = (Rotation - dx * 0.5f) % 360f;
        OnDragEvent?.Invoke(dx);
    }

    internal static void ResetForTests()
    {
        Shown = ePlayerCharacter.None;
        autoRotate = false;
        Rotation = 0f;
        Effects.Clear();
        OnUnitPreviewEvent = null;
        OnUnitEffectEvent = null;
        OnAutoRotateEvent = null;
        OnDragEvent = null;
    }
}
