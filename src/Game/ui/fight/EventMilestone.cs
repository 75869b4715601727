using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>The event being played as the fight screens read it: its league, its standing on the milestone ladder and its rules.</summary>
public sealed class EventStanding
{
    public Online.KX_League? League;
    public string LeagueName = "";
    public bool IsSingleFight, LeagueCompleted;
    /// <summary>The most one fight may add to the event's score; 0 or less means no limit.</summary>
    public double MaxDeltaScore;
    public eGameMode Mode = eGameMode.EVENT;
    public double Score;
    /// <summary>The player's score on the event's ranked board (the board described by its ranked tag); 0 without a board or an own entry.</summary>
    public double RankedScore;
    public int CurrentRewardIndex;
    /// <summary>How far the score is through the current milestone, 0 to 1.</summary>
    public float CurrentRewardProgress;
    public List<RwdData> ProgressRewards = [];

    public RwdData? Current => CurrentRewardIndex >= 0 && CurrentRewardIndex < ProgressRewards.Count ? ProgressRewards[CurrentRewardIndex] : null;
    public double PreviousLimit => CurrentRewardIndex > 0 && CurrentRewardIndex <= ProgressRewards.Count ? ProgressRewards[CurrentRewardIndex - 1].limit : 0;
    public double ScoreMax => ProgressRewards.Count > 0 ? ProgressRewards[^1].limit : 0;
    /// <summary>The view of a live event; a score not yet fetched (−1) reads 0.</summary>
    public static EventStanding Of(EventData e) => new()
    {
        League = e.league,
        LeagueName = e.league?.name ?? "",
        Mode = e.mode,
        Score = Math.Max(0, e.score),
        CurrentRewardIndex = e.currentRewardIndex,
        CurrentRewardProgress = e.currentRewardProgress,
        ProgressRewards = e.progressRewards ?? [],
        IsSingleFight = e.IsSingleFight,
        LeagueCompleted = e.Status == Online.KX_AsyncMultiplayer.KX_LeagueStatus.Completed,
        MaxDeltaScore = e.maxDeltaScore,
        RankedScore = RankedScoreOf(e),
    };

    static double RankedScoreOf(EventData e) =>
        e.GetLeaderboard_lb_tag(e.ranked_lb_tag) is { } board ? (board.you ?? board.gameScores?.you)?.score ?? 0 : 0;

    /// <summary>A gain above the event's limit adds nothing.</summary>
    public double ValidateDeltaScore(double delta) => MaxDeltaScore > 0 && delta > MaxDeltaScore ? 0 : delta;
    public bool OnLastMilestone => ProgressRewards.Count > 0 && CurrentRewardIndex == ProgressRewards.Count - 1;
}

/// <summary>
/// The event milestone group of the fight screens: the milestone's chest (or, on a bounty's last milestone, the
/// character its chest holds), the bar through the milestone, the score against the milestone's limit and the
/// reward count.
/// </summary>
public sealed class EventMilestone
{
    /// <summary>The event being played, as a standing (<see cref="EventStanding.Of"/>); none until the event manager installs its current event.</summary>
    public static Func<EventStanding?> Current { get; set; } = static () => null;

    public UILabel? labelMilestone, labelRewardQuantity;
    public UISprite? spriteMilestoneFill, spriteMilestoneReward, spriteCharBG, spriteChar;
    public GameObject? goChest, goChar;
    /// <summary>
    /// The character reward shows the character's small portrait at its natural size (the results screen's box is
    /// drawn for it); otherwise the card portrait in the box the layout gives.
    /// </summary>
    public bool smallPortrait;

    /// <summary>The name ending a character icon's small portrait in the atlas.</summary>
    public const string SmallPortraitSuffix = "_sml";

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Fills the group; fill is the bar's share. Throws when the current milestone is missing or holds no reward,
    /// which the results screen's sending catches.
    /// </summary>
    public void Show(EventStanding e, double score, float fill)
    {
        var milestone = e.Current ?? throw new InvalidOperationException("no progress reward at index " + e.CurrentRewardIndex);
        if (milestone.rewards.Count == 0) throw new InvalidOperationException("progress reward " + e.CurrentRewardIndex + " holds no reward");
        var first = milestone.rewards[0];
        var look = RewardLook(e);
        RewardLooks.Show(spriteMilestoneReward, look.ChestSprite);
        ShowCharacterReward(look.Character);
        if (spriteMilestoneFill is not null) spriteMilestoneFill.FillAmount = Math.Clamp(fill, 0f, 1f);
        if (labelMilestone is not null)
            labelMilestone.Text = Math.Floor(score).ToString("n0", Inv) + " / " + Math.Floor(milestone.limit).ToString("n0", Inv)
                + (e.Mode == eGameMode.BOUNTY ? " [E1CCA5FF]" + LocalizedText.Get("k_Wins") : "");
        if (labelRewardQuantity is not null) labelRewardQuantity.Text = first.qty > 1 ? "x" + first.qty.ToString(Inv) : "";
    }

    /// <summary>Fills the group on a fight screen; a ladder without this milestone shows the score alone rather than stopping the screen.</summary>
    public void ShowOrScore(EventStanding e, string screen)
    {
        try { Show(e, e.Score, e.CurrentRewardProgress); }
        catch (InvalidOperationException x)
        {
            EngineLog.Error(screen + " milestone: " + x.Message);
            if (labelMilestone is not null) labelMilestone.Text = Math.Floor(e.Score).ToString("n0", Inv);
        }
    }

    /// <summary>
    /// The current milestone's reward as the screens show it: its first reward's chest sprite and, on a bounty's last
    /// milestone whose chest holds a character, that character. No chest sprite without a milestone reward.
    /// </summary>
    public static (string ChestSprite, PlayerCharacterStatData? Character) RewardLook(EventStanding e)
    {
        if (e.Current is not { rewards.Count: > 0 } milestone) return ("", null);
        var chest = milestone.rewards[0].chest;
        var character = ePlayerCharacter.None;
        if (e.Mode == eGameMode.BOUNTY && e.OnLastMilestone)
        {
            var merged = new List<RewardData>();
            ChestData.GetMergedForcedData(chest, merged);
            if (merged.Find(r => r.Type == eRewardType.CHARACTER) is { } r) character = (ePlayerCharacter)r.Subtype;
        }
        var stat = character == ePlayerCharacter.None ? null : BalanceData.PlayerStats?.GetCharacterData(character);
        return (ChestData.GetChestSprite(chest.ChestType), stat);
    }

    /// <summary>On a bounty's last milestone a chest that holds a character shows that character; otherwise the chest.</summary>
    void ShowCharacterReward(PlayerCharacterStatData? stat)
    {
        if (stat is not null)
        {
            if (spriteCharBG is not null) spriteCharBG.Color = PanelMenuSquadObject.GetBackgroundGradientColor(stat.Rarity, true);
            if (spriteChar is not null)
            {
                if (smallPortrait && SmallPortraitSprite(stat) is { } small)
                {
                    spriteChar.SpriteName = small;
                    spriteChar.MakePixelPerfect();
                }
                // A character without a small portrait shows the card's, at the box's size.
                else spriteChar.SpriteName = PanelMenuSquadObject.PortraitSprite(stat);
            }
        }
        goChar?.SetActive(stat is not null);
        goChest?.SetActive(stat is null);
    }

    /// <summary>The character's small portrait, icon + "_sml", when the atlas holds it.</summary>
    public static string? SmallPortraitSprite(CharacterStatData? stat) =>
        stat?.Icon is { Length: > 0 } icon && UIAtlas.Default.Contains(icon + SmallPortraitSuffix) ? icon + SmallPortraitSuffix : null;

    /// <summary>"CURRENT MILESTONE - n / count", the milestone number in the highlight colour.</summary>
    public static string Title(EventStanding e) =>
        "CURRENT MILESTONE - [FEE4A0FF]" + (e.CurrentRewardIndex + 1).ToString(Inv) + " / " + e.ProgressRewards.Count.ToString(Inv);

    /// <summary>"FIGHT - n/count" with the count in the highlight colour: the compact and event headers' fight count.</summary>
    public static string FightCount(int scenario, int scenarios) =>
        "FIGHT - [FEE4A0FF]" + (scenario + 1).ToString(Inv) + "/" + scenarios.ToString(Inv);
}
