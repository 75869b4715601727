using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The rival war's two reward lists made ready for display: the clan's brackets by the clan's place and the member's
/// by his own. Without a war it says so; until both places are known it asks for the boards and fills on their answers.
/// The rivals screen's REWARDS tab holds it under the clan brackets, where it shows the war's description.
/// </summary>
public sealed class PanelMenuAllianceRewards : PanelMenuAllianceBase
{
    public const string NoRivalEvent = "NO RIVAL EVENT";

    public GameObject? widgetAllianceRivalSquad;
    public UILabel? LabelNoEvent;
    /// <summary>Where the host shows the war's description (optional).</summary>
    public UILabel? labelDescription;
    public List<UIReward> UI_RivalAllianceRewards = [], UI_RivalMemberRewards = [];
    public string eventdesc = "";
    bool _subscribed;

    public static Func<EventData?> Event { get; set; } = static () => GameManager.AllianceSquadManager?.SelectedEvent;
    public static Func<bool> Participated { get; set; } = static () => GameManager.AllianceSquadManager?.IsParticipatedInRival ?? false;
    public static Action<string?> AskBoards { get; set; } = static tag => GameManager.AllianceSquadManager?.GetLeaderboards(tag);

    protected override void Awake()
    {
        _subscribed = true;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent += OnGetGlobalGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresFailureEvent += OnGetGlobalGameScoresFailureEvent;
        KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent += OnGetGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetGameScoresFailureEvent += OnGetGameScoresFailureEvent;
        Init();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresSuccessEvent -= OnGetGlobalGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetGlobalGameScoresFailureEvent -= OnGetGlobalGameScoresFailureEvent;
        KX_AsyncMultiplayer.OnGetGameScoresSuccessEvent -= OnGetGameScoresSuccessEvent;
        KX_AsyncMultiplayer.OnGetGameScoresFailureEvent -= OnGetGameScoresFailureEvent;
    }

    public void Init()
    {
        if (Event() is not { } e)
        {
            widgetAllianceRivalSquad?.SetActive(false);
            if (LabelNoEvent is not null) LabelNoEvent.Text = NoRivalEvent;
            return;
        }
        if ((e.allianceRank >= 0 && e.milestoneRank >= 0) || !Participated()) LoadUI();
        else AskBoards(null);
    }

    public void LoadUI()
    {
        if (Event() is not { } e) return;
        eventdesc = e.league?.description ?? "";
        UI_RivalAllianceRewards = UIRewardExtension.ToEventRewards(e.allianceRewards ?? [], Rank(e.allianceRank));
        UI_RivalMemberRewards = UIRewardExtension.ToEventRewards(e.rankRewards ?? [], Rank(e.milestoneRank));
        if (LabelNoEvent is not null) LabelNoEvent.Text = "";
        // Made before the war began, the panel hid its widget; the war's lists show it again.
        widgetAllianceRivalSquad?.SetActive(true);
        if (labelDescription is not null) labelDescription.Text = eventdesc;
    }

    /// <summary>Drawn again as its host's tab shows: the war's lists, or the no-war form while there is none.</summary>
    public void Refresh()
    {
        if (Event() is null) Init();
        else LoadUI();
    }

    static int Rank(long r) => (int)Math.Clamp(r, int.MinValue, int.MaxValue);

    /// <summary>The own entry's place and score, when it is listed or has played; null otherwise.</summary>
    static KX_GameScore? Own(KX_GameScores? scores)
    {
        if (scores?.you is not { } you) return null;
        bool listed = scores.global?.Exists(s => s.userName == you.userName) == true;
        return listed || you.DidPlayed ? you : null;
    }

    public void OnGetGlobalGameScoresSuccessEvent(KX_GameScores? score, string? tag)
    {
        if (Event() is not { } e || Own(score) is not { } you) return;
        e.allianceRank = you.rank;
        e.allianceScore = you.score;
    }

    public void OnGetGameScoresSuccessEvent(KX_GameScores? score, string? tag)
    {
        if (Event() is not { } e) return;
        if (Own(score) is { } you)
        {
            e.milestoneRank = you.rank;
            e.milestoneScore = you.score;
        }
        LoadUI();
    }

    public void OnGetGlobalGameScoresFailureEvent(int code, string? message, string? tag) { }
    public void OnGetGameScoresFailureEvent(int code, string? message, string? tag) { }

    internal static void ResetForTests()
    {
        Event = static () => GameManager.AllianceSquadManager?.SelectedEvent;
        Participated = static () => GameManager.AllianceSquadManager?.IsParticipatedInRival ?? false;
        AskBoards = static tag => GameManager.AllianceSquadManager?.GetLeaderboards(tag);
    }
}
