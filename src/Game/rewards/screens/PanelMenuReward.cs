/*
 * Presents granted rewards on one panel, group by group, and answers the caller when the run is
 * over. ShowRewards either queues a request or passes it to Begin, which has GetRewardContainer
 * cut the list into groups and starts DelayedShowRewards. That routine plays the groups in turn
 * through DelayedShowReward: a row is claimed item by item, a single flies to the place
 * SingleTarget picks, and TallyReward credits what has landed. HideRewards ends the run by calling
 * the held callback, then begins the next waiting request or closes the panel. ShowChestReward is
 * a second entrance with its own routine and the same ending. The routines share rewardSkip, which
 * a tap sets and which stays set until a step clears it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The one screen every grant passes through: groups by origin (rows of up to a grid line, then singles), each
/// group slides in, waits for a tap, flies to where it counts and is credited on landing; then the level-up hand-off
/// and the caller's callback, once. A presentation asked for while one runs waits its turn.
/// </summary>
public sealed partial class PanelMenuReward : PanelBase
{
    public delegate void RewardCallback();

    /// <summary>The log line of each group as it is shown: what the player sees he is given.</summary>
    public const string ShownPrefix = "Reward shown: ";

    public const int ScreenId = 33;
    /// <summary>
    /// The waits that precede crediting are written as a plain 0.25f to match TIME_REWARD_TWEEN. A
    /// longer tween without longer waits would credit a reward while it is still in flight.
    /// </summary>
    public const float TIME_REWARD_TWEEN = 0.25f, TIME_REWARD_TWEEN_CHEST = 0.35f, TIME_REWARD_TWEEN_DELAY = 0.5f, TIME_REWARD_TWEEN_CHEST_DELAY = 0.5f;
    public const float TIME_REWARD_TALLY = 0.35f, TIME_REWARD_TALLY_DELAY = 0.25f;
    public const float OFFSET_CHEST = 24f, OFFSET_TYPE = -108f;
    public const int OFFSET_HEADER = 64;
    public const string SPRITE_STAR = "StarBlank", SPRITE_CURRENCY_SOFT = "Gold", SPRITE_CURRENCY_HARD = "Gem", SPRITE_TROPHY = "Trophy", SPRITE_XP = "XP";
    public const string TemplateItem = "Prefabs/UI/Menu/PanelMenuRewardObjects", TemplateCard = "Prefabs/UI/Menu/PanelMenuSquadObject";

    /// <summary>The reward types shown as items of a row rather than alone (an advertisement offer never is).</summary>
    public static readonly HashSet<eRewardType> MultiRewardList =
    [
        eRewardType.CURRENCY_SOFT, eRewardType.CURRENCY_HARD, eRewardType.CHEST, eRewardType.CHARACTER, eRewardType.CHARACTER_RARITY,
        eRewardType.EXPERIENCE, eRewardType.TROPHIES, eRewardType.STAR, eRewardType.KEY_TERRITORY, eRewardType.KEY_TROPHY,
        eRewardType.KEY_KELVARO, eRewardType.KEY_EPIC, eRewardType.KEY_LEGENDARY, eRewardType.KEY_EVENT, eRewardType.KEY_COMMON,
        eRewardType.KEY_RARE, eRewardType.KEY_WEAPONLONGARM, eRewardType.KEY_WEAPONMELEE, eRewardType.KEY_WEAPONSWORD,
        eRewardType.HEAL_LARGE, eRewardType.HEAL_SMALL, eRewardType.HEAL_MEDIUM, eRewardType.REVIVE, eRewardType.ENERGY,
        eRewardType.ENERGY_SMALL, eRewardType.ENERGY_MEDIUM, eRewardType.ENERGY_LARGE, eRewardType.BUFF_PROTECTION_1,
        eRewardType.BUFF_PROTECTION_2, eRewardType.BUFF_PROTECTION_3, eRewardType.BUFF_INCOME_BOOST_1, eRewardType.BUFF_INCOME_BOOST_2,
        eRewardType.BUFF_INCOME_BOOST_3, eRewardType.QUEST_POINT,
    ];

    /// <summary>Whether a rewarded video of the placement can play now: the advertisement layer answers.</summary>
    public static Func<string?, bool> VideoAvailable { get; set; } = DefaultVideoAvailable;

    /// <summary>
    /// A null or empty placement is asked about as DefaultPlacement, so an offer without its own
    /// placement still gets an answer.
    /// </summary>
    static bool DefaultVideoAvailable(string? placement) =>
        Liveops.Ads.KXAdSupportManager.IsVideoAvailable(string.IsNullOrEmpty(placement) ? DefaultPlacement : placement);

    public PanelMenuHeaderObject? header;
    public UIWidget? spriteHeaderLine, spriteFooterLine;
    public UIWidget? widgetReward;
    public UILabel? labelReward, labelRewardType;
    public UISprite? spriteReward;
    public UIWidget? spriteBorder, spriteBackground;
    public GameObject? squadBase;
    public UIWidget? widgetSquad, widgetLoot;
    public UILabel? labelLoot;
    public UIWidget? spriteLootBadge;
    public UIWidget? widgetAdReward;
    public UILabel? labelTimeSec;
    public GameObject? crownReward;
    public UILabel? labelRank, labelClanName, labelCrownReward;
    public UISprite? spriteClanIcon;
    public GameObject? normalReward, MultipleRewards;
    public UIScrollView? panelItems;
    public UIGrid? gridItems;
    public GameObject? panelClaim;
    public UILabel? labelskip;
    public GameObject? trophyEnd;

    /// <summary>
    /// Belongs to the presentation now running. HideRewards clears it before calling it, which is
    /// what keeps the answer to a single call.
    /// </summary>
    RewardCallback? _callback;
    float offset;
    int widthHeader;
    /// <summary>
    /// lootCountDisplay is the number on the badge. It starts below lootCount by the chests still
    /// to be shown, so the badge can count up as they land.
    /// </summary>
    int lootCount, lootCountDisplay;
    bool rewardSkip;
    PanelMenuSquadObject? squadObj;
    /// <summary>
    /// How many entries at the front of itemObjects are in use; the pool itself may be longer.
    /// </summary>
    int itemCount;
    /// <summary>
    /// A pool that LoadItems grows when a row needs more items and reuses for later rows.
    /// </summary>
    List<PanelMenuRewardObjects>? itemObjects;
    /// <summary>
    /// Refilled for each run and left in place while it plays, because OnTheWay searches it to
    /// recognise grants that are already part of the presentation.
    /// </summary>
    List<RewardCollection> RwC = [];
    RewardData? curReward;
    /// <summary>
    /// True from the start of a presentation until HideRewards or a panel disable. While it is
    /// true, ShowRewards queues instead of starting.
    /// </summary>
    bool presenting;
    bool levelUpActive;
    /// <summary>
    /// Served in order of arrival. An entry with an empty reward list still matters, because its
    /// callback is owed an answer.
    /// </summary>
    readonly Queue<(List<RewardData> Rewards, RewardCallback? Callback)> waiting = new();

    /// <summary>
    /// Set to true for each single reward before its hold. When it is false at the flight, the
    /// reward leaves to the side and is not credited.
    /// </summary>
    public bool canTally { get; set; }
    public bool Presenting => presenting;
    public int LootCountDisplay => lootCountDisplay;
    public int WaitingPresentations => waiting.Count;
    public IReadOnlyList<RewardCollection> Groups => RwC;
    public RewardData? CurrentReward => curReward;

    /// <summary>The grid's items per line, at least 1.</summary>
    int PerLine => Math.Max(1, gridItems?.MaxPerLine ?? 1);

    protected override void InitializePanel()
    {
        SetID(ScreenId);
        PlaceNavigationTargets();
        if (widgetSquad is not null) widgetSquad.Alpha = 0f;
        if (widgetLoot is not null) widgetLoot.Alpha = 0f;
        int w = (int)UIManager.RelativeSize.X;
        widthHeader = w - OFFSET_HEADER;
        // The x where a reward enters, left of the centre. A width of 1080 gives -540 - 256 =
        // -796, and DelayedShowReward uses the opposite, 796, as its default exit on the right.
        offset = -w / 2f - 256f;
        if (squadBase is not null && Resources.Load<GameObject>(TemplateCard) is { } card)
        {
            // One card is created under squadBase and kept for reuse, hidden until a reward needs
            // it.
            squadObj = Instantiate(card, squadBase.Transform).GetComponent<PanelMenuSquadObject>();
            squadObj?.DisableSquad();
        }
        RwC = [];
        InitializeOffers();
        UIManager.ServeRewardScreen(true);
        UIManager.OnMenuStateChanged += OnMenuState;
        DeveloperKeys.Install<RewardDeveloperKeys>(Transform);
    }

    protected override void DestroyPanel()
    {
        // The event is reached through the type, not an instance, so a handler left on it would go
        // on being called after this panel is gone.
        UIManager.OnMenuStateChanged -= OnMenuState;
        UIManager.ServeRewardScreen(false);
    }

    /// <summary>Grants left pending (a restart, a presentation cut short) are shown when a menu screen comes up.</summary>
    void OnMenuState(UIManager.MenuState state)
    {
        // The comparison relies on the declared order of MenuState: states before HOME are
        // ignored. A missing chest manager fails the pattern just as an empty pending list does,
        // so both return here.
        if (state < UIManager.MenuState.HOME || presenting || RewardServices.ChestManager is not { PendingRewards.Count: > 0 }) return;
        UIManager.Instance?.AttemptShowPendingRewards();
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        if (UIManager.Instance is { } ui) ui._rewardActive = true;
        if (widgetReward is not null) widgetReward.Alpha = 0f;
        if (labelReward is not null) labelReward.Text = "";
        // DelayedShowRewards fades the root to 0 at its end, so the panel would come back
        // invisible without this.
        if (RootPanel is { } p) p.Alpha = 1f;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        if (UIManager.Instance is { } ui) ui._rewardActive = false;
        // A scene change or a forced close drops the held and the waiting callbacks: nobody is told.
        _callback = null;
        waiting.Clear();
        // Reset here because a cut-short run does not reach HideRewards; left true, it would make
        // the next ShowRewards queue behind nothing.
        presenting = false;
        levelUpActive = false;
        StopAllRoutines();
    }

    /// <summary>
    /// Presents the rewards and calls back when done. While another presentation runs, this one waits behind it,
    /// so neither caller goes unanswered.
    /// </summary>
    public void ShowRewards(List<RewardData> rewards, RewardCallback? callback)
    {
        if (presenting)
        {
            // Grants already on their way (the menu's arrival and a screen change both present what is pending) are shown once.
            waiting.Enqueue((rewards.Where(r => !OnTheWay(r)).ToList(), callback));
            return;
        }
        // Works on a copy of the list, so later changes to the caller's list do not alter the run.
        // The RewardData objects stay the same ones, which OnTheWay depends on to compare
        // references.
        Begin([.. rewards], callback);
    }

    void Begin(List<RewardData> rewards, RewardCallback? callback)
    {
        // A closed screen cannot run its routines: it opens itself rather than leave the caller unanswered.
        if (!GameObject.ActiveSelf) Enable(false);
        presenting = true;
        UIManager.Instance?.HideBlocker();
        header?.GameObject.SetActive(false);
        _callback = callback;
        // Must come before the StartRoutine below, or the new run would be stopped with the old
        // one.
        StopAllRoutines();
        PlaceNavigationTargets();
        if (widgetSquad is not null) widgetSquad.Alpha = 0f;
        if (widgetLoot is not null) widgetLoot.Alpha = 0f;
        labelskip?.GameObject.SetActive(false);
        GetRewardContainer(rewards);
        // The routine gets its own copy of the group list, since GetRewardContainer clears and
        // refills RwC and that would break a loop running over it.
        StartRoutine(DelayedShowRewards([.. RwC]));
    }

    /// <summary>Groups by origin in order of first appearance: the origin's row rewards cut into lines, then its singles.</summary>
    public void GetRewardContainer(List<RewardData> rewards)
    {
        RwC ??= [];
        RwC.Clear();
        var handled = new List<string>();
        foreach (var r in rewards)
        {
            // A null origin and an empty one count as the same group.
            string origin = r.Origin ?? "";
            if (handled.Contains(origin)) continue;
            handled.Add(origin);
            // Collects the whole origin at its first appearance. Gold from A, gold from B, then an
            // offer from A become three groups in the order A row, A single, B row.
            var same = rewards.FindAll(x => (x.Origin ?? "") == origin);
            var rows = same.FindAll(IsRowReward);
            // Cuts the row rewards into full lines and a remainder: with 4 per line, 10 rewards
            // give groups of 4, 4 and 2. With no row rewards the loop adds nothing.
            for (int k = 0; k < rows.Count; k += PerLine)
            {
                var group = new RewardCollection();
                group.AddRewards(rows.GetRange(k, Math.Min(PerLine, rows.Count - k)));
                RwC.Add(group);
            }
            foreach (var single in same)
                if (!IsRowReward(single))
                {
                    var group = new RewardCollection();
                    group.AddReward(single);
                    RwC.Add(group);
                }
        }
    }

    /// <summary>
    /// An advertisement offer counts as a single even when its type is in the list. Groups are
    /// therefore of one kind, and DelayedShowReward can judge a whole group by its first reward.
    /// </summary>
    public static bool IsRowReward(RewardData r) => MultiRewardList.Contains(r.Type) && !r.bIsAd;

    public bool isVideoAvaliable(string? placement) => VideoAvailable(placement);

    /// <summary>
    /// Raises the flag and nothing more; the running hold sees it through the function passed to
    /// SkippableHold.Wait, and the steps after it read it to shorten themselves.
    /// </summary>
    public void OnButton_Skip() => rewardSkip = true;

    IEnumerator DelayedShowRewards(List<RewardCollection> groups)
    {
        // Read before the groups are credited, so that the comparison after the loop detects a
        // level gained during this run. Missing player data counts as level 0.
        int previousLevel = GameManager.PlayerData?.Level ?? 0;
        if (spriteBorder is not null) spriteBorder.Alpha = 1f;
        if (spriteBackground is not null) spriteBackground.Alpha = 0.75f;
        lootCount = lootCountDisplay = RewardServices.ChestManager?.ChestCount ?? 0;
        // Takes the chests about to be shown off the badge. With a chest count of 5 and grants of
        // 1 and 2 chests, the badge starts at 2.
        foreach (var g in groups)
            foreach (var r in g.rewards ?? [])
                if (r.Type == eRewardType.CHEST) lootCountDisplay -= r.Count;
        SetLootCount(lootCountDisplay);
        yield return WaitSeconds.For(0.25f);
        foreach (var group in groups)
        {
            // Asked when the offer's turn comes, not when the groups are built, so the answer is
            // current. An offer whose video cannot play is passed over without a pause.
            if (group.Count == 1 && group.rewards![0].bIsAd && !isVideoAvaliable(group.rewards[0].placement)) continue;
            Fade(widgetLoot, 0f, 0.25f);
            Fade(widgetSquad, 0f, 0.25f);
            labelskip?.GameObject.SetActive(false);
            // LoadItems removes entries from the list it is given, so it gets a copy. For a single
            // the copy ends up empty, which hides the items left from an earlier row.
            LoadItems([.. group.rewards!]);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Transition", false);
            // Waits for the group to finish, so two groups do not overlap on the shared widgets.
            yield return StartRoutine(DelayedShowReward(group));
        }
        if (RootPanel is { } root) TweenAlpha.Begin(root.GameObject, 0.25f, 0f);
        Fade(widgetSquad, 0f, 0.25f);
        Fade(widgetLoot, 0f, 0.25f);
        int level = GameManager.PlayerData?.Level ?? 0;
        if (level > previousLevel) yield return StartRoutine(DelayedShowLevelUp(level));
        else yield return WaitSeconds.For(0.25f);
        // Comparing with true makes missing progression data count as not available. The prompts
        // follow one another, each waited for, before the caller is answered.
        if (GameManager.ProgressionData?.RateUsData.GetRateAvailable(level) == true) yield return StartRoutine(DelayedShowRateUs());
        if (isValidToShowLoginPopup()) yield return StartRoutine(DelayedShowLoginPopup());
        HideRewards(true);
    }

    /// <summary>Hands over to the level-up screen and waits for it; with nobody listening there is nothing to wait for.</summary>
    IEnumerator DelayedShowLevelUp(int level)
    {
        // Set before raising the event. A listener that answers at once would otherwise have its
        // answer overwritten, and the loop below would not end.
        levelUpActive = true;
        if (!PanelMenuLevelUp.RaiseShowLevelUp(level, OnLevelUpComplete)) levelUpActive = false;
        while (levelUpActive) yield return null;
        PanelMenuPlayer.RaiseRefreshEnergy();
    }

    void OnLevelUpComplete() => levelUpActive = false;

    IEnumerator DelayedShowReward(RewardCollection group)
    {
        // Stands for the whole group when choosing row, crown or normal display, so a group must
        // hold at least one reward.
        var r = group.rewards![0];
        curReward = r;
        // Written with the invariant culture so the amounts read the same on every system. Offers
        // are left out, as they may still end without being credited.
        if (!r.bIsAd) EngineLog.Info(ShownPrefix + r.Origin + ": " + string.Join(", ", group.rewards.Select(x => ChestManager.HoldingsKind(x)).Select(k => k.Kind + " +" + k.Delta.ToString(CultureInfo.InvariantCulture))));
        var target = new Vector3(-offset, 0f, 0f);
        bool world = false;
        float delay = 0f, endScale = 1f;
        bool row = IsRowReward(r);
        bool crown = !row && r.Type == eRewardType.CROWN;
        startWait = true;
        MultipleRewards?.SetActive(row);
        normalReward?.SetActive(!row && !crown);
        crownReward?.SetActive(crown);
        if (widgetReward is not null)
        {
            // Position, scale and alpha are put back because the previous single left the widget
            // at its target, shrunk and faded out.
            widgetReward.Transform.LocalPosition = new Vector3(offset, 0f, 0f);
            widgetReward.Transform.LocalScale = Vector3.One;
            widgetReward.Alpha = 0f;
        }
        if (spriteReward is not null) spriteReward.Transform.LocalScale = Vector3.One;
        if (widgetAdReward is not null)
        {
            widgetAdReward.Alpha = 0f;
            widgetAdReward.GameObject.SetActive(r.bIsAd);
        }
        SetHeaderText(r.Origin);
        if (row) SetMultipleRewardCenter(0f, group.Count, true);
        else SetRewardContent(r);
        yield return null;

        if (widgetReward is not null)
        {
            Move(widgetReward.GameObject, TIME_REWARD_TWEEN, Vector3.Zero, false, Ease.EaseInOut);
            Fade(widgetReward, 1f, TIME_REWARD_TWEEN);
        }
        if (labelTimeSec is not null) labelTimeSec.Text = r.bIsAd ? r.promptSec.ToString("D2", CultureInfo.InvariantCulture) : "";
        if (r.bIsAd)
        {
            Fade(widgetAdReward, 1f, TIME_REWARD_TWEEN);
            // The offer leaves the pending rewards as soon as it is on screen, before its outcome
            // is known, so OnMenuState will not bring it up again.
            RewardServices.ChestManager?.RemovePendingReward(r.Type, r.Subtype);
            GameManager.RequestSave();
        }
        rewardSkip = false;
        yield return StartRoutine(DelayedRewardSkip(0.25f));
        // A tap during the slide jumps to its end state. Snap also stops the running tweens, which
        // would otherwise keep moving the widget.
        if (rewardSkip && widgetReward is not null) Snap(widgetReward, Vector3.Zero, 1f);

        if (row)
        {
            if (labelskip is not null)
            {
                labelskip.GameObject.SetActive(true);
                labelskip.Alpha = 1f;
                // Swings the hint between alpha 1 and 0.125, one second each way, until the label
                // is switched off after the tap.
                var pulse = TweenAlpha.Begin(labelskip.GameObject, 1f, 0.125f);
                pulse.Style = TweenStyle.PingPong;
            }
            // Cleared so the tap that cut the slide short does not also dismiss the row. The time
            // of 0 that follows waits for a new tap without a limit.
            rewardSkip = false;
            yield return StartRoutine(DelayedRewardSkip(0f));
            labelskip?.GameObject.SetActive(false);
            yield return StartRoutine(DelayedClaimItems());
        }
        else
        {
            (target, world, delay, endScale) = SingleTarget(r, target);
            if (r.Type == eRewardType.CHARACTER) CharacterEarlyStep(r);
            // Half of this is the hold before the flight: 0.85 seconds for a crown, 0.5 for other
            // singles.
            float show = crown ? 1.7f : 1f;
            canTally = true;
            videoSucess = false;
            if (r.bIsAd)
            {
                yield return StartRoutine(DelayedAdCountdown(r));
                // Once the countdown routine has ended with less than a second left and no
                // successful video, the offer is not credited.
                if (r.promptSec < 1 && !videoSucess) canTally = false;
            }
            // A tap already made during the slide or the countdown cuts the hold to 0.25 seconds.
            // The flag is then cleared so that a further tap can end this hold too.
            float t = rewardSkip ? 0.25f : show / 2f;
            rewardSkip = false;
            yield return StartRoutine(DelayedRewardSkip(t));
            if (labelRewardType is not null) labelRewardType.Text = "";
            if (widgetReward is not null)
            {
                float time = TIME_REWARD_TWEEN;
                if (!canTally)
                {
                    // An uncredited reward moves off to the right at full size over half a second,
                    // instead of flying to a counter.
                    target = new Vector3(1080f, 0f, 0f);
                    endScale = 1f;
                    time = 0.5f;
                }
                Move(widgetReward.GameObject, time, target, world, Ease.EaseInOut);
                Fade(widgetReward, 0f, time);
                var s = TweenScale.Begin(widgetReward.GameObject, time, new Vector3(endScale, endScale, 1f));
                s.Ease = Ease.EaseInOut;
            }
            yield return WaitSeconds.For(0.25f);
            // Comes after the 0.25 second wait, which equals the flight time, so the counter
            // changes when the reward arrives.
            if (canTally) TallyReward(r);
        }
        // A tap takes precedence over the reward's own delay. A row arrives here with the flag
        // still set by its dismissing tap, so it waits 0.25 seconds.
        if (rewardSkip) yield return WaitSeconds.For(0.25f);
        else if (delay > 0f) yield return WaitSeconds.For(delay);
        else yield return null;
        widgetAdReward?.GameObject.SetActive(false);
        crownReward?.SetActive(false);
        normalReward?.SetActive(false);
        MultipleRewards?.SetActive(false);
    }

    /// <summary>Where a single reward flies, in which space, the wait after it and its end scale; the sound and the target fades.</summary>
    (Vector3, bool, float, float) SingleTarget(RewardData r, Vector3 unchanged)
    {
        var audio = AudioManager.Instance;
        switch (r.Type)
        {
            // Characters, chests and crowns return from this first switch, before FadeTargets
            // runs; the other types go on to a counter if they have one. A missing widget leaves
            // the target as it was passed in.
            case eRewardType.CHARACTER:
                audio?.PlayAudio(eAudioSource.UI, "Chest", false);
                Fade(widgetSquad, 1f, 0.5f);
                Fade(widgetLoot, 0f, 0.5f);
                return (widgetSquad?.Transform.LocalPosition ?? unchanged, false, 1f, 0.2f);
            case eRewardType.CHEST:
                audio?.PlayAudio(eAudioSource.UI, "Chest", false);
                Fade(widgetLoot, 1f, 0.5f);
                return (widgetLoot?.Transform.LocalPosition ?? unchanged, false, 1f, 0.2f);
            case eRewardType.CROWN:
                audio?.PlayAudio(eAudioSource.UI, "Gold", false);
                return (new Vector3(1080f, 0f, 0f), true, 0.1f, 0.35f);
        }
        FadeTargets();
        var headerAt = CountingPosition(r.Type, row: false);
        switch (r.Type)
        {
            case eRewardType.CURRENCY_SOFT or eRewardType.STAR or eRewardType.KEY_TERRITORY or eRewardType.QUEST_POINT:
                audio?.PlayAudio(eAudioSource.UI, "Gold", false);
                break;
            // The range covers the enum values from ENERGY through ENERGY_LARGE, so it depends on
            // their declared order.
            case eRewardType.CURRENCY_HARD or (>= eRewardType.ENERGY and <= eRewardType.ENERGY_LARGE):
                audio?.PlayAudio(eAudioSource.UI, "Gems", false);
                break;
            case eRewardType.EXPERIENCE:
                audio?.PlayAudio(eAudioSource.UI, "Chest", false);
                break;
            case eRewardType.TROPHIES:
                audio?.PlayAudio(eAudioSource.UI, "Chest", false);
                // Returns ahead of the counter lookup's result: trophies fly to trophyEnd in local
                // space, without shrinking and without an extra wait.
                return (trophyEnd?.Transform.LocalPosition ?? unchanged, false, 0f, 1f);
        }
        // With a counter, the reward flies there in world space, shrinks to 0.35 and is followed
        // by half a second's wait. Without one it keeps the default exit and its full size.
        return headerAt is { } at ? (at, true, 0.5f, 0.35f) : (unchanged, false, 0f, 1f);
    }

    public void LoadItems(List<RewardData> items)
    {
        // Changes the caller's list, dropping nulls and singles, so pass a copy if the list is
        // needed afterwards.
        items.RemoveAll(r => r is null || !IsRowReward(r));
        int n = Math.Min(PerLine, items.Count);
        itemCount = 0;
        itemObjects ??= [];
        var itemTemplate = Resources.Load<GameObject>(TemplateItem);
        var cardTemplate = Resources.Load<GameObject>(TemplateCard);
        for (int i = 0; i < n; i++)
        {
            PanelMenuRewardObjects? item;
            if (i < itemObjects.Count)
            {
                item = itemObjects[i];
                // A claim that was stopped in mid-flight can leave an item under panelClaim, so a
                // reused item is returned to the grid first.
                if (gridItems is not null) item.Transform.SetParent(gridItems.Transform, false);
                item.Transform.LocalPosition = Vector3.Zero;
                item.Transform.LocalScale = Vector3.One;
            }
            else
            {
                // Without a template or a grid the loading stops here, and itemCount keeps the
                // number that did get loaded.
                if (itemTemplate is null || gridItems is null) break;
                var go = Instantiate(itemTemplate, gridItems.Transform);
                go.Name = itemCount.ToString("00", CultureInfo.InvariantCulture) + "_Reward";
                item = go.GetComponent<PanelMenuRewardObjects>();
                if (item is null) break;
                PanelMenuSquadObject? card = null;
                if (cardTemplate is not null && item.squadBase is not null) card = Instantiate(cardTemplate, item.squadBase.Transform).GetComponent<PanelMenuSquadObject>();
                item.InitReward(card);
                itemObjects.Add(item);
            }
            item.EnableReward(items[i], false);
            if (item.GetComponent<UIWidget>() is { } w) w.Alpha = 1f;
            itemCount++;
        }
        // Hides pooled items beyond this row: with 4 in the pool and 2 loaded, indexes 2 and 3 are
        // disabled.
        for (int i = itemCount; i < itemObjects.Count; i++) itemObjects[i].DisableReward(true);
        if (gridItems is not null)
        {
            gridItems.GameObject.SetActive(true);
            // The items were all placed at zero above, so the grid has to spread them out once
            // they are loaded.
            gridItems.Reposition();
        }
    }

    public int ItemCount => itemCount;
    /// <summary>
    /// Returns the whole pool, hidden items included; the first ItemCount entries are the current
    /// row.
    /// </summary>
    public IReadOnlyList<PanelMenuRewardObjects> Items => itemObjects ?? [];

    IEnumerator DelayedClaimItems()
    {
        int count = itemCount;
        yield return StartRoutine(DelayedRewardSkip(0.5f));
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Reward", false);
        for (int i = 0; i < count && itemObjects is not null && i < itemObjects.Count; i++)
        {
            StartRoutine(DelayedClaimItem(itemObjects[i]));
            // Flights start 0.4 seconds apart and last 0.325, so one lands before the next leaves.
            // Three items start at 0, 0.4 and 0.8 and the routine returns at 1.2, after the last
            // was credited at about 1.125.
            yield return WaitSeconds.For(0.4f);
        }
    }

    IEnumerator DelayedClaimItem(PanelMenuRewardObjects item)
    {
        // Kept in a local because the item is disabled and reset before the reward is credited.
        var reward = item.reward;
        if (reward is null) yield break;
        // The item leaves the grid for the flight and goes back after landing, with its position,
        // scale and alpha restored for the next row.
        if (panelClaim is not null) item.Transform.SetParent(panelClaim.Transform, true);
        var (target, world) = ItemTarget(reward);
        if (reward.Type == eRewardType.CHARACTER) CharacterEarlyStep(reward);
        Move(item.GameObject, 0.325f, target, world, Ease.EaseIn);
        if (item.GetComponent<UIWidget>() is { } widget) Fade(widget, 0f, 0.325f);
        var s = TweenScale.Begin(item.GameObject, 0.325f, new Vector3(0.3f, 0.3f, 1f));
        s.Ease = Ease.EaseIn;
        yield return WaitSeconds.For(0.325f);
        // Hidden before alpha returns to 1, or the claimed item would show again in the grid.
        item.DisableReward(true);
        if (gridItems is not null) item.Transform.SetParent(gridItems.Transform, false);
        if (item.GetComponent<UIWidget>() is { } w) w.Alpha = 1f;
        item.Transform.LocalPosition = Vector3.Zero;
        item.Transform.LocalScale = Vector3.One;
        TallyReward(reward);
    }

    (Vector3, bool) ItemTarget(RewardData r)
    {
        // Targets in this method are in world space, since the item flies under panelClaim and not
        // beside the widgets. A missing widget gives the zero point.
        static Vector3 Local(UIWidget? w) => w is null ? Vector3.Zero : UIPosition(w);
        switch (r.Type)
        {
            case eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY:
                Fade(widgetSquad, 1f, 0.5f);
                return (Local(widgetSquad), true);
            // The sized energy and heal packs go to the loot widget here, while plain ENERGY is
            // not listed and falls through to its counting position.
            case eRewardType.CHEST or eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE
                or eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE:
                Fade(widgetLoot, 1f, 0.5f);
                return (Local(widgetLoot), true);
            case eRewardType.TROPHIES:
                return (trophyEnd?.Transform.Position ?? Vector3.Zero, true);
        }
        // A type without a counting position goes to the loot widget, so a row item has somewhere
        // to land.
        return CountingPosition(r.Type, row: true) is { } at ? (at, true) : (Local(widgetLoot), true);
    }

    /// <summary>Ends when the time is used up or skip is pressed; a time of 0 or less waits for the press alone.</summary>
    IEnumerator DelayedRewardSkip(float time) => SkippableHold.Wait(time, () => rewardSkip);

    public void ShowChestReward(string? origin, eChestType chest, int cnt, Vector3 pos, Vector3 scale, RewardCallback? callback)
    {
        presenting = true;
        UIManager.Instance?.HideBlocker();
        header?.GameObject.SetActive(false);
        _callback = callback;
        PlaceNavigationTargets();
        if (spriteBackground is not null) spriteBackground.Alpha = 0f;
        if (spriteBorder is not null) spriteBorder.Alpha = 0f;
        if (widgetReward is not null) Snap(widgetReward, Vector3.Zero, 1f);
        if (labelReward is not null) labelReward.Alpha = 0f;
        if (widgetSquad is not null) widgetSquad.Alpha = 0f;
        if (widgetLoot is not null) widgetLoot.Alpha = 0f;
        lootCount = RewardServices.ChestManager?.ChestCount ?? 0;
        // The badge starts one short and the routine adds the chest on landing: a count of 4 shows
        // 3, then 4.
        lootCountDisplay = lootCount - 1;
        SetLootCount(lootCountDisplay);
        if (labelReward is not null) labelReward.Text = "x " + cnt.ToString(CultureInfo.InvariantCulture);
        if (labelRewardType is not null) labelRewardType.Text = ChestData.GetChestName(chest);
        if (spriteReward is not null)
        {
            RewardLooks.Show(spriteReward, ChestData.GetChestSprite(chest));
            spriteReward.Transform.Position = pos;
            // Shifts the sprite left by half its scaled width: width 200 at scale 1.5 moves it by
            // 150. It must follow the line that sets Position, which would overwrite the shift.
            spriteReward.Transform.LocalPosition -= new Vector3(scale.X * spriteReward.Width / 2f, 0f, 0f);
            spriteReward.Transform.LocalScale = scale;
            spriteReward.GameObject.SetActive(true);
        }
        squadObj?.DisableSquad();
        StopAllRoutines();
        StartRoutine(DelayedShowChestReward(origin));
    }

    IEnumerator DelayedShowChestReward(string? origin)
    {
        MultipleRewards?.SetActive(false);
        normalReward?.SetActive(true);
        var target = widgetLoot?.Transform.LocalPosition ?? Vector3.Zero;
        SetHeaderText(origin);
        SetRewardCenter(TIME_REWARD_TWEEN_CHEST, OFFSET_CHEST, true);
        yield return null;
        Fade(spriteBackground, 0.75f, TIME_REWARD_TWEEN_CHEST);
        Fade(spriteBorder, 1f, TIME_REWARD_TWEEN_CHEST);
        Fade(labelReward, 1f, TIME_REWARD_TWEEN_CHEST);
        if (spriteReward is not null) TweenScale.Begin(spriteReward.GameObject, TIME_REWARD_TWEEN_CHEST, Vector3.One);
        rewardSkip = false;
        yield return StartRoutine(DelayedRewardSkip(TIME_REWARD_TWEEN_CHEST));
        // A tap finishes the opening at once: a time of 0 makes Fade stop its tween and set the
        // end value directly.
        if (rewardSkip)
        {
            if (spriteBackground is not null) Fade(spriteBackground, 0.75f, 0f);
            if (spriteBorder is not null) Fade(spriteBorder, 1f, 0f);
            if (labelReward is not null) Fade(labelReward, 1f, 0f);
            if (spriteReward is not null) TweenScale.Begin(spriteReward.GameObject, 0f, Vector3.One);
        }
        if (widgetSquad is not null) widgetSquad.Alpha = 0f;
        Fade(widgetLoot, 1f, 0.5f);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Chest", false);
        // Cleared so that a tap on the opening does not also skip the hold before the flight.
        rewardSkip = false;
        yield return StartRoutine(DelayedRewardSkip(0.5f));
        if (labelRewardType is not null) labelRewardType.Text = "";
        if (widgetReward is not null)
        {
            Move(widgetReward.GameObject, TIME_REWARD_TWEEN, target, false, Ease.EaseInOut);
            Fade(widgetReward, 0f, TIME_REWARD_TWEEN);
            TweenScale.Begin(widgetReward.GameObject, TIME_REWARD_TWEEN, new Vector3(0.35f, 0.35f, 1f)).Ease = Ease.EaseInOut;
        }
        yield return WaitSeconds.For(0.25f);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Pulse", false);
        Pulse(widgetLoot);
        // Raised after the flight's 0.25 seconds, together with the pulse, so the number changes
        // as the chest arrives.
        lootCountDisplay++;
        SetLootCount(lootCountDisplay);
        yield return WaitSeconds.For(0.25f);
        // No save is requested, because this routine changes the displayed count and not what the
        // player holds.
        HideRewards(false);
    }

    public void SetLootCount(int count)
    {
        // Below 1 the badge is transparent, though the label's text is still updated.
        if (spriteLootBadge is not null) spriteLootBadge.Alpha = count >= 1 ? 1f : 0f;
        if (labelLoot is not null) labelLoot.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Compares by reference, so two separate grants with equal contents are both shown, while the
    /// same object handed in twice is recognised. Groups already played in the current run count as
    /// well.
    /// </summary>
    bool OnTheWay(RewardData r)
    {
        foreach (var g in RwC)
            foreach (var x in g.rewards ?? [])
                if (ReferenceEquals(x, r)) return true;
        foreach (var (list, _) in waiting)
            foreach (var x in list)
                if (ReferenceEquals(x, r)) return true;
        return false;
    }

    /// <summary>Calls the caller back once; then the next waiting presentation, or the screen closes.</summary>
    public void HideRewards(bool save)
    {
        // The callback is taken out and presenting cleared before the call, because the callback
        // may itself call ShowRewards. That request then starts at once, and its own callback is
        // not wiped here.
        var callback = _callback;
        _callback = null;
        presenting = false;
        callback?.Invoke();
        if (save) GameManager.RequestSave();
        // A waiting caller whose grants were all shown already is answered without showing them again.
        while (waiting.Count > 0 && waiting.Peek().Rewards.Count == 0 && !presenting) waiting.Dequeue().Callback?.Invoke();
        // One of the callbacks has started a new presentation; it now owns the panel, and the
        // queue is served when it ends.
        if (presenting) return;
        if (waiting.Count > 0 && GameObject.ActiveSelf)
        {
            var (rewards, next) = waiting.Dequeue();
            // The finished run faded the root out, and a panel that stays open does not pass
            // through PrepareEnablePanel to get its alpha back.
            if (RootPanel is { } p) p.Alpha = 1f;
            Begin(rewards, next);
            return;
        }
        Disable(false);
    }

    static void Fade(UIWidget? w, float to, float time)
    {
        if (w is null) return;
        if (time <= 0f)
        {
            // A tween still running would overwrite the alpha set on the next line.
            w.GameObject.GetComponent<TweenAlpha>()?.Stop();
            w.Alpha = to;
            return;
        }
        TweenAlpha.Begin(w.GameObject, time, to).Ease = Ease.EaseInOut;
    }

    static void Move(GameObject go, float time, Vector3 to, bool world, Ease ease)
    {
        // With no time to spend, the move is made directly in the space the flag names, after
        // stopping a tween that would pull the object away again.
        if (time <= 0f)
        {
            go.GetComponent<TweenPosition>()?.Stop();
            if (world) go.Transform.Position = to;
            else go.Transform.LocalPosition = to;
            return;
        }
        TweenPosition.Begin(go, time, to, world).Ease = ease;
    }

    static void Snap(UIWidget w, Vector3 at, float alpha)
    {
        // Zero times make Move and Fade stop their tweens and set the values; the scale has no
        // such helper, so its tween is stopped by hand.
        Move(w.GameObject, 0f, at, false, Ease.Linear);
        Fade(w, alpha, 0f);
        w.GameObject.GetComponent<TweenScale>()?.Stop();
        w.Transform.LocalScale = Vector3.One;
    }

    static void Pulse(UIWidget? w)
    {
        if (w is null) return;
        // Jumps to 1.35 times the size and shrinks back to normal over an eighth of a second.
        w.Transform.LocalScale = new Vector3(1.35f, 1.35f, 1f);
        TweenScale.Begin(w.GameObject, 0.125f, Vector3.One);
    }

    /// <summary>
    /// Gives the pack's quantity when it is above zero, and 1 when the type has no product, the
    /// player data or pack is missing, or the quantity is 0. A pack of 25 gives 25.
    /// </summary>
    static int KitQuantity(eRewardType type) =>
        KitProduct(type) is { } id && GameManager.PlayerData?.ItemPacks.GetData(id) is { qty: > 0 } pack ? (int)pack.qty : 1;
}
