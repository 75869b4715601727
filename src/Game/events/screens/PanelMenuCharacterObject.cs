using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rules.Variables;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// A roster character at a level, as a card: name, rarity in its colour, portrait, weapon, combat rating and the
/// four stat bars scaled by the combat-rating table. The event cards build on it.
/// </summary>
public class PanelMenuCharacterObject : GameBehaviour
{
    public UISprite? spriteBkg;
    public UILabel? labelCharacter, labelRarity, labelRating;
    public UISprite? spriteCharacter, spriteWeapon, spriteRarity;
    public UIProgressBar? barHealth, barSpeed, barPower, barCombo;
    public UISprite? spriteHealth, spriteSpeed, spritePower, spriteCombo;
    public PlayerCharacterStatData? statData;

    /// <summary>The character shown, or None while hidden.</summary>
    public ePlayerCharacter Character { get; private set; } = ePlayerCharacter.None;
    public int Level { get; private set; }

    /// <summary>Shows the roster character at a level; id -1 hides the card.</summary>
    public virtual void SetCharacter(ePlayerCharacter id, int level)
    {
        Character = id;
        Level = level;
        if (id == ePlayerCharacter.None)
        {
            GameObject.SetActive(false);
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        statData = BalanceData.PlayerStats?.GetCharacterData(id);
        if (statData is not { } stat) return;
        float factor = stat.LevelFactor(level);
        var rarity = stat.Rarity;
        if (labelCharacter is not null) labelCharacter.Text = EventsScreenText.Plain(LocalizedText.Get(stat.Name)).ToUpperInvariant();
        if (spriteCharacter is not null)
        {
            spriteCharacter.SpriteName = PanelMenuSquadObject.PortraitSprite(stat);
            spriteCharacter.MakePixelPerfect();
        }
        if (spriteWeapon is not null)
        {
            spriteWeapon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(stat.Weapon);
            spriteWeapon.MakePixelPerfect();
        }
        if (labelRating is not null) labelRating.Text = stat.GetCombatRating(factor).ToString(CultureInfo.InvariantCulture);
        var colour = PanelMenuSquadObject.GetBackgroundGradientColor(rarity, true);
        if (spriteRarity is not null) spriteRarity.Color = colour;
        if (spriteBkg is not null) spriteBkg.Color = colour;
        if (labelRarity is not null) labelRarity.Text = "[" + Hex(colour) + "]" + RarityText(rarity) + "[-]";
        var statColour = PanelMenuSquadObject.GetStatColor(rarity);
        foreach (var s in new[] { spriteHealth, spriteSpeed, spritePower, spriteCombo }) if (s is not null) s.Color = statColour;
        var cr = GameVariables.Instance?.CombatRating ?? new COMBAT_RATING();
        if (barHealth is not null) barHealth.Value = StatBar(stat.Health.GetValue(factor), cr.CR_HEALTH_MIN, cr.CR_HEALTH_MAX);
        if (barSpeed is not null) barSpeed.Value = StatBar(stat.SpeedNav.GetValue(factor), cr.CR_SPEED_MIN, cr.CR_SPEED_MAX);
        if (barPower is not null) barPower.Value = StatBar(stat.TapDamage.GetValue(factor), cr.CR_ATTACK_MIN, cr.CR_ATTACK_MAX);
        if (barCombo is not null) barCombo.Value = StatBar(stat.ComboMultiplier.GetValue(factor), cr.CR_COMBO_MIN, cr.CR_COMBO_MAX);
    }

    /// <summary>The rarity's name in capitals.</summary>
    public static string RarityText(CharacterStatData.RarityType rarity) => LocalizedText.Get(CharacterStatData.GetRarity(rarity)).ToUpperInvariant();

    /// <summary>
    /// A stat's place between the table's bounds. Equal bounds leave no span to divide by: the bar stays empty
    /// rather than showing a number that is not one.
    /// </summary>
    public static float StatBar(float value, float min, float max) => max == min ? 0f : SafeMath.Clamp01((value - min) / (max - min));

    /// <summary>Six hexadecimal digits (red, green, blue), as the label markup reads a colour.</summary>
    public static string Hex(Color c) => c.R.ToString("X2", CultureInfo.InvariantCulture) + c.G.ToString("X2", CultureInfo.InvariantCulture) + c.B.ToString("X2", CultureInfo.InvariantCulture);
}
