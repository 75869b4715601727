namespace Qorvanguard.Engine;

/// <summary>A component that can be switched on and off by itself.</summary>
public abstract class Behaviour : Component
{
    internal bool enabled = true;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            UiChanged();
            if (this is GameBehaviour gb && !IsDestroyed) Activation.EnabledChanged(gb);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.activeInHierarchy;
}
