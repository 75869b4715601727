namespace Qorvanguard.Engine;

/// <summary>A component that places its children: once when it starts and on the frame after <see cref="RepositionNow"/> is set.</summary>
public abstract class UIRepositioner : GameBehaviour
{
    public bool RepositionNow { get; set; }

    /// <summary>Places the children at once.</summary>
    public abstract void Reposition();

    protected internal override void Start() => Reposition();

    protected internal override void Update()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }
}
