/*
 * Shows the progress towards a key-based chest and opens or closes on requests that arrive through
 * static events, its own and the UI manager's. InitializePanel subscribes the handlers,
 * OnShowkeyChest schedules Enable or Disable, and Enable redraws everything from the player's
 * StarChest record. An arriving star takes the shorter path through OnToggleStarChest and redraws
 * the keys alone. The open state and the chest position are static, so other code can read them
 * without a reference to the panel.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Rules;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The territory key chest of the story area: keys towards the next chest, the chest, how many are ready, and a
/// button to the stash's loot tab (a chest is ready) or to the territory chest's popup. It opens and closes after a
/// delay on request, remembers across a visit elsewhere that it was open, and fades out while the squad is picked.
/// </summary>
public sealed class PanelMenuTerritoryKeyChest : PanelBase, ITutorialKeyChestScreen
{
    public const float FadeTime = 0.3f, GlowTime = 0.5f;
    public const string RewardPopup = "PanelPopupTerritoryReward";

    public static event Action<bool, float>? OnShowkeyChestEvent;
    public static event Action<bool>? OnTweenAlphaEvent;
    /// <summary>Raised when the panel has opened or closed (`bIsActive` tells which).</summary>
    public static event Action? OnShownChangedEvent;
    public static bool bIsActive;
    static Vector3 _posStarChest;

    /// <summary>
    /// Lets a caller find out beforehand whether a request would be heard, since RaiseShowKeyChest
    /// does nothing without a subscriber.
    /// </summary>
    public static bool HasShowListeners => OnShowkeyChestEvent is not null;
    public static void RaiseShowKeyChest(bool on, float delay) => OnShowkeyChestEvent?.Invoke(on, delay);
    public static void RaiseTweenAlpha(bool on) => OnTweenAlphaEvent?.Invoke(on);
    public static Vector3 GetStarChestPosition() => _posStarChest;

    public UIProgressBar? barStarChest;
    public UILabel? labelStarChest, labelChestCount, labelStarSpawnTime;
    public UISprite? spriteStarChest, spriteStarChestGlow, blackBG;
    public GameObject? objKey, objCollect;
    public UIWidget? widgetStarChest;
    public int starMax;
    /// <summary>
    /// Set when a close finds the panel open and cleared by Enable; the UI manager reads it through
    /// the delegate in wasActive.
    /// </summary>
    public bool bWasPreviouslyActive;
    Func<bool>? wasActive;

    static KeyBasedChest? Chest => GameManager.ProgressionData?.StoryModeData.StarChest;
    /// <summary>
    /// Without progression data a step counts as done, so the panel draws its empty look instead of
    /// hiding.
    /// </summary>
    static bool TutorialDone(eTutorial step) => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(step) ?? true;

    GameObject? ITutorialKeyChestScreen.StarChestWidget => widgetStarChest?.GameObject;

    protected override void InitializePanel()
    {
        var notch = new Vector3(UIManager.NotchOffsetX, 0f, 0f);
        if (UIManager.HasNotch && widgetStarChest is not null) widgetStarChest.Transform.LocalPosition -= notch;
        OnShowkeyChestEvent += OnShowkeyChest;
        OnTweenAlphaEvent += OnTweenAlpha;
        PanelMenuStory.OnToggleStarChestEvent += OnToggleStarChest;
        // The UI manager's own menu-state requests reach the panel the same way.
        UIManager.OnShowKeyChestEvent += OnShowkeyChest;
        UIManager.KeyChestWasPreviouslyActive = wasActive = () => bWasPreviouslyActive;
        if (UIManager.HasNotch) Transform.LocalPosition -= notch;
        // Taken after the notch shifts, so that the stored world position is where the bar ends
        // up. This is the only place that measures it, so a bar moved later leaves the stored
        // point behind.
        if (barStarChest is not null) _posStarChest = barStarChest.Transform.Position;
    }

    protected override void DestroyPanel()
    {
        Unsubscribe();
        // Another panel may have put its own delegate there since; only this instance's delegate
        // is replaced.
        if (UIManager.KeyChestWasPreviouslyActive == wasActive) UIManager.KeyChestWasPreviouslyActive = static () => false;
        bIsActive = false;
    }

    void Unsubscribe()
    {
        OnShowkeyChestEvent -= OnShowkeyChest;
        OnTweenAlphaEvent -= OnTweenAlpha;
        PanelMenuStory.OnToggleStarChestEvent -= OnToggleStarChest;
        UIManager.OnShowKeyChestEvent -= OnShowkeyChest;
    }

    /// <summary>A panel destroyed without its destruction call (its scene dropped) leaves the static events here.</summary>
    bool Gone()
    {
        if (!IsDestroyed) return false;
        Unsubscribe();
        return true;
    }

    public void OnShowkeyChest(bool toshow, float time)
    {
        if (Gone()) return;
        // Both pending calls are dropped, so the latest request wins: a show due in 1 s followed
        // by a hide due at once leaves the panel closed, with no late Enable.
        CancelCall(nameof(Enable));
        CancelCall(nameof(Disable));
        CallLater(toshow ? nameof(Enable) : nameof(Disable), time);
    }

    /// <summary>
    /// Target of the delayed call; the overload with an argument comes from the base class and does
    /// the opening. The event goes last, so listeners already find bIsActive true and the chest
    /// redrawn.
    /// </summary>
    public void Enable()
    {
        Enable(false);
        RefreshStarChest();
        bIsActive = true;
        bWasPreviouslyActive = false;
        OnShownChangedEvent?.Invoke();
    }

    public void Disable()
    {
        Disable(false);
        // Only closing an open panel sets the memory. A repeated close leaves it as it was, so two
        // closes in a row still remember that the panel had been open.
        if (bIsActive) bWasPreviouslyActive = true;
        bIsActive = false;
        OnShownChangedEvent?.Invoke();
    }

    public void OnTweenAlpha(bool val)
    {
        if (Gone()) return;
        // A fade requested while the object is inactive is dropped, not kept for the next opening.
        if (GameObject.ActiveSelf) TweenAlpha.Begin(GameObject, FadeTime, val ? 1f : 0f);
    }

    /// <summary>
    /// The bar's parent: switching it off hides the bar together with its siblings.
    /// </summary>
    GameObject? ChestGroup => barStarChest?.Transform.Parent?.GameObject;

    /// <summary>
    /// Three outcomes: the group stays hidden until GAMEPLAY_2 is done; a chest with a real type
    /// draws its picture and keys; without one the empty look appears once LOOT_1 is done. Before
    /// LOOT_1 the widgets of a missing chest keep what they showed.
    /// </summary>
    public void RefreshStarChest()
    {
        if (!TutorialDone(eTutorial.GAMEPLAY_2))
        {
            ChestGroup?.SetActive(false);
            return;
        }
        ChestGroup?.SetActive(true);
        var chest = Chest;
        if (chest is not null && chest.ChestType != eChestType.NONE)
        {
            // Must come before ShowKeys, which measures the keys against it.
            starMax = chest.CountMax;
            if (spriteStarChest is not null)
            {
                // The name goes first, because the tint is looked up by it and the pixel size
                // follows from the new picture.
                spriteStarChest.SpriteName = ChestData.GetChestSprite(chest.ChestType);
                spriteStarChest.Color = RewardLooks.Tint(spriteStarChest.SpriteName);
                spriteStarChest.MakePixelPerfect();
            }
            if (labelStarSpawnTime is not null) labelStarSpawnTime.Text = "";
            blackBG?.GameObject.SetActive(false);
            ShowKeys(chest);
        }
        else if (TutorialDone(eTutorial.LOOT_1))
        {
            blackBG?.GameObject.SetActive(true);
            Glow(0f);
            if (spriteStarChest is not null) spriteStarChest.SpriteName = ChestData.GetChestSprite(eChestType.NONE);
            if (labelStarSpawnTime is not null) labelStarSpawnTime.Text = "";
            if (labelStarChest is not null) labelStarChest.Text = "";
            if (barStarChest is not null) barStarChest.Value = 0f;
        }
    }

    /// <summary>Keys against the keys per chest of the last refresh; before any refresh that is 0 and the bar stays empty.</summary>
    void ShowKeys(KeyBasedChest chest)
    {
        // With 3 keys of 5 the bar stands at 0.6 and the label reads "3 / 5". With 5 of 5 the
        // chest is ready: the label is blanked, the chest count is written, the glow fades in and
        // objCollect takes the place of objKey.
        int keys = chest.Count;
        if (barStarChest is not null) barStarChest.Value = starMax > 0 ? keys / (float)starMax : 0f;
        if (labelStarChest is not null) labelStarChest.Text = keys.ToString(CultureInfo.InvariantCulture) + " / " + starMax.ToString(CultureInfo.InvariantCulture);
        bool ready = starMax > 0 && keys >= starMax;
        if (ready)
        {
            if (labelChestCount is not null) labelChestCount.Text = string.Format(CultureInfo.InvariantCulture, "x {0}", chest.Quantity);
            if (labelStarChest is not null) labelStarChest.Text = "";
        }
        Glow(ready ? 1f : 0f);
        objCollect?.SetActive(ready);
        objKey?.SetActive(!ready);
    }

    void Glow(float to)
    {
        if (spriteStarChestGlow is not null) TweenAlpha.Begin(spriteStarChestGlow.GameObject, GlowTime, to);
    }

    public void OnToggleStarChest()
    {
        if (Gone()) return;
        // Without a chest of a real type the arrival draws nothing. Otherwise picture and starMax
        // stay as the last refresh left them.
        if (Chest is { } chest && chest.ChestType != eChestType.NONE) ShowKeys(chest);
    }

    public void OnButton_ClaimChest()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        var chest = Chest;
        if (chest is null || chest.ChestType == eChestType.NONE) return;
        if (chest.IsToBeClaimed)
        {
            // Set before the navigation request, so that the loot tab can already find the chest
            // type when it opens.
            PanelMenuLoot.ChestToScroll = chest.ChestType;
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STASH, PanelMenuNavigation.NavigationSubState.STASH_LOOT);
            return;
        }
        PopupManager.GetInstance.ActivatePopUp<PanelPopupTerritoryReward>(RewardPopup, "", OnPopupButtonPressed).ShowPopup(eChestType.TERRITORY_CHEST);
    }

    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup) => popup.ClosePopup(true);

    /// <summary>
    /// Static events and values outlive a panel, so they are cleared to keep one test's listeners
    /// and state out of the next.
    /// </summary>
    internal static void ResetForTests()
    {
        OnShowkeyChestEvent = null;
        OnTweenAlphaEvent = null;
        OnShownChangedEvent = null;
        bIsActive = false;
        _posStarChest = Vector3.Zero;
    }
}
