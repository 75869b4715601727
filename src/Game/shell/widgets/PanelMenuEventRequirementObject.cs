using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Shell;

/// <summary>One requirement row with four faces (a character card, a rarity, a weapon type, a rating range), one shown at a time.</summary>
public class PanelMenuEventRequirementObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuEventRequirementObject";

    public eRequirementType _RequirementType = eRequirementType.None;
    public UIWidget? widgetRating, widgetRaritryCards, widgetWeaponCards, widgetCharacter;
    public UILabel? labelCharName, labelCharRating;
    public UISprite? spriteCharBg, spriteCharIcon, spriteCharWeapon, spriteWeaponFrame, spriteWeaponAdvantage, spriteGradient;
    public ePlayerCharacter _id = ePlayerCharacter.None;
    public UISprite? spriteGenericBG, spriteGenericIcon;
    public UISprite? spriteWeaponIcon;
    public UILabel? labelRating;
    public UICollider? collider;

    public RarityType RarityType { get; private set; } = RarityType.NONE;
    public WeaponType WeaponType { get; private set; } = WeaponType.NONE;

    /// <summary>The sprite of a weapon type (the weapon keys of the atlas stand for the weapon families).</summary>
    public static string WeaponSprite(WeaponType w) => w switch
    {
        WeaponType.SWORD or WeaponType.SWORD_DUAL => "Key_WeaponSword",
        WeaponType.POLEARM => "Key_WeaponLongarm",
        _ => "Key_WeaponMelee",
    };

    void Face(UIWidget? shown, bool colliderOn)
    {
        Enable();
        if (collider is not null) collider.Enabled = colliderOn;
        foreach (var w in new[] { widgetRating, widgetRaritryCards, widgetWeaponCards, widgetCharacter })
            w?.GameObject.SetActive(w == shown);
    }

    public void EnableCharacter(ePlayerCharacter id, bool colliderOn)
    {
        Face(widgetCharacter, colliderOn);
        _RequirementType = eRequirementType.Character;
        _id = id;
        var data = BalanceData.PlayerStats?.GetCharacterData(id);
        if (spriteCharIcon is not null)
        {
            spriteCharIcon.SpriteName = PanelMenuSquadObject.PortraitSprite(data);
            spriteCharIcon.Transform.LocalPosition = new Vector3(0f, 128f, 0f);
            spriteCharIcon.Type = UISpriteType.Simple;
            spriteCharIcon.MakePixelPerfect();
        }
        if (labelCharName is not null) labelCharName.Text = data is null ? id.ToString().ToUpperInvariant() : Liveops.LocalizedText.Get(data.Name).ToUpperInvariant();
        if (labelCharRating is not null) labelCharRating.Text = (data?.GetCombatRating(0) ?? 0).ToString(CultureInfo.InvariantCulture);
        var rarity = data?.Rarity ?? RarityType.COMMON;
        if (spriteCharBg is not null) spriteCharBg.Color = RewardLooks.RarityColor(rarity);
        if (spriteWeaponFrame is not null) spriteWeaponFrame.Color = RewardLooks.RarityColor(rarity);
        if (spriteCharWeapon is not null)
        {
            spriteCharWeapon.SpriteName = WeaponSprite(data?.Weapon ?? WeaponType.NONE);
            spriteCharWeapon.Transform.LocalScale = new Vector3(0.625f);
        }
        if (spriteGradient is not null)
        {
            bool legendary = rarity == RarityType.LEGENDARY;
            spriteGradient.SpriteName = legendary ? "CardGradientLegendary" : "CardGradient";
            spriteGradient.Transform.LocalPosition = new Vector3(0f, legendary ? -61f : -38f, 0f);
            spriteGradient.Size = legendary ? new Vector2(174f, 86f) : new Vector2(176f, 98f);
            spriteGradient.Color = RewardLooks.RarityColor(rarity);
        }
        if (spriteWeaponAdvantage is not null) spriteWeaponAdvantage.SpriteName = "WeaponFill";
    }

    public void EnableRarityCards(RarityType rarity, bool colliderOn)
    {
        Face(widgetRaritryCards, colliderOn);
        if (rarity == RarityType.NONE) return;
        _RequirementType = eRequirementType.Rarity;
        spriteGenericBG?.GameObject.SetActive(false);
        if (spriteGenericIcon is not null)
        {
            spriteGenericIcon.SpriteName = RewardLooks.GetRarityCard(rarity);
            spriteGenericIcon.Color = RewardLooks.RarityColor(rarity);
            spriteGenericIcon.MakePixelPerfect();
            spriteGenericIcon.Transform.LocalScale = new Vector3(1.3f);
        }
        RarityType = rarity;
    }

    public void EnableWeaponCards(WeaponType weapon, bool colliderOn)
    {
        Face(widgetWeaponCards, colliderOn);
        if (weapon == WeaponType.NONE) return;
        _RequirementType = eRequirementType.Weapon;
        if (spriteWeaponIcon is not null)
        {
            spriteWeaponIcon.SpriteName = WeaponSprite(weapon);
            spriteWeaponIcon.MakePixelPerfect();
            spriteWeaponIcon.Transform.LocalScale = new Vector3(1.6f);
        }
        WeaponType = weapon;
    }

    public void EnableRating(string text, bool colliderOn)
    {
        Face(widgetRating, colliderOn);
        _RequirementType = eRequirementType.Rating;
        if (labelRating is not null) labelRating.Text = text;
    }

    public void Enable()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Disable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnButton_Select() { }

    public void OnPopupOk(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);
}
