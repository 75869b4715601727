/*
 * Shows a daily reward and covers it with a countdown while the reward set resets. InitReward has
 * to supply the card first, because the typed EnableReward overloads return at once without it.
 * EnableReward with a RewardData sets the colour and picks the overload for its type; that ends in
 * Finish, which shows the tile and calls the EnableReward without parameters for the lock state.
 * While time remains, DelayedUpdate rewrites the headline and then returns to that same check.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using MenuState = Qorvanguard.Game.Shell.UIManager.MenuState;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The strip's daily tile: the next daily reward, or the countdown to the next set while the set resets.</summary>
public sealed class PanelMenuHomeDailyRewardObject : PanelHomeRewardObject
{
    public GameObject? squadBase;
    public UISprite? spriteReward, spriteCharRarity;
    public UILabel? labelAmount;
    public UIWidget? widgetReward, widgetLockedContent;
    PanelMenuSquadObject? squadObj;

    public RewardData? Reward { get; set; }
    public int Day { get; set; }
    public int Set { get; set; }
    public PanelMenuSquadObject? Card => squadObj;
    /// <summary>
    /// Derived from the alpha that the lock check sets to 0 or 1; without the widget the comparison
    /// is with null and gives false.
    /// </summary>
    public bool Locked => widgetLockedContent?.Alpha > 0.5f;

    public void InitReward(PanelMenuSquadObject? card)
    {
        if (infoText is not null) infoText.Text = LocalizedText.Get("k_menu_rewards_next");
        if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_text_view");
        squadObj = card;
        card?.DisableSquad();
        // The tile stays hidden until a reward has been filled in and Finish shows it.
        GameObject.SetActive(false);
    }

    public override void EnableReward(RewardData reward)
    {
        Reward = reward;
        base.EnableReward(reward);
        // Hidden for each new reward, as only the rarity overload shows it again; otherwise a
        // reused tile would keep the old rarity card.
        spriteCharRarity?.GameObject.SetActive(false);
        // The type decides how Subtype is read: as a character, a chest or a rarity. The two
        // currencies ignore it.
        switch (reward.Type)
        {
            case eRewardType.CHARACTER: EnableReward((ePlayerCharacter)reward.Subtype, reward.Count); break;
            case eRewardType.CHEST: EnableReward((eChestType)reward.Subtype, reward.Count); break;
            case eRewardType.CURRENCY_SOFT: EnableReward(eCurrency.Gold, reward.Count); break;
            case eRewardType.CURRENCY_HARD: EnableReward(eCurrency.Gems, reward.Count); break;
            case eRewardType.CHARACTER_RARITY: EnableReward((Rarity)reward.Subtype, reward.Count); break;
        }
    }

    public void EnableReward(eCurrency currency, int amount)
    {
        if (squadObj is null) return;
        // Only Gems has its own icon here; another currency value shows the gold one.
        Icon(currency == eCurrency.Gems ? "Gem" : "Gold", 0.3f);
        squadObj.DisableSquad();
        Finish(amount);
    }

    public void EnableReward(ePlayerCharacter character, int amount)
    {
        if (squadObj is null) return;
        squadObj.InitSquad(character, false, false);
        // For a character the card itself is the picture, so the reward sprite below is hidden;
        // the other kinds do the reverse and disable the card.
        squadObj.EnableSquadLoot(false);
        spriteReward?.GameObject.SetActive(false);
        Finish(amount);
    }

    public void EnableReward(eChestType chest, int amount)
    {
        if (squadObj is null) return;
        Icon(ChestData.GetChestSprite(chest), 0.4f);
        squadObj.DisableSquad();
        Finish(amount);
    }

    public void EnableReward(Rarity rarity, int amount)
    {
        if (squadObj is null) return;
        if (spriteCharRarity is not null)
        {
            spriteCharRarity.SpriteName = GetRarityCard(rarity);
            spriteCharRarity.GameObject.SetActive(true);
        }
        spriteReward?.GameObject.SetActive(false);
        squadObj.DisableSquad();
        Finish(amount);
    }

    void Icon(string sprite, float scale)
    {
        if (spriteReward is null) return;
        spriteReward.SpriteName = sprite;
        // The flat atlas draws its icons small: the layout's icon size stands for the native one, the kind's scale relative to the chest's.
        float s = scale / 0.4f;
        // A chest passes 0.4 and is drawn at 1, a currency passes 0.3 and is drawn at 0.75.
        spriteReward.Transform.LocalScale = new Vector3(s, s, 1f);
        spriteReward.GameObject.SetActive(true);
    }

    void Finish(int amount)
    {
        // An amount below 1 leaves the label empty; 3 reads "x3".
        if (labelAmount is not null) labelAmount.Text = amount < 1 ? "" : "x" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
        EnableReward();
    }

    /// <summary>The lock state: while the set resets the countdown shows in place of the reward.</summary>
    public void EnableReward()
    {
        // A missing reward manager counts as 0 seconds left, which shows the reward unlocked.
        long r = GameManager.DailyRewardManager?.GetResetRemainingTime(GameManager.TimeInSeconds) ?? 0;
        if (r < 1)
        {
            if (widgetReward is not null) widgetReward.Alpha = 1f;
            if (widgetLockedContent is not null) widgetLockedContent.Alpha = 0f;
            return;
        }
        if (widgetReward is not null) widgetReward.Alpha = 0f;
        if (widgetLockedContent is not null) widgetLockedContent.Alpha = 1f;
        // Stopping first keeps a single countdown running when a reward is set again during the
        // reset.
        StopRoutine(nameof(DelayedUpdate));
        StartRoutine(nameof(DelayedUpdate));
    }

    IEnumerator DelayedUpdate()
    {
        string headline = infoText?.Text ?? "";
        long r = Remaining();
        while (r > 0)
        {
            // Read from the manager on each pass and not counted down locally, so the inexact
            // waits do not add up to a wrong time.
            r = Remaining();
            if (infoText is not null) infoText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizedText.Get("k_next_reward_in"), KX_AsyncMultiplayer.FormattedTime(r));
            yield return WaitRealSeconds.For(0.9f);
        }
        if (infoText is not null) infoText.Text = headline;
        // With the time used up, this call swaps the countdown for the reward; if a new reset has
        // begun by then, it starts counting again.
        EnableReward();
    }

    static long Remaining() => GameManager.DailyRewardManager?.GetResetRemainingTime(GameManager.TimeInSeconds) ?? 0;

    public static string GetRarityCard(Rarity rarity) => rarity switch
    {
        Rarity.RARE => "CardRareReward",
        Rarity.EPIC => "CardEpicReward",
        Rarity.LEGENDARY => "CardLegendaryReward",
        _ => "CardCommonReward",
    };

    public void OnButton_Select()
    {
        UIManager.Instance?.GetPanel(MenuState.QUESTS)?.Enable(false);
        if (Reward is not null) KXA.OnRewardView(Reward, Day, Set);
    }

    public void DisableReward() => GameObject.SetActive(false);
}
