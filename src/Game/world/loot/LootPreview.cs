/*
 * Switches an object's active flag only when it differs, so repeated calls are harmless;
 * subclasses override both methods to add effects.
 */
using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>An object the reward preview camera shows.</summary>
public class LootPreview : GameBehaviour
{
    public virtual void EnablePreview()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public virtual void DisablePreview()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
