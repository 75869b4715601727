using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// A shape in the collision world on its object's layer. It takes part in queries while it is enabled on an
/// active object. Its world pose is read from the transform when the world syncs (once per frame before the
/// first query, or on <see cref="Physics.SyncTransforms"/>).
/// </summary>
public abstract class Collider : GameBehaviour
{
    internal int physicsIndex = -1;
    internal ColliderShape shape;
    // Round shapes: the core segment and the radius. Boxes: centre, rotation and half extents.
    internal Vector3 segA, segB, boxCenter, boxHalf;
    internal Quaternion boxRotation = Quaternion.Identity, boxInverse = Quaternion.Identity;
    internal float radius;
    // Prisms: the outline's world x-z corners and the world heights of its floor and top.
    internal Vector2[] prism = [];
    internal float prismBottom, prismTop;
    // A world box around the whole shape, for the quick reject.
    internal Vector3 boundsMin, boundsMax;

    public int Layer => GameObject.Layer;

    protected internal override void OnEnable() => Physics.Add(this);
    protected internal override void OnDisable() => Physics.Remove(this);

    /// <summary>Reads the world pose from the transform.</summary>
    internal abstract void Sync();

    /// <summary>Shape parameters changed: the world re-reads every pose before the next query.</summary>
    protected void Changed() => Physics.MarkDirty();

    /// <summary>The point of the shape (as of the last sync) nearest to p; p itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (shape == ColliderShape.Box) return CollisionMath.ClosestOnBox(p, boxCenter, boxRotation, boxInverse, boxHalf);
        if (shape == ColliderShape.Prism) return CollisionMath.ClosestOnPrism(p, prism, prismBottom, prismTop);
        var c = CollisionMath.ClosestOnSegment(p, segA, segB);
        var v = p - c;
        float len = v.Length();
        return len <= radius ? p : c + v * (radius / len);
    }

    internal void SetRound(Vector3 a, Vector3 b, float r)
    {
        shape = ColliderShape.Round;
        segA = a; segB = b; radius = r;
        boundsMin = Vector3.Min(a, b) - new Vector3(r);
        boundsMax = Vector3.Max(a, b) + new Vector3(r);
    }

    /// <summary>Takes <see cref="prism"/> as filled; the box fields hold its upright bounding box, which sweeps use.</summary>
    internal void SetPrism(float bottom, float top)
    {
        shape = ColliderShape.Prism;
        prismBottom = bottom; prismTop = top;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var q in prism) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        if (prism.Length == 0) min = max = Vector2.Zero;
        boxRotation = boxInverse = Quaternion.Identity;
        boundsMin = new Vector3(min.X, bottom, min.Y);
        boundsMax = new Vector3(max.X, top, max.Y);
        boxCenter = (boundsMin + boundsMax) * 0.5f;
        boxHalf = (boundsMax - boundsMin) * 0.5f;
    }

    internal void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        shape = ColliderShape.Box;
        boxCenter = center; boxRotation = rotation; boxInverse = Quaternion.Inverse(rotation); boxHalf = half;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        boundsMin = center - extent;
        boundsMax = center + extent;
    }
}
