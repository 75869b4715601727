using Qorvanguard.Game.Player.Save;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The achievement manager: the character-collection notifications (counts of owned records) and its save
/// section, kept whole until the achievement handlers read it.
/// </summary>
public class AchivementManager : KeptMapSection
{
    public event Action<int>? OnCharacterCollect;
    public event Action<int>? OnLegendaryCharacterUnlock;
    public event Action<int>? OnKillingEnemies;
    public event Action<int>? OnUsingSpMoves;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void RaiseCharacterCollect(int count) => OnCharacterCollect?.Invoke(count);
    public void RaiseLegendaryCharacterUnlock(int count) => OnLegendaryCharacterUnlock?.Invoke(count);
    public void RaiseKillingEnemies(int count) => OnKillingEnemies?.Invoke(count);
    public void RaiseUsingSpMoves(int count) => OnUsingSpMoves?.Invoke(count);
}
