using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>A path over the walkable ground as its corners, start first. Made once and refilled by each path query.</summary>
public sealed class NavPath
{
    Vector3[] corners = new Vector3[16];

    public int CornerCount { get; private set; }
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public ReadOnlySpan<Vector3> Corners => new(corners, 0, CornerCount);

    /// <summary>The summed length between consecutive corners (0 below two corners).</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal Vector3 this[int i] => corners[i];

    internal void Add(Vector3 p)
    {
        if (CornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[CornerCount++] = p;
    }

    internal void Reverse(int from) => Array.Reverse(corners, from, CornerCount - from);
}
