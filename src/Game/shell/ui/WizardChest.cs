/*
 * Shows the progression data's trophy chest as a bar, a count and a glow, and plays the sequence
 * that empties the bar while the reward is on screen. RefreshTrophyChest redraws from the chest's
 * current state, and a press either leads to the loot page or explains how to earn the chest.
 * DelayedClaimChest locks the interface, starts the draining bar beside the reward, waits for the
 * reward's callback and then refreshes. The state flags tie these together: stateProgress blocks
 * presses during a claim, and stateProgressRewards holds the routine until the reward is done.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The trophy key chest on the alliance home screen: progress toward the chest, a glow once it is full, and a press
/// that opens the stash's loot page at the chest when it can be claimed (else a tooltip says how to earn it).
/// </summary>
public sealed class WizardChest : GameBehaviour
{
    public GameObject? widgetTrophyChest;
    public UIProgressBar? barTrophyChest;
    public UILabel? labelTrophyChest, labelTrophyChestNext;
    public UISprite? spriteTrophyChest, spriteTrophyChestGlow;
    public Animator? animTrophyChest;
    /// <summary>Taken off the chest's count before it is shown (template data).</summary>
    public int trophyAdd;
    public int trophyMax;
    public bool trophyChestInit;
    public bool isEnabled = true;
    public bool stateTransition, stateProgress, stateProgressRewards;

    static KeyBasedChest? Chest => GameManager.ProgressionData?.TrophyChest;

    /// <summary>
    /// Redraws the widgets from the current chest and can be called again at any time; without a
    /// chest, or with type NONE, it only hides the widget.
    /// </summary>
    public void RefreshTrophyChest()
    {
        bool visible = false;
        if (Chest is { } chest && chest.ChestType != eChestType.NONE)
        {
            // With a count of 12, a trophyAdd of 2 and a maximum of 20, the label reads "10 / 20"
            // and the bar stands at 0.5.
            int shown = chest.Count - trophyAdd;
            trophyMax = chest.CountMax;
            // The test keeps a maximum of 0 from dividing; the bar is then empty.
            if (barTrophyChest is not null) barTrophyChest.Value = trophyMax > 0 ? shown / (float)trophyMax : 0f;
            if (spriteTrophyChest is not null)
            {
                spriteTrophyChest.SpriteName = ChestData.GetChestSprite(chest.ChestType);
                spriteTrophyChest.MakePixelPerfect();
            }
            if (labelTrophyChest is not null) labelTrophyChest.Text = shown.ToString(CultureInfo.InvariantCulture) + " / " + trophyMax.ToString(CultureInfo.InvariantCulture);
            if (labelTrophyChestNext is not null) labelTrophyChestNext.Text = "";
            bool full = shown >= trophyMax;
            animTrophyChest?.SetTrigger(full ? "Active" : "Idle");
            if (spriteTrophyChestGlow is not null) TweenAlpha.Begin(spriteTrophyChestGlow.GameObject, 0.5f, full ? 1f : 0f);
            visible = true;
        }
        // The widget is switched only on a change. isEnabled starts true, so a first refresh
        // without a chest does hide it.
        if (visible != isEnabled)
        {
            isEnabled = visible;
            widgetTrophyChest?.SetActive(visible);
        }
        trophyChestInit = true;
    }

    public void OnButton_ClaimChest(GameObject? _ = null)
    {
        // A press is ignored while a claim runs, so it can't navigate away in the middle of the
        // sequence.
        if (stateTransition || stateProgress || Chest is not { } chest || chest.ChestType == eChestType.NONE) return;
        if (chest.IsToBeClaimed)
        {
            // Set before the navigation is raised, so the target chest is already known when the
            // handlers run.
            Qorvanguard.Game.Rewards.Screens.PanelMenuLoot.ChestToScroll = chest.ChestType;
            Nav.RaiseAttemptNavigation(Nav.NavigationState.STASH, Nav.NavigationSubState.STASH_LOOT);
            return;
        }
        PanelTooltip.RaiseShowTooltip(barTrophyChest?.GameObject.Transform, LocalizedText.Get("k_VS_TROPHY_EARN"), 32f);
    }

    /// <summary>
    /// Runs the whole claim as a routine; the blocker and the disabled navigation last until its
    /// final lines, so a new step that can wait belongs before them.
    /// </summary>
    public IEnumerator DelayedClaimChest(eChestType type)
    {
        stateProgress = true;
        var ui = UIManager.Instance;
        ui?.ShowBlocker();
        ui?.GetPanelNavigation()?.Disable(false);
        if (spriteTrophyChest is not null) spriteTrophyChest.Alpha = 0f;
        if (spriteTrophyChestGlow is not null) TweenAlpha.Begin(spriteTrophyChestGlow.GameObject, 0.5f, 0f);
        if (labelTrophyChest is not null)
        {
            labelTrophyChest.GameObject.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            TweenScale.Begin(labelTrophyChest.GameObject, 0.125f, Vector3.One);
        }
        // Started without being waited for, so the bar drains while the reward is showing.
        StartRoutine(nameof(DelayedClaimChestBar), 0.5f);
        if (spriteTrophyChest is not null) yield return DelayedStoryProgressRewards("", type, spriteTrophyChest.GameObject.Transform);
        // Comes after the reward, so that the bar and the label take the chest's new state and not
        // the one just claimed.
        RefreshTrophyChest();
        if (spriteTrophyChest is not null)
        {
            spriteTrophyChest.GameObject.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1f);
            TweenScale.Begin(spriteTrophyChest.GameObject, 0.5f, Vector3.One).Ease = Ease.EaseInOut;
            TweenAlpha.Begin(spriteTrophyChest.GameObject, 0.5f, 1f);
        }
        stateProgress = false;
        ui?.HideBlocker();
        ui?.GetPanelNavigation()?.Enable(false);
    }

    IEnumerator DelayedClaimChestBar(float time)
    {
        // The fill counts down from 1 whatever the bar showed. A time of 0.5 gives a rate of 2, so
        // a 0.1 second frame takes off 0.2; a time of 0 or less gives an infinite rate.
        float current = 1f, rate = time > 0f ? 1f / time : float.PositiveInfinity;
        while (current > 0f)
        {
            current -= Time.DeltaTime * rate;
            if (barTrophyChest is not null) barTrophyChest.Value = MathF.Max(current, 0f);
            yield return null;
        }
    }

    public IEnumerator DelayedStoryProgressRewards(string origin, eChestType chest, Transform from)
    {
        // Raised before the reward is shown: if the callback came during that call, raising it
        // afterwards would leave the loop below waiting for good.
        stateProgressRewards = true;
        UIManager.ShowChestReward(origin, chest, from.Position, from.Parent?.LocalScale ?? Vector3.One, OnVersusProgressRewardsComplete);
        while (stateProgressRewards) yield return null;
    }

    /// <summary>
    /// Ends the wait in DelayedStoryProgressRewards, which goes on at its next frame.
    /// </summary>
    public void OnVersusProgressRewardsComplete() => stateProgressRewards = false;
}
