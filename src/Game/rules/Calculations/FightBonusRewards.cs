namespace Qorvanguard.Game.Rules.Calculations;

/// <summary>The fight-end bonus rewards of one game mode.</summary>
public class FightBonusRewards
{
    public eGameMode mode = eGameMode.NONE;
    public List<BonusReward> rewards = [];

    public bool IsValid => mode != eGameMode.NONE && rewards is { Count: > 0 };
}
