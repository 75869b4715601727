/*
 * Sets up the gacha, chest manager and profile that the derived reward tests share. The
 * constructor puts the small gacha in RewardServices first, so it is in place when the manager and
 * then the profile are made. The static helpers nest: choices go into slots, slots into levels and
 * levels into containers. Script replaces the static draw with one that answers from a queue,
 * which lets a test fix the outcome of a chest.
 */
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Tests.Player;

namespace Qorvanguard.Game.Tests.Rewards;

/// <summary>
/// A small gacha: FREE, SILVER and GOLD chests, four key chests of 5 keys (territory, its tutorial twin, trophy,
/// event), three pool thresholds over the player fixture's roster; a chest manager for the run and a profile.
/// Draws can be scripted: each scripted value answers one draw, in order, and the bounds asked are recorded.
/// </summary>
public abstract class RewardsFixture : PlayerFixture
{
    protected readonly ChestManager Chests;
    protected readonly PlayerData Player;
    /// <summary>
    /// Filled by the draw that Script installs, so it stays empty in a test that never calls
    /// Script.
    /// </summary>
    protected readonly List<(int Min, int Max)> DrawsAsked = [];
    readonly Queue<int> scripted = new();

    protected RewardsFixture()
    {
        RewardServices.NewGacha = SmallGacha();
        Chests = RewardServices.CreateChestManager();
        Player = NewProfile();
    }

    /// <summary>Answers the next draws with these values; further draws take their lower bound.</summary>
    protected void Script(params int[] draws)
    {
        // Values join the end of the queue, so a second call adds to what is left and does not
        // replace it.
        foreach (var d in draws) scripted.Enqueue(d);
        GachaRandom.Draw = (min, max) =>
        {
            // The bounds are recorded even when the queue is empty and the lower bound is the
            // answer. A scripted value is returned as it is, so it has to fit the bounds of the
            // draw it is meant for.
            DrawsAsked.Add((min, max));
            return scripted.Count > 0 ? scripted.Dequeue() : min;
        };
    }

    /// <summary>
    /// Above zero after a run means the code drew fewer times than the test scripted.
    /// </summary>
    protected int ScriptedLeft => scripted.Count;

    /// <summary>
    /// Within each slot of this fixture the weights add up to 100, as in GOLD's 70 and 30.
    /// </summary>
    protected static NewGachaChoice Choice(int weight, eRewardType type, int min, int max) =>
        new() { probablitiy = weight, rewardType = type, countRange = new RangeMinMax(min, max) };

    protected static NewGachaItem Slot(int chance, params NewGachaChoice[] choices)
    {
        var slot = new NewGachaItem { probablity = chance };
        foreach (var c in choices) slot.AddReward(c);
        return slot;
    }

    protected static NewGachaChoice Rarity(int weight, string rarity, int min, int max, bool newCharacter = true)
    {
        // A rarity choice is a CHARACTER choice narrowed by a subtype entry that holds the rarity
        // as text.
        var c = Choice(weight, eRewardType.CHARACTER, min, max);
        c.NewCharacter = newCharacter;
        c.AddSubType(new RewardSubType { rewardSubType = eRewardSubType.RARITY, subType = rarity });
        return c;
    }

    protected static NewGachaContainer Key(eChestType type, eRewardType key) =>
        new() { name = type.ToString(), bIsKeyChest = true, keysMax = 5, key = key, levels = [Level(0, 0, Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 10, 11)))] };

    protected static GachaContainerItem Level(int min, int max, params NewGachaItem[] slots)
    {
        var entry = new GachaContainerItem { levelRange = new RangeMinMax(min, max) };
        foreach (var s in slots) entry.AddItem(s);
        return entry;
    }

    protected static NewGachaCalculation SmallGacha()
    {
        var free = new NewGachaContainer { name = "FREE", levels = [Level(0, 0, Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 5, 10)))] };
        // Both SILVER ranges name level 10, so the level lookup, not this table, decides which one
        // serves a level 10 player.
        var silver = new NewGachaContainer
        {
            name = "SILVER", levelType = eLevelType.PLAYER_LEVEL,
            levels = [Level(1, 10, Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 20, 30)), Slot(100, Rarity(100, "COMMON", 2, 4))),
                      Level(10, 30, Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 50, 60)), Slot(100, Rarity(100, "RARE", 1, 3)))],
        };
        var gold = new NewGachaContainer
        {
            name = "GOLD", levelType = eLevelType.PLAYER_LEVEL,
            levels = [Level(1, 100, Slot(100, Choice(100, eRewardType.CURRENCY_SOFT, 40, 80)), Slot(50, Choice(70, eRewardType.CURRENCY_HARD, 2, 5), Choice(30, eRewardType.EXPERIENCE, 0, 0)),
                      Slot(100, Rarity(70, "COMMON", 3, 6), Rarity(30, "LEGENDARY", 1, 2)))],
        };
        gold.scaleRewardRanges.Add(new LevelDependentRange { reward = "CURRENCY_SOFT", range = new RangeMinMax(0, 100) });
        // The territory chest and its tutorial twin take the same key type, so a test on
        // KEY_TERRITORY concerns two containers. Characters enter the pool by threshold: Korvath
        // and Meliska at 1, Brannoc at 5, Korvath_Legend at 10.
        var g = new NewGachaCalculation
        {
            _gachaContainers = [free, silver, gold, Key(eChestType.TERRITORY_CHEST, eRewardType.KEY_TERRITORY), Key(eChestType.FTUE_TERRITORY_CHEST, eRewardType.KEY_TERRITORY),
                                Key(eChestType.TROPHY_CHEST, eRewardType.KEY_TROPHY), Key(eChestType.EVENT_CHEST, eRewardType.KEY_EVENT)],
            _gachaLevelDependentValues =
            [
                new() { Levelthreshold = 1, CharacterList = [ePlayerCharacter.Korvath, ePlayerCharacter.Meliska] },
                new() { Levelthreshold = 5, CharacterList = [ePlayerCharacter.Brannoc] },
                new() { Levelthreshold = 10, CharacterList = [ePlayerCharacter.Korvath_Legend] },
            ],
        };
        return g;
    }
}
