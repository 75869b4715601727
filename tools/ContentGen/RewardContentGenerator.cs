/*
 * Builds the chest, scouting and fight reward tables from fixed numbers and the player roster.
 * Gacha makes one container per chest type: Container looks up the grade, and Entry turns grade
 * plus level band into slots built by Slot, Choice and Characters. LevelValues and Lords read the
 * roster in its given order, so reordering players changes when a character joins the pool and who
 * becomes a lord. ToJson writes a finished table through its public fields.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Tools.ContentGen;

/// <summary>
/// The game's gacha tables, scouting configuration and fight rewards. Every chest type has a container; amounts
/// grow with a chest's grade and the player's level; the character pool opens by level threshold, commons first,
/// legends last, so that every roster character is in it by the level cap.
/// </summary>
public sealed class RewardContentGenerator(List<PlayerCharacterStatData> players)
{
    /// <summary>Written with member names for enumerations, as the overlays spell them.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        IgnoreReadOnlyProperties = true,
        Converters = { new JsonStringEnumConverter() },
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Grade 1..6 of each chest type: slots, amounts and rarity chances follow it.
    static readonly Dictionary<eChestType, int> Grades = new()
    {
        [eChestType.BRONZE] = 1, [eChestType.FREE] = 1, [eChestType.FREE_CHEST] = 1, [eChestType.FTUE_MISSION_CHEST] = 1,
        [eChestType.FTUE_TERRITORY_CHEST] = 1, [eChestType.MISSION_CHEST] = 2, [eChestType.TERRITORY_CHEST] = 2,
        [eChestType.COMMON_CHEST] = 2, [eChestType.BRONZE_STORE] = 2, [eChestType.SILVER_UPGRADE_CHEST] = 2, [eChestType.HERALD_CHEST] = 2,
        [eChestType.BOUNTY_COMMON_1] = 2, [eChestType.BOUNTY_COMMON_2] = 2, [eChestType.BOUNTY_COMMON_3] = 2, [eChestType.BOUNTY_COMMON_4] = 2,
        [eChestType.SILVER] = 3, [eChestType.SILVER_STORE] = 3, [eChestType.SILVER_EVENT_CHEST] = 3, [eChestType.FTUE_SILVER_CHEST] = 3,
        [eChestType.TROPHY_CHEST] = 3, [eChestType.EVENT_CHEST] = 3, [eChestType.MILESTONE_CHEST] = 3, [eChestType.RARE_CHEST] = 3,
        [eChestType.EVENT] = 3, [eChestType.SWORD_CHEST] = 3, [eChestType.LONGARMS_CHEST] = 3, [eChestType.MELEE_CHEST] = 3,
        [eChestType.BOUNTY_RARE_1] = 3, [eChestType.BOUNTY_RARE_2] = 3, [eChestType.BOUNTY_RARE_3] = 3, [eChestType.BOUNTY_RARE_4] = 3,
        [eChestType.GOLD] = 4, [eChestType.GOLD_STORE] = 4, [eChestType.GOLD_OFFER] = 4, [eChestType.GOLD_EVENT_CHEST] = 4,
        [eChestType.GOLD_SWORD] = 4, [eChestType.GOLD_MELEE] = 4, [eChestType.GOLD_LONGARMS] = 4, [eChestType.EPIC_CHEST] = 4,
        [eChestType.REGENTS_CHEST] = 4, [eChestType.BOUNTY_EPIC_1] = 4, [eChestType.BOUNTY_EPIC_2] = 4, [eChestType.BOUNTY_EPIC_3] = 4,
        [eChestType.BOUNTY_EPIC_4] = 4, [eChestType.PLATINUM] = 5, [eChestType.PLATINUM_STORE] = 5, [eChestType.PLATINUM_OFFER] = 5,
        [eChestType.PLATINUM_EVENT_CHEST] = 5, [eChestType.PLATINUM_SWORD] = 5, [eChestType.PLATINUM_MELEE] = 5,
        [eChestType.PLATINUM_LONGARMS] = 5, [eChestType.BARONS_CHEST] = 5, [eChestType.KELVAROS_CHEST] = 5, [eChestType.SEASON_3_CHEST] = 5,
        [eChestType.SUPER] = 6, [eChestType.SUPER_STORE] = 6, [eChestType.SUPER_OFFER] = 6, [eChestType.DIAMOND_EVENT_CHEST] = 6,
        [eChestType.DIAMOND_SWORD] = 6, [eChestType.DIAMOND_MELEE] = 6, [eChestType.DIAMOND_LONGARMS] = 6, [eChestType.LEGENDARY_CHEST] = 6,
    };

    // Key chests: key kind and keys per chest.
    static readonly Dictionary<eChestType, (eRewardType Key, int Keys)> KeyChests = new()
    {
        [eChestType.TERRITORY_CHEST] = (eRewardType.KEY_TERRITORY, 5),
        [eChestType.FTUE_TERRITORY_CHEST] = (eRewardType.KEY_TERRITORY, 5),
        [eChestType.TROPHY_CHEST] = (eRewardType.KEY_TROPHY, 5),
        [eChestType.EVENT_CHEST] = (eRewardType.KEY_EVENT, 5),
        [eChestType.KELVAROS_CHEST] = (eRewardType.KEY_KELVARO, 10),
        [eChestType.EPIC_CHEST] = (eRewardType.KEY_EPIC, 10),
        [eChestType.LEGENDARY_CHEST] = (eRewardType.KEY_LEGENDARY, 15),
        [eChestType.COMMON_CHEST] = (eRewardType.KEY_COMMON, 5),
        [eChestType.RARE_CHEST] = (eRewardType.KEY_RARE, 8),
        [eChestType.SWORD_CHEST] = (eRewardType.KEY_WEAPONSWORD, 8),
        [eChestType.LONGARMS_CHEST] = (eRewardType.KEY_WEAPONLONGARM, 8),
        [eChestType.MELEE_CHEST] = (eRewardType.KEY_WEAPONMELEE, 8),
    };

    // Chests that favour one weapon family.
    static readonly Dictionary<eChestType, string[]> WeaponChests = new()
    {
        [eChestType.SWORD_CHEST] = ["SWORD", "SWORD_DUAL"], [eChestType.GOLD_SWORD] = ["SWORD", "SWORD_DUAL"],
        [eChestType.PLATINUM_SWORD] = ["SWORD", "SWORD_DUAL"], [eChestType.DIAMOND_SWORD] = ["SWORD", "SWORD_DUAL"],
        [eChestType.LONGARMS_CHEST] = ["POLEARM"], [eChestType.GOLD_LONGARMS] = ["POLEARM"],
        [eChestType.PLATINUM_LONGARMS] = ["POLEARM"], [eChestType.DIAMOND_LONGARMS] = ["POLEARM"],
        [eChestType.MELEE_CHEST] = ["HAMMERAXE", "HAND", "DAGGER"], [eChestType.GOLD_MELEE] = ["HAMMERAXE", "HAND", "DAGGER"],
        [eChestType.PLATINUM_MELEE] = ["HAMMERAXE", "HAND", "DAGGER"], [eChestType.DIAMOND_MELEE] = ["HAMMERAXE", "HAND", "DAGGER"],
    };

    // Player-level bands of the level entries: [min, max).
    static readonly (int Min, int Max)[] Bands = [(1, 8), (8, 16), (16, 26), (26, 1000)];

    /// <summary>
    /// Runs LevelValues for the character pool and Lords once for the territory chest, then makes a
    /// container for each enum number from BRONZE up to SEASON_3_CHEST. The walk is by number, so a
    /// chest type numbered outside those bounds gets no container.
    /// </summary>
    public NewGachaCalculation Gacha()
    {
        var gacha = new NewGachaCalculation { _gachaContainers = [], _gachaLevelDependentValues = LevelValues() };
        var lords = Lords();
        for (var t = eChestType.BRONZE; t <= eChestType.SEASON_3_CHEST; t++) gacha._gachaContainers.Add(Container(t, lords));
        var d = gacha.defaultCharacterList;
        d.commonCards = [ePlayerCharacter.Korvath, ePlayerCharacter.Brannoc, ePlayerCharacter.Hathra];
        d.rareCards = [ePlayerCharacter.Osbrec, ePlayerCharacter.Lysk];
        d.epicCards = [ePlayerCharacter.Tirrow, ePlayerCharacter.Edrimor];
        d.legendaryCards = [ePlayerCharacter.Korvath_Legend];
        return gacha;
    }

    /// <summary>
    /// Walks the thresholds upwards and lists each character only under the first one that reaches
    /// it, so the pool at a level is the union of the entries up to there. The shares are running
    /// totals and must not fall from one step to the next. Leaving the starters aside, ten commons
    /// split into the first five at level 1, the next three at level 3 and the last two at level 5.
    /// </summary>
    List<NewGachaLevelDependentValues> LevelValues()
    {
        // Thresholds and the share of each rarity that has joined the pool by then.
        (int Level, double Common, double Rare, double Epic, double Legendary)[] steps =
            [(1, 0.5, 0, 0, 0), (3, 0.75, 0.3, 0, 0), (5, 1, 0.5, 0.2, 0), (8, 1, 0.75, 0.4, 0), (12, 1, 1, 0.6, 0.2),
             (16, 1, 1, 0.8, 0.4), (20, 1, 1, 1, 0.7), (25, 1, 1, 1, 1)];
        var byRarity = players.GroupBy(p => p.Rarity).ToDictionary(g => g.Key, g => g.Select(p => p.CharID).ToList());
        var taken = new HashSet<ePlayerCharacter>();
        var result = new List<NewGachaLevelDependentValues>();
        foreach (var (level, common, rare, epic, legendary) in steps)
        {
            var entry = new NewGachaLevelDependentValues { Levelthreshold = level };
            foreach (var (rarity, share) in new[] { (CharacterStatData.RarityType.COMMON, common), (CharacterStatData.RarityType.RARE, rare),
                         (CharacterStatData.RarityType.EPIC, epic), (CharacterStatData.RarityType.LEGENDARY, legendary) })
            {
                var list = byRarity.GetValueOrDefault(rarity) ?? [];
                // Rounding up gives any share above zero at least one character: three legends at
                // 0.2 make 0.6, so one joins at level 12. An empty rarity stays at zero.
                int upTo = (int)Math.Ceiling(list.Count * share);
                foreach (var c in list.Take(upTo)) if (taken.Add(c)) entry.CharacterList.Add(c);
            }
            // The starters are in the pool from the first level: a chest can only name a character the pool holds,
            // and the first chest gives the tutorial partner the cards his first upgrade needs.
            if (result.Count == 0)
                foreach (var c in GameManager.StarterCharacters) if (taken.Add(c)) entry.CharacterList.Add(c);
            // The number of entries already finished, 0 to 7, scales the level bonus. The first
            // threshold adds nothing; the last gives 35 to 70 soft currency and 2 to 3 rares.
            // Whole-number division keeps the epic maximum at 0 until step 4, which is level 12.
            int step = result.Count;
            entry.RewardRanges.Add(Range("CURRENCY_SOFT", 5 * step, 10 * step));
            entry.RewardRanges.Add(Range("EXPERIENCE", 2 * step, 4 * step));
            entry.RewardRanges.Add(Range("COMMON", step / 2, step));
            entry.RewardRanges.Add(Range("RARE", step / 3, step / 2));
            entry.RewardRanges.Add(Range("EPIC", 0, step / 4));
            result.Add(entry);
        }
        return result;
    }

    /// <summary>
    /// Keeps the key's text in reward in every case. When the text does not parse as an
    /// eRewardType, rewardType is NONE and the text alone tells what the range is for.
    /// </summary>
    static LevelDependentRange Range(string key, int min, int max) =>
        new() { reward = key, rewardType = Enum.TryParse<eRewardType>(key, out var t) ? t : eRewardType.NONE, range = new RangeMinMax(min, max) };

    /// <summary>Lord levels of the territory chest: 0 (no territory held whole) to 8 (all of them).</summary>
    public const int LordLevels = 9;

    /// <summary>
    /// The territory lords each lord level introduces: two commons at each of the first three levels, two rares at
    /// the next three, two epics at 6 and 7 and a legend at 8, taken from the end of each rarity's roster so the
    /// lords are not the fighters every chest hands out first.
    /// </summary>
    List<ePlayerCharacter>[] Lords()
    {
        // A stack built from a sequence has the last item on top, so Pop takes lords from the end
        // of the roster, and it removes them, so none is introduced twice. A full set uses six
        // commons, six rares, four epics and one legend.
        var byRarity = players.GroupBy(p => p.Rarity).ToDictionary(g => g.Key, g => new Stack<ePlayerCharacter>(g.Select(p => p.CharID)));
        var lords = new List<ePlayerCharacter>[LordLevels];
        for (int level = 0; level < LordLevels; level++)
        {
            var (rarity, count) = level switch
            {
                < 3 => (CharacterStatData.RarityType.COMMON, 2),
                < 6 => (CharacterStatData.RarityType.RARE, 2),
                < 8 => (CharacterStatData.RarityType.EPIC, 2),
                _ => (CharacterStatData.RarityType.LEGENDARY, 1),
            };
            // Set before the pool is looked at: a rarity that is missing or has run out leaves a
            // short or empty list, not null, and Container can still walk it.
            lords[level] = [];
            var pool = byRarity.GetValueOrDefault(rarity);
            while (lords[level].Count < count && pool is { Count: > 0 }) lords[level].Add(pool.Pop());
        }
        return lords;
    }

    /// <summary>
    /// Fills general settings and scaled ranges from the grade, then adds one Entry per level
    /// range. TERRITORY_CHEST takes its own path with nine lord levels and returns early; the
    /// others use the bands of their level type.
    /// </summary>
    static NewGachaContainer Container(eChestType type, List<ePlayerCharacter>[] lords)
    {
        // A type without a row in Grades counts as grade 2.
        int g = Grades.GetValueOrDefault(type, 2);
        // sortOrder puts the chest priority first and the enum number second: priority 3 and
        // number 12 give 312. That ranking holds as long as the numbers stay below 100. Renaming
        // an enum member can change bIsStorePack, which goes by the name's ending.
        var c = new NewGachaContainer
        {
            name = type.ToString(),
            levelType = type switch
            {
                eChestType.FREE or eChestType.FREE_CHEST => eLevelType.NONE,
                eChestType.TERRITORY_CHEST or eChestType.FTUE_TERRITORY_CHEST => eLevelType.TERRITORY_LEVEL,
                eChestType.TROPHY_CHEST => eLevelType.TROPHY_LEVEL,
                _ => eLevelType.PLAYER_LEVEL,
            },
            newCharacterLimit = g >= 4 ? 2 : 1,
            bIsStorePack = type.ToString().EndsWith("_STORE") || type.ToString().EndsWith("_OFFER"),
            sortOrder = ChestData.GetChestPriority(type) * 100 + (int)type,
        };
        if (KeyChests.TryGetValue(type, out var key))
        {
            c.bIsKeyChest = true;
            c.key = key.Key;
            c.keysMax = key.Keys;
        }
        // Each range starts at 0 and only its maximum grows with the grade. Hard currency stays at
        // 0 below grade 4, and the epic maximum is halved in whole numbers: 0 at grade 1, 1 at
        // grades 2 and 3, 3 at grade 6.
        c.scaleRewardRanges.Add(Range("CURRENCY_SOFT", 0, 120 * g));
        c.scaleRewardRanges.Add(Range("CURRENCY_HARD", 0, g >= 4 ? g : 0));
        c.scaleRewardRanges.Add(Range("EXPERIENCE", 0, 15 * g));
        c.scaleRewardRanges.Add(Range("COMMON", 0, 4 * g));
        c.scaleRewardRanges.Add(Range("RARE", 0, 2 * g));
        c.scaleRewardRanges.Add(Range("EPIC", 0, g / 2));
        // Each band's minimum equals the maximum of the one before, so the two must be changed
        // together. Level type NONE gets two identical entries at 0. The territory bands serve
        // FTUE_TERRITORY_CHEST, since TERRITORY_CHEST returns before the loop that reads them.
        var bands = c.levelType switch
        {
            eLevelType.NONE => [(0, 0), (0, 0)],
            eLevelType.TERRITORY_LEVEL => [(0, 3), (3, 7), (7, 12), (12, 100)],
            eLevelType.TROPHY_LEVEL => [(0, 400), (400, 1000), (1000, 2000), (2000, int.MaxValue)],
            _ => Bands,
        };
        if (type == eChestType.TERRITORY_CHEST)
        {
            // One level per lord level: each can also hand out the lords of every level reached so far, and the
            // territory screen files each lord under the first level that names it.
            for (int level = 0; level < LordLevels; level++)
            {
                // level * 3 / 8 squeezes nine lord levels into the strengths 0 to 3 that the
                // banded chests use: levels 0 to 2 give 0, 3 to 5 give 1, 6 and 7 give 2, and 8
                // gives 3. The last range stays open up to 100.
                var entry = Entry(type, g, level * 3 / 8, (level, level == LordLevels - 1 ? 100 : level + 1));
                // The counts repeat the formula of the character slot in Entry and should change
                // with it. At grade 2 that is 2 to 5 cards at level 0 and 3 to 8 at level 8.
                var choice = Choice(40, eRewardType.CHARACTER, 1 + (g + level * 3 / 8) / 2, 3 + g + level * 3 / 8);
                choice.NewCharacter = true;
                var list = new RewardSubType { rewardSubType = eRewardSubType.CHAR_LIST };
                for (int l = 0; l <= level; l++) foreach (var lord in lords[l]) list.AddCharacter(lord);
                choice.AddSubType(list);
                // Index 1 is the character slot, because Entry adds it second; that order must
                // stay. The lord choice, weight 40, joins the rarity choices there, whose weights
                // sum to 100.
                entry.items[1].AddReward(choice);
                c.levels.Add(entry);
            }
            return c;
        }
        // The band's position is also its strength, so later bands give more; for level type NONE
        // both entries use strength 0.
        for (int b = 0; b < bands.Length; b++) c.levels.Add(Entry(type, g, c.levelType == eLevelType.NONE ? 0 : b, bands[b]));
        if (type == eChestType.FTUE_TERRITORY_CHEST)
            foreach (var level in c.levels) level.items.Insert(1, TutorialPartnerCards());
        return c;
    }

    /// <summary>
    /// The tutorial chest's sure slot: cards of the partner the upgrade lesson that follows it teaches on, enough to
    /// fill his first bar. It sits before the random character slot, which then draws someone else.
    /// </summary>
    static NewGachaItem TutorialPartnerCards()
    {
        var choice = Choice(100, eRewardType.CHARACTER, 2, 4);
        var list = new RewardSubType { rewardSubType = eRewardSubType.CHAR_LIST };
        list.AddCharacter(UIManager.UpgradeCharacter);
        choice.AddSubType(list);
        return Slot(100, choice);
    }

    /// <summary>
    /// Builds one level range of a chest from step, the grade plus the band. Slots are added by
    /// grade: two at grade 1, three at 2, four at 3, five at 4 and six from 5. GOLD in its third
    /// band has g 4 and band 2, so step 6: 120 to 240 soft currency, 4 to 9 character cards, and
    /// later slots at chances 90, 60 and 90.
    /// </summary>
    static GachaContainerItem Entry(eChestType type, int g, int band, (int Min, int Max) range)
    {
        int step = g + band;
        var entry = new GachaContainerItem { levelRange = new RangeMinMax(range.Min, range.Max) };
        entry.items.Add(Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 20 * step, 40 * step)));
        entry.items.Add(Slot(100, Characters(type, g, 1 + step / 2, 3 + step)));
        if (g >= 2) entry.items.Add(Slot(Math.Min(90, 30 + 10 * step), Choice(70, eRewardType.EXPERIENCE, 5 * step, 10 * step), Choice(30, eRewardType.ENERGY_SMALL, 1, 2)));
        if (g >= 3) entry.items.Add(Slot(Math.Min(80, 10 * step), Choice(60, eRewardType.CURRENCY_HARD, step, 2 * step + 1), Choice(40, eRewardType.HEAL_SMALL, 1, 3)));
        // The bonus slot draws with the weights of the next grade up. For grade 6 that is 7, which
        // falls to the same last row as 6.
        if (g >= 4) entry.items.Add(Slot(Math.Min(100, 15 * step), Characters(type, g + 1, 1, 2 + band)));
        if (g >= 5) entry.items.Add(Slot(100, Choice(50, eRewardType.REVIVE, 1, 2), Choice(50, eRewardType.KEY_RARE, 1, 3)));
        return entry;
    }

    static NewGachaItem Slot(int chance, params NewGachaChoice[] choices)
    {
        var item = new NewGachaItem { probablity = chance };
        foreach (var c in choices) item.AddReward(c);
        return item;
    }

    static NewGachaChoice Choice(int weight, eRewardType type, int min, int max) =>
        new() { probablitiy = weight, rewardType = type, countRange = new RangeMinMax(min, max) };

    // Rarity weights by grade: the better the chest, the likelier the rarer card.
    static NewGachaChoice[] Characters(eChestType type, int g, int min, int max)
    {
        (int Common, int Rare, int Epic, int Legendary) w = g switch
        {
            1 => (85, 15, 0, 0), 2 => (70, 27, 3, 0), 3 => (55, 35, 9, 1), 4 => (35, 43, 18, 4), 5 => (20, 45, 28, 7), _ => (0, 45, 40, 15),
        };
        // Each weight row sums to 100. A zero weight yields no choice at all: grade 1 offers
        // commons and rares, grade 6 and above everything but commons.
        var result = new List<NewGachaChoice>();
        foreach (var (rarity, weight) in new[] { ("COMMON", w.Common), ("RARE", w.Rare), ("EPIC", w.Epic), ("LEGENDARY", w.Legendary) })
        {
            if (weight == 0) continue;
            var choice = Choice(weight, eRewardType.CHARACTER, min, max);
            choice.NewCharacter = true;
            choice.FeturedCharacter = rarity == "LEGENDARY";
            choice.AddSubType(new RewardSubType { rewardSubType = eRewardSubType.RARITY, subType = rarity });
            // The chest type, not the grade, selects the weapon subtypes. Each GOLD_MELEE choice
            // ends up with four subtypes: its rarity, HAMMERAXE, HAND and DAGGER.
            if (WeaponChests.TryGetValue(type, out var weapons))
                foreach (var weapon in weapons) choice.AddSubType(new RewardSubType { rewardSubType = eRewardSubType.WEAPON, subType = weapon });
            choice.defaultSubType = new RewardSubType { rewardSubType = eRewardSubType.RARITY, subType = "COMMON", Include = false };
            result.Add(choice);
        }
        return [.. result];
    }

    /// <summary>
    /// Derives eight slots and eight nodes from one index n, so durations, prices and yields grow
    /// together. At n 5 the node is GOLD, with a base time of 13 hours, a skip price of 30 gems and
    /// limits of 11 commons, 5 rares, 1 epic and 0 legendaries.
    /// </summary>
    public ScoutingDataList Scouting()
    {
        var list = new ScoutingDataList();
        // One unlock level per slot. The loop bound is a separate 8, and n is also cast to
        // eScoutSlot and eScoutNode, so a ninth slot needs the bound, an entry here and a member
        // in both enums.
        int[] unlock = [3, 3, 5, 7, 9, 12, 15, 20];
        for (int n = 0; n < 8; n++)
        {
            list.SlotData.Add(new ScoutingSlotData { slotID = (eScoutSlot)n, unlockLevel = unlock[n] });
            var node = new ScoutingNodeData
            {
                NodeType = n % 4 == 3 ? eNodeType.Quest : eNodeType.Scouting,
                NodeID = (eScoutNode)n,
                RewardType = n < 3 ? eChestType.SILVER : n < 6 ? eChestType.GOLD : eChestType.PLATINUM,
                CostEntry = new Currency(eCurrency.Gold, 0),
                CostSkip = new Currency(eCurrency.Gems, 5 + 5 * n),
                AdSkipMins = 30,
                ExpiryTimeSec = 86400,
                smartRarityLimits = new SmartRarityLimits { LIMIT_COMMON = 6 + n, LIMIT_RARE = 3 + n / 2, LIMIT_EPIC = n / 3, LIMIT_LEGENDARY = n / 6 },
                rewardList = [],
            };
            // Base duration, from 3 hours at n 0 to 17 at n 7. Each reward below is offset from
            // it, so changing it moves them all.
            long hours = 3 + 2 * n;
            node.rewardList.Add(new ScoutingReward { chestType = node.RewardType, timeTotalSec = hours * 3600, cost = new Currency(eCurrency.Gold, 100 + 50 * n) });
            // The quick option: one hour less than the chest and half its gold price, so 2 hours
            // and 50 gold at n 0.
            node.rewardList.Add(new ScoutingReward
            {
                rewardType = eRewardType.CURRENCY_SOFT,
                rewards = [new ScoutingRewardData(eRewardType.CURRENCY_SOFT, -1, 150 + 100 * n)],
                timeTotalSec = (hours - 1) * 3600,
                cost = new Currency(eCurrency.Gold, 50 + 25 * n),
            });
            node.rewardList.Add(new ScoutingReward { IsSmart = true, timeTotalSec = (hours + 2) * 3600, cost = new Currency(eCurrency.Gold, 150 + 60 * n) });
            node.rewardList.Add(new ScoutingReward
            {
                rewardType = eRewardType.CHARACTER_RARITY,
                rewards = [new ScoutingRewardData(eRewardType.CHARACTER_RARITY, n < 4 ? 2 : 3, 2 + n / 2)],
                timeTotalSec = (hours + 1) * 3600,
                cost = new Currency(eCurrency.Gems, 2 + n),
            });
            // From n 4 on a fifth and longest option is added, 14 hours at n 4 and 20 at n 7. Its
            // chest is GOLD even on the PLATINUM nodes.
            if (n >= 4)
                node.rewardList.Add(new ScoutingReward
                {
                    chestType = eChestType.GOLD,
                    rewards = [new ScoutingRewardData(eRewardType.CURRENCY_HARD, -1, 5 + n), new ScoutingRewardData(eRewardType.CHARACTER_RARITY, 2, 3)],
                    timeTotalSec = (hours + 3) * 3600,
                    cost = new Currency(eCurrency.Gold, 300 + 50 * n),
                });
            list.NodeData.Add(node);
        }
        // Stored apart from NodeData although it carries the id Node1. Its single reward costs
        // nothing and takes 60 seconds.
        list.TutorialNodeData = new ScoutingNodeData
        {
            NodeID = eScoutNode.Node1,
            RewardType = eChestType.FTUE_SILVER_CHEST,
            ExpiryTimeSec = 86400,
            rewardList = [new ScoutingReward { chestType = eChestType.FTUE_SILVER_CHEST, timeTotalSec = 60, cost = new Currency(eCurrency.Gold, 0) }],
        };
        return list;
    }

    /// <summary>
    /// Fills one record per listed game mode from fixed rows. The first reward type in a row is the
    /// key, bounded by min and max; the second is the threshold reward: STORY pairs 1 to 3
    /// territory keys with 25 soft currency.
    /// </summary>
    public static FightRewardList FightRewards()
    {
        var list = new FightRewardList();
        void Add(eGameMode mode, eRewardType key, eRewardType threshold, int qty, int min, int max) =>
            list.m_fightRewardList.Add(new FightReward { m_gameMode = mode, m_rewardType = key, m_thresholdReward = threshold, m_rewardQuantity = qty, m_minKeys = min, m_maxKeys = max });
        Add(eGameMode.STORY, eRewardType.KEY_TERRITORY, eRewardType.CURRENCY_SOFT, 25, 1, 3);
        Add(eGameMode.EVENT, eRewardType.KEY_EVENT, eRewardType.CURRENCY_SOFT, 40, 1, 4);
        Add(eGameMode.ALLIANCE_RIVAL, eRewardType.KEY_TROPHY, eRewardType.TROPHIES, 4, 1, 3);
        Add(eGameMode.ALLIANCE_EVENT, eRewardType.KEY_EVENT, eRewardType.CURRENCY_SOFT, 40, 1, 4);
        Add(eGameMode.VERSUS_RIVAL, eRewardType.KEY_TROPHY, eRewardType.TROPHIES, 5, 1, 3);
        Add(eGameMode.VERSUS_EVENT, eRewardType.KEY_EVENT, eRewardType.CURRENCY_HARD, 1, 1, 4);
        Add(eGameMode.PITRUN, eRewardType.KEY_TERRITORY, eRewardType.CURRENCY_SOFT, 30, 1, 2);
        Add(eGameMode.RIVERBOATRUN, eRewardType.KEY_TERRITORY, eRewardType.CURRENCY_SOFT, 30, 1, 2);
        Add(eGameMode.BOUNTY, eRewardType.KEY_COMMON, eRewardType.CURRENCY_SOFT, 35, 1, 3);
        Add(eGameMode.ALLEGIANCE_EVENT, eRewardType.KEY_EVENT, eRewardType.CURRENCY_HARD, 1, 1, 3);
        Add(eGameMode.VERSUS_RIVAL_QUICKFIGHT, eRewardType.KEY_TROPHY, eRewardType.TROPHIES, 3, 1, 2);
        Add(eGameMode.VERSUS_RIVAL_CHALLENGE, eRewardType.KEY_TROPHY, eRewardType.TROPHIES, 6, 1, 3);
        return list;
    }

    /// <summary>One record per line (containers, nodes, entries): compact to load, and a change shows as the records it touched.</summary>
    public static string ToJson(object asset)
    {
        // Walks the asset's public instance fields by reflection and writes the outer object by
        // hand, so that only its own lists are broken into lines. Properties and non-public fields
        // of the asset itself are left out, so data kept there would not reach the output.
        var sb = new System.Text.StringBuilder("{\n");
        var fields = asset.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        for (int i = 0; i < fields.Length; i++)
        {
            var value = fields[i].GetValue(asset);
            sb.Append(JsonSerializer.Serialize(fields[i].Name, Json)).Append(':');
            // Arrays and lists both match. Each element is written by its runtime type, and a null
            // element would throw; a null field goes to the other branch and is written as null.
            if (value is System.Collections.IList list)
            {
                sb.Append("[\n");
                for (int k = 0; k < list.Count; k++)
                    sb.Append(JsonSerializer.Serialize(list[k], list[k]!.GetType(), Json)).Append(k + 1 < list.Count ? ",\n" : "\n");
                sb.Append(']');
            }
            else sb.Append(JsonSerializer.Serialize(value, fields[i].FieldType, Json));
            sb.Append(i + 1 < fields.Length ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }
}
