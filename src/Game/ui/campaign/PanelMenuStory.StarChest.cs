using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The story screen's star-chest bar: keys towards the territory key chest, one more shown as each star arrives,
/// and the claim with its presentation, during which the screen is in its progress mode.
/// </summary>
public sealed partial class PanelMenuStory
{
    public const string StarChestTemplate = "Prefabs/UI/Menu/PanelMenuStoryStarChest";
    public const string TriggerIdle = "Idle", TriggerActive = "Active";
    public const float StarChestFade = 0.5f, StarChestDrain = 0.5f, LabelBounce = 0.125f;
    /// <summary>The "Active" look: the chest picture swells to this scale and back, each way in this time.</summary>
    public const float StarChestPulseScale = 1.12f, StarChestPulseTime = 0.6f;

    public UIProgressBar? barStarChest;
    public UILabel? labelStarChest, labelStarSpawnTime;
    public UISprite? spriteStarChest, spriteStarChestGlow, blackBG;

    public bool starChestInit, stateProgressRewards;
    /// <summary>Stars credited to the chest and not yet shown on the bar.</summary>
    public int starAdd;
    public int starMax;

    /// <summary>The chest picture's animation: "Idle", or "Active" while a chest is ready.</summary>
    public string StarChestAnimation { get; private set; } = TriggerIdle;

    static KeyBasedChest? StarChest => GameManager.ProgressionData?.StoryModeData.StarChest;

    /// <summary>The bar's widgets come from their own template under the screen's star-chest slot when the layout binds none.</summary>
    void BindStarChest()
    {
        if (barStarChest is not null || starChestBar is null) return;
        if (Resources.Load<GameObject>(StarChestTemplate) is not { } template) return;
        foreach (var child in starChestBar.Transform.Children.ToList()) child.GameObject.SetActive(false);
        var go = Instantiate(template, starChestBar.Transform);
        if (go.GetComponent<StoryStarChestWidgets>() is not { } w) return;
        barStarChest = w.barStarChest;
        labelStarChest = w.labelStarChest;
        labelStarSpawnTime = w.labelStarSpawnTime;
        spriteStarChest = w.spriteStarChest;
        spriteStarChestGlow = w.spriteStarChestGlow;
        blackBG = w.blackBG;
    }

    /// <summary>
    /// The bar and the territory key chest show one chest, and the key chest is the one the map shows and the lessons
    /// point at: the bar stands in only while that one is closed, or the story screen showed two chest widgets.
    /// </summary>
    void ShowOwnStarChest() => starChestBar?.SetActive(barStarChest is not null && TutorialDone(eTutorial.GAMEPLAY_2) && !PanelMenuTerritoryKeyChest.bIsActive);

    public void RefreshStarChest()
    {
        BindStarChest();
        if (!TutorialDone(eTutorial.GAMEPLAY_2))
        {
            starChestBar?.SetActive(false);
            return;
        }
        ShowOwnStarChest();
        var chest = StarChest;
        if (chest is not null && chest.ChestType != eChestType.NONE)
        {
            int shown = chest.Count - starAdd;
            starMax = chest.CountMax;
            SetBar(shown);
            if (spriteStarChest is not null)
            {
                spriteStarChest.SpriteName = ChestData.GetChestSprite(chest.ChestType);
                spriteStarChest.Color = Qorvanguard.Game.Rewards.Screens.RewardLooks.Tint(spriteStarChest.SpriteName);
                spriteStarChest.MakePixelPerfect();
            }
            if (labelStarChest is not null) labelStarChest.Text = Count(shown, starMax);
            if (labelStarSpawnTime is not null) labelStarSpawnTime.Text = "";
            blackBG?.GameObject.SetActive(false);
            if (shown >= starMax)
            {
                if (labelStarChest is not null) labelStarChest.Text = string.Format(CultureInfo.InvariantCulture, "x {0}", chest.Quantity);
                Animate(TriggerActive, 1f);
            }
            else Animate(TriggerIdle, 0f);
        }
        else if (TutorialDone(eTutorial.LOOT_1))
        {
            blackBG?.GameObject.SetActive(true);
            Animate(TriggerIdle, 0f);
            if (spriteStarChest is not null) spriteStarChest.SpriteName = ChestData.GetChestSprite(eChestType.NONE);
            if (labelStarChest is not null) labelStarChest.Text = "";
            if (labelStarSpawnTime is not null) labelStarSpawnTime.Text = "";
            if (barStarChest is not null) barStarChest.Value = 0f;
        }
        starChestInit = true;
    }

    static string Count(int shown, int max) => shown.ToString(CultureInfo.InvariantCulture) + " / " + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bar's share; a chest that needs no keys (nothing refreshed yet) shows an empty bar.</summary>
    void SetBar(int shown)
    {
        if (barStarChest is not null) barStarChest.Value = starMax > 0 ? shown / (float)starMax : 0f;
    }

    void Animate(string trigger, float glow)
    {
        StarChestAnimation = trigger;
        if (spriteStarChestGlow is not null) TweenAlpha.Begin(spriteStarChestGlow.GameObject, StarChestFade, glow);
        PlayStarChestAnimation();
    }

    /// <summary>
    /// The chest picture's animator states: "Active" breathes while a chest waits to be claimed, "Idle" rests at
    /// its own size. A scale tween the claim starts on the picture replaces the breathing until it ends.
    /// </summary>
    void PlayStarChestAnimation()
    {
        if (spriteStarChest is null) return;
        var go = spriteStarChest.GameObject;
        if (StarChestAnimation == TriggerActive)
        {
            var pulse = TweenScale.Begin(go, StarChestPulseTime, new Vector3(StarChestPulseScale));
            pulse.From = Vector3.One;
            pulse.Style = TweenStyle.PingPong;
            pulse.Ease = Ease.EaseInOut;
            return;
        }
        if (go.GetComponent<TweenScale>() is { Style: not TweenStyle.Once } breathing) breathing.Stop();
        spriteStarChest.Transform.LocalScale = Vector3.One;
    }

    void OnToggleStarChest()
    {
        if (starAdd > 0) starAdd--;
        var chest = StarChest;
        int shown = (chest?.Count ?? 0) - starAdd;
        SetBar(shown);
        if (labelStarChest is null) return;
        labelStarChest.Text = shown >= starMax && starMax > 0 ? string.Format(CultureInfo.InvariantCulture, "x {0}", chest?.Quantity ?? 0) : Count(shown, starMax);
        Bounce(labelStarChest);
    }

    static void Bounce(UIWidget w)
    {
        w.Transform.LocalScale = new Vector3(1.5f);
        TweenScale.Begin(w.GameObject, LabelBounce, Vector3.One);
    }

    public void OnButton_ClaimChest()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (!Idle) return;
        var chest = StarChest;
        if (chest is null || chest.ChestType == eChestType.NONE) return;
        if (!chest.IsToBeClaimed)
        {
            PanelTooltip.RaiseShowTooltip(barStarChest?.Transform, LocalizedText.Get("k_STORY_STAR_EARN"), 64f);
            return;
        }
        var type = chest.ChestType;
        int max = chest.CountMax, count = chest.Count;
        if (!chest.Claim()) return;
        if (labelStarChest is not null) labelStarChest.Text = Count(count, max);
        StopRoutine(nameof(DelayedClaimChest));
        StartRoutine(nameof(DelayedClaimChest), type);
    }

    IEnumerator DelayedClaimChest(eChestType chest)
    {
        OnStoryProgressBegin();
        UI?.ToggleNavigation(false, false);
        if (spriteStarChest is not null) spriteStarChest.Alpha = 0f;
        if (spriteStarChestGlow is not null) TweenAlpha.Begin(spriteStarChestGlow.GameObject, StarChestFade, 0f);
        if (labelStarChest is not null) Bounce(labelStarChest);
        yield return StartRoutine(DelayedClaimChestBar(StarChestDrain));
        yield return StartRoutine(DelayedStoryProgressRewards(LocalizedText.Get("k_ST_STARCHEST"), chest, spriteStarChest?.Transform));
        RefreshStarChest();
        if (spriteStarChest is not null)
        {
            spriteStarChest.Transform.LocalScale = new Vector3(0.1f);
            var grow = TweenScale.Begin(spriteStarChest.GameObject, StarChestFade, Vector3.One);
            grow.Ease = Ease.EaseInOut;
            // Another chest already full breathes again once the picture has grown back.
            grow.OnFinished = _ => { if (StarChestAnimation == TriggerActive) PlayStarChestAnimation(); };
            TweenAlpha.Begin(spriteStarChest.GameObject, StarChestFade, 1f);
        }
        yield return StartRoutine(DelayedStoryProgressComplete());
    }

    IEnumerator DelayedClaimChestBar(float time)
    {
        float value = 1f;
        if (barStarChest is not null) barStarChest.Value = value;
        while (value > 0f)
        {
            yield return null;
            value = MathF.Max(0f, value - Time.DeltaTime / time);
            if (barStarChest is not null) barStarChest.Value = value;
        }
    }

    IEnumerator DelayedStoryProgressRewards(string origin, eChestType chest, Transform? from)
    {
        if (chest == eChestType.NONE) yield break;
        stateProgressRewards = true;
        var scale = from?.Parent?.LocalScale ?? Vector3.One;
        UIManager.ShowChestReward(origin, chest, from?.Position ?? Vector3.Zero, scale, OnStoryProgressRewardComplete);
        while (stateProgressRewards) yield return null;
    }

    public void OnStoryProgressRewardComplete() => stateProgressRewards = false;
}
