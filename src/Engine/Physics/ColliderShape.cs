namespace Qorvanguard.Engine;

/// <summary>How a collider's world pose is held: a swept sphere (sphere or capsule) or a turned box.</summary>
internal enum ColliderShape { Round, Box }
