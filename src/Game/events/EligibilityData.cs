/*
 * Turns an event's entry-rule map into typed fields and answers two questions from them: whether
 * the player may enter (IsEligible) and whether a given character may fight (IsCharacterEligible).
 * CopyFrom has to run first: it clears the old state and hands the name lists to Read, and once a
 * rule is read bIsEmpty drops; while that flag is set, both questions answer yes. Both try the
 * rule kinds in one order, character, faction, rarity, weapon, then a lone rating range, and the
 * first kind present decides. IsEligible looks at the characters owned in GameManager.PlayerData
 * and leaves its wording in Eligiblity.
 */
using System.Globalization;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Events;

/// <summary>
/// An event's entry rules: required characters ("CH"), rarities ("RA"), weapon types ("WP"), faction groups ("FA")
/// and a combat-rating range ("CR"). Whether the player may enter is remembered once true, until the rules are
/// read again; each answer leaves the requirement message for the screen.
/// </summary>
public sealed class EligibilityData
{
    /// <summary>
    /// CopyFrom puts the first listed name of a kind here, and the value doubles as the sign that
    /// the kind is present: "A,B" under "CH" gives CharID A and a characterList of A and B.
    /// </summary>
    public ePlayerCharacter CharID = ePlayerCharacter.None;
    public RarityType Rarity;
    public WeaponType Weapon;
    public GroupType Faction;
    /// <summary>
    /// -1 marks an end that was not given.
    /// </summary>
    public int CombatRatingMin = -1, CombatRatingMax = -1;
    public bool bIsEligible;
    public bool bIsEmpty = true;
    public bool bIsOnlyCombatRatingBased;
    public List<ePlayerCharacter>? characterList;
    public List<RarityType>? rarityList;
    public List<WeaponType>? weaponList;
    public List<GroupType>? factionList;
    public string? Eligiblity { get; set; }

    public EligibilityData(Dictionary<string, object?>? data) => CopyFrom(data);

    public List<ePlayerCharacter>? Characters => characterList;
    public List<RarityType>? Rarities => rarityList;
    public List<WeaponType>? Weapons => weaponList;
    public List<GroupType>? Factions => factionList;
    public bool IsEmpty => bIsEmpty;
    public bool IsCharacterBased => CharID != ePlayerCharacter.None;
    public bool IsRarityBased => Rarity != RarityType.NONE;
    public bool IsWeaponBased => Weapon != WeaponType.NONE;
    public bool IsFactionBased => Faction != GroupType.NONE;
    /// <summary>
    /// Tells that both ends were given, not that they are enforced: "0-500" makes this true while
    /// RangeApplies stays false.
    /// </summary>
    public bool IsCombatRatingBased => CombatRatingMin != -1 && CombatRatingMax != -1;

    /// <summary>Reads the rules in the map's order; a name that is no member stops the read with what came before kept.</summary>
    public void CopyFrom(Dictionary<string, object?>? data)
    {
        // A null or empty map returns before Reset, so earlier rules survive it and a new object
        // stays empty, which lets everyone in.
        if (data == null || data.Count == 0) return;
        Reset();
        foreach (var (code, value) in data)
        {
            if (value == null) continue;
            // Unknown codes are skipped before the text check, so a non-text value throws only
            // under one of the five known codes.
            if (code is not ("CH" or "RA" or "WP" or "FA" or "CR")) continue;
            var text = (value as string ?? throw new FormatException("entry rule " + code + " is not a text")).Trim();
            switch (code)
            {
                case "CH": CharID = Read(text, ref characterList, code); break;
                case "RA": Rarity = Read(text, ref rarityList, code); break;
                case "WP": Weapon = Read(text, ref weaponList, code); break;
                case "FA": Faction = Read(text, ref factionList, code); break;
                case "CR":
                    var ends = text.Split('-');
                    // "100-200" gives 100 and 200. A text without a dash is passed over, and a
                    // leading minus makes the first piece empty, which Whole rejects with a
                    // FormatException.
                    if (ends.Length < 2) break;
                    CombatRatingMin = EventConfig.Whole(ends[0], "entry rule CR");
                    CombatRatingMax = EventConfig.Whole(ends[1], "entry rule CR");
                    bIsEmpty = false;
                    // Counts the map's entries, skipped ones included, so the range stands alone
                    // only when "CR" is the sole key.
                    bIsOnlyCombatRatingBased = data.Count == 1;
                    break;
            }
        }
    }

    T Read<T>(string text, ref List<T>? list, string code) where T : struct, Enum
    {
        // The list is filled in place through the ref, so when a later name throws, the names
        // before it are already in the caller's field while CharID, Rarity, Weapon or Faction is
        // still unset.
        list ??= [];
        list.Clear();
        foreach (var name in text.Split(','))
        {
            if (!EnumNames<T>.TryParseIgnoreCase(name, out var member)) throw new FormatException("entry rule " + code + ": \"" + name + "\" names nothing");
            list.Add(member);
        }
        bIsEmpty = false;
        // Split yields at least one piece and a bad name throws, so the list has a first element
        // here.
        return list[0];
    }

    /// <summary>
    /// Also drops the remembered yes and the message, so an answer given under old rules cannot
    /// outlive them.
    /// </summary>
    public void Reset()
    {
        characterList = null;
        rarityList = null;
        weaponList = null;
        factionList = null;
        bIsOnlyCombatRatingBased = false;
        CombatRatingMin = CombatRatingMax = -1;
        bIsEligible = false;
        bIsEmpty = true;
        CharID = ePlayerCharacter.None;
        Rarity = RarityType.NONE;
        Weapon = WeaponType.NONE;
        Faction = GroupType.NONE;
        Eligiblity = "";
    }

    /// <summary>
    /// The range is enforced only when both ends are above zero, which rules out the unset -1 as
    /// well as 0.
    /// </summary>
    bool RangeApplies => CombatRatingMin > 0 && CombatRatingMax > 0;

    /// <summary>
    /// Both ends count as inside: with 100-200, ratings 100 and 200 pass and 201 does not.
    /// </summary>
    bool InRange(int rating) => rating >= CombatRatingMin && rating <= CombatRatingMax;

    bool AnyInRange(IReadOnlyList<PlayerCharacterData>? owned)
    {
        if (owned == null) return false;
        foreach (var c in owned) if (InRange(c.CombatRating)) return true;
        return false;
    }

    // A translated text with a placeholder too many is shown as it is rather than failing the entry check.
    static string Text(string key, params object[] args)
    {
        var text = LocalizedText.Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    /// <summary>May the player enter: the first rule kind the rules carry decides, and a yes is remembered.</summary>
    public bool IsEligible
    {
        get
        {
            // A remembered yes returns before the rule methods run, so the message stays as the
            // successful check left it.
            if (bIsEmpty || bIsEligible) return true;
            var player = GameManager.PlayerData;
            // With no player data the answer is no, but a no is not kept: the next read of the
            // property evaluates again.
            if (IsCharacterBased) bIsEligible = player != null && CharacterRule(player);
            else if (IsFactionBased) bIsEligible = player != null && FactionRule(player);
            else if (IsRarityBased) bIsEligible = player != null && RarityRule(player);
            else if (IsWeaponBased) bIsEligible = player != null && WeaponRule(player);
            else if (RangeApplies && bIsOnlyCombatRatingBased)
            {
                // RarityType.NONE and GroupType.NONE are passed because no kind narrows the search
                // here; one owned character inside the range is enough.
                bIsEligible = player != null && AnyInRange(player.GetAllCharactersOwned(RarityType.NONE, GroupType.NONE));
                Eligiblity = Text("k_POP_EV_REQ_RATING", CombatRatingMin);
            }
            return bIsEligible;
        }
    }

    bool CharacterRule(PlayerData player)
    {
        bool eligible = false;
        var roster = GameManager.PersistentData.PlayerStats;
        // CopyFrom sets CharID only after Read has filled the list, which is what the
        // null-forgiving mark relies on. The loop stops at the first character that qualifies, so
        // the message describes that one or, after a no, the later entries tried.
        foreach (var ch in characterList!)
        {
            eligible = player.IsCharacterEligibilityOwned(ch);
            // The roster names a character by its text key; without a stat record it is named by its id, in plain white.
            var stat = roster?.GetCharacterData(ch);
            string colour = stat != null ? UIManager.GetRarityHexColor(stat.Rarity) : "[FFFFFF]";
            string name = (stat != null ? LocalizedText.Get(stat.Name) : EnumNames<ePlayerCharacter>.Name(ch)).ToUpperInvariant();
            if (stat != null) Eligiblity = Text("k_POP_EV_REQ_CHAR", colour, name);
            if (RangeApplies)
            {
                int rating = player.GetCombatRating(ch);
                // The rating can only take a yes away: a character that is not owned stays refused
                // whatever its rating.
                if (eligible) eligible = rating >= 1 && InRange(rating);
                Eligiblity = Text("k_POP_EV_REQ_CHAR_CR", colour, name, CombatRatingMin);
            }
            if (eligible) break;
        }
        return eligible;
    }

    bool FactionRule(PlayerData player)
    {
        bool eligible = false;
        foreach (var group in factionList!)
        {
            // A faction rule can be narrowed by one more kind, and rarity goes before weapon: with
            // both present the weapon is not looked at. The narrowing uses the first listed rarity
            // or weapon, not the whole list.
            var owned = Rarity != RarityType.NONE ? player.GetAllCharactersOwned(Rarity, group)
                : Weapon != WeaponType.NONE ? player.GetAllCharactersOwned(Weapon, group)
                : player.GetAllCharactersOwned(group);
            string name = EnumNames<GroupType>.Name(group);
            eligible = owned is { Count: > 0 };
            Eligiblity = "Require " + name;
            if (RangeApplies)
            {
                // Replaces the count test rather than adding to it, since a character found in
                // range already proves the list is not empty.
                eligible = AnyInRange(owned);
                Eligiblity = Text("k_POP_EV_REQ_RARITY_CR", "[FFFFFF]", name.ToUpperInvariant(), CombatRatingMin);
            }
            if (eligible) break;
        }
        return eligible;
    }

    bool RarityRule(PlayerData player)
    {
        bool eligible = false;
        foreach (var rarity in rarityList!)
        {
            // Weapon rules play no part here, because a rarity rule is reached first and decides
            // alone.
            var owned = player.GetAllCharactersOwned(rarity, GroupType.NONE);
            string colour = UIManager.GetRarityHexColor(rarity), name = EnumNames<RarityType>.Name(rarity).ToUpperInvariant();
            eligible = owned is { Count: > 0 };
            Eligiblity = Text("k_POP_EV_REQ_RARITY", colour, name);
            if (RangeApplies)
            {
                eligible = AnyInRange(owned);
                Eligiblity = Text("k_POP_EV_REQ_RARITY_CR", colour, name, CombatRatingMin);
            }
            if (eligible) break;
        }
        return eligible;
    }

    bool WeaponRule(PlayerData player)
    {
        bool eligible = false;
        foreach (var weapon in weaponList!)
        {
            // Runs only when no character, faction or rarity rule is present, so the weapon is the
            // sole filter on the owned characters.
            var owned = player.GetAllCharactersOwned(weapon, GroupType.NONE);
            string name = LocalizedText.Get(GetWeaponName(weapon));
            eligible = owned is { Count: > 0 };
            Eligiblity = Text("k_POP_EV_REQ_WEAPON", name);
            if (RangeApplies)
            {
                eligible = AnyInRange(owned);
                Eligiblity = Text("k_POP_EV_REQ_WEAPON_CR", name, CombatRatingMin);
            }
            if (eligible) break;
        }
        return eligible;
    }

    /// <summary>May this character fight in the event.</summary>
    public bool IsCharacterEligible(PlayerCharacterStatData? statData)
    {
        if (bIsEmpty) return true;
        if (statData == null) return false;
        var player = GameManager.PlayerData;
        var id = statData.CharID;
        // Passes when no range is enforced; otherwise the player's rating for this character must
        // be above zero and inside it, and missing player data fails.
        bool Rated() => !RangeApplies || (player?.GetCombatRating(id) is int r && r > 0 && InRange(r));
        if (IsCharacterBased)
        {
            // Either version of a character satisfies the rule: listing the plain one admits its
            // "_Legend" counterpart and the reverse.
            bool listed = characterList!.Contains(id) || (Twin(id) is { } twin && characterList.Contains(twin));
            return listed && Rated();
        }
        if (IsFactionBased)
        {
            if (!factionList!.Contains(statData.Group)) return false;
            // Mirrors the narrowing in FactionRule, so entry and character choice agree: the first
            // rarity if there is one, else the first weapon.
            if (Rarity != RarityType.NONE ? statData.Rarity != Rarity : Weapon != WeaponType.NONE && statData.Weapon != Weapon) return false;
            return Rated();
        }
        if (IsRarityBased) return rarityList!.Contains(statData.Rarity) && Rated();
        if (IsWeaponBased) return weaponList!.Contains(statData.Weapon) && Rated();
        // The other kinds do not ask about ownership here, but a lone range does, besides the
        // rating.
        if (RangeApplies && bIsOnlyCombatRatingBased) return player != null && player.GetCharacterOwned(id) && Rated();
        return false;
    }

    /// <summary>The roster member that is the character's "_Legend" counterpart, either way.</summary>
    static ePlayerCharacter? Twin(ePlayerCharacter id)
    {
        var name = EnumNames<ePlayerCharacter>.Name(id);
        // "X" becomes "X_Legend" and "X_Legend" becomes "X".
        var other = name.Contains("_Legend", StringComparison.Ordinal) ? name.Replace("_Legend", "", StringComparison.Ordinal) : name + "_Legend";
        // The name must exist in the enum and the roster must hold it as valid; without a loaded
        // roster there is no twin.
        return EnumNames<ePlayerCharacter>.TryParse(other, out var twin) && GameManager.PersistentData.PlayerStats?.GetCharacterValid(twin) == true ? twin : null;
    }
}
