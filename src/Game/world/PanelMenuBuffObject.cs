using System.Globalization;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.World;

/// <summary>
/// One buff card of the selection popup: what it shows for its buff and the player's holdings. The popup's
/// layout binds these texts and switches; the card's own tween is the popup's.
/// </summary>
public class PanelMenuBuffObject
{
    public int _index = -1;
    public Buff? BuffData;
    public int Amount;

    public string LabelName = "";
    public string LabelAmount = "";
    public string LabelInformation = "";
    public string LabelCurrency = "";
    public string CurrencyIcon = "";
    public bool ButtonBuy, CurrencyLabel, HireLabel;
    /// <summary>The card's resting height: 0 when selected, -70 otherwise.</summary>
    public float TargetY = -70f;

    public void Init(int i, Buff buffData)
    {
        BuffData = buffData;
        _index = i;
        Refresh();
    }

    public void Refresh()
    {
        if (BuffData is not { } buff) return;
        var manager = BuffManager.Instance;
        bool can = manager.CanActivateBuff(buff);
        Amount = manager.Inventory.GetBuffCount(buff.BuffID);
        LabelName = buff.BuffID;
        LabelAmount = string.Format(CultureInfo.InvariantCulture, "x{0}{1}", Amount, Amount >= 100 ? "+" : "");
        LabelInformation = buff.BuffType == Buff.Type.Territory_Protection
            ? string.Format(CultureInfo.InvariantCulture, "Get protection for {0} sec.", buff.Duration)
            : string.Format(CultureInfo.InvariantCulture, "+{0}%{1} Boost for {2} sec.", buff.Amount, "\n", buff.Duration);
        ButtonBuy = can;
        if (!can) return;
        CurrencyLabel = Amount == 0;
        HireLabel = Amount != 0;
        if (Amount == 0)
        {
            CurrencyIcon = buff.Cost.Type == eCurrency.Gems ? "Gem" : "Gold";
            LabelCurrency = "Buy " + buff.Cost.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The card the popup hands to its callback: a copy, so the configured buff is never started itself.</summary>
    public Buff? SelectedCopy() => _index >= 0 ? BuffData?.Copy() : null;

    public void SelectBuffCard(bool select, bool instant)
    {
        TargetY = select ? 0f : -70f;
        ButtonBuy = select;
    }
}
