using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Rewards;

/// <summary>
/// The loot screen: the held chests in a column on the right (LIST), or with a granted chest picked out (CLAIM).
/// Dragging a row onto the stage opens that chest there: the chest flies in and opens, each character is revealed
/// with its card count, then the rest goes to the reward screen and the column is refilled. The stage stands in
/// for the menu scene's opening until that scene exists; it keeps the scene's order of steps.
/// </summary>
public sealed partial class PanelMenuLoot : PanelBase
{
    public enum LootState { LIST = 0, CLAIM = 1 }

    public const int ScreenId = 13;
    public const float ColumnWidth = 384f, TIME_FLY = 0.5f, TIME_REVEAL = 1f, TIME_HOLD = 1.5f, TIME_TO_LIST = 0.5f;
    public const string TemplateRow = "Prefabs/UI/Menu/PanelMenuLootObject";

    /// <summary>The chest type a granting screen wants picked out when it opens this screen; NONE for the plain list.</summary>
    public static eChestType ChestToScroll = eChestType.NONE;
    public static LootState StateLoot { get; private set; }
    public static bool DragActive { get; private set; }

    /// <summary>How the currencies of an opening are presented; the reward screen's hand-over by default.</summary>
    public static Action<IReadOnlyList<RewardData>, Action?> PresentRewards { get; set; } = RewardScreens.ShowRewards;
    /// <summary>(character, new) once per card shown on the stage.</summary>
    public static event Action<ePlayerCharacter, bool>? OnCardRevealed;

    public UIGrid? gridRows;
    public UIScrollView? scrollRows;
    public GameObject? panelGachaList;
    public UIGrid? gridGachaList;
    public UIScrollView? scrollGachaList;
    public UILabel? labelTitle;
    public UILabel? labelHint;
    public GameObject? stage;
    public UISprite? stageChest;
    public UIWidget? stageLid;
    public UIWidget? stageBurst;
    public PanelMenuSquadCardObject? cardReveal;

    readonly List<PanelMenuLootObject> rows = [];
    bool opening, holdSkip, sceneOpening;
    PanelMenuLootObject? dragged;

    public bool Opening => opening;
    /// <summary>The scroll bar value last taken for a claimed chest (0 at the top).</summary>
    public float ScrollValue { get; private set; }
    public IReadOnlyList<PanelMenuLootObject> Rows => rows;
    public float ColumnLeft => UIManager.RelativeSize.X / 2f - ColumnWidth;

    protected override void InitializePanel()
    {
        SetID(ScreenId);
        stage?.SetActive(false);
        InitGachaList();
        SubscribeEvents();
        if (cardReveal?.cardRoot is { } root && Resources.Load<GameObject>(PanelMenuReward.TemplateCard) is { } card)
        {
            // Under the face, so the card's back (a sibling after it) covers it while it turns.
            cardReveal.card = Instantiate(card, (root.Transform.Find("Face") ?? root.Transform)).GetComponent<PanelMenuSquadObject>();
            // The reveal animates its root's scale; the card itself stands twice its list size.
            if (cardReveal.card is { } big) big.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        }
    }

    protected override void PrepareEnablePanel(bool instant)
    {
        StateLoot = ChestToScroll != eChestType.NONE ? LootState.CLAIM : LootState.LIST;
        opening = false;
        sceneOpening = false;
        DragActive = false;
        RefreshRows();
        RaiseDrag(null);
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        ChestToScroll = eChestType.NONE;
        DragActive = false;
        StopAllRoutines();
    }

    /// <summary>One row per held chest type by the chest manager's priority, the claimed type lit and scrolled to.</summary>
    public void RefreshRows()
    {
        ApplyState();
        var chests = RewardServices.ChestManager;
        var types = chests?.Chests.Where(c => !c.IsOpened).Select(c => c.ChestType).Distinct()
            .OrderBy(ChestData.GetChestPriority).ToList() ?? [];
        var template = Resources.Load<GameObject>(TemplateRow);
        while (rows.Count < types.Count && template is not null && gridRows is not null)
        {
            var row = Instantiate(template, gridRows.Transform).GetComponent<PanelMenuLootObject>();
            if (row is null) break;
            row.owner = this;
            rows.Add(row);
        }
        for (int i = 0; i < rows.Count; i++)
        {
            if (i < types.Count) rows[i].SetChest(types[i], chests!.GetChestCount(types[i]), StateLoot == LootState.CLAIM && types[i] == ChestToScroll);
            else rows[i].GameObject.SetActive(false);
        }
        gridRows?.Reposition();
        if (labelHint is not null) labelHint.GameObject.SetActive(types.Count > 0 && !opening);
        ScrollToClaimed();
    }

    /// <summary>In CLAIM the column scrolls to the claimed chest's row when the rows overflow their view.</summary>
    void ScrollToClaimed()
    {
        ScrollValue = 0f;
        scrollRows?.ResetPosition();
        if (StateLoot != LootState.CLAIM || ChestToScroll == eChestType.NONE) return;
        ScrollValue = GetScrollBarValue(ChestToScroll);
        // The bar's value places the window over the rows' overflow: 0 at the first row, 1 with the last at the bottom.
        float overflow = ScrollOverflow();
        if (overflow > 0f) scrollRows!.Scroll(new Vector2(0f, ScrollValue * overflow));
    }

    /// <summary>How far the shown rows reach past the column's window, in UI units; 0 when they fit.</summary>
    public float ScrollOverflow()
    {
        if (scrollRows?.Panel is not { } view || gridRows is null) return 0f;
        int shown = rows.Count(r => r.GameObject.ActiveSelf);
        return MathF.Max(0f, shown * gridRows.CellHeight - view.Height);
    }

    public void BeginDrag(PanelMenuLootObject row)
    {
        if (opening || InTransition || row.Count < 1) return;
        dragged = row;
        DragActive = true;
        row.ShowCount(row.Count - 1);
        row.BeginDrag();
        RaiseDrag(row);
        RaiseDragWorld(row.ChestType, true);
    }

    /// <summary>The dragged chest follows the pointer; how much of it is past the column's edge fills it.</summary>
    protected override void Update()
    {
        if (dragged is null) return;
        dragged.UpdateChest(UIRoot.ScreenToUI(Input.PointerPosition), ColumnLeft);
    }

    /// <summary>Dropped over the stage: the chest opens. Anywhere else the count comes back.</summary>
    public void EndDrag(PanelMenuLootObject row, bool overStage)
    {
        if (dragged != row) return;
        dragged = null;
        DragActive = false;
        // Past the column's edge and with the server in reach the chest opens; otherwise it goes back.
        if (!overStage || opening || !NetworkCheck())
        {
            row.ShowCount(row.Count);
            row.EndDrag(false);
            RaiseDragWorld(row.ChestType, false);
            RaiseDrag(null);
            return;
        }
        row.EndDrag(true);
        if (World.MenuManager.IsInitialized)
        {
            // The menu scene plays the opening and answers with the loot events; this screen only shows the cards.
            sceneOpening = true;
            World.MenuManager.RaiseLootOpen(row.ChestType);
            return;
        }
        StartRoutine(DelayedOpenChest(row.ChestType));
    }

    /// <summary>Skips the reveal on the stage (the menu scene answers with its reset event), or cuts the hold after it.</summary>
    public void OnButton_Skip()
    {
        if (sceneOpening) { World.MenuManager.RaiseLootSkip(); return; }
        holdSkip = true;
        if (revealing is { } r && cardReveal is { Revealing: true }) RaiseLootOpenedReset(r.Reward, r.Duplicate);
    }

    (RewardData Reward, bool Duplicate)? revealing;

    /// <summary>
    /// The opening on the stage, which stands in for the menu scene: it raises the scene's events in the scene's
    /// order (open, one opened per character, reset after each, closed) and this screen answers them.
    /// </summary>
    IEnumerator DelayedOpenChest(eChestType type)
    {
        RaiseLootToggleOpen(true, false);
        stage?.SetActive(true);
        if (stageChest is not null)
        {
            RewardLooks.Show(stageChest, ChestData.GetChestSprite(type));
            stageChest.Transform.LocalScale = new Vector3(4f, 4f, 1f);
            stageChest.Transform.LocalPosition = new Vector3(ColumnLeft + 200f, 0f, 0f);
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

        foreach (var r in rolled.Where(r => r.Type == eRewardType.CHARACTER))
        {
            var id = (ePlayerCharacter)r.Subtype;
            bool isNew = ownedBefore is not null && ownedBefore.TryGetValue(id, out var owned) && !owned;
            stageChest?.GameObject.SetActive(false);
            revealing = (r, !isNew);
            RaiseLootOpened(r, !isNew);
            while (cardReveal is { Revealing: true }) yield return null;
            revealing = null;
            holdSkip = false;
            yield return StartRoutine(SkippableHold.Wait(TIME_HOLD, () => holdSkip));
            RaiseLootReset(true);
        }
        stageChest?.GameObject.SetActive(true);
        stage?.SetActive(false);
        RaiseLootToggleOpen(false, false);

        var rest = rolled.Where(r => r.Type != eRewardType.CHARACTER).ToList();
        var chests = RewardServices.ChestManager;
        foreach (var r in rest) chests?.AddPendingReward(r, false, true);
        bool presented = rest.Count == 0;
        if (!presented) PresentRewards([.. rest], () => presented = true);
        while (!presented) yield return null;

        opening = false;
        if (chests is { ChestCount: 0 } && StateLoot == LootState.CLAIM)
        {
            yield return WaitSeconds.For(TIME_TO_LIST);
            StateLoot = LootState.LIST;
            ChestToScroll = eChestType.NONE;
        }
        RefreshRows();
    }

    public void OnButton_Back()
    {
        if (opening || InTransition) return;
        if (StateLoot == LootState.CLAIM)
        {
            StateLoot = LootState.LIST;
            ChestToScroll = eChestType.NONE;
            RefreshRows();
            return;
        }
        UIManager.RaiseMenuUITransition(UIManager.MenuState.HOME);
    }

    internal static void ResetForTests()
    {
        ChestToScroll = eChestType.NONE;
        StateLoot = LootState.LIST;
        DragActive = false;
        PresentRewards = RewardScreens.ShowRewards;
        OnCardRevealed = null;
        ResetEventsForTests();
    }
}
