/*
 * Draws one buff offer from its Model and passes taps on to the selection popup. Init and Refresh
 * update the Model first, then Show copies its texts and icons to whichever widgets the layout
 * has. A tap doesn't select the card itself: it raises a highlight with the card's index, and the
 * popup answers by calling SelectBuffCard on the old and the new card.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The buff card's widgets over the world's card model: name, stock, description and, only while selected and
/// activatable, the choose button with its price or hire label. Selection raises the card's body to 0, else -70.
/// </summary>
public class PanelMenuBuffCard : GameBehaviour
{
    public const float SelectSeconds = 0.5f;

    public readonly PanelMenuBuffObject Model = new();

    public Transform? body;
    public UILabel? labelName;
    public UILabel? labelAmount;
    public UILabel? labelInformation;
    public UILabel? labelCurrency;
    public UISprite? spriteCurrency;
    public UISprite? spriteIcon;
    public GameObject? objButtonBuy;
    public GameObject? objCurrency;
    public GameObject? objHire;
    bool selected;

    public int Index => Model._index;
    public bool Selected => selected;
    public bool ChooseShown => objButtonBuy is { ActiveSelf: true };

    public void Init(int i, Buff buffData)
    {
        Model.Init(i, buffData);
        Show();
    }

    public void Refresh()
    {
        Model.Refresh();
        Show();
    }

    /// <summary>
    /// Must run after a change to the Model or to selected, since the widgets are not bound to
    /// either.
    /// </summary>
    void Show()
    {
        static void Set(UILabel? l, string t) { if (l is not null) l.Text = t; }
        Set(labelName, Model.LabelName);
        Set(labelAmount, Model.LabelAmount);
        Set(labelInformation, Model.LabelInformation);
        Set(labelCurrency, Model.LabelCurrency);
        if (spriteCurrency is not null && Model.CurrencyIcon.Length > 0) spriteCurrency.SpriteName = Model.CurrencyIcon;
        if (spriteIcon is not null && Model.BuffData is { } shown) spriteIcon.SpriteName = shown.BuffType == Buff.Type.Income_Boost ? "cog_item" : "protection_item";
        // Without buff data the offer counts as not allowed, which hides the button, the price and
        // the hire label together.
        bool allowed = Model.BuffData is { } b && BuffManager.Instance.CanActivateBuff(b);
        objButtonBuy?.SetActive(allowed && selected);
        // Stock decides between the two: an Amount of 0 shows the price, any other the hire label.
        objCurrency?.SetActive(allowed && Model.Amount == 0);
        objHire?.SetActive(allowed && Model.Amount != 0);
    }

    public void SelectBuffCard(bool select, bool instant)
    {
        // The flag and the Model are set first, because the tween reads Model.TargetY and Show
        // reads selected.
        selected = select;
        Model.SelectBuffCard(select, instant);
        var t = body ?? Transform;
        var tween = TweenPosition.Begin(t.GameObject, instant ? 0f : SelectSeconds, new Vector3(t.LocalPosition.X, Model.TargetY, 0f));
        tween.Ease = Ease.EaseInOut;
        Show();
    }

    /// <summary>A tap on the card.</summary>
    public void OnClick()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelPopupBuffSelection.RaiseHighlight(Index);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // Raises nothing when the Model gives no copy.
        if (Model.SelectedCopy() is { } copy) PanelPopupBuffSelection.RaiseSelect(copy);
    }
}
