using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// A product tile on screens outside the store: a product with bundle items buys through the store; one without is
/// handed to the header's purchase (the fight screens' own buys are theirs).
/// </summary>
public sealed class PanelMenuStoreProduct : PanelMenuStoreObject
{
    public UISprite? spriteHilight;

    public override void OnButton_Select()
    {
        if (Product is { bundleitems.Count: > 0 }) base.OnButton_Select();
        else if (Product is { } p) PanelMenuPlayer.RaisePurchase(p);
    }

    public void OnPopupOKButton(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);
}

public static class PanelMenuStoreProductExtension
{
    /// <summary>Lights the tile at index and no other.</summary>
    public static void Hilight(this List<PanelMenuStoreProduct> storeProducts, int index)
    {
        for (int i = 0; i < storeProducts.Count; i++)
            storeProducts[i].spriteHilight?.GameObject.SetActive(i == index);
    }
}

/// <summary>A defence squad member's tile; its rarity colour rule also serves the card widget of the card screens.</summary>
public sealed class PanelMenuDefenseSquadObject : GameBehaviour
{
    public enum edefenseSquadstate { CHAR = 0, EMPTY = 1, LOCKED = 2 }

    public UISprite? spriteCharacter, spriteBackground, spriteWeapon;
    public GameObject? statusLocked, statusSelect;
    public UILabel? labelName, labelCombatrating;
    public bool highlighted;
    public ePlayerCharacter _id = ePlayerCharacter.None;
    public int index;
    public edefenseSquadstate state = edefenseSquadstate.LOCKED;

    /// <summary>(slot index) a slot was picked; the versus screen listens.</summary>
    public static event Action<int>? OnVersusDefenseSelectEvent;

    public void Initiate(int i) => index = i;

    public void InitSquad(ePlayerCharacter e)
    {
        _id = e;
        if (GameManager.PlayerData?.GetCharacter(e) is { } data) RefreshSquad(data);
    }

    public void RefreshSquad(Qorvanguard.Game.Player.Owned.PlayerCharacterData data)
    {
        var stat = data.StatData;
        if (labelName is not null) labelName.Text = stat?.Name ?? "";
        if (spriteWeapon is not null) spriteWeapon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(stat?.Weapon ?? CharacterStatData.WeaponType.NONE);
        if (labelCombatrating is not null) labelCombatrating.Text = (stat?.GetCombatRating(data.Level) ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshSquad() { }

    public void EmptySquadObject()
    {
        _id = ePlayerCharacter.None;
        if (labelName is not null) labelName.Text = "";
        if (spriteBackground is not null) spriteBackground.Color = Color.White;
    }

    public void HighlightSquad(bool highlight)
    {
        highlighted = highlight;
        var rarity = BalanceData.PlayerStats?.GetCharacterData(_id)?.Rarity ?? Rarity.COMMON;
        if (spriteBackground is not null) spriteBackground.Color = GetRarityColor(rarity, highlight);
    }

    /// <summary>The rarity's colour; halved in every channel when not highlighted; always opaque.</summary>
    public static Color GetRarityColor(Rarity rarity, bool highlighted)
    {
        var c = UIManager.GetRarityColor(rarity);
        if (!highlighted) c = new Color((byte)(c.R / 2), (byte)(c.G / 2), (byte)(c.B / 2), c.A);
        return new Color(c.R, c.G, c.B, (byte)255);
    }

    public void OnButton_Select() => OnVersusDefenseSelectEvent?.Invoke(index);
}
