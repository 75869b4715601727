namespace Qorvanguard.Engine;

/// <summary>A component that adds to the frame's 3D picture while it is enabled in an active object.</summary>
public abstract class SceneRenderer : GameBehaviour
{
    internal int rendererIndex = -1;

    /// <summary>Adds this frame's commands; called once per frame after the late frame.</summary>
    public abstract void Draw(SceneDrawList list);

    protected internal override void OnEnable() => Scene3D.AddRenderer(this);
    protected internal override void OnDisable() => Scene3D.RemoveRenderer(this);
}
