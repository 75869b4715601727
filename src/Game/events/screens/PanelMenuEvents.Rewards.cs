/*
 * Fills the shown event's milestone ladder and the event chest, and answers taps on the chest and
 * the info button. Milestone rows are pooled in milestoneObjects: a few are made at start, more
 * when a longer ladder needs them, and rows past the ladder's end are disabled, not destroyed. The
 * one-argument LoadMilestoneRewards picks the numbers and its overload paints the rows, after
 * which the grid is laid out. RefreshEventChest paints the chest and stores eventKeyMax, which
 * OnToggleEventChest then relies on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;


namespace Qorvanguard.Game.Events.Screens;

public partial class PanelMenuEvents
{
    // ---- milestones ----

    const float MilestoneGridDelay = 0.1f;

    /// <summary>
    /// The template is loaded once for the whole batch; without it the screen starts with no rows
    /// and GetMilestoneObject tries the load again on demand.
    /// </summary>
    void InitMilestoneRewards()
    {
        if (Resources.Load<GameObject>(MilestoneTemplate) is not { } template)
        {
            EngineLog.Error("No leaderboard object!");
            return;
        }
        for (int i = 0; i < INIT_MILESTONE; i++) AddMilestone(template, i);
    }

    /// <summary>Milestone row i, made on demand with its two-digit name like the rows made at start.</summary>
    public PanelMenuEventsMilestoneObject? GetMilestoneObject(int i)
    {
        if (i < 0) return null;
        // Rows are appended, so the next index is the current count: with 5 rows and i = 7, rows
        // 5, 6 and 7 are made. A failed add returns null at once, since the count would not grow
        // and the loop would not end.
        while (milestoneObjects.Count <= i)
            if (AddMilestoneObject(milestoneObjects.Count) is null) return null;
        return milestoneObjects[i];
    }

    public PanelMenuEventsMilestoneObject? AddMilestoneObject(int i) =>
        Resources.Load<GameObject>(MilestoneTemplate) is { } template ? AddMilestone(template, i) : null;

    /// <summary>
    /// The row goes to the end of the list whatever i is, so i must equal the current count for the
    /// name to match the index. It starts disabled and shows only once a ladder enables it.
    /// </summary>
    PanelMenuEventsMilestoneObject? AddMilestone(GameObject template, int i)
    {
        var go = Instantiate(template, (gridMilestones?.Transform ?? panelDefault?.Transform ?? Transform));
        go.Name = "Milestone_" + i.ToString("00", CultureInfo.InvariantCulture);
        if (go.GetComponent<PanelMenuEventsMilestoneObject>() is not { } m) return null;
        m.DisableMilestone();
        milestoneObjects.Add(m);
        return m;
    }

    /// <summary>The ladder of the shown event: the snapshot before the fight while its progress plays, else where it stands.</summary>
    public void LoadMilestoneRewards(EventData e)
    {
        if (e.progressRewards is not { Count: > 0 })
        {
            // An event without a ladder shows none, rather than the ladder of the event shown before it.
            foreach (var row in milestoneObjects) row.DisableMilestone();
            SetLabel(labelMilestoneThreshold, "");
            SetLabel(labelMilestoneSubtitle, "");
            return;
        }
        SetLabel(labelMilestoneSubtitle, Loc(selectedGameMode == eGameMode.BOUNTY ? "k_EV_MSBOUNTY_SUBTITLE" : "k_EV_MS_SUBTITLE"));
        // While progress plays, the snapshot statics stand in for the event's live index and
        // score. Both scores are floored to whole points, and a live score below zero counts as 0.
        if (stateProgress) LoadMilestoneRewards(e, progressIndexInit, (int)Math.Floor(progressScoreInit), false);
        else LoadMilestoneRewards(e, e.CurrentRewardIndex, (int)Math.Floor(Math.Max(0, e.Score)), e.AllProgressRewardsTaken);
    }

    /// <summary>One step per progress reward, each filled from the limit before it; only a bounty's last step features its character.</summary>
    public void LoadMilestoneRewards(EventData e, int indexCurrent, int score, bool progressComplete)
    {
        var rewards = e.progressRewards;
        int count = rewards?.Count ?? 0;
        // Asking for the last row also makes the missing rows before it.
        if (count > 0) GetMilestoneObject(count - 1);
        bool bounty = e.Mode == eGameMode.BOUNTY;
        double limitPrev = 0;
        // The loop runs over the pool, not the ladder, so rows left from a longer ladder are
        // switched off.
        for (int i = 0; i < milestoneObjects.Count; i++)
        {
            if (i >= count)
            {
                milestoneObjects[i].DisableMilestone();
                continue;
            }
            var r = rewards![i];
            double limit = Math.Floor(r.limit);
            bool showChar = bounty && i == count - 1;
            // Steps before the current one are full, the current one partly filled, later ones
            // empty. With three steps, indexCurrent 1 and a progress of 0.4 the fills are 1, 0.4
            // and 0; a completed ladder gives 1 throughout.
            float progress = progressComplete || i < indexCurrent ? 1f
                : i == indexCurrent ? (stateProgress ? progressRewardInit : e.CurrentRewardProgress) : 0f;
            milestoneObjects[i].EnableMilestone(r, score, limitPrev, limit, progress, !progressComplete && i == indexCurrent, showChar);
            limitPrev = limit;
        }
        // The rows settle their sizes first; the grid is laid out a moment later (at once on a hidden screen,
        // which runs no routine).
        StopRoutine(nameof(DelayedRepositionMilestoneGrid));
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(DelayedRepositionMilestoneGrid));
        else RepositionMilestoneGrid();
        // A finished ladder shows the score alone, otherwise score and current limit, such as
        // "1,200 / 5,000". The index is clamped because the snapshot starts at -1, which then
        // reads the first step's limit.
        string threshold = progressComplete
            ? score.ToString("n0", CultureInfo.InvariantCulture)
            : score.ToString("n0", CultureInfo.InvariantCulture) + " / " + Math.Floor(rewards![Math.Clamp(indexCurrent, 0, count - 1)].limit).ToString("n0", CultureInfo.InvariantCulture);
        SetLabel(labelMilestoneThreshold, threshold + (selectedGameMode == eGameMode.BOUNTY ? " [E1CCA5FF]" + Loc("k_Wins") : ""));
    }

    /// <summary>
    /// Started and stopped by its name, so a second load within the delay restarts the wait instead
    /// of laying out the grid twice.
    /// </summary>
    IEnumerator DelayedRepositionMilestoneGrid()
    {
        yield return WaitSeconds.For(MilestoneGridDelay);
        RepositionMilestoneGrid();
    }

    public void RepositionMilestoneGrid()
    {
        if (gridMilestones is null) return;
        gridMilestones.GameObject.SetActive(true);
        gridMilestones.Reposition();
    }

    // ---- event chest ----

    static KeyBasedChest? EventChest => GameManager.ProgressionData?.EventChest;

    public void RefreshEventChest()
    {
        var chest = EventChest;
        bool has = chest is not null && chest.ChestType != eChestType.NONE;
        if (has)
        {
            // Kept in a field because OnToggleEventChest reads the maximum from here and not from
            // the chest.
            eventKeyMax = chest!.CountMax;
            // The cast keeps the fraction, so 3 keys of 10 fill 0.3 of the bar; a maximum of zero
            // leaves it empty instead of dividing by zero.
            if (barEventChest is not null) barEventChest.Value = eventKeyMax > 0 ? chest.Count / (float)eventKeyMax : 0f;
            SetLabel(labelEventChest, N(chest.Count) + " / " + N(eventKeyMax));
            if (spriteEventChest is not null)
            {
                spriteEventChest.SpriteName = ChestData.GetChestSprite(chest.ChestType);
                spriteEventChest.MakePixelPerfect();
            }
            // Runs after the key label is written, because a full chest blanks that label again. A
            // maximum of zero does not count as full.
            ChestFull(chest, chest.Count >= eventKeyMax && eventKeyMax > 0);
        }
        // The widget is switched only when the answer changes. The flag starts true, so a first
        // refresh without a chest hides the widget.
        if (has != eventChestEnabled)
        {
            widgetEventChest?.SetActive(has);
            eventChestEnabled = has;
        }
        // From now on each unlocked opening of the screen refreshes the chest; until then the end
        // of a state change does it.
        eventChestInit = true;
    }

    /// <summary>
    /// Swaps between two looks: full shows the quantity, the glow and the collect object, not full
    /// shows the key object and leaves the key label as the caller wrote it.
    /// </summary>
    void ChestFull(KeyBasedChest chest, bool full)
    {
        if (full)
        {
            SetLabel(labelChestCount, "x " + N(chest.Quantity));
            SetLabel(labelEventChest, "");
        }
        else SetLabel(labelChestCount, "");
        if (spriteEventChestGlow is not null) TweenAlpha.Begin(spriteEventChestGlow.GameObject, 0.5f, full ? 1f : 0f);
        objCollect?.SetActive(full);
        objKey?.SetActive(!full);
    }

    /// <summary>
    /// Updates bar and label from the chest's present count, without touching the sprite or the
    /// widget's visibility.
    /// </summary>
    void OnToggleEventChest()
    {
        if (IsDestroyed) return;
        if (EventChest is not { } chest) return;
        if (barEventChest is not null) barEventChest.Value = eventKeyMax > 0 ? chest.Count / (float)eventKeyMax : 0f;
        SetLabel(labelEventChest, N(chest.Count) + " / " + N(eventKeyMax));
        if (chest.Count >= eventKeyMax && eventKeyMax > 0)
        {
            if (labelEventChest is not null)
            {
                // The label jumps to one and a half times its size and shrinks back within an
                // eighth of a second, as a pulse when the chest fills.
                labelEventChest.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
                TweenScale.Begin(labelEventChest.GameObject, 0.125f, Vector3.One);
            }
            ChestFull(chest, true);
        }
    }

    public void OnButton_ClaimChest()
    {
        // Taps are ignored during a slide or the progress presentation, and when there is no chest
        // to act on.
        if (stateTransition || stateProgress || EventChest is not { } chest || chest.ChestType == eChestType.NONE) return;
        if (chest.IsToBeClaimed)
        {
            // Set before the navigation is raised, so the chest type is in place by the time the
            // loot screen opens.
            PanelMenuLoot.ChestToScroll = chest.ChestType;
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STASH, Sub.STASH_LOOT);
            return;
        }
        // When the manager has no such chest, one is built from the player's level and trophies,
        // with level 1 and 0 trophies if there is no player data.
        var data = GameManager.ChestManager?.GetChest(eChestType.EVENT_CHEST)
            ?? new ChestData(eChestType.EVENT_CHEST, eGameMode.STORY, GameManager.PlayerData?.Level ?? 1, GameManager.PlayerData?.Trophies ?? 0, (string?)null);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", OnInfoPopup);
        popup.restrictBackbutton = false;
        popup.ShowInfoPopUp(data, false, false);
    }

    public void OnInfoPopup(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    public const int InfoTooltipWidth = 500;

    /// <summary>The event's description in a wide bubble that opens to the right of the header's info button.</summary>
    public void OnInfoClicked()
    {
        if (_data?.modeData is null || widgetInfoBtn is null) return;
        PanelTooltip.SetConfig(widgetInfoBtn.Transform, EventsScreenText.Plain(_data.league?.description), 0f, PanelTooltip.DefaultDuration, InfoTooltipWidth,
            false, PanelTooltip.eAnchor.LEFT);
        PanelTooltip.RaiseShowTooltipConfig();
    }
}
