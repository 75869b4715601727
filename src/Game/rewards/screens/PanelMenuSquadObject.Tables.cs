/*
 * Maps a character's rarity, weapon and current game mode to the sprite names, labels and colours
 * that cards draw, and orders the cards themselves. The lookups are static switches that keep no
 * state, and a value without its own arm gets the fallback arm. Both gradient lookups pass their
 * colour through Halved, which darkens it for an unavailable character. Compare works on two built
 * cards and reads their ownership, unlock, record and rating, so these must be filled in before a
 * list is sorted.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;
using GroupType = Qorvanguard.Game.Rules.Characters.CharacterStatData.GroupType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>The card's look tables and its sort: shared by every screen that shows or orders characters.</summary>
public sealed partial class PanelMenuSquadObject
{
    public static string GetWeaponSprite(WeaponType weapon) => weapon switch
    {
        WeaponType.NONE => "WeaponProj",
        WeaponType.SWORD => "WeaponSword",
        WeaponType.DAGGER => "WeaponDagger",
        WeaponType.HAMMERAXE => "WeaponHammer",
        WeaponType.POLEARM => "WeaponPolearm",
        WeaponType.SWORD_DUAL => "WeaponDualsword",
        WeaponType.HAND => "WeaponHand",
        _ => "",
    };

    /// <summary>
    /// COMMON has no arm and shares the fallback, so an unlisted rarity also looks common here;
    /// GetRarityIcon names COMMON and gives an unlisted one no sprite.
    /// </summary>
    public static string GetBackgroundSprite(RarityType rarity) => rarity switch
    {
        RarityType.RARE => "CardRare",
        RarityType.EPIC => "CardEpic",
        RarityType.LEGENDARY => "CardLegendary",
        _ => "CardCommon",
    };

    public static string GetRarityBgName(RarityType rarity) => GetBackgroundSprite(rarity);

    public static string GetWeaponFrame(RarityType rarity) => rarity switch
    {
        RarityType.RARE => "CharacterTagRare",
        RarityType.EPIC => "CharacterTagEpic",
        RarityType.LEGENDARY => "CharacterTagGold",
        _ => "CharacterTag",
    };

    public static string GetRarityIcon(RarityType rarity) => rarity switch
    {
        RarityType.COMMON => "CardCommonReward",
        RarityType.RARE => "CardRareReward",
        RarityType.EPIC => "CardEpicReward",
        RarityType.LEGENDARY => "CardLegendaryReward",
        _ => "",
    };

    /// <summary>
    /// Only the sign of adv counts, and zero takes the green fill, whereas AddColorToGlow leaves
    /// the glow unchanged at zero.
    /// </summary>
    public static string GetAdvantageSprite(RarityType rarity, int adv) => rarity == RarityType.LEGENDARY
        ? adv < 0 ? "CardLegendaryRedFill" : "CardLegendaryGreenFill"
        : adv < 0 ? "CardRedFill" : "CardGreenFill";

    /// <summary>The status icon of an owned fighter with no health left.</summary>
    public const string FallenSprite = "IconSkull";

    public static string GetStatusSprite(eGameMode mode) => mode switch
    {
        eGameMode.STORY => "NavStory",
        eGameMode.ALLIANCE_DEFENSE => "NavAlliance",
        eGameMode.SCOUTING => "NavScouting",
        _ => "NavVersus",
    };

    /// <summary>
    /// The two defense modes share one label here, though GetStatusSprite gives ALLIANCE_DEFENSE
    /// its own icon and leaves VERSUS_DEFENSE on the versus one.
    /// </summary>
    public static string GetStatusLabel(eGameMode mode) => mode switch
    {
        eGameMode.STORY => "STORY",
        eGameMode.ALLIANCE_DEFENSE or eGameMode.VERSUS_DEFENSE => LocalizedText.Get("k_STATUS_DEFENSE"),
        eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => "ATTACKING",
        eGameMode.SCOUTING => LocalizedText.Get("k_STATUS_SCOUT"),
        _ => "???",
    };

    /// <summary>Where the portrait sits on the card: over the card's dark well, above the name.</summary>
    public static Vector3 GetCharacterPosition(ePlayerCharacter character) => new(0f, 40f, 0f);

    /// <summary>The weapon legend's order: the bare hand comes before the paired swords.</summary>
    public static int GetWeaponSort(WeaponType weapon) => weapon switch
    {
        WeaponType.SWORD => 0,
        WeaponType.DAGGER => 1,
        WeaponType.HAMMERAXE => 2,
        WeaponType.POLEARM => 3,
        WeaponType.SWORD_DUAL => 5,
        WeaponType.HAND => 4,
        _ => 5,
    };

    public static Color GetGradientColor(RarityType rarity, bool available) => Halved(rarity switch
    {
        RarityType.LEGENDARY => new Color(44, 20, 9),
        RarityType.EPIC => new Color(67, 47, 76),
        RarityType.RARE => new Color(44, 60, 69),
        _ => new Color(53, 57, 58),
    }, available);

    public static Color GetBackgroundGradientColor(RarityType rarity, bool available) => Halved(rarity switch
    {
        RarityType.LEGENDARY => new Color(224, 141, 55),
        RarityType.EPIC => new Color(138, 56, 152),
        RarityType.RARE => new Color(55, 120, 191),
        _ => new Color(110, 110, 110),
    }, available);

    /// <summary>
    /// The tints match GetBackgroundGradientColor except for the fallback, which is white instead
    /// of grey.
    /// </summary>
    public static Color GetStatColor(RarityType rarity) => rarity switch
    {
        RarityType.RARE => new Color(55, 120, 191),
        RarityType.EPIC => new Color(138, 56, 152),
        RarityType.LEGENDARY => new Color(224, 141, 55),
        _ => Color.White,
    };

    /// <summary>
    /// The alpha is set on the result of the whole switch, so the fallback grey is half transparent
    /// too.
    /// </summary>
    public static Color GetWeaponColor(RarityType rarity) => (rarity switch
    {
        RarityType.RARE => new Color(55, 120, 191),
        RarityType.EPIC => new Color(138, 56, 152),
        RarityType.LEGENDARY => new Color(224, 141, 55),
        _ => new Color(110, 110, 110),
    }).WithAlpha(0.5f);

    /// <summary>
    /// The rarity plays no part in the result; a highlighted card gets mid grey, any other gets
    /// white.
    /// </summary>
    public static Color GetBackgroundColor(RarityType rarity, bool highlighted) =>
        highlighted ? Color.FromFloats(0.5f, 0.5f, 0.5f, 1f) : Color.White;

    /// <summary>
    /// Integer division rounds each channel down: an unavailable LEGENDARY gradient of 44, 20, 9
    /// becomes 22, 10, 4, at full opacity.
    /// </summary>
    static Color Halved(Color c, bool available) => available ? c : new Color((byte)(c.R / 2), (byte)(c.G / 2), (byte)(c.B / 2), 255);

    public static int CompareAdvantage(int first, int second) => first.CompareTo(second);

    /// <summary>
    /// The roster's order: owned first; then obtainable; locked by their unlock level; with the heal-reduction bonus
    /// on, those short of health first; then the callers' keys; then the higher rating, ties by character number.
    /// </summary>
    public static int Compare(PanelMenuSquadObject x, PanelMenuSquadObject y, int firstKey, int secondKey, bool isSquadAll)
    {
        // A negative result puts x first. Each test returns only when the two cards differ on it,
        // so the order of the tests is the priority of the sort.
        if (x._owned != y._owned) return x._owned ? -1 : 1;
        if (!x._owned)
        {
            if (x._unlocked != y._unlocked) return x._unlocked ? -1 : 1;
            // Two locked cards with the same unlock level are not settled here and go on to the
            // keys and the rating.
            if (!x._unlocked && x._unlock != y._unlock) return x._unlock.CompareTo(y._unlock);
        }
        // Both cards need a record for this test, and isSquadAll skips it.
        if (!isSquadAll && HealReductionActive() && x._pcd is { } a && y._pcd is { } b && a.IsPlayerRefillable != b.IsPlayerRefillable)
            return a.IsPlayerRefillable ? -1 : 1;
        // The callers' keys sort ascending, so the smaller key comes first.
        if (firstKey != secondKey) return firstKey.CompareTo(secondKey);
        int rx = x.Rating, ry = y.Rating;
        // The operands are swapped to sort ratings downward: with x at 300 and y at 250,
        // 250.CompareTo(300) is negative and x leads. Equal ratings fall back to the ascending
        // character number, which keeps their order stable between sorts.
        return rx == ry ? ((int)x._id).CompareTo((int)y._id) : ry.CompareTo(rx);
    }
}
