/*
 * Fills one popup with a plain message or with details of a character, a rarity or a weapon class.
 * Each public Show method first calls Only to settle which content group is active, then writes
 * its own labels, sprites and bars. The three detail variants also play the popup sound and finish
 * by setting a localized header. Stats and scales come from BalanceData, and unwired UI fields are
 * mostly skipped, so a partial template shows less instead of failing.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using Weapon = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A queued information popup: a plain message, or what a character, a rarity or a weapon class is (each variant
/// shows its own content group and hides the other two). The close button reports Right to the opener.
/// </summary>
public sealed class PanelInfoPopup : PopUpBase
{
    public const string Template = "PanelInfoPopup";
    const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    public PanelMenuHeaderObject? header;
    public UILabel? labelInfo;
    public GameObject? charContentObj, squadObj;
    public UISprite? spriteFactionFlag;
    public UILabel? labelFactionName;
    public UIProgressBar? statHealth, statSpeed, statPower, statCombo;
    public GameObject? rarityContentObj;
    public UISprite? spriteRarityIcon;
    public UILabel? labelRarityDesc;
    public GameObject? weaponContentObj, weaponAdvDisWheelObj;
    public UILabel? labelWeaponDesc;

    /// <summary>
    /// Read back from the header's label, so it is empty while no header or label is wired.
    /// </summary>
    public string Title => header?.labelHeader?.Text ?? "";

    protected override void InitializePanel()
    {
        SetID((int)Liveops.Analytics.KXA.eScreenNames.Pop_Up_Item_Info);
        base.InitializePanel();
    }

    /// <summary>A plain message: none of the content groups.</summary>
    public void ShowPopup(string title, string info)
    {
        Only(null);
        ShowTexts(header, labelInfo, title, info);
    }

    /// <summary>
    /// Activates the wired group equal to the argument and deactivates the others. Null equals no
    /// wired group, so all three go off and the info text is left for the caller to fill.
    /// </summary>
    void Only(GameObject? shown)
    {
        // The plain message label lies outside the groups, so text from an earlier message would
        // otherwise stay visible beside a group.
        if (shown is not null && labelInfo is not null) labelInfo.Text = "";
        foreach (var g in new[] { charContentObj, rarityContentObj, weaponContentObj }) g?.SetActive(g == shown);
    }

    public void ShowCharacterInfoPopup(ePlayerCharacter id)
    {
        Only(charContentObj);
        var stat = BalanceData.PlayerStats?.GetCharacterData(id);
        // Without loaded game variables the scales fall back to the defaults of a new
        // COMBAT_RATING.
        var cr = BalanceData.GameVariables?.CombatRating ?? new Rules.Variables.COMBAT_RATING();
        // With no stat data the bars, flag and faction label keep their earlier contents; the card
        // and header are still set from the id.
        if (stat is not null)
        {
            // At the first of the rarity's levels, without upgrade, on the combat rating's scales.
            SetStat(statHealth, stat.Health.GetValue(0f), 0f, cr.CR_HEALTH_MAX);
            // The scale starts one below the minimum so that the weakest value still shows a
            // sliver: with a minimum of 1 and a maximum of 10, a value of 1 fills 1/10 of the bar,
            // not 0.
            SetStat(statSpeed, stat.SpeedNav.GetValue(0f), cr.CR_SPEED_MIN - 1, cr.CR_SPEED_MAX);
            SetStat(statPower, stat.TapDamage.GetValue(0f), cr.CR_ATTACK_MIN - 1, cr.CR_ATTACK_MAX);
            SetStat(statCombo, stat.ComboMultiplier.GetValue(0f), cr.CR_COMBO_MIN - 1f, cr.CR_COMBO_MAX);
            string faction = GetFactionFlag(stat.Group);
            if (spriteFactionFlag is not null)
            {
                // Only the faction part is upper-cased; a name "Abc" gives "ABCSmall_01".
                spriteFactionFlag.SpriteName = faction.ToUpperInvariant() + "Small_01";
                spriteFactionFlag.MakePixelPerfect();
                spriteFactionFlag.GameObject.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            }
            if (labelFactionName is not null) labelFactionName.Text = EnumNames<CharacterStatData.GroupType>.Name(stat.Group);
        }
        if (squadObj is not null)
        {
            var card = squadObj.GetComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>();
            if (card is null && Resources.Load<GameObject>(CardTemplate) is { } t) card = Instantiate(t, squadObj.Transform).GetComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>();
            // A store card takes no tap: the squad screen's card would pick the character from inside the popup.
            card?.ChangeState(Ui.Squad.PanelMenuSquad.SquadState.STORE);
            card?.InitSquad((int)id, false, false);
        }
        // A missing or empty name key falls back to the enum's own name, so the header is not left
        // blank.
        string name = stat?.Name is { Length: > 0 } key ? LocalizedText.Get(key) : EnumNames<ePlayerCharacter>.Name(id);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        header?.SetHeader(name.ToUpperInvariant(), PanelPopupOk.HeaderMinWidth, 0f);
    }

    /// <summary>
    /// Maps a value linearly onto 0 to 1 and clamps it: 30 on a scale of 10 to 50 gives 0.5, and 60
    /// gives 1. A scale whose maximum does not exceed its minimum gives 0, which avoids dividing by
    /// zero.
    /// </summary>
    static void SetStat(UIProgressBar? bar, float value, float min, float max)
    {
        if (bar is not null) bar.Value = max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;
    }

    public void ShowRarityInfoPopup(Rarity rarityType)
    {
        Only(rarityContentObj);
        if (spriteRarityIcon is not null)
        {
            spriteRarityIcon.SpriteName = Qorvanguard.Game.Rewards.Screens.RewardLooks.GetRarityCard(rarityType);
            spriteRarityIcon.MakePixelPerfect();
            spriteRarityIcon.GameObject.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        }
        if (labelRarityDesc is not null) labelRarityDesc.Text = LocalizedText.Get(GetRarityInfoKey(rarityType));
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        // The header joins two localized texts, the rarity's name and the hero word, in that fixed
        // order for every language.
        header?.SetHeader(LocalizedText.Get(CharacterStatData.GetRarity(rarityType)) + " " + LocalizedText.Get("k_EV_PR_HERO"), PanelPopupOk.HeaderMinWidth, 0f);
    }

    public void ShowWeaponInfoPopup(Weapon weaponType)
    {
        Only(weaponContentObj);
        weaponAdvDisWheelObj?.GetComponent<Qorvanguard.Game.Versus.Screens.PanelMenuWeaponAdvDisWheel>()?.Init(weaponType);
        if (labelWeaponDesc is not null) labelWeaponDesc.Text = LocalizedText.Get("k_WEAPON_INFO");
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        // NONE stands for weapon classes in general, so it takes the generic details title instead
        // of a weapon's name.
        header?.SetHeader(LocalizedText.Get(weaponType == Weapon.NONE ? "k_CLASS_DETAILS" : CharacterStatData.GetWeaponName(weaponType)), PanelPopupOk.HeaderMinWidth, 0f);
    }

    /// <summary>
    /// The unused optional argument lets a button message that carries its sender reach this
    /// handler, and lets code call it with none.
    /// </summary>
    public void OnCloseButton(GameObject? _ = null) => RightButtonClick();

    /// <summary>The character group as a faction's own name (letter case ignored); the group's name when no faction bears it.</summary>
    public static string GetFactionFlag(CharacterStatData.GroupType group)
    {
        string name = EnumNames<CharacterStatData.GroupType>.Name(group);
        // TryParse also accepts numeric text, so IsDefined rejects a number that matches no
        // faction. On a match the faction's own spelling is returned, not the group's.
        return Enum.TryParse<eFactionNames>(name, true, out var f) && Enum.IsDefined(f) ? EnumNames<eFactionNames>.Name(f) : name;
    }

    /// <summary>"k_" + the rarity's name + "_INFO".</summary>
    public static string GetRarityInfoKey(Rarity rarity) => "k_" + EnumNames<Rarity>.Name(rarity) + "_INFO";
}
