/*
 * Draws one step of a milestone ladder and answers clicks on it. EnableMilestone lays the step out
 * in full from a reward record, the score and two thresholds, and keeps the record and the
 * character flag that later decide whether a click opens the chest's info popup. During a count-up
 * UpdateMilestone moves just the fill, ToggleMilestone gives the step its lit look and
 * CompleteMilestone settles it into the dimmed, finished one. Widgets are optional: a missing one
 * is skipped.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>One step of an event's milestone ladder: its chest (or featured character), the count and the fill from the previous threshold.</summary>
public sealed class PanelMenuEventsMilestoneObject : GameBehaviour
{
    /// <summary>
    /// Widget alphas by state: a finished step is the faintest, the one in progress is fully
    /// opaque, and one still ahead is half faded.
    /// </summary>
    public const float Completed = 0.25f, Current = 1f, Future = 0.5f;

    public UILabel? labelAmount;
    public GameObject? goChest, goChar;
    public UISprite? spriteReward, spriteCharBG, spriteChar, spriteFill, spriteGlow, spriteTriangle;
    public bool isClickable = true;
    public bool isCharReward;
    public RwdData? reward;
    readonly List<RewardData> forced = [];

    public float Fill => spriteFill?.FillAmount ?? 0f;

    /// <summary>
    /// The fill between two thresholds. A step whose limit is no higher than the one before has no span to fill
    /// across (the division would give no number): it draws full.
    /// </summary>
    public static float FillOf(double score, double previousLimit, double limit)
    {
        // Whole points count here: a score of 12.9 between limits 10 and 20 is cut to 12 and fills
        // (12 - 10) / 10 = 0.2.
        long s = (long)score, p = (long)previousLimit, l = (long)limit;
        if (l <= p) return 1f;
        return Math.Clamp((s - p) / (float)(l - p), 0f, 1f);
    }

    public void EnableMilestone(RwdData? record, double score, double previousLimit, double limit, float progress, bool current, bool showCharacter)
    {
        reward = record;
        isCharReward = false;
        // Progress of 1 or more wins over the current flag. With progress 0, a current step gets
        // alpha 1 and any other gets 0.5.
        float alpha = progress >= 1f ? Completed : progress > 0f || current ? Current : Future;
        bool markers = progress < 1f && (progress > 0f || current);
        foreach (var w in new UIWidget?[] { spriteChar, spriteCharBG, spriteFill, spriteReward, labelAmount }) if (w is not null) w.Alpha = alpha;
        Markers(markers);
        if (record is { rewards.Count: > 0 })
        {
            var first = record.rewards[0];
            if (labelAmount is not null) labelAmount.Text = first.qty > 1 ? "x" + first.qty.ToString(CultureInfo.InvariantCulture) : "";
            Sprite(spriteReward, ChestData.GetChestSprite(first.chest.ChestType));
            if (showCharacter)
            {
                forced.Clear();
                // The chest's forced rewards are searched for a character; the first one found
                // replaces the chest picture, and the rest of the list is ignored.
                ChestData.GetMergedForcedData(first.chest, forced);
                foreach (var r in forced)
                {
                    if (r.Type != eRewardType.CHARACTER) continue;
                    var id = (ePlayerCharacter)r.Subtype;
                    var stat = BalanceData.PlayerStats?.GetCharacterData(id);
                    isCharReward = true;
                    if (spriteCharBG is not null && stat is not null) spriteCharBG.Color = PanelMenuSquadObject.GetBackgroundGradientColor(stat.Rarity, true);
                    if (spriteChar is not null && stat is not null) spriteChar.SpriteName = stat.Icon;
                    break;
                }
            }
        }
        else
        {
            if (labelAmount is not null) labelAmount.Text = "";
            Sprite(spriteReward, ChestData.GetChestSprite(eChestType.NONE));
        }
        // The chest and the character share the step, so showing one hides the other.
        goChest?.SetActive(!isCharReward);
        goChar?.SetActive(isCharReward);
        if (spriteFill is not null) spriteFill.FillAmount = FillOf(score, previousLimit, limit);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    static void Sprite(UISprite? s, string name)
    {
        if (s is null) return;
        s.SpriteName = name;
        s.MakePixelPerfect();
    }

    void Markers(bool on)
    {
        if (spriteGlow is not null) spriteGlow.Enabled = on;
        if (spriteTriangle is not null) spriteTriangle.Enabled = on;
    }

    public void ToggleMilestone()
    {
        foreach (var w in new UIWidget?[] { spriteChar, spriteCharBG, spriteFill, spriteReward, labelAmount }) if (w is not null) w.Alpha = 1f;
        Markers(true);
    }

    /// <summary>The fill during the count-up, on the running score itself: a step of a few wins fills as it counts.</summary>
    public void UpdateMilestone(double score, double threshold, double previousLimit)
    {
        if (spriteFill is null) return;
        // Fractions are kept, unlike in FillOf: a score of 1.5 between 1 and 3 fills 0.25, where
        // whole points would give 0.
        float s = (float)score, p = (float)previousLimit, l = (float)threshold;
        spriteFill.FillAmount = l <= p ? 1f : Math.Clamp((s - p) / (l - p), 0f, 1f);
    }

    public void CompleteMilestone()
    {
        if (spriteReward is not null)
        {
            // The sprite jumps to 1.25 times its normal size and shrinks back in an eighth of a
            // second.
            spriteReward.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            TweenScale.Begin(spriteReward.GameObject, 0.125f, Vector3.One);
        }
        if (spriteFill is not null) spriteFill.FillAmount = 1f;
        foreach (var w in new UIWidget?[] { spriteChar, spriteCharBG, spriteFill, spriteReward, labelAmount }) if (w is not null) w.Alpha = Completed;
        Markers(false);
    }

    public void DisableMilestone() => GameObject.SetActive(false);

    public void UpdateClick(bool flag) => isClickable = flag;

    public void OnButton_select()
    {
        // A click does nothing while clicks are off, on a character step, or when the record is
        // missing or has no rewards, so rewards[0] below exists.
        if (!isClickable || isCharReward || reward is not { rewards.Count: > 0 } r) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupChest>(PanelPopupChest.Template, "ok", OnRewardPopup);
        popup.restrictBackbutton = false;
        popup.ShowInfoPopUp(r.rewards[0].chest, false, false);
    }

    public void OnRewardPopup(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);
}
