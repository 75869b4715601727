namespace Qorvanguard.Game.Combat;

/// <summary>
/// What the fight tutorials tell the fight panels: the input filter (the input panel lets through only the expected
/// touch on the expected target; the last filter is kept so scripted players and tests can read it) and the
/// specials panel's tutorial and blocking.
/// </summary>
public static class FightTutorialEvents
{
    public static event Action<TutorialInputType, UnitController?>? OnTutorialInputEvent;

    /// <summary>The specials panel points at its special for the lesson (true) or stops.</summary>
    public static event Action<bool>? OnSpecialTutorialEvent;

    /// <summary>(blocked, instant): the specials panel refuses or accepts specials.</summary>
    public static event Action<bool, bool>? OnSpecialBlockedEvent;

    public static bool SpecialBlocked { get; private set; }

    public static void RaiseSpecialTutorial(bool on) => OnSpecialTutorialEvent?.Invoke(on);

    public static void RaiseSpecialBlocked(bool blocked, bool instant)
    {
        SpecialBlocked = blocked;
        OnSpecialBlockedEvent?.Invoke(blocked, instant);
    }

    public static TutorialInputType Type { get; private set; } = TutorialInputType.NONE;
    public static UnitController? Target { get; private set; }

    public static void Raise(TutorialInputType type, UnitController? target)
    {
        Type = type;
        Target = type is TutorialInputType.NONE or TutorialInputType.INVALID ? null : target;
        OnTutorialInputEvent?.Invoke(Type, Target);
    }

    /// <summary>Whether a touch of this kind on this unit may pass (null: a ground touch).</summary>
    public static bool Allows(TutorialInputType touch, UnitController? unit) => Type switch
    {
        TutorialInputType.NONE => true,
        TutorialInputType.INVALID => false,
        _ => touch == Type && (Target is null || ReferenceEquals(Target, unit)),
    };

    /// <summary>Whether an attack on the unit is the touch the lesson now showing asks for.</summary>
    public static bool Asks(UnitController unit, UnitController.UnitAttackType attack) =>
        Target is not null && ReferenceEquals(Target, unit) && Type switch
        {
            TutorialInputType.TAP_SINGLE => attack == UnitController.UnitAttackType.FAST,
            TutorialInputType.TAP_DOUBLE => attack == UnitController.UnitAttackType.FINISHER,
            TutorialInputType.SWIPE => attack == UnitController.UnitAttackType.DIFFUSE,
            _ => false,
        };

    internal static void ResetForTests()
    {
        OnTutorialInputEvent = null;
        OnSpecialTutorialEvent = null;
        OnSpecialBlockedEvent = null;
        SpecialBlocked = false;
        Type = TutorialInputType.NONE;
        Target = null;
    }
}
