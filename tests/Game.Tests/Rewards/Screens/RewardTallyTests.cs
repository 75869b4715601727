/*
 * Checks what a landed reward adds to the profile and which listeners it notifies. Most tests call
 * TallyReward directly, with no presentation running, and compare the profile or a list of heard
 * events before and after. The character test goes through ShowRewards and taps instead, because
 * it concerns a reward that is shown more than once. The events are static, so handlers have to be
 * attached before the landing.
 */
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Tests.Rewards.Screens;

/// <summary>What landing a reward credits, by type, and that each landing takes exactly one pending reward away.</summary>
public sealed class RewardTallyTests : RewardScreenFixture
{
    /// <summary>
    /// A star lands as territory keys, and a crown changes none of the amounts measured here.
    /// </summary>
    public static TheoryData<eRewardType, int, string> Credits => new()
    {
        { eRewardType.STAR, 3, "territory keys +3" },
        { eRewardType.KEY_EPIC, 2, "epic keys +2" },
        { eRewardType.ENERGY, 5, "energy full" },
        { eRewardType.BUFF_INCOME_BOOST_3, 2, "income_boost_3 +2" },
        { eRewardType.CURRENCY_SOFT, 40, "gold +40" },
        { eRewardType.CROWN, 9, "nothing" },
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void A_landing_credits_its_type_and_removes_one_pending_reward(eRewardType type, int count, string expected)
    {
        var player = GameManager.PlayerData!;
        // Two below the maximum.
        player.UpdateEnergy(player.Energy - (player.MaxEnergy - 2));
        // Taken after the energy was lowered, so that the energy case compares with the lowered
        // value.
        var before = (Keys: player.Keys.GetKeyCount(eRewardType.KEY_TERRITORY), Epic: player.Keys.GetKeyCount(eRewardType.KEY_EPIC),
            Buffs: BuffManager.Instance.Inventory.GetBuffCount("income_boost_3"), Gold: player.Wallet.Gold, Energy: player.Energy);
        Chests.AddPendingReward(R("", type, count));
        Chests.AddPendingReward(R("", type, count));
        int pending = Chests.PendingRewards.Count;
        Reward.TallyReward(R("", type, count));
        // Turns the differences into one phrase. A case accepts its gain only when the other three
        // are zero, so gold that also brought a key would read "nothing" and not "gold +40".
        // Energy is compared as a value, because it stops at the maximum: with a maximum of 30, 28
        // + 5 ends at 30, not 33.
        string got = (player.Keys.GetKeyCount(eRewardType.KEY_TERRITORY) - before.Keys, player.Keys.GetKeyCount(eRewardType.KEY_EPIC) - before.Epic,
                BuffManager.Instance.Inventory.GetBuffCount("income_boost_3") - before.Buffs, player.Wallet.Gold - before.Gold, player.Energy) switch
        {
            (> 0 and var k, 0, 0, 0, _) => "territory keys +" + k,
            (0, > 0 and var e, 0, 0, _) => "epic keys +" + e,
            (0, 0, > 0 and var b, 0, _) => "income_boost_3 +" + b,
            (0, 0, 0, > 0 and var g, _) => "gold +" + g,
            (0, 0, 0, 0, var en) when en == player.MaxEnergy && en != before.Energy => "energy full",
            _ => "nothing",
        };
        Assert.Equal(expected, got);
        // Like kinds merge when queued, except for what never merges: either way one landing takes one away.
        Assert.Equal(pending - 1, Chests.PendingRewards.Count);
    }

    [Fact]
    public void A_character_not_from_the_cache_is_only_counted_for_the_quests_and_a_cached_one_is_added_once()
    {
        var quests = new List<string>();
        PanelMenuReward.OnQuestAction += (a, n, _) => quests.Add(a + " " + n);
        var player = GameManager.PlayerData!;
        // Needs a character the profile lacks, since the test goes on to check that it stays
        // unowned after the first landing.
        var id = Qorvanguard.Game.Rules.BalanceData.PlayerStats!.GetCharacters(Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType.COMMON)!
            .Select(c => Qorvanguard.Game.Rules.Characters.PlayerCharacterDataList.GetCharacterID(c.ID)).First(c => !player.GetCharacterOwned(c));
        // Without bFromCached the landing only reports the quest action; the character is not
        // added to the profile.
        var plain = R("", eRewardType.CHARACTER, 1, (int)id);
        Reward.Enable(false);
        Reward.ShowRewards([plain], null);
        TapWhenRowWaits();
        Seconds(1.5f);
        Assert.False(player.GetCharacterOwned(id));
        var cached = R("", eRewardType.CHARACTER, 2, (int)id);
        // The flag makes the landing itself add the cards, here two.
        cached.bFromCached = true;
        Reward.ShowRewards([cached], null);
        TapWhenRowWaits();
        Seconds(1.5f);
        Assert.Equal(2, player.GetCharacter(id)!.CardCount);
        // The landing clears the flag, and this is what makes a replay of the same object harmless
        // to the card count.
        Assert.False(cached.bFromCached);
        // Shown again (a presentation cut and replayed), the flag keeps it from being added twice.
        Reward.ShowRewards([cached], null);
        TapWhenRowWaits();
        Seconds(1.5f);
        Assert.Equal(2, player.GetCharacter(id)!.CardCount);
        // The quest action is raised at each showing, the replay included, although the cards were
        // added once.
        Assert.Equal(["COLLECT 1", "COLLECT 2", "COLLECT 2"], quests);
    }

    /// <summary>
    /// Events are joined in the order heard, so the toggle has to come before the effect.
    /// Experience has a toggle but no effect, and an epic key raises neither.
    /// </summary>
    [Theory]
    [InlineData(eRewardType.CURRENCY_SOFT, "toggle Gold True, effect Gold")]
    [InlineData(eRewardType.CURRENCY_HARD, "toggle Gems True, effect Gems")]
    [InlineData(eRewardType.EXPERIENCE, "toggle xp True")]
    [InlineData(eRewardType.KEY_EPIC, "")]
    public void Gold_gems_and_experience_light_up_the_header_as_they_land(eRewardType type, string events)
    {
        var seen = new List<string>();
        PanelMenuReward.OnCurrencyToggleEvent += (c, on) => seen.Add("toggle " + c + " " + on);
        PanelMenuReward.OnCurrencyEffectEvent += c => seen.Add("effect " + c);
        PanelMenuReward.OnExperienceToggleEvent += on => seen.Add("toggle xp " + on);
        Reward.TallyReward(R("", type, 5));
        Assert.Equal(events, string.Join(", ", seen));
    }

    /// <summary>
    /// Trophies share the trophy chest with their key, and stars share the star chest with
    /// territory keys. An epic key must leave all three silent.
    /// </summary>
    [Theory]
    [InlineData(eRewardType.KEY_EVENT, "events chest")]
    [InlineData(eRewardType.KEY_TROPHY, "trophy chest")]
    [InlineData(eRewardType.TROPHIES, "trophy chest")]
    [InlineData(eRewardType.STAR, "star chest")]
    [InlineData(eRewardType.KEY_TERRITORY, "star chest")]
    [InlineData(eRewardType.KEY_EPIC, "")]
    public void A_landing_key_tells_the_screen_whose_chest_it_fills(eRewardType type, string heard)
    {
        var seen = new List<string>();
        // Kept in variables because the same delegates have to be removed afterwards. Each writes
        // its own name, so a second event would show up in the joined text.
        Action events = () => seen.Add("events chest"), story = () => seen.Add("star chest"), trophy = () => seen.Add("trophy chest");
        Qorvanguard.Game.Events.Screens.PanelMenuEvents.OnToggleEventChestEvent += events;
        Qorvanguard.Game.Ui.Campaign.PanelMenuStory.OnToggleStarChestEvent += story;
        PanelMenuReward.OnToggleTrophyChestEvent += trophy;
        try
        {
            Reward.TallyReward(R("", type, 2));
        }
        finally
        {
            // These events are static and outlive the test, so the handlers come off even when the
            // landing throws.
            Qorvanguard.Game.Events.Screens.PanelMenuEvents.OnToggleEventChestEvent -= events;
            Qorvanguard.Game.Ui.Campaign.PanelMenuStory.OnToggleStarChestEvent -= story;
            PanelMenuReward.OnToggleTrophyChestEvent -= trophy;
        }
        Assert.Equal(heard, string.Join(", ", seen));
    }
}
