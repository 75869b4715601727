namespace Qorvanguard.Game.Rules;

/// <summary>Two floats as the balance files write them: {"x", "y"}.</summary>
public struct Vector2Data
{
    public float x;
    public float y;

    public Vector2Data(float x, float y) { this.x = x; this.y = y; }
}
