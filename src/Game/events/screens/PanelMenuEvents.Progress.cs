/*
 * Plays back what the last fight changed. DelayedEventsProgress waits for a board's answer, then
 * hands over to PitrunGoesOn, PitrunEnded or CountUp. PitrunGoesOn and CountUp measure the change
 * against the progress snapshot taken when the fight started, so that has to be filled first. The
 * paths end in OnEventsProgressComplete, called directly or as the reward screen's callback, which
 * clears stateProgress and gives the input back.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store.Offers;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// The fight's effect on the event played back on return: the score counting up along the milestone row, each
/// crossed milestone's chests gathered onto one reward screen; for a pit run the won rewards flying into the
/// current row, or, when the run has ended, into the run chest that then opens.
/// </summary>
public sealed partial class PanelMenuEvents
{
    /// <summary>Real seconds the presentation waits for a board answer before it gives up and ends.</summary>
    public const float BoardWait = 5f;
    public const float CountUpSeconds = 1.5f;

    /// <summary>The pit run's reward rows: what the run holds now and what the next fight adds.</summary>
    public readonly List<PanelMenuEventsRewardObject> pitrunRewardObjects = [], pitrunRewardNextObjects = [];

    /// <summary>The score the count-up shows now (tests read it).</summary>
    public float DisplayedScore { get; private set; }
    /// <summary>Reward screens the presentations opened (tests read it).</summary>
    public int ProgressRewardScreens { get; private set; }

    IEnumerator DelayedEventsProgress()
    {
        // Held from before the wait, so the playback stays with this event even if _data changes
        // meanwhile.
        var e = _data;
        double start = Time.RealtimeSinceStartupAsDouble;
        // A board that never answers must not hold the blocker up for ever.
        while (!AnyBoardAnswered)
        {
            if (Time.RealtimeSinceStartupAsDouble - start >= BoardWait)
            {
                OnEventsProgressComplete();
                yield break;
            }
            yield return null;
        }
        if (e is null)
        {
            OnEventsProgressComplete();
            yield break;
        }
        if (e.Mode == eGameMode.PITRUN)
        {
            // A run that still has a valid character goes on; one without has ended and pays its
            // chest.
            if (e.pitRunProgression is { IsCharacterValid: true } run) yield return PitrunGoesOn(e, run);
            else yield return PitrunEnded(e);
            yield break;
        }
        yield return CountUp(e);
    }

    IEnumerator PitrunGoesOn(EventData e, PitRunProgression run)
    {
        // For a pit run the snapshot index is the fight number at the start, not a reward index.
        // An unchanged number means no fight was added, so there is nothing to fly.
        if (run.fight == progressIndexInit)
        {
            OnEventsProgressComplete();
            LoadCurrentEvent(e);
            yield break;
        }
        yield return WaitRealSeconds.For(0.5f);
        for (int i = 0; i < pitrunRewardNextObjects.Count; i++)
        {
            var icon = pitrunRewardNextObjects[i];
            if (!icon.GameObject.ActiveSelf || icon.Reward == eRewardType.NONE) continue;
            PanelMenuEventsRewardObject? target = null;
            // An active icon of the same reward and sub-reward is preferred, so equal rewards add
            // up in one place; only without one is an inactive or empty slot taken over and given
            // this reward.
            foreach (var t in pitrunRewardObjects)
                if (t.GameObject.ActiveSelf && t.MatchReward(icon.Reward, icon.SubReward)) { target = t; break; }
            if (target is null)
                foreach (var t in pitrunRewardObjects)
                    if (!t.GameObject.ActiveSelf || t.Reward == eRewardType.NONE)
                    {
                        target = t;
                        t.Reward = icon.Reward;
                        t.SubReward = icon.SubReward;
                        break;
                    }
            if (target is null)
            {
                // With no match and no free slot the icon is just hidden, and the loop goes on
                // with the next.
                icon.GameObject.SetActive(false);
                continue;
            }
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "LootOpen", false);
            var to = target.Transform.Position;
            icon.TallyReward(to.X, to.Y, to.Z, 0.25f, target);
            yield return WaitSeconds.For(0.125f);
        }
        yield return WaitRealSeconds.For(0.5f);
        OnEventsProgressComplete();
        while (stateProgress) yield return null;
        // Reloaded only now, because the flights above read the rows as they stood before the
        // fight's result.
        LoadCurrentEvent(e);
        RefreshEventChest();
    }

    IEnumerator PitrunEnded(EventData e)
    {
        yield return WaitRealSeconds.For(0.5f);
        // Without a chest sprite the icons fly to the origin, and the reward screen opens from
        // there too.
        var chestAt = spritePitrunChest?.Transform.Position ?? Vector3.Zero;
        foreach (var icon in pitrunRewardObjects)
        {
            if (!icon.GameObject.ActiveSelf || icon.Reward == eRewardType.NONE) continue;
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "LootOpen", false);
            icon.TallyReward(chestAt.X, chestAt.Y, chestAt.Z, 0.5f, null);
            yield return WaitRealSeconds.For(0.25f);
        }
        yield return WaitRealSeconds.For(0.75f);
        var run = e.pitRunProgression;
        // Read before GetPitRunCharacterList below, which can replace e.pitRunProgression with a
        // new run. The previous reward goes first, the current one stands in when it is null, and
        // NONE when there is neither.
        var chest = (run?.prevAccumulatedReward ?? run?.accumulatedReward)?.ChestType ?? eChestType.NONE;
        ProgressRewardScreens++;
        UIManager.ShowChestReward(e.league?.name, chest, chestAt, Vector3.One, OnEventsProgressComplete);
        while (stateProgress) yield return null;
        // The next run is drawn only after stateProgress clears, so the ended run stays on the
        // event while its reward is showing.
        GetPitRunCharacterList(e);
        LoadSummaryPitrun(e);
        LoadPitrunRewards(e);
        RefreshEventChest();
    }

    /// <summary>
    /// Rounds down before formatting, since n0 alone would round 99.7 to 100 and show a milestone
    /// as reached too early; 1234.9 gives 1,234.
    /// </summary>
    static string Whole(double v) => Math.Floor(v).ToString("n0", CultureInfo.InvariantCulture);

    void ShowThreshold(double score, double limit) =>
        SetLabel(labelMilestoneThreshold, Whole(score) + " / " + Whole(limit) + (selectedGameMode == eGameMode.BOUNTY ? " [E1CCA5FF]" + Loc("k_Wins") : ""));

    IEnumerator CountUp(EventData e)
    {
        var ladder = e.progressRewards;
        // No standing yet counts from the first milestone; a snapshot past the ladder has nothing to show.
        int index = Math.Max(0, progressIndexInit);
        if (ladder is not { Count: > 0 } || index >= ladder.Count)
        {
            OnEventsProgressComplete();
            yield break;
        }
        var rewards = new List<RewardData>();
        double whole = Math.Floor(e.Score);
        // The count stops at ScoreMax, while the speed below uses the uncapped score: 1200 with a
        // maximum of 1000 stops at 1000 but runs at 800 a second.
        float newScore = (float)Math.Clamp(whole, 0, Math.Max(0, Math.Floor(e.ScoreMax)));
        // The speed is the full score over CountUpSeconds, not the gain, so a small gain takes
        // less time: from 300 to 400 it is about 267 a second, done in about 0.4 seconds. A score
        // of zero gives no speed, and the loop is skipped.
        float step = (float)(whole / CountUpSeconds);
        float shown = (float)Math.Max(0, progressScoreInit);
        // The bar of the current milestone runs from the limit before it, or from 0 for the first.
        float previous = index > 0 ? (float)ladder[index - 1].limit : 0f;
        float limit = (float)ladder[index].limit;
        var row = index < milestoneObjects.Count ? milestoneObjects[index] : null;
        DisplayedScore = shown;
        yield return WaitSeconds.For(0.5f);
        var audio = AudioManager.Instance;
        audio?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        while (shown < newScore && step > 0f)
        {
            shown = Math.Min(shown + step * Time.DeltaTime, newScore);
            DisplayedScore = shown;
            // A loop, not a single test, because one frame can cross several milestones. With
            // limits 100 and 250, a jump from 90 to 260 completes both before the bar is drawn. A
            // null row ends it.
            while (row is not null && shown >= limit)
            {
                audio?.PlayAudio(eAudioSource.UI, "LootOpen", false);
                RaiseEventsProgressReward(row.Transform.Position, false);
                row.CompleteMilestone();
                // Collected rather than shown here, so the count is not interrupted and one screen
                // opens at the end.
                foreach (var r in ladder[index].rewards) rewards.Add(new RewardData(eRewardType.CHEST, (int)r.chest.ChestType, r.qty));
                index++;
                if (index < ladder.Count)
                {
                    // Must come before limit is overwritten: the limit just crossed becomes the
                    // next bar's start.
                    previous = limit;
                    row = index < milestoneObjects.Count ? milestoneObjects[index] : null;
                    row?.ToggleMilestone();
                    limit = (float)ladder[index].limit;
                }
                else row = null;
            }
            row?.UpdateMilestone(shown, limit, previous);
            ShowThreshold(shown, limit);
            yield return null;
        }
        yield return null;
        audio?.FadeAudio(eAudioSource.UI_STATE, 0.25f);
        yield return WaitSeconds.For(1.25f);
        // With no milestone crossed the playback ends here; otherwise stateProgress stays set
        // until the reward screen calls back.
        if (rewards.Count == 0) OnEventsProgressComplete();
        else
        {
            ProgressRewardScreens++;
            UIManager.ShowRewards(rewards, OnEventsProgressComplete);
        }
        RefreshEventChest();
    }

    IEnumerator DelayedForceCompleteProgress()
    {
        // Ends the progress after the delay without looking at stateProgress, so if it is left
        // running, the completion's work is done again.
        yield return WaitSeconds.For(ForceCompleteDelay);
        OnEventsProgressComplete();
    }

    /// <summary>When the last presentation ended (unscaled seconds); tests read it.</summary>
    public double ProgressCompletedAt { get; private set; } = -1;

    public void OnEventsProgressComplete()
    {
        EngineLog.Warning("OnEventsProgressComplete");
        // Releases the pit-run routines, which loop on this flag before they reload the panel.
        stateProgress = false;
        ProgressCompletedAt = Time.UnscaledTime;
        Ui?.HideBlocker();
        Ui?.ToggleNavigation(true, false);
        OffersController.TriggerEvent(eTriggerEvent.LEVEL_UNLOCK, GameManager.PlayerData?.Level ?? 1);
        // Offline with no menu state, the rescue routine is restarted and the return skips the
        // bounty picker.
        if (UIManager.StateMenu == Menu.NULL && !NetworkConnected())
        {
            StopRoutine(nameof(DelayedRescue));
            StartRoutine(nameof(DelayedRescue));
            return;
        }
        // A finished collection bounty leads to the picker for the next one, which also clears
        // IsPaidOnce.
        if (_data is { Mode: eGameMode.BOUNTY, IsEventCollectionBased: true, SelectedEventDataCollection.bIsCompleted: true })
            RestartNamed(nameof(DelayedShowSelectBountyPopup));
    }
}
