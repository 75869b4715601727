/*
 * Draws one requirement in whichever form its kind needs. Each Enable method with a value goes
 * through Face, which activates the row, sets the collider and leaves just one of the four widgets
 * active, and then fills that widget's sprites and labels. The row is reused for different values,
 * so each method must set everything on its face that can differ between them. Disable hides the
 * whole row, and the next Face brings it back.
 */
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

    /// <summary>
    /// Compares each widget with the one wanted, so passing null hides all four faces.
    /// </summary>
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
        // An unknown character still gets a card: its id in capitals as the name, rating 0, common
        // rarity and no weapon type.
        var data = BalanceData.PlayerStats?.GetCharacterData(id);
        if (spriteCharIcon is not null)
        {
            spriteCharIcon.SpriteName = PanelMenuSquadObject.PortraitSprite(data);
            spriteCharIcon.Transform.LocalPosition = new Vector3(0f, 128f, 0f);
            // The sprite is Simple only while MakePixelPerfect sizes it; Advanced is the type it
            // keeps.
            spriteCharIcon.Type = UISpriteType.Simple;
            spriteCharIcon.MakePixelPerfect();
            spriteCharIcon.Type = UISpriteType.Advanced;
        }
        if (labelCharName is not null) labelCharName.Text = data is null ? id.ToString().ToUpperInvariant() : Liveops.LocalizedText.Get(data.Name).ToUpperInvariant();
        if (labelCharRating is not null) labelCharRating.Text = (data?.GetCombatRating(0) ?? 0).ToString(CultureInfo.InvariantCulture);
        // The card's own pictures for the rarity and the weapon, each at its pixel size.
        var rarity = data?.Rarity ?? RarityType.COMMON;
        CardSprite(spriteCharBg, PanelMenuSquadObject.GetBackgroundSprite(rarity));
        CardSprite(spriteWeaponFrame, PanelMenuSquadObject.GetWeaponFrame(rarity));
        if (spriteCharWeapon is not null)
        {
            CardSprite(spriteCharWeapon, PanelMenuSquadObject.GetWeaponSprite(data?.Weapon ?? WeaponType.NONE));
            // Set on the transform after sizing, so the weapon shows at 0.625 of its pixel size.
            spriteCharWeapon.Transform.LocalScale = new Vector3(0.625f);
        }
        if (spriteGradient is not null)
        {
            // The legendary gradient is a different picture, so its position and size change with
            // it. Both cases are written out because the row may have shown the other one before.
            bool legendary = rarity == RarityType.LEGENDARY;
            spriteGradient.SpriteName = legendary ? "CardGradientLegendary" : "CardGradient";
            spriteGradient.Transform.LocalPosition = new Vector3(0f, legendary ? -61f : -38f, 0f);
            spriteGradient.Size = legendary ? new Vector2(174f, 86f) : new Vector2(176f, 98f);
            spriteGradient.Color = PanelMenuSquadObject.GetGradientColor(rarity, true);
        }
        if (spriteWeaponAdvantage is not null)
        {
            spriteWeaponAdvantage.SpriteName = "WeaponFill";
            spriteWeaponAdvantage.Color = RewardLooks.Tint("WeaponFill");
        }
    }

    /// <summary>A card picture at its pixel size, in the look the card itself gives that picture.</summary>
    static void CardSprite(UISprite? sprite, string name)
    {
        if (sprite is null) return;
        sprite.SpriteName = name;
        // The tint is looked up by picture name, so it must change together with SpriteName.
        sprite.Color = RewardLooks.Tint(name);
        sprite.MakePixelPerfect();
    }

    public void EnableRarityCards(RarityType rarity, bool colliderOn)
    {
        Face(widgetRaritryCards, colliderOn);
        // With NONE the face is already switched, but the recorded kind, the value and the icon
        // keep what they had.
        if (rarity == RarityType.NONE) return;
        _RequirementType = eRequirementType.Rarity;
        // This face uses the icon alone, so the generic background is switched off.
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
        // As with rarity, NONE switches the face and changes nothing else.
        if (weapon == WeaponType.NONE) return;
        _RequirementType = eRequirementType.Weapon;
        if (spriteWeaponIcon is not null)
        {
            spriteWeaponIcon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(weapon);
            spriteWeaponIcon.MakePixelPerfect();
            // Enlarges the icon beyond the pixel size just set; the scale is absolute, so repeated
            // calls do not add up.
            spriteWeaponIcon.Transform.LocalScale = new Vector3(1.6f);
        }
        WeaponType = weapon;
    }

    public void EnableRating(string text, bool colliderOn)
    {
        Face(widgetRating, colliderOn);
        _RequirementType = eRequirementType.Rating;
        // The text is shown as given, with no parsing or localization.
        if (labelRating is not null) labelRating.Text = text;
    }

    public void Enable()
    {
        // Only the object's own flag is checked, so a row under an inactive parent is not set
        // again.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void Disable()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void OnButton_Select() { }

    /// <summary>
    /// Closes the popup whichever button was clicked; the tag and button are not looked at.
    /// </summary>
    public void OnPopupOk(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);
}
