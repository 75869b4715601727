/*
 * Turns rotBase about its Y axis each frame and passes rarity and effect requests on to an
 * animator and three particle effects. Update hands the frame time to Step, which sums autoSpeed
 * and dragSpeed, both in degrees per second. InitRotation and ResetRotation set a fixed yaw and
 * zero both speeds, so the top stands still until EnableRotation(true) or a new SetRotation.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.World;

/// <summary>
/// The character pedestal: its top turns 30°/s on its own, a drag spins it (−35°/s per unit, within ±5000, decaying
/// ×10 per second), and its glow plays the rarity's entry, idle and exit states.
/// </summary>
public sealed class PedestalController : GameBehaviour
{
    public enum PedestalEffect { UPGRADE = 0, ENERGY_UP = 1, ENERGY_DOWN = 2 }

    public const float SPEED_ROT = 30f, SPEED_ROT_INPUT = -35f, DRAG_LERP = 10f, MAX_DRAG_LERP = 5000f;

    public GameObject? lootBase, rotBase;
    public ParticleEffect? effectLevelUp, effectEnergyUp, effectEnergyDown;
    public float autoSpeed = SPEED_ROT;
    public float dragSpeed;
    public StateColorAnimator? anim;

    public void PlayEffect(PedestalEffect effect, bool stop)
    {
        var e = effect switch
        {
            PedestalEffect.UPGRADE => effectLevelUp,
            PedestalEffect.ENERGY_UP => effectEnergyUp,
            PedestalEffect.ENERGY_DOWN => effectEnergyDown,
            _ => null,
        };
        if (e is null) return;
        if (stop) e.Stop(); else e.Play();
    }

    /// <summary>
    /// Suffix returns Common for NONE, so NONE plays Entry_Common.
    /// </summary>
    public void PlayEntry(RarityType rarity) => anim?.Play("Entry_" + Rarity.Suffix((int)rarity));
    public void PlayIdle(RarityType rarity) => anim?.Play("Idle_" + Rarity.Suffix((int)rarity));
    public void PlayExit(RarityType rarity) => anim?.Play("Exit_" + Rarity.Suffix((int)rarity));
    public void StopIdle() => anim?.Play("Idle");

    public void InitRotation() => Turn(160f);
    public void ResetRotation() => Turn(180f);

    void Turn(float yaw)
    {
        if (rotBase is not null) rotBase.Transform.LocalRotation = MathX.FromEuler(new Vector3(0f, yaw, 0f));
        autoSpeed = 0f;
        dragSpeed = 0f;
    }

    public void EnableRotation(bool on) => autoSpeed = on ? SPEED_ROT : 0f;

    /// <summary>
    /// Replaces the drag speed instead of adding to it, and ignores y; x = 2 gives −70°/s, and the
    /// clamp takes hold past about ±143.
    /// </summary>
    public void SetRotation(float x, float y) => dragSpeed = Math.Clamp(x * SPEED_ROT_INPUT, -MAX_DRAG_LERP, MAX_DRAG_LERP);

    /// <summary>The top's yaw in degrees.</summary>
    public float Yaw => rotBase is null ? 0f : MathX.ToEuler(rotBase.Transform.LocalRotation).Y;

    protected override void Update() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        // Decay comes before the turn: at dt 0.02 a drag of −70 drops to −56, and with autoSpeed
        // 30 the top turns −26 × 0.02 = −0.52°.
        dragSpeed = MathX.Lerp(dragSpeed, 0f, dt * DRAG_LERP);
        if (rotBase is null) return;
        float turn = (autoSpeed + dragSpeed) * dt * MathX.Deg2Rad;
        // Normalising keeps rounding errors from building up over many frames.
        rotBase.Transform.LocalRotation = Quaternion.Normalize(rotBase.Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
    }
}
