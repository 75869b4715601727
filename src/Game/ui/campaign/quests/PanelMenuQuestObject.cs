/*
 * Shows one quest slot, with contentState deciding which of its contents is visible. Init binds a
 * quest and hides the slot; Lock, Unlock, ShowRunning or Claim then sets the state and redraws
 * through SetDisplayContent. Refresh copies the amounts out of the quest's objective, and
 * SetDisplayContent, ShowProgress and Update draw from those copies. Taps are passed to
 * PanelMenuQuests, which also drives the countdown and progress passes and refills the slot.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>
/// One slot of the daily quests screen: its quest's title, objective, progress and rewards with the claim or skip
/// button, or the countdown while the slot's next quest cools down; hidden while the slot has nothing to show.
/// </summary>
public sealed class PanelMenuQuestObject : GameBehaviour, IComparable<PanelMenuQuestObject>
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuQuestObject";
    public const string RewardTemplate = "Prefabs/UI/Menu/PanelMenuQuestRewardObject";
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    /// <summary>
    /// The numbers matter: CompareTo sorts by them, highest first, so CLAIM (5) comes before
    /// UNLOCKED (3) and LOCKED (2).
    /// </summary>
    public enum State { NONE = 0, UNAVAILABLE = 1, LOCKED = 2, UNLOCKED = 3, ACTIVE = 4, CLAIM = 5, MAX = 6 }

    public GameObject? unlockedContent, lockedContent, unavailableContent;
    public UISprite? buttonClaimSprite;
    public UILabel? labelTitle, labelObjective, labelProgress, labelQuestUnlockDuration, labelDebug;
    public UIProgressBar? progresBar;
    public TweenScale? tweenButtonClaim;
    public UIGrid? gridRewards;
    public UIWidget? widgetObjective;
    public GameObject? buttonSkip;

    /// <summary>
    /// currentAmount is the amount last read from the quest, prevAmount the one last settled on
    /// screen, progress the value between them while animating, and deltaTime the seconds since the
    /// animation began.
    /// </summary>
    public float currentAmount, prevAmount, maxAmount, deltaTime, progress;
    public bool readyToClaim, inProgress;
    public State contentState;
    public int slotIndex = -1;
    Quest? displayedQuest;

    /// <summary>
    /// True when the quest's amount has moved since it was last drawn and no animation is running
    /// yet.
    /// </summary>
    public bool hasProgress => currentAmount != prevAmount && !inProgress;
    public State ContentState => contentState;
    public Quest? DisplayedQuest => displayedQuest;
    public Quest.eState CurrentState => displayedQuest?.State ?? Quest.eState.NONE;

    /// <summary>The slot's time stamp in the save record: its cool-down's end while locked, else when its quest unlocked.</summary>
    public ulong Timestamp
    {
        // Gives 0 without a save record, a slot index or a stored stamp; the screen then takes the
        // cool-down as over.
        get => DailyQuestSystem.QuestSaveData is { } s && slotIndex >= 0 && slotIndex < s.slotTimestamps.Count ? s.slotTimestamps[slotIndex] : 0;
        set
        {
            // Without a save record or a slot index the write is dropped. A short list is padded
            // with zeros first: slot 2 with one stamp stored adds two zeros, then writes its own.
            if (DailyQuestSystem.QuestSaveData is not { } s || slotIndex < 0) return;
            while (s.slotTimestamps.Count <= slotIndex) s.slotTimestamps.Add(0);
            s.slotTimestamps[slotIndex] = value;
        }
    }

    public void Init(Quest? quest, int index)
    {
        displayedQuest = quest;
        // An index of -1 keeps the slot's own index, which is how the screen refills a slot
        // already in place.
        if (index != -1) slotIndex = index;
        // NodeID ties the quest to its slot, and the screen finds a slot's quest by it.
        // Init(quest, -1) on slot 2 gives NodeID 2; if both indexes are -1 it is left as it was.
        if (quest is not null && (index != -1 || slotIndex != -1)) quest.NodeID = index != -1 ? index : slotIndex;
        // The slot stays hidden until the caller picks its state with Lock, Unlock, ShowRunning or
        // Claim.
        contentState = State.UNAVAILABLE;
        SetDisplayContent();
    }

    public void Unavailable()
    {
        contentState = State.UNAVAILABLE;
        SetDisplayContent();
    }

    public void Unavailable(int index)
    {
        // A hidden slot still needs its index, so that a later Init with -1 can bind a quest to
        // it.
        slotIndex = index;
        Unavailable();
    }

    public void Lock(float cooldown)
    {
        if (displayedQuest is { } q)
        {
            // The end time is stored, not the remaining time, so the countdown goes on while the
            // screen is closed. At 1000 with a cool-down of 90.5 the stamp is 1090. It must be
            // written before SetDisplayContent, which reads it for the countdown; a negative sum
            // becomes 0 before the unsigned cast.
            Timestamp = (ulong)Math.Max(0, PanelMenuQuests.Now() + (long)cooldown);
            DailyQuestSystem.Instance?.SaveQuest(q);
        }
        contentState = State.LOCKED;
        SetDisplayContent();
    }

    public void Unlock()
    {
        ShowRunning();
        // A claimable quest is not started again. The slot is drawn before the start, so what
        // StartQuest changes shows at the next Refresh.
        if (displayedQuest is { } q && q.State != Quest.eState.CLAIM) DailyQuestSystem.Instance?.StartQuest(q.QuestKey);
        GameManager.SaveData?.Save(false, false);
    }

    /// <summary>The slot's cool-down ends and it shows its quest as it runs, without starting the quest over.</summary>
    public void ShowRunning()
    {
        Timestamp = (ulong)Math.Max(0, PanelMenuQuests.Now());
        contentState = State.UNLOCKED;
        // Refresh goes first, because SetDisplayContent draws the amounts it reads and marks them
        // as shown.
        Refresh(false);
        SetDisplayContent();
    }

    public void Claim()
    {
        contentState = State.CLAIM;
        SetDisplayContent();
    }

    public void Active() => contentState = State.ACTIVE;

    /// <summary>
    /// Drops the quest only: its NodeID, the slot's state and the widgets stay, so the screen calls
    /// Unavailable straight after.
    /// </summary>
    public void Reset() => displayedQuest = null;

    /// <summary>Reads the quest into the slot: claim button, title, objective text and amounts.</summary>
    public void Refresh(bool onlyContent)
    {
        // Without a quest or its data, the earlier texts and amounts remain.
        if (displayedQuest?.Data is not { } data) return;
        readyToClaim = displayedQuest.State == Quest.eState.CLAIM;
        SetButtonState(readyToClaim);
        // Only the first objective of the first level is shown, taken from the loaded objectives
        // when there are some, else from the quest's definition. With neither, the title and claim
        // button are still updated but the amounts are not.
        var objective = data.m_LevelObjectiveData.Count > 0 && data.m_LevelObjectiveData[0].m_QuestObjectiveData.Count > 0
            ? data.ObjectiveData() is { Count: > 0 } loaded ? loaded[0] : data.m_LevelObjectiveData[0].m_QuestObjectiveData[0]
            : null;
        if (labelTitle is not null) labelTitle.Text = Liveops.LocalizedText.Get(data.m_TitleKey);
        if (objective is null) return;
        objective.UpdateText(data.m_DescKey, data.m_TitleKey);
        if (labelObjective is not null) labelObjective.Text = objective.DisplayQuestDesc ?? "";
        currentAmount = objective.GetCollectedAmount();
        maxAmount = objective.GetDisplayAmount();
        if (buttonSkip is not null) buttonSkip.SetActive(!readyToClaim && data.m_IsSkippable && displayedQuest.State == Quest.eState.STARTED);
    }

    static string Amount(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void SetDisplayContent()
    {
        // At most one of the three contents is on; NONE and ACTIVE show none of them.
        unlockedContent?.SetActive(contentState is State.UNLOCKED or State.CLAIM);
        lockedContent?.SetActive(contentState == State.LOCKED);
        unavailableContent?.SetActive(contentState == State.UNAVAILABLE);
        switch (contentState)
        {
            case State.UNAVAILABLE:
                GameObject.SetActive(false);
                break;
            case State.LOCKED:
                GameObject.SetActive(true);
                // Fills in the countdown at once instead of waiting for the screen's next pass.
                DelayedUpdate();
                break;
            case State.UNLOCKED or State.CLAIM:
                GameObject.SetActive(true);
                // With no quest the slot falls back to hidden. The nested call takes the
                // UNAVAILABLE branch, so it goes no deeper.
                if (displayedQuest is null)
                {
                    Debug.Log("Load Next Set all quests completed");
                    contentState = State.UNAVAILABLE;
                    SetDisplayContent();
                    return;
                }
                // 3 of 4 fills the bar to 0.75, and a maximum of 0 shows it full rather than
                // dividing by zero.
                if (progresBar is not null) progresBar.Value = maxAmount > 0 ? Math.Clamp(currentAmount / maxAmount, 0f, 1f) : 1f;
                if (labelProgress is not null) labelProgress.Text = Amount(currentAmount) + "/" + Amount(maxAmount);
                // These amounts now count as shown, so hasProgress stays false until Refresh reads
                // a different one.
                prevAmount = currentAmount;
                SetDisplayReward();
                if (contentState == State.CLAIM) SetButtonState(true);
                break;
        }
        if (displayedQuest is { } q && labelDebug is not null)
            labelDebug.Text = string.Format(CultureInfo.InvariantCulture, "{0}. {1} -- {2}", slotIndex, q.QuestKey, q.QuestSetKey);
    }

    public void SetButtonState(bool ready)
    {
        if (tweenButtonClaim is not null)
        {
            // Back to the tween's start size first, so a stopped pulse does not leave the button
            // part-way scaled.
            tweenButtonClaim.Transform.LocalScale = tweenButtonClaim.From;
            tweenButtonClaim.Enabled = ready;
        }
        // The objective and the claim button take turns: one is shown while the other is hidden.
        if (widgetObjective is not null) widgetObjective.Alpha = ready ? 0f : 1f;
        if (buttonClaimSprite is not null)
        {
            buttonClaimSprite.Alpha = ready ? 1f : 0f;
            buttonClaimSprite.GameObject.SetActive(ready);
        }
    }

    /// <summary>One reward card per reward the quest pays, laid out again once the cards settle.</summary>
    public void SetDisplayReward()
    {
        if (gridRewards is null || displayedQuest?.Data is not { } data) return;
        // The children are copied to an array first, so destroying them cannot disturb the loop.
        // This method runs on each redraw, and old cards would otherwise pile up.
        foreach (var child in gridRewards.Transform.Children.ToArray()) Destroy(child.GameObject);
        var template = Resources.Load<GameObject>(RewardTemplate);
        var cardTemplate = Resources.Load<GameObject>(CardTemplate);
        if (template is null) return;
        var rewards = DailyQuestSystem.GetDisplayRewards(data.m_RewardData);
        // A chest quest pays its chest: the card shows it beside any forced contents.
        if (data.m_RewardData.Count > 0 && data.m_RewardData[0].m_ChestType is not (eChestType.NONE or eChestType.MAX))
            rewards.Insert(0, new RewardData("Quest", eRewardType.CHEST, (int)data.m_RewardData[0].m_ChestType, 1));
        foreach (var reward in rewards)
        {
            var o = Instantiate(template, gridRewards.Transform).GetComponent<PanelMenuRewardObject>();
            if (o is null) continue;
            var card = cardTemplate is not null && o.squadBase is { } parent ? Instantiate(cardTemplate, parent.Transform).GetComponent<PanelMenuSquadObject>() : null;
            // The squad card is handed over before the reward is set; it is null when its template
            // or the reward's squadBase is missing.
            o.InitReward(card);
            o.EnableReward(reward);
        }
        CallLater(nameof(DelayedSetReward), 0.34f);
    }

    public void DelayedSetReward() => gridRewards?.Reposition();

    public void ShowProgress()
    {
        inProgress = true;
        deltaTime = 0f;
        progress = prevAmount;
    }

    protected override void Update()
    {
        if (!inProgress) return;
        // Tested before the step, so the final value has been drawn by the time the animation ends
        // and prevAmount catches up.
        if (currentAmount == progress)
        {
            inProgress = false;
            prevAmount = currentAmount;
            return;
        }
        // Doubling the elapsed time makes the run last half a second: from 2 to 6 it shows 4 after
        // 0.25 s and 6 after 0.5 s. currentAmount is read each frame, so a Refresh part-way moves
        // the target.
        progress = prevAmount + (currentAmount - prevAmount) * Math.Clamp(deltaTime * 2f, 0f, 1f);
        if (progresBar is not null) progresBar.Value = maxAmount > 0 ? Math.Clamp(progress / maxAmount, 0f, 1f) : 1f;
        // The fraction is cut off so the label counts in whole steps: 3.7 shows as 3.
        if (labelProgress is not null) labelProgress.Text = Amount(MathF.Truncate(progress)) + "/" + Amount(maxAmount);
        deltaTime += Time.DeltaTime;
    }

    /// <summary>Slots in the order of their state, highest first (claimable, running, waiting, cooling, hidden).</summary>
    public int CompareTo(PanelMenuQuestObject? other) => other is null ? -1 : ((int)other.contentState).CompareTo((int)contentState);

    public void OnButton_Claim()
    {
        // The state is checked at the tap, so a slot that is empty or whose quest is not claimable
        // raises nothing.
        if (displayedQuest is { State: Quest.eState.CLAIM } q) PanelMenuQuests.OnQuestClaimed(q);
    }

    public void OnButton_Skip()
    {
        if (displayedQuest is { State: Quest.eState.STARTED } q) PanelMenuQuests.OnQuestSkipped(q);
    }

    public void DelayedUpdate()
    {
        // The time left is the stored end minus the clock: a stamp of 1090 at 1030 leaves 60
        // seconds.
        if (labelQuestUnlockDuration is not null)
            labelQuestUnlockDuration.Text = Online.KX_AsyncMultiplayer.FormattedTime((long)Timestamp - PanelMenuQuests.Now());
    }

    public Vector3 Position { set => Transform.LocalPosition = value; }

    /// <summary>
    /// The look of a quest book in HOME's row: the book with the quest's progress under it, without binding the
    /// quest to a slot, or a dim book for a free place.
    /// </summary>
    public void Preview(Quest? quest)
    {
        // The quest is held only while Refresh reads it. Clearing it afterwards leaves the
        // preview's claim and skip taps without effect, and the quest's NodeID is untouched.
        displayedQuest = quest;
        Refresh(false);
        displayedQuest = null;
        unlockedContent?.SetActive(true);
        lockedContent?.SetActive(false);
        unavailableContent?.SetActive(false);
        Transform.Find("Base")?.GameObject.SetActive(false);
        gridRewards?.GameObject.SetActive(false);
        // This and the claim button are hidden after Refresh, which may just have switched them
        // on.
        buttonSkip?.SetActive(false);
        buttonClaimSprite?.GameObject.SetActive(false);
        labelTitle?.GameObject.SetActive(false);
        labelObjective?.GameObject.SetActive(false);
        progresBar?.GameObject.SetActive(false);
        labelDebug?.GameObject.SetActive(false);
        // The row shows the book at 0.4: the book and its count are drawn large enough to read there.
        if (widgetObjective is not null)
        {
            // Refresh makes this widget transparent for a claimable quest, but the preview needs
            // it visible.
            widgetObjective.Alpha = 1f;
            widgetObjective.Transform.LocalPosition = Vector3.Zero;
        }
        if (Transform.Find("Unlocked/Book") is { } bookIcon)
        {
            bookIcon.LocalPosition = new Vector3(0f, 51f, 0f);
            bookIcon.LocalScale = new Vector3(2f, 2f, 1f);
            if (bookIcon.GameObject.GetComponent<UISprite>() is { } s) s.Alpha = quest is null ? 0.35f : 1f;
        }
        if (labelProgress is not null)
        {
            // 24 units high in the row, as HOME's other small texts read.
            labelProgress.Transform.LocalPosition = new Vector3(0f, -82f, 0f);
            labelProgress.Transform.LocalScale = new Vector3(3f, 3f, 1f);
            // The row's cell is 130 wide, about 108 at this scale: "Quest complete!" breaks onto two lines
            // inside it instead of running into the next book's.
            labelProgress.Width = 100f;
            labelProgress.Height = 48f;
        }
        // A free place clears what an earlier quest may have left in the texts and bar, and stops
        // before the amounts, which Refresh did not update.
        if (quest is null)
        {
            if (labelTitle is not null) labelTitle.Text = "";
            if (labelObjective is not null) labelObjective.Text = "";
            if (labelProgress is not null) labelProgress.Text = "";
            if (progresBar is not null) progresBar.Value = 0f;
            return;
        }
        // A claimed quest's progress is cleared with its claim: it is done, not back at nought.
        if (quest.State == Quest.eState.COMPLETED) currentAmount = maxAmount;
        if (progresBar is not null) progresBar.Value = maxAmount > 0 ? Math.Clamp(currentAmount / maxAmount, 0f, 1f) : 1f;
        if (labelProgress is not null) labelProgress.Text = Amount(currentAmount) + "/" + Amount(maxAmount);
        // Comes last so that a claimable quest's text replaces the count just written.
        if (quest.State == Quest.eState.CLAIM && labelProgress is not null) labelProgress.Text = Liveops.LocalizedText.Get("k_QUEST_MENU_TEX3");
    }
}
