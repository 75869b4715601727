namespace Qorvanguard.Game.Combat;

/// <summary>A clip whose length the unit animation looks up: stored under <see cref="Trigger"/>, found by the base clip name <see cref="Clip"/>.</summary>
public readonly record struct UnitAnimationClip(string Trigger, string Clip);
