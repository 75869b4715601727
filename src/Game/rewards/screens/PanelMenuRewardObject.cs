/*
 * Draws a single reward by switching between two looks, an icon sprite or the character card held
 * in squadObj. InitReward has to come first, because the overloads for currency, character, chest,
 * rarity and plain type return without drawing while squadObj is null. The icon overloads set the
 * sprite through Icon and end in Finish, which writes the labels, hides the card and activates the
 * object. The character overload hides the icons and does those closing steps itself. Subclasses
 * steer sizes and label use through the virtual properties, and the ranking row's item borrows the
 * static helpers.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// One reward item: an icon with its amount, an optional description, or a character card. Derived items only
/// change the icon scales.
/// </summary>
public class PanelMenuRewardObject : GameBehaviour, IRewardItem
{
    public GameObject? squadBase;
    public UISprite? spriteReward;
    /// <summary>
    /// Used by the plain-type overload when the atlas of spriteReward lacks the picture; it may be
    /// absent.
    /// </summary>
    public UISprite? spriteReward_New;
    public UILabel? labelAmount;
    public UILabel? labelDesc;
    public PanelMenuSquadObject? squadObj;

    public virtual float ScaleCharacter => 0.75f;
    public virtual float ScaleRairity => 0.65f;
    public virtual float ScaleChest => 1f;
    public virtual float ScaleGem => 0.75f;
    public virtual float ScaleGold => 0.75f;
    public virtual float ScaleDefault => 0.75f;
    public virtual float ScaleStar => 1f;
    public virtual float ScaleKey => 1f;
    public virtual float ScaleEnergy => 0.75f;
    public virtual float ScaleHeal => 0.65f;
    public virtual float ScaleRevive => 0.65f;
    public virtual float ScaleProtection => 0.65f;
    public virtual float ScaleIncomeBoost => 0.65f;
    public virtual float ScaleQuestPoint => 1.4f;
    /// <summary>
    /// Gates each write to labelDesc and each move of the icon, so an override that returns false
    /// leaves both as they stand.
    /// </summary>
    public virtual bool OffsetValid => labelDesc is not null;
    /// <summary>
    /// Raises the icon by 18 units for chests and rarity cards, the two kinds that pass a
    /// description to Finish.
    /// </summary>
    public virtual Vector3 OffsetLabel => new(0f, 18f, 0f);

    public static string GetRewardSpriteName(eRewardType type) => RewardLooks.GetRewardSpriteName(type);
    public static string GetRewardTitle(eRewardType type) => RewardLooks.GetRewardTitle(type);
    public static string GetRarityCard(RarityType rarity) => RewardLooks.GetRarityCard(rarity);

    /// <summary>"x" and the amount from 1 up; nothing for 0 or less.</summary>
    public static string AmountText(int amount) => amount >= 1 ? "x" + amount.ToString(CultureInfo.InvariantCulture) : "";

    /// <summary>
    /// Takes a card the caller has already created and leaves both card and item hidden until a
    /// reward is enabled. A null card is accepted, but the drawing overloads then do nothing.
    /// </summary>
    public void InitReward(PanelMenuSquadObject? card)
    {
        squadObj = card;
        card?.DisableSquad();
        GameObject.SetActive(false);
    }

    public void EnableReward(RewardData reward) => IRewardItem.Show(this, reward);

    public void EnableReward(eCurrency currency, int amount)
    {
        if (squadObj is null) return;
        // Any currency other than Gems is drawn as soft currency, in scale as well as in sprite
        // name.
        var type = currency == eCurrency.Gems ? eRewardType.CURRENCY_HARD : eRewardType.CURRENCY_SOFT;
        Icon(spriteReward, currency == eCurrency.Gems ? "Gem" : "Gold", GetRewardScale(type));
        Finish(amount, OffsetValid ? Vector3.Zero : null, "");
    }

    public void EnableReward(ePlayerCharacter character, int amount)
    {
        if (squadObj is null) return;
        squadObj.InitSquad((int)character, false, false);
        squadObj.EnableSquadLoot(false);
        spriteReward?.GameObject.SetActive(false);
        spriteReward_New?.GameObject.SetActive(false);
        if (squadBase is not null) squadBase.Transform.LocalScale = new Vector3(ScaleCharacter, ScaleCharacter, 1f);
        // Finish is not called here because it would hide the card that was just set up, so the
        // amount, the cleared description and the activation are done one by one.
        SetAmount(amount);
        if (OffsetValid && labelDesc is not null) labelDesc.Text = "";
        Activate();
    }

    public void EnableReward(eChestType chest, int amount)
    {
        if (squadObj is null) return;
        Icon(spriteReward, ChestData.GetChestSprite(chest), ScaleChest);
        Finish(amount, OffsetValid ? OffsetLabel : null, ChestData.GetChestName(chest));
    }

    public void EnableReward(RarityType rarity, int amount)
    {
        if (squadObj is null) return;
        Icon(spriteReward, GetRarityCard(rarity), ScaleRairity);
        Finish(amount, OffsetValid ? OffsetLabel : null, Liveops.LocalizedText.Get(CharacterStatData.GetRarity(rarity)));
    }

    public void EnableReward(eRewardType type, int amount)
    {
        if (squadObj is null) return;
        string name = GetRewardSpriteName(type);
        // A missing sprite or atlas gives null, which is not equal to true, so it counts the same
        // as a name the atlas does not hold.
        bool inAtlas = spriteReward?.Atlas?.SpriteNames.Contains(name) == true;
        // Without a second sprite the first one is used even when its atlas lacks the name.
        // Otherwise just one of the two stays active, so a reused item does not show two icons.
        if (inAtlas || spriteReward_New is null)
        {
            Icon(spriteReward, name, GetRewardScale(type));
            spriteReward_New?.GameObject.SetActive(false);
        }
        else
        {
            spriteReward?.GameObject.SetActive(false);
            Icon(spriteReward_New, name, GetRewardScale(type));
        }
        Finish(amount, OffsetValid ? Vector3.Zero : null, "");
    }

    public void DisableReward()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>
    /// The ranges include both ends and follow the numeric order of eRewardType, so inserting or
    /// reordering members there can change scales. ENERGY_LARGE, for example, gives ScaleEnergy,
    /// which is 0.75 here and 0.85 in PanelMenuRewardObjects.
    /// </summary>
    public float GetRewardScale(eRewardType type) => type switch
    {
        eRewardType.CHEST => ScaleChest,
        eRewardType.CURRENCY_SOFT => ScaleGold,
        eRewardType.CURRENCY_HARD => ScaleGem,
        eRewardType.STAR => ScaleStar,
        >= eRewardType.ENERGY and <= eRewardType.ENERGY_LARGE => ScaleEnergy,
        eRewardType.REVIVE => ScaleRevive,
        >= eRewardType.HEAL_SMALL and <= eRewardType.HEAL_LARGE => ScaleHeal,
        >= eRewardType.KEY_TERRITORY and <= eRewardType.KEY_EVENT => ScaleKey,
        >= eRewardType.KEY_COMMON and <= eRewardType.KEY_WEAPONSWORD => ScaleKey,
        >= eRewardType.BUFF_PROTECTION_1 and <= eRewardType.BUFF_PROTECTION_3 => ScaleProtection,
        >= eRewardType.BUFF_INCOME_BOOST_1 and <= eRewardType.BUFF_INCOME_BOOST_3 => ScaleIncomeBoost,
        eRewardType.QUEST_POINT => ScaleQuestPoint,
        _ => ScaleDefault,
    };

    /// <summary>The icon of that name on the sprite, at the scale, shown.</summary>
    internal static void Icon(UISprite? sprite, string name, float scale)
    {
        if (sprite is null) return;
        RewardLooks.Show(sprite, name);
        sprite.Transform.LocalScale = new Vector3(scale, scale, 1f);
        sprite.GameObject.SetActive(true);
    }

    /// <summary>
    /// A null iconAt keeps the icon's position, while zero undoes an earlier raise: an item that
    /// showed a chest at 18 units up returns to 0 when it next shows a currency. Only spriteReward
    /// is moved.
    /// </summary>
    void Finish(int amount, Vector3? iconAt, string description)
    {
        SetAmount(amount);
        // Removes the card a previous character reward may have left on this item.
        squadObj?.DisableSquad();
        if (iconAt is { } at && spriteReward is not null) spriteReward.Transform.LocalPosition = at;
        if (OffsetValid && labelDesc is not null) labelDesc.Text = description;
        Activate();
    }

    void SetAmount(int amount)
    {
        if (labelAmount is not null) labelAmount.Text = AmountText(amount);
    }

    void Activate()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }
}
