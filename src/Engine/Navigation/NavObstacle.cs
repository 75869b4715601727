namespace Qorvanguard.Engine;

/// <summary>A round obstacle cut out of the walkable ground while enabled (pillars, rocks). Read when it is switched on or changed.</summary>
public sealed class NavObstacle : GameBehaviour
{
    float radius = 0.5f;
    internal bool registered;

    public float Radius { get => radius; set { radius = MathF.Max(0f, value); Refresh(); } }

    protected internal override void OnEnable() { registered = true; NavMesh.AddObstacle(this); }
    protected internal override void OnDisable() { registered = false; NavMesh.RemoveObstacle(this); }

    /// <summary>Re-reads the position after the obstacle was moved.</summary>
    public void Refresh()
    {
        if (registered) NavMesh.MarkDirty();
    }
}
