/*
 * Runs one tile of the daily reward calendar. EnableReward works out the tile's state from its
 * index, the due index and the reward manager, passes it to ChangeState, then hands the reward to
 * the base class to draw. ChangeState is where slotState is set, and it derives tint, pulse,
 * layers, dimming and tap collider from it. A tap goes through OnButton_Claim to
 * PanelMenuDailyReward, which raises the claim.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>One tile of the calendar screen: its reward and quest reward, and its state from locked to claimed.</summary>
public sealed class PanelMenuDailyRewardObject : PanelMenuRewardObject
{
    public enum eSlotState { NONE = 0, LOCKED = 1, UNLOCKED = 2, SELECTED = 3, CLAIM = 4, CLAIMED = 5, MAX = 6 }

    public UISprite? spriteBkg, spriteBkgActive;
    public GameObject? objRewardClaimed;
    public UILabel? labelDay, labelQuestPointAmount;
    public Color currentColor = Color.FromFloats(0.18f, 0.49f, 0.31f), claimColor = Color.FromFloats(0.89f, 0.70f, 0.29f);
    public bool claimState;
    public int slotIndex;
    public UIWidget? lockedContent, unlockedContent, cardWidget;
    public UICollider? inputCollider;
    public eSlotState slotState;

    public override float ScaleChest => 1f;
    public override float ScaleGem => 0.75f;
    public override float ScaleGold => 0.55f;
    public override float ScaleDefault => 0.625f;
    public override float ScaleKey => 1f;
    public override float ScaleEnergy => 0.55f;
    public override float ScaleHeal => 0.45f;
    public override float ScaleRevive => 0.45f;
    public override float ScaleProtection => 0.5f;
    public override float ScaleIncomeBoost => 0.5f;
    public override bool OffsetValid => false;

    public string StatusText => labelDay?.Text ?? "";

    /// <summary>Sets the tile's slot and its state from the due index: claimed before it, waiting after it.</summary>
    public void EnableReward(int index, int current, RewardData reward, bool view)
    {
        // The index is wrapped into one set for slotIndex, but the comparisons below use the
        // unwrapped index, so index and current must count from the same start.
        slotIndex = index % PanelMenuDailyReward.REWARD_MAX;
        var m = GameManager.DailyRewardManager;
        eSlotState state;
        // A resetting set locks the tile whatever its index. Otherwise, with current 3, index 2 is
        // CLAIMED, index 4 is UNLOCKED, and index 3 is CLAIM once the reward is unlocked and
        // SELECTED until then.
        if (m?.SaveData.IsSetResetting == true) state = eSlotState.LOCKED;
        else if (index == current) state = m?.CurrentRewardUnlocked == true ? eSlotState.CLAIM : eSlotState.SELECTED;
        else state = index < current ? eSlotState.CLAIMED : eSlotState.UNLOCKED;
        ChangeState(state);
        EnableReward(reward);
    }

    public void EnableQuestReward(RewardData reward)
    {
        // A count of 5 reads "x5".
        if (labelQuestPointAmount is not null) labelQuestPointAmount.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", reward.Count);
    }

    public void ChangeState(eSlotState newState)
    {
        // Repeating the same state does nothing, so a refresh neither restarts the pulse nor
        // clears the status text.
        if (slotState == newState) return;
        slotState = newState;
        switch (newState)
        {
            case eSlotState.LOCKED or eSlotState.UNLOCKED or eSlotState.CLAIMED:
                Tint(currentColor);
                SetStatusLabel("");
                break;
            // SELECTED leaves the label alone, so text given through SetStatusLabel stays; the
            // other states overwrite it.
            case eSlotState.SELECTED:
                Tint(currentColor);
                break;
            case eSlotState.CLAIM:
                Tint(claimColor);
                SetStatusLabel(LocalizedText.Get("k_BUTTON_CLAIM"));
                // The scale returns to 1 first, so the pulse swings between 1 and 1.05 even if an
                // earlier tween left another size.
                Transform.LocalScale = Vector3.One;
                TweenScale.Begin(GameObject, 0.5f, new Vector3(1.05f, 1.05f, 1f)).Style = TweenStyle.PingPong;
                break;
        }
        if (lockedContent is not null) lockedContent.Alpha = newState == eSlotState.LOCKED ? 1f : 0f;
        if (unlockedContent is not null) unlockedContent.Alpha = newState == eSlotState.LOCKED ? 0f : 1f;
        spriteBkg?.GameObject.SetActive(newState == eSlotState.SELECTED);
        spriteBkgActive?.GameObject.SetActive(newState is eSlotState.SELECTED or eSlotState.CLAIM);
        objRewardClaimed?.SetActive(newState == eSlotState.CLAIMED);
        // Every state but CLAIMED writes 1 again, so a tile that moves on from CLAIMED is no
        // longer dim.
        float alpha = newState == eSlotState.CLAIMED ? 0.35f : 1f;
        foreach (var w in (ReadOnlySpan<UIWidget?>)[cardWidget, labelDay, labelAmount, spriteReward, spriteBkg])
            if (w is not null) w.Alpha = alpha;
        // Only a claimable tile takes taps; OnButton_Claim checks the state again.
        if (inputCollider is not null) inputCollider.Enabled = newState == eSlotState.CLAIM;
    }

    void Tint(Color c)
    {
        if (spriteBkgActive is not null) spriteBkgActive.Color = c;
    }

    /// <summary>The tile's tap: claims only while it is in CLAIM.</summary>
    public void OnButton_Claim()
    {
        if (slotState == eSlotState.CLAIM) PanelMenuDailyReward.RaiseClaim();
    }

    public void SetClaimState()
    {
        // Works once per tile, as nothing in this class clears claimState. It gives the claim look
        // only: slotState and the collider stay as ChangeState left them.
        if (claimState) return;
        claimState = true;
        Tint(claimColor);
        TweenScale.Begin(GameObject, 0.5f, new Vector3(1.05f, 1.05f, 1f)).Style = TweenStyle.PingPong;
    }

    public void SetStatusLabel(string time)
    {
        if (labelDay is not null) labelDay.Text = time;
    }

    /// <summary>
    /// Indexes 0 and 6 are the left and right ends of a seven-tile row; any other index gets the
    /// centre picture.
    /// </summary>
    public static string GetBackgroundSprite(int index, bool active) => index switch
    {
        0 => active ? "DailyLeftGreen" : "DailyLeftWhite",
        6 => active ? "DailyRightGreen" : "DailyRightWhite",
        _ => active ? "DailyCenterGreen" : "DailyCenterWhite",
    };

    public static Vector3 GetRewardOffset(int index) => index switch
    {
        0 => new Vector3(-8f, 14f, 0f),
        6 => new Vector3(8f, 14f, 0f),
        _ => new Vector3(4f, 14f, 0f),
    };
}
