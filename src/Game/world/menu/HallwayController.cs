using Qorvanguard.Engine;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.World;

/// <summary>The hallway's arches: a pulse, a rarity fade and back to idle.</summary>
public sealed class HallwayController : GameBehaviour
{
    public StateColorAnimator? anim;

    public void PlayPulse(bool entry) => anim?.Play(entry ? "Pulse" : "Pulse_Exit");
    public void PlayFade(RarityType rarity, float time) => anim?.Play("Fade_" + Rarity.Suffix((int)rarity), 0, time);
    public void ResetFade() => anim?.Play("Idle");
}
