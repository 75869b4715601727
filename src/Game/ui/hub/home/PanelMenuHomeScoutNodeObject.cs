/*
 * Shows one expedition slot either counting down or finished. An Enable overload picks the icon,
 * then Finish stores the end and offset, puts the slot back in its counting look and activates it.
 * From then on Set has to be called repeatedly: it works out the seconds left and swaps the two
 * labels when that value crosses zero, with timeReady remembering which label is showing.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One expedition slot of the scout widget: the reward's icon and the time left, or "ready".</summary>
public sealed class PanelMenuHomeScoutNodeObject : GameBehaviour
{
    public UISprite? spriteChest;
    public UILabel? labelTime, labelReady;
    public GameObject? container;
    public Vector3 chestScale = Vector3.One, charScale = Vector3.One, coinScale = Vector3.One, gemScale = Vector3.One;
    public long timeEnd;
    public bool timeReady;
    public long offset;

    public string Icon => spriteChest?.SpriteName ?? "";

    public void Enable(eChestType chest, long end, long timeOffset)
    {
        SetIcon(ChestData.GetChestSprite(chest));
        Finish(end, timeOffset);
    }

    /// <summary>
    /// A set chestType wins over rewardType, so the reward type is only looked at when the chest is
    /// NONE.
    /// </summary>
    public void Enable(ScoutingReward reward, long end, long timeOffset)
    {
        if (reward.chestType != eChestType.NONE)
        {
            SetIcon(ChestData.GetChestSprite(reward.chestType));
            Scale(chestScale);
        }
        else
            switch (reward.rewardType)
            {
                case eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY:
                    Scale(charScale);
                    // The card shows the rarity of the first reward's character, read from its
                    // Subtype; COMMON stands in when the stats or the character are missing. An
                    // empty reward list leaves the icon untouched.
                    if (reward.GetRewards() is { Count: > 0 } list)
                        SetIcon(PanelMenuRewardObject.GetRarityCard(BalanceData.PlayerStats?.GetCharacterData((ePlayerCharacter)list[0].Subtype)?.Rarity ?? CharacterStatData.RarityType.COMMON));
                    break;
                case eRewardType.CURRENCY_SOFT: Scale(coinScale); SetIcon("coins"); break;
                case eRewardType.CURRENCY_HARD: Scale(gemScale); SetIcon("gems"); break;
            }
        Finish(end, timeOffset);
    }

    void Scale(Vector3 s)
    {
        if (container is not null) container.Transform.LocalScale = s;
    }

    void SetIcon(string sprite)
    {
        if (spriteChest is null) return;
        spriteChest.SpriteName = sprite;
        spriteChest.MakePixelPerfect();
    }

    void Finish(long end, long timeOffset)
    {
        timeEnd = end;
        offset = timeOffset;
        // Must be cleared together with the label reset below, because Set only swaps the labels
        // when this flag disagrees with the time left.
        timeReady = false;
        if (labelTime is not null) labelTime.Enabled = true;
        if (labelReady is not null) labelReady.Enabled = false;
        GameObject.SetActive(true);
    }

    public void Set()
    {
        // With an end 60 seconds ahead and an offset of 10, left is 50; at 0 or below the slot
        // counts as ready.
        long left = ScoutWidgetSummary.Left(timeEnd, offset);
        if (left > 0)
        {
            if (timeReady)
            {
                if (labelTime is not null) labelTime.Enabled = true;
                if (labelReady is not null) labelReady.Enabled = false;
                timeReady = false;
            }
            if (labelTime is not null) labelTime.Text = KX_AsyncMultiplayer.FormattedTime(left);
            return;
        }
        if (timeReady) return;
        if (labelTime is not null) labelTime.Enabled = false;
        if (labelReady is not null) labelReady.Enabled = true;
        timeReady = true;
    }

    public void Disable() => GameObject.SetActive(false);
}
