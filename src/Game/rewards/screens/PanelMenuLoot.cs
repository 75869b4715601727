using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The loot screen: LIST, the chest catalogue; CLAIM, the held chests in a column on the right, one row per chest
/// type. Dragging a row out of the column opens that chest: the menu scene plays the opening and drives this
/// screen through its events (the column slides away, each character's card is revealed with its card count,
/// the column comes back). Without the menu scene a 2D stage here plays the same steps on the same events.
/// </summary>
public sealed partial class PanelMenuLoot : PanelBase
{
    public enum eLootState { NONE = -1, LIST = 0, CLAIM = 1 }

    public const int ScreenId = 13, ChestTypes = 62;
    public const float WIDTH_LOOT = 384f, TIME_TRANSITION = 0.325f, NotchWidth = 88f;
    public const float TIME_FLY = 0.5f, TIME_REVEAL = 0.75f, TIME_HOLD = 1.5f, TIME_TO_LIST = 0.5f;
    public const string Template = "Prefabs/UI/Menu/PanelMenuLoot", TemplateRow = "Prefabs/UI/Menu/PanelMenuLootSelectObject";

    /// <summary>The chest type a granting screen wants picked out when it opens this screen; NONE for the plain list.</summary>
    public static eChestType ChestToScroll = eChestType.NONE;
    static bool lootDragActive, stateLoot;
    /// <summary>A row is being dragged, from its press to its release.</summary>
    public static bool DragActive => lootDragActive;
    /// <summary>A chest opening runs: from its start until half a second after its end.</summary>
    public static bool StateLoot => stateLoot;

    /// <summary>How the stage presents an opening's currencies; the reward screen's hand-over by default.</summary>
    public static Action<IReadOnlyList<RewardData>, Action?> PresentRewards { get; set; } = RewardScreens.ShowRewards;
    /// <summary>(character, new) once per card shown.</summary>
    public static event Action<ePlayerCharacter, bool>? OnCardRevealed;

    public UIGrid? gridRows;
    public UIScrollView? scrollRows;
    public UIWidget? widgetScroll;
    public GameObject? dragBase, objEmpty, panelBlocker;
    /// <summary>The blocker's dim over the scene while a card is presented; it leaves with the card, so the fighter's view that follows is seen undimmed.</summary>
    public UISprite? spriteDim;
    float dimAlpha;
    public UISprite? spriteVFX, spriteBackground, spriteGradient;
    /// <summary>The held-chest column's scroll bar.</summary>
    public UIScrollBar? scrollbar;
    /// <summary>The sparks on the column's edge while a dragged chest straddles it.</summary>
    public UIWidget? vfxDrag;
    public UIWidget? widgetLoot;
    public UILabel? labelLoot, labelContinue;
    public GameObject? panelGachaList;
    public UIGrid? gridGachaList;
    public UIScrollView? scrollGachaList;
    /// <summary>The LIST's scroll bar, under the tiles.</summary>
    public UIScrollBar? Scrollbarlist;
    public UILabel? labelTitle;
    public UILabel? labelHint;
    public GameObject? stage, stageBack;
    public UISprite? stageChest;
    public UIWidget? stageLid;
    public UIWidget? stageBurst;
    public PanelMenuSquadCardObject? cardReveal;

    eLootState _state = eLootState.NONE;
    readonly List<PanelMenuLootSelectObject> lootObjects = [];
    Vector3 posScrollOn, posScrollOff;
    float lootWorldThreshold;
    bool duplicateCardDisplayed, holdSkip, revealing, loadedByChange;
    Routine? revealRoutine, toggleRoutine;

    public eLootState State { get => _state; set => ChangeState(value); }
    public bool Opening => stateLoot;
    public bool DuplicateCardDisplayed => duplicateCardDisplayed;
    /// <summary>The scroll bar value last taken for a claimed chest (0 at the top).</summary>
    public float ScrollValue { get; private set; }
    /// <summary>The rows, one per chest type (row k shows type k), built once.</summary>
    public IReadOnlyList<PanelMenuLootSelectObject> Rows => lootObjects;
    public float LootWorldThreshold => lootWorldThreshold;
    public Vector3 PosScrollOn => posScrollOn;
    public Vector3 PosScrollOff => posScrollOff;
    public float ColumnLeft => lootWorldThreshold;

    protected override void InitializePanel()
    {
        SetID(ScreenId);
        float w = UIManager.RelativeSize.X > 0f ? UIManager.RelativeSize.X : 1920f;
        float a = UIManager.HasNotch ? NotchWidth : 0f;
        if (a > 0f && spriteBackground is not null)
        {
            // The column's back reaches under the notch so no scene shows beside it.
            spriteBackground.Width += (int)a;
            spriteBackground.Transform.LocalPosition += new Vector3(a / 2f, 0f, 0f);
        }
        if (a > 0f && scrollbar is not null)
        {
            scrollbar.Width += (int)a;
            scrollbar.Transform.LocalPosition += new Vector3(a, 0f, 0f);
        }
        stage?.SetActive(false);
        InitGachaList();
        InitLoot();
        // Below the header, which the column must not cover.
        const float y = -116f;
        lootWorldThreshold = w / 2f - WIDTH_LOOT;
        posScrollOn = new Vector3(w / 2f - WIDTH_LOOT / 2f - a, y, 0f);
        posScrollOff = new Vector3(w / 2f + 2f * WIDTH_LOOT + a, y, 0f);
        if (spriteGradient is not null) spriteGradient.Width = (int)w + 20;
        PlaceGachaWindow(w);
        if (spriteVFX is not null)
        {
            spriteVFX.Transform.LocalPosition = new Vector3(lootWorldThreshold - 4f, 0f, 0f);
            spriteVFX.Alpha = 0f;
        }
        if (widgetScroll is not null) widgetScroll.Transform.LocalPosition = posScrollOff;
        if (panelBlocker is not null)
        {
            if (panelBlocker.GetComponent<UIWidget>() is { } b) b.Alpha = 0f;
            panelBlocker.SetActive(false);
        }
        dimAlpha = spriteDim?.Alpha ?? 0f;
        if (widgetLoot is not null) widgetLoot.Alpha = 0f;
        labelContinue?.GameObject.SetActive(false);
        SubscribeEvents();
    }

    /// <summary>The 62 rows under the row grid, named by their chest's sort index so the grid orders them, and the reveal card.</summary>
    void InitLoot()
    {
        var template = Resources.Load<GameObject>(TemplateRow);
        if (template is null || gridRows is null) EngineLog.Error("No loot object!");
        else
            for (int k = 0; k < ChestTypes; k++)
            {
                var go = Instantiate(template, gridRows.Transform);
                if (go.GetComponent<PanelMenuLootSelectObject>() is not { } row) break;
                int p = ChestData.GetChestPriority((eChestType)k);
                go.Name = "Chest_" + p.ToString("00", CultureInfo.InvariantCulture);
                row.InitChest(p, (eChestType)k, dragBase?.Transform);
                go.SetActive(false);
                lootObjects.Add(row);
            }
        if (cardReveal?.cardRoot is { } root && Resources.Load<GameObject>(PanelMenuReward.TemplateCard) is { } card)
        {
            // Under the face, so the card's back (a sibling after it) covers it while it turns.
            cardReveal.card = Instantiate(card, root.Transform.Find("Face") ?? root.Transform).GetComponent<PanelMenuSquadObject>();
            if (cardReveal.card is { } big)
            {
                big.GameObject.Name = "LootSquad";
                // The reveal animates its root's scale; the card itself stands twice its list size.
                big.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            }
            cardReveal.InitSquad();
        }
        else EngineLog.Error("No SquadCardObject!");
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        UIManager.ToggleCamera((int)World.MenuManager.CameraState.LOOT);
        // The stage's backdrop stands in for the menu scene; over the scene it would hide the pedestal.
        stageBack?.SetActive(!World.MenuManager.IsInitialized);
        loadedByChange = false;
        if (ChestToScroll != eChestType.NONE) ChangeState(eLootState.CLAIM);
        if (_state == eLootState.NONE) ChangeState(eLootState.LIST);
        // A state change has just loaded its rows; loading again would lose the claimed chest's scroll.
        if (!loadedByChange)
        {
            UIManager.Instance?.ToggleBackground(false, _state != eLootState.CLAIM);
            if (_state == eLootState.CLAIM) LoadLoot(); else LoadGachaList();
        }
        RaiseDrag(null);
        OnStateChange(_state);
        Slide(posScrollOn, instant ? 0f : delayOn);
        Qorvanguard.Game.Ui.Squad.MenuPreview.Raise(ePlayerCharacter.None);
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        lootDragActive = false;
        Slide(posScrollOff, instant ? 0f : delayOff);
    }

    void Slide(Vector3 to, float time)
    {
        if (widgetScroll is null) return;
        if (time <= 0f)
        {
            widgetScroll.GetComponent<TweenPosition>()?.Stop();
            widgetScroll.Transform.LocalPosition = to;
            return;
        }
        TweenPosition.Begin(widgetScroll.GameObject, time, to).Ease = Ease.EaseInOut;
    }

    public void ChangeState(eLootState newState)
    {
        if (newState == eLootState.NONE) return;
        OnStateChange(newState);
        if (newState == _state) return;
        KXA.OnScreen(newState == eLootState.CLAIM ? KXA.eScreenNames.Loot_Open : KXA.eScreenNames.Loot);
        StartRoutine(DelayedChangeState(newState));
    }

    void OnStateChange(eLootState state)
    {
        int v = state == eLootState.CLAIM ? 1 : 0;
        UIManager.RaiseMenuSubstateChange(v, v);
    }

    IEnumerator DelayedChangeState(eLootState newState)
    {
        var old = _state;
        if (old == eLootState.CLAIM)
        {
            ShowClaim(false);
            UIManager.Instance?.ToggleBackground(false, false);
            StartRoutine(MemoryHandler.UnloadUnusedAssets(0.5f));
        }
        else if (old == eLootState.LIST) panelGachaList?.SetActive(false);
        if (newState == eLootState.CLAIM)
        {
            UIManager.Instance?.ToggleBackground(false, false);
            panelGachaList?.SetActive(false);
            ShowClaim(true);
            LoadLoot();
        }
        else
        {
            UIManager.Instance?.ToggleBackground(false, true);
            panelGachaList?.SetActive(true);
            ShowClaim(false);
            LoadGachaList();
        }
        _state = newState;
        loadedByChange = true;
        yield return WaitSeconds.For(old == eLootState.NONE ? 0f : TIME_TRANSITION);
    }

    void ShowClaim(bool show)
    {
        widgetScroll?.GameObject.SetActive(show);
        labelHint?.GameObject.SetActive(show && lootObjects.Any(r => r.GameObject.ActiveSelf));
    }

    /// <summary>Shows the rows of the chest types held with their counts, or the empty marker when none is held; the claimed chest's row glows and is scrolled to.</summary>
    public void LoadLoot()
    {
        var chests = RewardServices.ChestManager;
        bool any = false;
        foreach (var row in lootObjects)
        {
            int n = chests?.GetChestCount(row.ID) ?? 0;
            if (n < 1) row.DisableChest();
            else row.EnableChest(n);
            row.Highlight(n >= 1 && row.ID == ChestToScroll);
            any |= n >= 1;
        }
        // An empty column says so rather than standing blank.
        objEmpty?.SetActive(!any);
        gridRows?.Reposition();
        scrollRows?.ResetPosition();
        ScrollValue = 0f;
        if (ChestToScroll != eChestType.NONE && ScrollOverflow() > 0f)
        {
            ScrollValue = GetScrollBarValue(ChestToScroll);
            // The bar's value places the window over the rows' overflow: 0 at the first row, 1 with the last at the bottom.
            scrollRows!.Scroll(new Vector2(0f, ScrollValue * ScrollOverflow()));
        }
        ChestToScroll = eChestType.NONE;
        if (labelHint is not null) labelHint.GameObject.SetActive(widgetScroll?.GameObject.ActiveSelf != false && !stateLoot && lootObjects.Any(r => r.GameObject.ActiveSelf));
    }

    /// <summary>How far the shown rows reach past the column's window, in UI units; 0 when they fit.</summary>
    public float ScrollOverflow()
    {
        if (scrollRows?.Panel is not { } view || gridRows is null) return 0f;
        int shown = lootObjects.Count(r => r.GameObject.ActiveSelf);
        return MathF.Max(0f, shown * gridRows.CellHeight - view.Height);
    }

    /// <summary>The first row (by chest type) that holds chests, for the tutorials to point at.</summary>
    public PanelMenuLootSelectObject? GetLootObject() => lootObjects.FirstOrDefault(r => r.GameObject.ActiveSelf && r.Count > 0);

    // ---- Dragging ---------------------------------------------------------------------------------------------

    void OnAttemptLootDrag(PanelMenuLootSelectObject row, bool active)
    {
        if (InTransition) return;
        if (!active) { lootDragActive = false; return; }
        // A second press while a drag runs, or a press during an opening (the blocker's gap), starts nothing.
        if (lootDragActive || stateLoot || row.Count < 1) return;
        row.UpdateCount(row.Count - 1);
        row.ResetChest(true);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        lootDragActive = true;
        StartRoutine(DelayedLootDrag(row));
    }

    /// <summary>The pointer in the drag base's space (UI units).</summary>
    Vector2 PointerLocal()
    {
        var ui = UIRoot.ScreenToUI(Input.PointerPosition);
        if (dragBase is null) return ui;
        var p = dragBase.Transform.InverseTransformPoint(new Vector3(ui, 0f));
        return new Vector2(p.X, p.Y);
    }

    IEnumerator DelayedLootDrag(PanelMenuLootSelectObject row)
    {
        var glowAt = spriteVFX?.Transform.LocalPosition ?? Vector3.Zero;
        bool world = false, worldDrag = false;
        RaiseDrag(row);
        row.ToggleChest(false);
        RaiseDragWorld(row.ID, true);
        // The chest moves with the finger from where it lay in its row: a row taken by its name does not have the
        // chest jump under the finger onto that name. Its centre, not the finger, is what crosses the column's edge.
        Vector2? grab = null;
        while (lootDragActive)
        {
            var finger = PointerLocal();
            grab ??= row.ChestRest is { } rest ? new Vector2(rest.X, rest.Y) - finger : Vector2.Zero;
            var p = finger + grab.Value;
            // The glow slides along the column's edge with the finger.
            if (spriteVFX is not null) spriteVFX.Transform.LocalPosition = new Vector3(glowAt.X, p.Y, glowAt.Z);
            if (p.X <= lootWorldThreshold) world = true;
            else if (p.X >= lootWorldThreshold) world = false;
            row.World = world;
            row.UpdateChest(p, lootWorldThreshold - p.X);
            bool straddles = row.WorldFactor > 0f && row.WorldFactor < 1f;
            if (straddles != worldDrag)
            {
                worldDrag = straddles;
                if (spriteVFX is not null) TweenAlpha.Begin(spriteVFX.GameObject, 0.125f, straddles ? 1f : 0f);
                DragSparks(straddles);
            }
            yield return null;
        }
        DragSparks(false);
        if (spriteVFX is not null) TweenAlpha.Begin(spriteVFX.GameObject, 0.125f, 0f);
        if (world && NetworkCheck())
        {
            row.ToggleChest(true);
            if (World.MenuManager.IsInitialized) World.MenuManager.RaiseLootOpen(row.ID);
            else StartRoutine(DelayedOpenChest(row.ID));
            yield break;
        }
        // The chest is back in its row before the scene hears of it, whatever its handlers do.
        row.UpdateCount(row.Count + 1);
        row.ResetChest(false);
        RaiseDragWorld(row.ID, false);
        RaiseDrag(null);
    }

    /// <summary>The sparks flicker where the chest crosses the edge, and stop when it is wholly on either side.</summary>
    void DragSparks(bool on)
    {
        if (vfxDrag is null || vfxDrag.GameObject.ActiveSelf == on) return;
        vfxDrag.GameObject.SetActive(on);
        if (!on) return;
        vfxDrag.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        TweenScale.Begin(vfxDrag.GameObject, 0.2f, new Vector3(1.3f, 1.3f, 1f)).Style = TweenStyle.PingPong;
    }

    // ---- The opening, as the menu scene drives it ---------------------------------------------------------------

    void OnLootToggleOpen(bool toggle, bool instant)
    {
        float d = instant ? 0f : 0.5f;
        var blocker = panelBlocker?.GetComponent<UIWidget>();
        if (toggle)
        {
            UIManager.RaiseMenuSubstateChange(-1, -1);
            stageBack?.SetActive(!World.MenuManager.IsInitialized);
            Slide(posScrollOff, d);
            if (labelLoot is not null) labelLoot.Text = "";
            if (widgetLoot is not null) widgetLoot.Alpha = 0f;
            labelHint?.GameObject.SetActive(false);
            panelBlocker?.SetActive(true);
            if (blocker is not null) TweenAlpha.Begin(blocker.GameObject, 0.5f, 1f);
            Dim(true, 0f);
            stateLoot = true;
            StopRoutine(toggleRoutine);
            toggleRoutine = null;
            return;
        }
        LoadLoot();
        Slide(posScrollOn, d);
        StopRoutine(toggleRoutine);
        // A screen hidden meanwhile runs no routines: the end state then comes at once.
        if (!GameObject.ActiveInHierarchy) { EndOpening(); return; }
        toggleRoutine = StartRoutine(DelayedToggleOpen());
    }

    IEnumerator DelayedToggleOpen()
    {
        if (panelBlocker?.GetComponent<UIWidget>() is { } blocker) TweenAlpha.Begin(blocker.GameObject, 0.5f, 0f);
        yield return WaitSeconds.For(TIME_TO_LIST);
        EndOpening();
        toggleRoutine = null;
    }

    void EndOpening()
    {
        UIManager.RaiseMenuSubstateChange(1, -1);
        stateLoot = false;
        panelBlocker?.SetActive(false);
        if (labelHint is not null) labelHint.GameObject.SetActive(_state == eLootState.CLAIM && lootObjects.Any(r => r.GameObject.ActiveSelf));
        if ((RewardServices.ChestManager?.ChestCount ?? 0) == 0 && (RewardServices.ChestManager?.IsLootTutorialComplete ?? true))
            State = eLootState.LIST;
    }

    /// <summary>A character out of the chest: the quests count it, and its card is revealed with its card count.</summary>
    void OnLootOpened(RewardData reward, bool duplicate)
    {
        StopRoutine(revealRoutine);
        if (reward.Type != eRewardType.CHARACTER) return;
        revealRoutine = StartRoutine(DelayedLootOpened(reward, duplicate));
    }

    (int Cards, int Required) CardsOf(ePlayerCharacter id, int count)
    {
        var c = GameManager.PlayerData?.GetCharacter(id);
        return (c?.CardCount ?? count, c?.CardsRequired ?? 0);
    }

    IEnumerator DelayedLootOpened(RewardData reward, bool duplicate)
    {
        revealing = true;
        Dim(true, 0.25f);
        var id = (ePlayerCharacter)reward.Subtype;
        OnCardRevealed?.Invoke(id, !duplicate);
        if (labelLoot is not null) labelLoot.Text = "x" + reward.Count.ToString("n0", CultureInfo.InvariantCulture);
        PanelMenuReward.ReportCollect(reward.Count);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Chest", false);
        cardReveal?.EnableSquad(id, TIME_REVEAL, duplicate, 1.5f);
        if (labelLoot is not null)
        {
            labelLoot.Transform.LocalPosition = new Vector3(248f, 44f, 0f);
            TweenAlpha.Begin(labelLoot.GameObject, 0f, 0f);
            labelLoot.Alpha = 0f;
        }
        if (widgetLoot is not null)
        {
            widgetLoot.Transform.LocalPosition = Vector3.Zero;
            widgetLoot.Transform.LocalScale = Vector3.One;
            TweenAlpha.Begin(widgetLoot.GameObject, 0.5f, 1f).Ease = Ease.EaseInOut;
        }
        yield return WaitSeconds.For(1.75f);
        duplicateCardDisplayed = true;
        var (cards, required) = CardsOf(id, reward.Count);
        cardReveal?.ToggleUpgrade(0.5f, cards, reward.Count, required);
        if (labelLoot is not null) TweenAlpha.Begin(labelLoot.GameObject, 0.5f, 1f);
        yield return WaitSeconds.For(0.5f);
        // The count-up runs half a second after its start.
        yield return WaitSeconds.For(0.5f);
        revealing = false;
        revealRoutine = null;
    }

    void OnLootOpenedReset(RewardData reward, bool duplicate)
    {
        StopRoutine(revealRoutine);
        revealRoutine = null;
        revealing = false;
        if (reward.Type != eRewardType.CHARACTER) return;
        var id = (ePlayerCharacter)reward.Subtype;
        if (!duplicate) cardReveal?.EnableSquad(id, 0f, false, 1.5f);
        cardReveal?.SkipSquad();
        var (cards, required) = CardsOf(id, reward.Count);
        cardReveal?.SkipUpgrade(cards, reward.Count, required);
        if (labelLoot is not null) { TweenAlpha.Begin(labelLoot.GameObject, 0f, 1f); labelLoot.Alpha = 1f; }
        if (widgetLoot is not null) { TweenAlpha.Begin(widgetLoot.GameObject, 0f, 1f); widgetLoot.Alpha = 1f; }
    }

    void OnLootReset(bool fade)
    {
        StopRoutine(revealRoutine);
        revealRoutine = null;
        revealing = false;
        if (widgetLoot is not null) TweenAlpha.Begin(widgetLoot.GameObject, 0.25f, 0f).Ease = Ease.EaseInOut;
        Dim(false, 0.25f);
        if (fade) AudioManager.Instance?.FadeAudio(eAudioSource.UI_STATE, 0.25f);
    }

    void Dim(bool on, float time)
    {
        if (spriteDim is null) return;
        TweenAlpha.Begin(spriteDim.GameObject, time, on ? dimAlpha : 0f);
        if (time <= 0f) spriteDim.Alpha = on ? dimAlpha : 0f;
    }

    void OnLootContinue(bool toggle)
    {
        if (labelContinue is null) return;
        if (!toggle)
        {
            labelContinue.GetComponent<TweenAlpha>()?.Stop();
            labelContinue.Alpha = 0f;
            labelContinue.GameObject.SetActive(false);
            return;
        }
        labelContinue.Alpha = 0.125f;
        labelContinue.GameObject.SetActive(true);
        TweenAlpha.Begin(labelContinue.GameObject, 1f, 1f).Style = TweenStyle.PingPong;
    }

    /// <summary>Ends the current wait of the opening: the menu scene's skip, or the stage's.</summary>
    public void OnButton_Skip()
    {
        if (World.MenuManager.IsInitialized) { World.MenuManager.RaiseLootSkip(); return; }
        holdSkip = true;
        if (revealing && shownReward is { } r) RaiseLootOpenedReset(r.Reward, r.Duplicate);
    }

    (RewardData Reward, bool Duplicate)? shownReward;

    /// <summary>
    /// The opening on the stage, standing in for the menu scene: it raises the scene's events in the scene's order
    /// (open, one opened per character, reset after each, closed after the reward screen) and this screen answers them.
    /// </summary>
    IEnumerator DelayedOpenChest(eChestType type)
    {
        RaiseLootToggleOpen(true, false);
        stage?.SetActive(true);
        if (stageChest is not null)
        {
            RewardLooks.Show(stageChest, ChestData.GetChestSprite(type));
            stageChest.GameObject.SetActive(true);
            stageChest.Transform.LocalScale = new Vector3(4f, 4f, 1f);
            stageChest.Transform.LocalPosition = new Vector3(lootWorldThreshold + 200f, 0f, 0f);
            TweenPosition.Begin(stageChest.GameObject, TIME_FLY, Vector3.Zero).Ease = Ease.EaseOut;
        }
        if (stageLid is not null) stageLid.Transform.LocalPosition = Vector3.Zero;
        yield return WaitSeconds.For(TIME_FLY);

        List<RewardData>? rolled = null;
        Dictionary<ePlayerCharacter, bool>? ownedBefore = null;
        // An answer always comes: a type that is not held is answered with no rewards.
        RewardServices.ChestManager?.OpenChest(type, (_, r, o) => (rolled, ownedBefore) = (r, o));
        rolled ??= [];
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "LootOpen", false);
        if (stageLid is not null) TweenPosition.Begin(stageLid.GameObject, 0.25f, new Vector3(0f, 160f, 0f)).Ease = Ease.EaseOut;
        if (stageBurst is not null)
        {
            stageBurst.Alpha = 1f;
            stageBurst.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
            TweenScale.Begin(stageBurst.GameObject, 0.5f, new Vector3(2f, 2f, 1f));
            TweenAlpha.Begin(stageBurst.GameObject, 0.5f, 0f);
        }
        yield return WaitSeconds.For(0.5f);

        // The opening queued these for the reward screen.
        var rest = rolled.Where(r => r.Type != eRewardType.CHARACTER).ToList();
        foreach (var r in rolled.Where(r => r.Type == eRewardType.CHARACTER))
        {
            var id = (ePlayerCharacter)r.Subtype;
            bool isNew = ownedBefore is not null && ownedBefore.TryGetValue(id, out var owned) && !owned;
            stageChest?.GameObject.SetActive(false);
            shownReward = (r, !isNew);
            RaiseLootOpened(r, !isNew);
            while (revealing) yield return null;
            holdSkip = false;
            yield return StartRoutine(SkippableHold.Wait(TIME_HOLD, () => holdSkip));
            shownReward = null;
            RaiseLootReset(true);
        }
        stage?.SetActive(false);

        bool presented = rest.Count == 0;
        if (!presented) PresentRewards([.. rest], () => presented = true);
        while (!presented) yield return null;
        RaiseLootToggleOpen(false, false);
    }

    /// <summary>The back key: a toast during an opening, the list from CLAIM, else the quit question.</summary>
    public void OnButton_Back()
    {
        if (InTransition || lootDragActive) return;
        if (stateLoot) { UIManager.Instance?.OnMenuShowToast(); return; }
        if (_state == eLootState.CLAIM) { ChangeState(eLootState.LIST); return; }
        UIManager.RaiseMenuQuitPopup();
    }

    internal static void ResetForTests()
    {
        ChestToScroll = eChestType.NONE;
        lootDragActive = false;
        stateLoot = false;
        PresentRewards = RewardScreens.ShowRewards;
        OnCardRevealed = null;
        ResetEventsForTests();
    }
}
