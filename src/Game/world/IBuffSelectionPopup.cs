namespace Qorvanguard.Game.World;

/// <summary>The buff selection popup as the buff manager drives it; the screens provide the real one.</summary>
public interface IBuffSelectionPopup
{
    /// <summary>Shows the cards of the buffs for the territory; the callback gets the territory and a copy of the chosen buff.</summary>
    void Show(string titleKey, IReadOnlyList<Buff> buffs, Qorvanguard.Game.Rules.Adventures.eTerritories territory,
        Action<Qorvanguard.Game.Rules.Adventures.eTerritories, Buff> onSelect);

    void Refresh();

    void Close();
}
