using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// One ranking reward row of the events and rivals screens: the rank range it pays for, up to six reward items,
/// the place colours (gold, silver, bronze, the rest), an optional clan line, and "YOU" on the player's own row.
/// </summary>
public sealed class PanelMenuRewardContainerObject : GameBehaviour
{
    public const int INIT_REWARDS = 6;
    public const string TemplateItem = "Prefabs/UI/Menu/PanelMenuRewardObject_Events";

    /// <summary>The order forced rewards are shown in; the rest follow as they came.</summary>
    static readonly eRewardType[] ForcedOrder =
        [eRewardType.CHARACTER, eRewardType.CHARACTER_RARITY, eRewardType.CURRENCY_HARD, eRewardType.CURRENCY_SOFT, eRewardType.EXPERIENCE];

    public UILabel? labelRank, labelPlayerRank;
    public UISprite? spriteArrow, spriteBkg, spriteBottom;
    public UIGrid? gridRewards;
    public GameObject? clanWidget;
    public UISprite? spriteClanIcon;
    public UILabel? labelClanName, labelScore;

    UITable? _table;
    readonly List<PanelMenuRewardObject_Events> rewardObjects = [];
    /// <summary>Never set by the row itself; the screens read it.</summary>
    public bool Toggled { get; set; }
    public IReadOnlyList<PanelMenuRewardObject_Events> Items => rewardObjects;
    public UITable? Table => _table;

    /// <summary>Builds the six items once; a missing template leaves the row without items.</summary>
    public void InitReward(bool disable, UITable? table)
    {
        var item = Resources.Load<GameObject>(TemplateItem);
        var card = Resources.Load<GameObject>(PanelMenuReward.TemplateCard);
        if (item is null || card is null)
        {
            EngineLog.Error("No RewardContainer or SquadObject!");
            return;
        }
        var parent = gridRewards?.Transform ?? Transform;
        for (int i = 0; i < INIT_REWARDS; i++)
        {
            var go = Instantiate(item, parent);
            go.Name = "Reward_" + i.ToString("00", CultureInfo.InvariantCulture);
            if (go.GetComponent<PanelMenuRewardObject_Events>() is not { } obj) continue;
            var cardGo = Instantiate(card, obj.squadBase?.Transform ?? go.Transform);
            obj.InitReward(cardGo.GetComponent<PanelMenuSquadObject>());
            rewardObjects.Add(obj);
        }
        _table = table;
        gridRewards?.Reposition();
        if (disable) GameObject.SetActive(false);
    }

    /// <summary>Rank text by the tier's operator; the player's row when <paramref name="playerRank"/> falls in it.</summary>
    public static (string? Value, bool Player) RankValue(RankingRewardTier reward, double prevLimit, int playerRank)
    {
        bool ranked = playerRank >= 0;
        switch (reward.Operator)
        {
            case RankOperator.gt:
                return ("> " + Num(reward.limit), ranked && playerRank > reward.limit);
            case RankOperator.gte or RankOperator.lt or RankOperator.lte:
            {
                double to = Math.Truncate(reward.limit);
                double from = reward.limit == prevLimit ? prevLimit - 1 : prevLimit + 1;
                string text = from == to ? Num(from) : Num(from) + " - " + Num(to);
                return (text, ranked && prevLimit + 1 <= playerRank && playerRank <= reward.limit);
            }
            case RankOperator.equ:
                return (Num(reward.limit), ranked && playerRank == reward.limit);
            case RankOperator.range:
                // The range marks the rank inside its own bounds, the way it reads.
                return (Num(reward.limit_min) + " - " + Num(reward.limit_max), ranked && reward.limit_min <= playerRank && playerRank <= reward.limit_max);
            default:
                return (null, false);
        }
    }

    static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Fills the row for place <paramref name="index"/>; answers the row when it is the player's, else none.</summary>
    public PanelMenuRewardContainerObject? EnableReward(int index, RankingRewardTier reward, double prevLimit, int playerRank, RankingClanScore? score)
    {
        labelPlayerRank?.GameObject.SetActive(false);
        var (value, player) = RankValue(reward, prevLimit, playerRank);
        string text = value is null ? labelRank?.Text ?? "" : string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_EV_RANK_VALUE"), value);
        if (labelRank is not null) labelRank.Text = player ? "YOU \n" + text : text;
        if (player) PlayerColours();
        else
        {
            if (spriteBkg is not null) spriteBkg.Color = GetLeaderboardColor(Math.Clamp(index, 0, 3));
            if (spriteBottom is not null) spriteBottom.Color = Color.White.WithAlpha(0.5f);
        }
        ShowRewards(reward);
        if (score is not null)
        {
            clanWidget?.SetActive(true);
            labelPlayerRank?.GameObject.SetActive(false);
            if (spriteClanIcon is not null) RewardLooks.Show(spriteClanIcon, RewardLooks.ClanIcon(score.Icon));
            if (labelClanName is not null) labelClanName.Text = score.Name;
            if (labelScore is not null) labelScore.Text = Math.Truncate(score.Score).ToString("R", CultureInfo.InvariantCulture);
        }
        else clanWidget?.SetActive(false);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        return player ? this : null;
    }

    void ShowRewards(RankingRewardTier reward)
    {
        int shown = 0;
        if (reward.ForcedRewards is { Count: > 0 } forced)
        {
            var sorted = new List<RewardData>();
            ChestManager.SortRewards(sorted, ForcedOrder, forced);
            shown = Math.Min(INIT_REWARDS, sorted.Count);
            for (int i = 0; i < shown && i < rewardObjects.Count; i++)
            {
                var r = sorted[i];
                if (r.Type is eRewardType.CHARACTER or eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD or eRewardType.CHARACTER_RARITY
                    or (>= eRewardType.ENERGY and <= eRewardType.KEY_WEAPONSWORD))
                    rewardObjects[i].EnableReward(r);
            }
        }
        else
        {
            shown = Math.Min(INIT_REWARDS, reward.Chests.Count);
            for (int i = 0; i < shown && i < rewardObjects.Count; i++) rewardObjects[i].EnableReward(reward.Chests[i].Chest, reward.Chests[i].Quantity);
        }
        for (int i = shown; i < rewardObjects.Count; i++) rewardObjects[i].DisableReward();
        gridRewards?.Reposition();
    }

    void PlayerColours()
    {
        if (spriteBottom is not null)
        {
            spriteBottom.Color = Color.White;
            spriteBottom.SpriteName = GetLeaderboardSprite(0);
        }
        if (spriteBkg is not null) spriteBkg.Color = Color.White.WithAlpha(0.3f);
    }

    /// <summary>The player's row when the player has no rank: no rewards, dashes for the rank.</summary>
    public void EnableEmptyYou()
    {
        labelPlayerRank?.GameObject.SetActive(false);
        PlayerColours();
        foreach (var item in rewardObjects) item.DisableReward();
        if (labelRank is not null) labelRank.Text = "YOU \n -- -- --";
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableReward()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void ToggleReward(bool toggle) { }

    public void OnButton_Select() => AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);

    /// <summary>The place colours of the leaderboards: gold, silver and bronze for the first three, a quiet slate for the rest.</summary>
    public static Color GetLeaderboardColor(int place) => place switch
    {
        0 => new Color(255, 196, 64),
        1 => new Color(200, 206, 218),
        2 => new Color(205, 130, 70),
        _ => new Color(58, 66, 92),
    };

    /// <summary>The underlay of the player's own row: the boards' plate of the player.</summary>
    public static string GetLeaderboardSprite(int place) => Versus.Screens.PanelMenuLeaderboardObject.GetLeaderboardSprite(place, true);
}
