/*
 * Fills the featured name card from the character's balance data. EnableCharacter hides the card
 * for None; for another id it shows the card, looks up the stats and sets the texts and the weapon
 * icon from them.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The featured character's name card: name, rarity and weapon in the rarity's colour.</summary>
public sealed class PanelMenuHomeCharacterObject : GameBehaviour
{
    public UILabel? labelName, labelRarity;
    public UISprite? spriteWeapon, spriteWeaponRarity;

    public void EnableCharacter(ePlayerCharacter id)
    {
        if (id == ePlayerCharacter.None)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        if (BalanceData.PlayerStats?.GetCharacterData(id) is not { } stat) return;
        // The stat holds a text key, so it is translated first and put in capitals afterwards; the
        // other way round, the lookup would get a changed key.
        if (labelName is not null) labelName.Text = LocalizedText.Get(stat.Name).ToUpperInvariant();
        if (labelRarity is not null) labelRarity.Text = LocalizedText.Get(CharacterStatData.GetRarity(stat.Rarity));
        if (spriteWeapon is not null)
        {
            spriteWeapon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(stat.Weapon);
            spriteWeapon.MakePixelPerfect();
        }
        // One colour, taken from the rarity, is used for both the weapon's rarity sprite and the
        // rarity label, so the two cannot differ.
        var colour = PanelMenuSquadObject.GetBackgroundGradientColor(stat.Rarity, true);
        if (spriteWeaponRarity is not null) spriteWeaponRarity.Color = colour;
        if (labelRarity is not null) labelRarity.Color = colour;
    }
}
