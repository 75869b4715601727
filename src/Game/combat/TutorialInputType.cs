namespace Qorvanguard.Game.Combat;

/// <summary>Which touches a fight tutorial lets through: every one, a swipe, a tap, a double tap, or none.</summary>
public enum TutorialInputType { NONE = 0, SWIPE = 1, TAP_SINGLE = 2, TAP_DOUBLE = 3, INVALID = 4 }
