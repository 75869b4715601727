using Qorvanguard.Engine;

namespace Qorvanguard.Game.Combat;

/// <summary>A decal material: its name and the colour the flat disc takes.</summary>
public sealed record BloodMaterial(string Name, Color Color);
