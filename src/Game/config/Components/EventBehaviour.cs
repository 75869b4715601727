using Qorvanguard.Engine;

namespace Qorvanguard.Game.Config.Components;

/// <summary>Fires its event lists when enabled and disabled.</summary>
public class EventBehaviour : GameBehaviour
{
    public ConfigEvent EnableEvents = new();
    public ConfigEvent DisableEvents = new();

    protected override void OnEnable() => EnableEvents.Invoke();
    protected override void OnDisable() => DisableEvents.Invoke();
}
