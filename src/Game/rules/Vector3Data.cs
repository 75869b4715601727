namespace Qorvanguard.Game.Rules;

/// <summary>Three floats as the balance files write them: {"x", "y", "z"}.</summary>
public struct Vector3Data
{
    public float x;
    public float y;
    public float z;

    public Vector3Data(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }
}
