using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>A chest in the preview camera: its glow and open burst start 0.75 s of real time after it is shown.</summary>
public sealed class ChestPreview : LootPreview
{
    public const float EffectDelay = 0.75f;

    public ParticleEffect? vfxIdle, vfxOpen;
    eChestType _type = eChestType.NONE;

    public eChestType Type => _type;

    public void InitChest(eChestType type)
    {
        _type = type;
        DisablePreview();
    }

    public override void EnablePreview()
    {
        GameObject.SetActive(true);
        StopAllRoutines();
        StartRoutine(DelayedEnablePreview());
    }

    public override void DisablePreview()
    {
        StopAllRoutines();
        vfxIdle?.Stop(true);
        vfxOpen?.Stop(true);
        GameObject.SetActive(false);
    }

    IEnumerator DelayedEnablePreview()
    {
        yield return WaitRealSeconds.For(EffectDelay);
        vfxIdle?.Play();
        vfxOpen?.Play();
    }
}
