namespace Qorvanguard.Engine;

/// <summary>How a collider's world pose is held: a swept sphere (sphere or capsule), a turned box, or an upright prism.</summary>
internal enum ColliderShape { Round, Box, Prism }
