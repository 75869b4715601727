namespace Qorvanguard.Game.Quests;

/// <summary>The achievement manager's character-collection notifications (counts of owned records).</summary>
public class AchivementManager
{
    public event Action<int>? OnCharacterCollect;
    public event Action<int>? OnLegendaryCharacterUnlock;

    public void RaiseCharacterCollect(int count) => OnCharacterCollect?.Invoke(count);
    public void RaiseLegendaryCharacterUnlock(int count) => OnLegendaryCharacterUnlock?.Invoke(count);
}
