/*
 * Filters the store purchases that the manager forwards through OnPurchase and adds the bought
 * quantity to the record when the product passes Counts.
 */
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Quests;

/// <summary>Store purchases of super store chests: chest products whose first bundle item is that chest.</summary>
public sealed class Purchase : AchievementHandlerBase
{
    public Purchase(AchievementBase record, AchivementManager manager) : base(record, manager) => Report();

    public override void RegisterCallBack()
    {
        if (!m_isRegister) manager.OnPurchase += OnCondition;
        base.RegisterCallBack();
    }

    public override void DeRegisterCallBack()
    {
        if (m_isRegister) manager.OnPurchase -= OnCondition;
        base.DeRegisterCallBack();
    }

    /// <summary>
    /// Examines the first bundle item alone: a super store chest in second place does not count,
    /// and a null product or an empty bundle gives false.
    /// </summary>
    public static bool Counts(UIProduct? product) =>
        product is { category: UIProductCategory.CHEST, bundleitems: [{ chest: eChestType.SUPER_STORE }, ..] };

    public void OnCondition(UIProduct productUnlock, int cnt) => Apply(() =>
    {
        if (Counts(productUnlock)) UpdateProgress(cnt, true);
    });
}
