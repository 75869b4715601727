/*
 * Maps reward types and rarities to what the reward screens draw: a sprite name, a title, a card
 * frame and a tint. The sprite name is the link between the steps. GetRewardSpriteName and
 * GetRarityCard return names, Show puts such a name on a widget, and Tint switches on the same
 * text to choose the colour, handing key and chest names to their own tables. The names are
 * matched by exact, case-sensitive text, so one changed in a lookup must change in the tint tables
 * too, or it drops to a fallback colour. The class keeps no state, and its lookups can be called
 * in any order.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The reward looks every screen shares: the sprite and title of a reward type, the card frame of a rarity, and
/// the tint the flat atlas shapes take for each sprite name.
/// </summary>
public static class RewardLooks
{
    /// <summary>
    /// Several types share one picture: STAR looks like KEY_TERRITORY, ENERGY like ENERGY_SMALL,
    /// and the three levels of each buff look the same. A type without an arm gives the text
    /// "None", not null, and Tint answers White for that name. CHARACTER and CHARACTER_RARITY are
    /// such types although TitleKey knows them, so a type can have a title and no picture here.
    /// </summary>
    public static string GetRewardSpriteName(eRewardType type) => type switch
    {
        eRewardType.CURRENCY_SOFT => "Gold",
        eRewardType.CURRENCY_HARD => "Gem",
        eRewardType.EXPERIENCE => "XP",
        eRewardType.TROPHIES => "Trophy",
        eRewardType.STAR or eRewardType.KEY_TERRITORY => "Key_Territory",
        eRewardType.ENERGY or eRewardType.ENERGY_SMALL => "energysmall_item",
        eRewardType.ENERGY_MEDIUM => "energymed_item",
        eRewardType.ENERGY_LARGE => "energylarge_item",
        eRewardType.REVIVE => "revive_item",
        eRewardType.HEAL_SMALL => "healsmall_item",
        eRewardType.HEAL_MEDIUM => "healmed_item",
        eRewardType.HEAL_LARGE => "heallarge_item",
        eRewardType.KEY_TROPHY => "Key_Trophy",
        eRewardType.KEY_KELVARO => "Key_Kelvaro",
        eRewardType.KEY_EPIC => "Key_Epic",
        eRewardType.KEY_LEGENDARY => "Key_Legendary",
        eRewardType.KEY_EVENT => "Key_Event",
        eRewardType.BUFF_PROTECTION_1 or eRewardType.BUFF_PROTECTION_2 or eRewardType.BUFF_PROTECTION_3 => "protection_item",
        eRewardType.BUFF_INCOME_BOOST_1 or eRewardType.BUFF_INCOME_BOOST_2 or eRewardType.BUFF_INCOME_BOOST_3 => "cog_item",
        eRewardType.KEY_COMMON => "Key_Common",
        eRewardType.KEY_RARE => "Key_Rare",
        eRewardType.KEY_WEAPONLONGARM => "Key_WeaponLongarm",
        eRewardType.KEY_WEAPONMELEE => "Key_WeaponMelee",
        eRewardType.KEY_WEAPONSWORD => "Key_WeaponSword",
        eRewardType.QUEST_POINT => "Amulet",
        _ => "None",
    };

    /// <summary>
    /// EXPERIENCE takes the fixed text "XP" and skips the localisation lookup. Other types go
    /// through TitleKey, and a null key ends as the literal "None". QUEST_POINT, for example, has
    /// the sprite "Amulet" but no title key, so its title is "None".
    /// </summary>
    public static string GetRewardTitle(eRewardType type) => type switch
    {
        eRewardType.EXPERIENCE => "XP",
        _ => TitleKey(type) is { } key ? LocalizedText.Get(key) : "None",
    };

    /// <summary>
    /// Gives the localisation key, not the text to show. Null means the type has no key, and
    /// GetRewardTitle relies on that to choose its fallback without asking LocalizedText. The type
    /// groups that share an arm are the same as in GetRewardSpriteName, so keep both tables in step
    /// when a type is added.
    /// </summary>
    static string? TitleKey(eRewardType type) => type switch
    {
        eRewardType.CHARACTER => "k_STAT_VS_HERO",
        eRewardType.CURRENCY_SOFT => "k_LT_GOLD",
        eRewardType.CURRENCY_HARD => "k_LT_GEMS",
        eRewardType.CHARACTER_RARITY => "k_SQ_SORT_RARITY",
        eRewardType.STAR or eRewardType.KEY_TERRITORY => "k_KEYS_TITLE_TERRITORY",
        eRewardType.ENERGY or eRewardType.ENERGY_SMALL => "k_ENERGY_SMALL",
        eRewardType.ENERGY_MEDIUM => "k_ENERGY_MEDIUM",
        eRewardType.ENERGY_LARGE => "k_ENERGY_LARGE",
        eRewardType.REVIVE => "k_revive",
        eRewardType.HEAL_SMALL => "k_HEAL_SMALL",
        eRewardType.HEAL_MEDIUM => "k_HEAL_MEDIUM",
        eRewardType.HEAL_LARGE => "k_HEAL_LARGE",
        eRewardType.KEY_TROPHY => "k_KEYS_TITLE_TROPHY",
        eRewardType.KEY_KELVARO => "k_KEYS_TITLE_KELVARO",
        eRewardType.KEY_EPIC => "k_KEYS_TITLE_EPIC",
        eRewardType.KEY_LEGENDARY => "k_KEYS_TITLE_LEGENDARY",
        eRewardType.KEY_EVENT => "k_KEYS_TITLE_EVENT",
        eRewardType.BUFF_PROTECTION_1 or eRewardType.BUFF_PROTECTION_2 or eRewardType.BUFF_PROTECTION_3 => "k_territory_protection",
        eRewardType.BUFF_INCOME_BOOST_1 or eRewardType.BUFF_INCOME_BOOST_2 or eRewardType.BUFF_INCOME_BOOST_3 => "k_territory_income",
        eRewardType.KEY_COMMON => "k_KEYS_TITLE_COMMON",
        eRewardType.KEY_RARE => "k_KEYS_TITLE_RARE",
        eRewardType.KEY_WEAPONLONGARM => "k_KEYS_TITLE_LONGARM",
        eRewardType.KEY_WEAPONMELEE => "k_KEYS_TITLE_MELEE",
        eRewardType.KEY_WEAPONSWORD => "k_KEYS_TITLE_SWORD",
        _ => null,
    };

    /// <summary>
    /// COMMON and rarities without an arm share the common frame, the same fallback RarityColor
    /// uses. Tint matches these four names and turns them back into the rarity's colour: EPIC gives
    /// "CardEpicReward", which Show then tints D22CFF.
    /// </summary>
    public static string GetRarityCard(RarityType rarity) => rarity switch
    {
        RarityType.RARE => "CardRareReward",
        RarityType.EPIC => "CardEpicReward",
        RarityType.LEGENDARY => "CardLegendaryReward",
        _ => "CardCommonReward",
    };

    /// <summary>The rarity colour: COMMON C0C0C0, RARE 00D7E3, EPIC D22CFF, LEGENDARY FFBA4F; others fall back to COMMON.</summary>
    public static Color RarityColor(RarityType rarity) => rarity switch
    {
        RarityType.RARE => new Color(0x00, 0xD7, 0xE3, 255),
        RarityType.EPIC => new Color(0xD2, 0x2C, 0xFF, 255),
        RarityType.LEGENDARY => new Color(0xFF, 0xBA, 0x4F, 255),
        _ => new Color(0xC0, 0xC0, 0xC0, 255),
    };

    /// <summary>The atlas draws flat white shapes; each reward sprite takes its own tint.</summary>
    public static Color Tint(string sprite) => sprite switch
    {
        "Gold" => new Color(255, 196, 64, 255),
        "Gem" => new Color(80, 220, 255, 255),
        "XP" => new Color(120, 210, 90, 255),
        "Trophy" => new Color(255, 214, 90, 255),
        "StarBlank" => new Color(255, 228, 160, 255),
        "Amulet" => new Color(190, 140, 255, 255),
        "protection_item" => new Color(110, 170, 255, 255),
        "cog_item" => new Color(230, 180, 90, 255),
        "revive_item" or "heallarge_item" => new Color(255, 200, 70, 255),
        "healmed_item" => new Color(210, 215, 225, 255),
        "healsmall_item" => new Color(205, 130, 70, 255),
        "CardRareReward" => RarityColor(RarityType.RARE),
        "CardEpicReward" => RarityColor(RarityType.EPIC),
        "CardLegendaryReward" => RarityColor(RarityType.LEGENDARY),
        "CardCommonReward" => RarityColor(RarityType.COMMON),
        _ when CardTint(sprite) is { } card => card,
        _ when sprite.StartsWith("energy", StringComparison.Ordinal) => new Color(255, 230, 60, 255),
        _ when sprite.StartsWith("Key_", StringComparison.Ordinal) => KeyTint(sprite),
        _ when sprite.StartsWith("Chest", StringComparison.Ordinal) => ChestTint(sprite),
        _ => Color.White,
    };

    /// <summary>
    /// The character card's white parts: advantage fills, the dark weapon disc, the selection. The rarity backgrounds
    /// and weapon frames are pictures in their rarity's colour and take no tint.
    /// </summary>
    static Color? CardTint(string sprite) => sprite switch
    {
        "CardGreenFill" or "CardLegendaryGreenFill" or "WeaponFillGreen" => new Color(0x78, 0xC5, 0x00, 255),
        "CardRedFill" or "CardLegendaryRedFill" or "WeaponFillRed" => new Color(0xFF, 0x00, 0x23, 255),
        "WeaponFill" => new Color(28, 32, 48, 255),
        "CardSelected" or "CardSelectedLegendary" => new Color(255, 228, 160, 255),
        _ => null,
    };

    /// <summary>
    /// Reached from Tint for names that begin with "Key_". The epic, legendary and rare keys borrow
    /// RarityColor, so a changed rarity colour reaches cards and keys together. Key_Common,
    /// Key_Kelvaro and the three weapon keys have no arm and take the pale grey at the end.
    /// </summary>
    static Color KeyTint(string sprite) => sprite switch
    {
        "Key_Epic" => RarityColor(RarityType.EPIC),
        "Key_Legendary" => RarityColor(RarityType.LEGENDARY),
        "Key_Rare" => RarityColor(RarityType.RARE),
        "Key_Trophy" => new Color(255, 214, 90, 255),
        "Key_Event" => new Color(255, 110, 90, 255),
        "Key_Territory" => new Color(120, 210, 90, 255),
        _ => new Color(200, 200, 210, 255),
    };

    /// <summary>
    /// Reached from Tint for names that begin with "Chest". The names are paired by look, so
    /// "ChestGold" and "ChestLegendary" come out the same colour. A chest name not listed still
    /// gets a brown of its own, not the White that Tint gives to unknown sprites.
    /// </summary>
    static Color ChestTint(string sprite) => sprite switch
    {
        "ChestGold" or "ChestLegendary" => new Color(230, 176, 60, 255),
        "ChestSilver" or "ChestPlatinum" => new Color(190, 200, 215, 255),
        "ChestEpic" or "ChestSuper" => new Color(170, 80, 220, 255),
        "ChestEvent" or "ChestPromo" => new Color(220, 90, 80, 255),
        "ChestWood" or "ChestBW" => new Color(150, 100, 60, 255),
        _ => new Color(176, 120, 70, 255),
    };

    /// <summary>The clan's icon sprite: "ClanIcon_" and the icon's name, "0" when it has none.</summary>
    public static string ClanIcon(string? icon) => "ClanIcon_" + (string.IsNullOrEmpty(icon) ? "0" : icon);

    /// <summary>A sprite shown in its look: the name, the tint, and the atlas's size of it.</summary>
    public static void Show(UISprite? sprite, string name)
    {
        // The widget is optional: a screen whose layout lacks it can call Show without a check of
        // its own.
        if (sprite is null) return;
        // The name goes in before the sizing below, which measures the sprite the widget currently
        // names.
        sprite.SpriteName = name;
        // Set on each call, White included, so a widget used again for another reward does not
        // keep the tint of the one before.
        sprite.Color = Tint(name);
        // Replaces the widget's size with the atlas's, so a caller that wants another size must
        // set it after Show returns.
        sprite.MakePixelPerfect();
    }
}
