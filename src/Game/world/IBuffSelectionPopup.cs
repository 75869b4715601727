namespace Qorvanguard.Game.World;

/// <summary>The buff selection popup as the buff manager drives it; the screens provide the real one.</summary>
public interface IBuffSelectionPopup
{
    /// <summary>
    /// Shows the cards of the buffs of the kind for the territory; the callback gets the territory and a copy of the
    /// chosen buff. The kind is given, not read from the cards: a kind with no offers still shows its own times.
    /// </summary>
    void Show(string titleKey, Buff.Type buffType, IReadOnlyList<Buff> buffs, Qorvanguard.Game.Rules.Adventures.eTerritories territory,
        Action<Qorvanguard.Game.Rules.Adventures.eTerritories, Buff> onSelect);

    void Refresh();

    void Close();
}
