/*
 * Turns one reward cell into one of three forms and remembers what a tap should explain. Display
 * picks the form for a chest entry and calls EnableCharacter, EnableRewards or EnableGenericCards;
 * each goes through Show, which switches the matching widget on and the other two off, then fills
 * its sprites and labels. These methods also record the kind and its detail (character id, reward
 * type, rarity or weapon), and OnButton_Select reads that record to choose the popup. A cell
 * therefore has to be filled before a tap on it has something to explain.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// One thing a chest or offer can give: a character card, a rarity or weapon card, or an item with its amount. A
/// tap shows what it stands for (an item's information, or the character, rarity or weapon information).
/// </summary>
public sealed class PanelMenuStoreRewardObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuStoreRewardObject";
    public const string goldIcon = "Gold", gemIcon = "Gem";

    /// <summary>
    /// The kind of content last shown; it decides which popup a tap opens and which of the detail
    /// fields below is read.
    /// </summary>
    public enum eStoreRewardType { None = 0, Character = 1, Rarity = 2, Weapon = 3, Item = 4 }

    public eStoreRewardType stroreRewardType;
    public ePlayerCharacter _id;
    public eRewardType rewardType = eRewardType.NONE;
    public Rarity StoreRarityType { get; set; }
    public Weapon StoreWeaponType { get; set; }
    public UICollider? collider;
    /// <summary>
    /// Local scales applied to the reward icon by kind of reward; the heal scale also serves the
    /// energy kinds, and the gold scale also serves experience.
    /// </summary>
    public float keyIconScaleValue = 1.7f, goldIconScaleValue = 0.8f, gemIconScaleValue = 0.8f, healIconScaleValue = 0.8f, reviveIconScaleValue = 0.7f;

    public GameObject? widgetCharacter, widgetGenericCards, widgetRewards, objInfo;
    public UILabel? labelCharName, labelCharRating, labelCount, labelInfo;
    public UISprite? spriteCharBg, spriteCharIcon, spriteCharWeapon, spriteWeaponFrame, spriteWeaponAdvantage, spriteGradient;
    public UISprite? spriteGenericBG, spriteGenericIcon, spriteIcon;
    public UIWidget? widgetCount;

    public string CountText => labelCount?.Text ?? "";
    /// <summary>
    /// Empty while the info object is hidden, because Icon leaves the old text in the label when a
    /// reward has no info.
    /// </summary>
    public string InfoText => objInfo is { ActiveSelf: true } ? labelInfo?.Text ?? "" : "";

    protected override void Awake()
    {
        // Both start at NONE explicitly, so neither depends on which enum member happens to be
        // zero.
        StoreRarityType = Rarity.NONE;
        StoreWeaponType = Weapon.NONE;
        // A collider that was already assigned is kept; the component is looked up only when there
        // is none.
        collider ??= GetComponent<UICollider>();
    }

    /// <summary>
    /// Switches the cell to one form. Comparing by reference leaves only the passed widget active,
    /// which matters when a cell is reused for another kind of reward. The collider flag decides
    /// whether the cell can be tapped.
    /// </summary>
    void Show(GameObject? form, bool colliderOn)
    {
        Enable();
        if (collider is not null) collider.Enabled = colliderOn;
        widgetCharacter?.SetActive(ReferenceEquals(form, widgetCharacter));
        widgetGenericCards?.SetActive(ReferenceEquals(form, widgetGenericCards));
        widgetRewards?.SetActive(ReferenceEquals(form, widgetRewards));
    }

    public void EnableCharacter(ePlayerCharacter id, bool enableCollider)
    {
        Show(widgetCharacter, enableCollider);
        stroreRewardType = eStoreRewardType.Character;
        _id = id;
        // The stats may be missing for an id. The card is then still drawn, with an empty name, a
        // rating of 0, the COMMON look and the sprite chosen for no weapon.
        var stat = BalanceData.PlayerStats?.GetCharacterData(id);
        if (spriteCharIcon is not null)
        {
            RewardLooks.Show(spriteCharIcon, PanelMenuSquadObject.PortraitSprite(stat));
            spriteCharIcon.Transform.LocalPosition = new Vector3(0, 128, 0);
        }
        if (labelCharName is not null) labelCharName.Text = (stat is null ? "" : LocalizedText.Get(stat.Name)).ToUpperInvariant();
        if (labelCharRating is not null) labelCharRating.Text = (stat?.GetCombatRating(0) ?? 0).ToString(CultureInfo.InvariantCulture);
        var rarity = stat?.Rarity ?? Rarity.COMMON;
        if (spriteCharBg is not null) RewardLooks.Show(spriteCharBg, PanelMenuSquadObject.GetBackgroundSprite(rarity));
        if (spriteGradient is not null)
        {
            // The legendary gradient is a different sprite with its own size and offset, so name,
            // position and size have to change together. Both branches set all of them, which lets
            // a reused cell go from legendary back to a common look.
            bool legend = rarity == Rarity.LEGENDARY;
            spriteGradient.SpriteName = legend ? "CardGradientLegendary" : "CardGradient";
            spriteGradient.Transform.LocalPosition = new Vector3(0, legend ? -61 : -38, 0);
            spriteGradient.Size = legend ? new Vector2(174, 86) : new Vector2(176, 98);
            spriteGradient.Color = PanelMenuSquadObject.GetGradientColor(rarity, true);
        }
        if (spriteWeaponFrame is not null) RewardLooks.Show(spriteWeaponFrame, PanelMenuSquadObject.GetWeaponFrame(rarity));
        if (spriteCharWeapon is not null)
        {
            RewardLooks.Show(spriteCharWeapon, PanelMenuSquadObject.GetWeaponSprite(stat?.Weapon ?? Weapon.NONE));
            spriteCharWeapon.Transform.LocalScale = new Vector3(0.625f, 0.625f, 0.625f);
        }
        if (spriteWeaponAdvantage is not null) spriteWeaponAdvantage.SpriteName = "WeaponFill";
    }

    /// <summary>
    /// Draws a card that stands for a rarity or a weapon class instead of a particular character.
    /// Rarity is tested first, so an entry carrying both shows as a rarity card. With a null item,
    /// or with neither set, the widget is shown but its pictures and the recorded kind stay as they
    /// were.
    /// </summary>
    public void EnableGenericCards(ChestDisplayItem? item, bool isColliderOn)
    {
        Show(widgetGenericCards, isColliderOn);
        if (item is null) return;
        if (item.Rarity != Rarity.NONE)
        {
            // The rarity picture is used without the separate background; the weapon branch
            // switches that background on again, since a reused cell may have it hidden.
            spriteGenericBG?.GameObject.SetActive(false);
            if (spriteGenericIcon is not null)
            {
                RewardLooks.Show(spriteGenericIcon, PanelMenuRewardObject.GetRarityCard(item.Rarity));
                spriteGenericIcon.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
            }
            StoreRarityType = item.Rarity;
            stroreRewardType = eStoreRewardType.Rarity;
        }
        else if (item.Weapon != Weapon.NONE)
        {
            spriteGenericBG?.GameObject.SetActive(true);
            // The supporting rarity only colours the background behind the weapon icon; without
            // one the present background sprite stays.
            if (item.supportRarity != Rarity.NONE && spriteGenericBG is not null)
                RewardLooks.Show(spriteGenericBG, PanelMenuSquadObject.GetRarityBgName(item.supportRarity));
            if (spriteGenericIcon is not null)
            {
                RewardLooks.Show(spriteGenericIcon, PanelMenuSquadObject.GetWeaponSprite(item.Weapon));
                spriteGenericIcon.Transform.LocalScale = new Vector3(1.7f, 1.7f, 1.7f);
            }
            StoreWeaponType = item.Weapon;
            stroreRewardType = eStoreRewardType.Weapon;
        }
    }

    /// <summary>
    /// Draws an item with its icon and amount. The reward type is recorded because the tap looks up
    /// the popup's category and title from it.
    /// </summary>
    public void EnableRewards(ChestDisplayItem item, bool isColliderOn)
    {
        Show(widgetRewards, isColliderOn);
        stroreRewardType = eStoreRewardType.Item;
        rewardType = item.rewardType;
        var t = item.rewardType;
        switch (t)
        {
            case eRewardType.CURRENCY_SOFT: Icon(goldIcon, goldIconScaleValue, null); break;
            case eRewardType.CURRENCY_HARD: Icon(gemIcon, gemIconScaleValue, null); break;
            // Experience has a picture of its own: left unchanged, the cell kept its template's gold coin.
            case eRewardType.EXPERIENCE: Icon(PanelMenuRewardObject.GetRewardSpriteName(t), goldIconScaleValue, null); break;
            // Energy and heal kinds add a "+" text with the quantity looked up for the type, while
            // the large label further down shows how many are given.
            case eRewardType.ENERGY or eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE
                or eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE:
                Icon(PanelMenuRewardObject.GetRewardSpriteName(t), healIconScaleValue, "+" + UIStoreController.GetDisplayQuantity(t));
                break;
            case eRewardType.REVIVE: Icon(PanelMenuRewardObject.GetRewardSpriteName(t), reviveIconScaleValue, "+100%"); break;
            default:
                // Key types share one scale and have no info text. A type that is neither listed
                // above nor a key leaves the icon and info untouched, so a new reward type needs a
                // case here to get its own picture.
                if (RewardData.IsKeyType(t)) Icon(PanelMenuRewardObject.GetRewardSpriteName(t), keyIconScaleValue, null);
                break;
        }
        // The lower end of the range is the amount shown, and a missing range counts as 0. A
        // minimum of 1500 is written "1,500" and gets a width of 150.
        int min = item.range?.Min ?? 0;
        if (labelCount is not null) labelCount.Text = min.ToString("n0", CultureInfo.InvariantCulture);
        if (widgetCount is not null) widgetCount.Width = GetWidth(min);
    }

    /// <summary>
    /// A null info hides the info object, and a text shows it, so each call also clears what an
    /// earlier reward left visible.
    /// </summary>
    void Icon(string sprite, float scale, string? info)
    {
        if (spriteIcon is not null)
        {
            RewardLooks.Show(spriteIcon, sprite);
            spriteIcon.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        objInfo?.SetActive(info is not null);
        if (info is not null && labelInfo is not null) labelInfo.Text = info;
    }

    /// <summary>
    /// Width steps by number of digits: 9 gives 70, 10 gives 100, 100 gives 110, and 1000 or more
    /// gives 150. Five digits and more get no extra room.
    /// </summary>
    public static int GetWidth(int count) => count < 10 ? 70 : count < 100 ? 100 : count < 1000 ? 110 : 150;

    public void Enable()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Disable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Shows entry d by the display rule: a character, else a reward, else a generic card.</summary>
    public void Display(ChestDisplayItem d, bool colliderOn)
    {
        // A character value of -1 marks an entry without a character. The order matters: an entry
        // with both a character and a reward type is drawn as the character, and generic cards are
        // reached only when both are absent.
        if ((int)d.Character != -1) EnableCharacter(d.Character, colliderOn);
        else if (d.rewardType != eRewardType.NONE) EnableRewards(d, colliderOn);
        else EnableGenericCards(d, colliderOn);
    }

    public void OnButton_Select()
    {
        // Items use the purchase popup as an information window, opened with eCurrency.None, and
        // return early; the other kinds share PanelInfoPopup below.
        if (stroreRewardType == eStoreRewardType.Item)
        {
            PopupManager.GetInstance.ActivatePopUp<PanelPopupPurchase>(UIStoreController.PurchasePopupTemplate, "ok", OnPopupOk)
                .ShowPopup("", "", rewardType, PanelMenuInventoryContainerObject.GetProductCategory(rewardType), PanelMenuRewardObject.GetRewardTitle(rewardType),
                    "", "", 1, eCurrency.None, "", false, "", null);
            return;
        }
        var info = PopupManager.GetInstance.ActivatePopUp<PanelInfoPopup>("PanelInfoPopup", "ok", OnPopupOk);
        // Set at each opening, before the content is shown, so the value does not depend on how
        // the popup was last used.
        info.restrictBackbutton = false;
        switch (stroreRewardType)
        {
            case eStoreRewardType.Character: info.ShowCharacterInfoPopup(_id); break;
            case eStoreRewardType.Rarity: info.ShowRarityInfoPopup(StoreRarityType); break;
            case eStoreRewardType.Weapon: info.ShowWeaponInfoPopup(StoreWeaponType); break;
        }
    }

    /// <summary>
    /// Closes the popup whichever button was pressed; the tag and the button are not looked at.
    /// </summary>
    void OnPopupOk(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);
}
