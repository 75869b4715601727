using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A level's camera bounds marker: its local scale spans the area and <see cref="offset"/> pulls each side in
/// (minimum x, minimum z, maximum x, maximum z); the marker's position plays no part.
/// </summary>
public sealed class CameraBounds : GameBehaviour
{
    public float[] offset = [0f, 4f, 4f, 0f];

    /// <summary>(minimum x, minimum z, maximum x, maximum z).</summary>
    public System.Numerics.Vector4 Bounds
    {
        get
        {
            var s = Transform.LocalScale;
            return new(offset[0] - s.X / 2f, offset[1] - s.Y / 2f, s.X / 2f - offset[2], s.Y / 2f - offset[3]);
        }
    }
}
