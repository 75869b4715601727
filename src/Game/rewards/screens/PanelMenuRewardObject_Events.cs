/*
 * Draws one reward of a ranking row as an icon or a character card, with its own sizes but with
 * sprite setup, sprite names and amount text taken from PanelMenuRewardObject.
 * PanelMenuRewardContainerObject creates the items, calls InitReward on each, then enables the
 * slots a tier fills and disables the rest. Forced rewards arrive as RewardData, which is cleared
 * and passed to IRewardItem.Show, while chests are drawn directly by type and quantity. Icon
 * overloads end in Finish, which hides the card; the character overload finishes by itself to keep
 * it visible.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The reward item inside a ranking row: smaller icons, and only the types a ranking pays.</summary>
public sealed class PanelMenuRewardObject_Events : GameBehaviour, IRewardItem
{
    public GameObject? squadBase;
    public UISprite? spriteReward;
    public UILabel? labelAmount;
    public UILabel? labelDesc;
    public PanelMenuSquadObject? squadObj;

    public float ScaleChest => 1f;
    /// <summary>
    /// Also sizes the gem icon, which has no scale of its own here.
    /// </summary>
    public float ScaleDefault => 0.5f;
    public float ScaleGold => 0.45f;
    public float ScaleRarirty => 0.45f;
    public float ScaleEnergy => 0.45f;
    public float ScaleRevive => 0.4f;
    public float ScaleHeal => 0.4f;
    public float ScaleKey => 1f;
    public float ScaleBuff => 0.45f;
    /// <summary>
    /// True exactly when labelDesc is present, and the null-forgiving writes to that label depend
    /// on this.
    /// </summary>
    public bool OffsetValid => labelDesc is not null;
    public Vector3 OffsetLabel => new(0f, 18f, 0f);

    public static string GetRarityCard(RarityType rarity) => RewardLooks.GetRarityCard(rarity);

    /// <summary>
    /// Called by the row right after it creates the card, and leaves card and item hidden. With a
    /// null card the icon overloads still draw, since they do not test squadObj.
    /// </summary>
    public void InitReward(PanelMenuSquadObject? card)
    {
        squadObj = card;
        card?.DisableSquad();
        GameObject.SetActive(false);
    }

    public void DisableReward()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Types outside the ranking's own (characters, chests, currencies, rarity cards, energy to keys) show nothing.</summary>
    public void EnableReward(RewardData reward)
    {
        // Card and icon are both hidden before the dispatch, because the plain-type overload may
        // return without drawing and would otherwise leave the previous reward's picture on a
        // reused item.
        squadObj?.DisableSquad();
        spriteReward?.GameObject.SetActive(false);
        IRewardItem.Show(this, reward);
    }

    public void EnableReward(eChestType chest, int amount)
    {
        Icon(ChestData.GetChestSprite(chest), ScaleChest);
        Finish(amount, ChestData.GetChestName(chest));
    }

    public void EnableReward(ePlayerCharacter character, int amount)
    {
        // Without a card the item still activates, showing the amount but no picture.
        if (squadObj is not null)
        {
            squadObj.InitSquad(character, false, false);
            squadObj.EnableSquadLoot(false);
        }
        spriteReward?.GameObject.SetActive(false);
        SetAmount(amount);
        // Clears the text a chest or rarity card may have left on this item.
        if (OffsetValid) labelDesc!.Text = "";
        Activate();
    }

    public void EnableReward(RarityType rarity, int amount)
    {
        Icon(GetRarityCard(rarity), ScaleRarirty);
        Finish(amount, LocalizedText.Get(CharacterStatData.GetRarity(rarity)));
    }

    public void EnableReward(eCurrency currency, int amount)
    {
        bool gems = currency == eCurrency.Gems;
        // Gems are drawn at 0.5 and any other currency as gold at 0.45.
        Icon(gems ? "Gem" : "Gold", gems ? ScaleDefault : ScaleGold);
        Finish(amount, "");
    }

    /// <summary>Of the plain types a ranking pays those from energy to keys; any other shows nothing.</summary>
    public void EnableReward(eRewardType type, int amount)
    {
        // The test compares enum values and includes both ends, so it depends on the order of
        // eRewardType; the row filters forced rewards with the same bounds, and the two need to
        // stay in step. Returning here leaves labels and active state untouched.
        if (type is < eRewardType.ENERGY or > eRewardType.KEY_WEAPONSWORD) return;
        Icon(PanelMenuRewardObject.GetRewardSpriteName(type), GetRewardScale(type));
        Finish(amount, "");
    }

    /// <summary>
    /// The arms are ranges over the numeric order of eRewardType. HEAL_LARGE, for example, is the
    /// upper end of the heal range and gives 0.4, while a type that matches no arm gets 0.5.
    /// </summary>
    public float GetRewardScale(eRewardType type) => type switch
    {
        >= eRewardType.ENERGY and <= eRewardType.ENERGY_LARGE => ScaleEnergy,
        eRewardType.REVIVE => ScaleRevive,
        >= eRewardType.HEAL_SMALL and <= eRewardType.HEAL_LARGE => ScaleHeal,
        >= eRewardType.KEY_TERRITORY and <= eRewardType.KEY_EVENT => ScaleKey,
        >= eRewardType.KEY_COMMON and <= eRewardType.KEY_WEAPONSWORD => ScaleKey,
        >= eRewardType.BUFF_PROTECTION_1 and <= eRewardType.BUFF_INCOME_BOOST_3 => ScaleBuff,
        _ => ScaleDefault,
    };

    /// <summary>The small icon names of the reward types (not used by the rows).</summary>
    public static string GetRewardSprite(eRewardType type) => type switch
    {
        eRewardType.CURRENCY_SOFT => "Gold",
        eRewardType.CURRENCY_HARD => "Gem",
        eRewardType.ENERGY or eRewardType.ENERGY_SMALL => "energy_small",
        eRewardType.ENERGY_MEDIUM => "energy_medium",
        eRewardType.ENERGY_LARGE => "energy_large",
        eRewardType.REVIVE => "revive_heart",
        eRewardType.HEAL_SMALL => "bronze_heart",
        eRewardType.HEAL_MEDIUM => "silver_heart",
        eRewardType.HEAL_LARGE => "gold_heart",
        >= eRewardType.KEY_TERRITORY and <= eRewardType.KEY_EVENT => "key",
        >= eRewardType.KEY_COMMON and <= eRewardType.KEY_WEAPONSWORD => "key",
        >= eRewardType.BUFF_PROTECTION_1 and <= eRewardType.BUFF_PROTECTION_3 => "protection_icon",
        >= eRewardType.BUFF_INCOME_BOOST_1 and <= eRewardType.BUFF_INCOME_BOOST_3 => "cog_icon",
        _ => "",
    };

    /// <summary>
    /// The shared helper does nothing for a null sprite, so a template without an icon still gets
    /// its labels through Finish.
    /// </summary>
    void Icon(string name, float scale) => PanelMenuRewardObject.Icon(spriteReward, name, scale);

    void Finish(int amount, string description)
    {
        SetAmount(amount);
        // An item can go from a character to an icon reward between tiers, so the card is hidden
        // each time an icon is shown.
        squadObj?.DisableSquad();
        if (OffsetValid) labelDesc!.Text = description;
        Activate();
    }

    /// <summary>
    /// An amount of 3 reads "x3", while 0 or less writes an empty text, which also wipes the amount
    /// of an earlier reward.
    /// </summary>
    void SetAmount(int amount)
    {
        if (labelAmount is not null) labelAmount.Text = PanelMenuRewardObject.AmountText(amount);
    }

    void Activate()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }
}
