/*
 * Runs the level-up show as one chain of coroutines. Callers go through the static
 * RaiseShowLevelUp, which reaches the panel only between InitializePanel, which builds the tiles
 * and subscribes, and DestroyPanel, which unsubscribes. OnShowLevelUp stores the callback and
 * starts DelayedLevelUp, which waits for the characters, modes and slots steps in turn; a step
 * with nothing new ends at once. The steps share unlockSkip, which the button sets and each hold
 * clears, and unlockFirst, which lets the level move aside once. The Load methods fill a panel
 * before PanelIn brings it on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;


namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The rise of the player's level as a timed show over the menu: the old number slides in and turns into the new
/// one; then, one panel after another from the right, the unowned characters the level adds to the chests, each
/// mode it opens and the versus defence slots it opens. Skip cuts the hold that runs. It then calls back whoever
/// asked, tells the offers and closes.
/// </summary>
public sealed class PanelMenuLevelUp : PanelBase
{
    public delegate void LevelUpCallback();

    /// <summary>
    /// How many cards, node tiles and slot tiles InitializePanel builds. None are added later, so
    /// these also cap what a phase can show.
    /// </summary>
    public const int INIT_SQUAD = 4, INIT_NODES = 8, INIT_SLOTS = 8;
    /// <summary>
    /// In seconds: TIME_TWEEN for the slides, TIME_LEVEL and TIME_UNLOCK for the holds that skip
    /// can cut, TIME_PULSE for the level number shrinking back.
    /// </summary>
    public const float TIME_TWEEN = 0.5f, TIME_LEVEL = 1.75f, TIME_UNLOCK = 3f, TIME_PULSE = 0.125f;
    public const string TemplateSlot = "Prefabs/UI/Menu/PanelMenuLevelUpSlot", TemplateNode = "Prefabs/UI/Menu/PanelMenuLevelUpNode";

    public static event Action<int, LevelUpCallback>? OnShowLevelUpEvent;

    /// <summary>Raises the event; false when nobody listens (the caller must not wait for an answer then).</summary>
    public static bool RaiseShowLevelUp(int level, LevelUpCallback callback)
    {
        if (OnShowLevelUpEvent is not { } e) return false;
        e(level, callback);
        return true;
    }

    /// <summary>The offers engine's level flag: set instead of a level-unlock trigger while the events screen is up.</summary>
    public static bool OffersLevelChanged { get; set; }

    /// <summary>The offers engine's level-unlock trigger, with the new level.</summary>
    public static event Action<int>? OnOffersLevelUnlock;

    public UIWidget? spriteBkg, spriteBkgBase;
    public UIWidget? widgetLevel;
    public UILabel? labelLevel;
    public UILabel? labelTitle;
    public UIWidget? spriteLevelGlow;
    public UIWidget? panelCharacters;
    public UIGrid? gridCharacters;
    public UIWidget? panelModes;
    public UILabel? labelMode;
    public UISprite? spriteMode;
    public UIWidget? panelDefense;
    public UILabel? labelDefense;
    public UIGrid? gridDefense;
    public UIWidget? panelNodes;
    public UILabel? labelNodes;
    public UIGrid? gridNodes;

    LevelUpCallback? _callback;
    /// <summary>
    /// unlockFirst turns true once the level has moved aside; unlockSkip is set by the button and
    /// read by the running hold on each frame.
    /// </summary>
    bool unlockFirst, unlockSkip;
    int shownLevel;
    readonly List<PanelMenuSquadObject> squadObjects = [];
    readonly List<PanelMenuLevelUpNode> nodeObjects = [];
    readonly List<PanelMenuLevelUpSlot> slotObjects = [];
    Vector3 posOffLeft, posOffRight, posOnLeft, posOnRight;

    public int ShownLevel => shownLevel;
    public bool UnlockFirst => unlockFirst;
    public IReadOnlyList<PanelMenuSquadObject> Cards => squadObjects;
    public IReadOnlyList<PanelMenuLevelUpSlot> Slots => slotObjects;
    /// <summary>The phase on screen: "Level", "Characters", "Mode" or "Slots"; empty when idle.</summary>
    public string Phase { get; private set; } = "";

    protected override void InitializePanel()
    {
        BuildCards();
        Build(TemplateNode, gridNodes, INIT_NODES, "_NodeObject", "No PanelMenuLevelUpNode!", nodeObjects);
        Build(TemplateSlot, gridDefense, INIT_SLOTS, "_SlotObject", "No PanelMenuLevelUpSlot!", slotObjects);
        float w = UIManager.RelativeSize.X;
        posOffLeft = new Vector3(-w, 0f, 0f);
        posOffRight = new Vector3(w, 0f, 0f);
        // The two resting places lie a quarter of the width either side of x = -64. With a width
        // of 1280 the level rests at -384 and the panel at 256.
        posOnLeft = new Vector3(-64f - w / 4f, 0f, 0f);
        posOnRight = new Vector3(w / 4f - 64f, 0f, 0f);
        // Subscribing comes last, so a request finds the tiles and positions ready.
        OnShowLevelUpEvent += OnShowLevelUp;
    }

    void BuildCards()
    {
        if (gridCharacters is null) return;
        if (Resources.Load<GameObject>(PanelMenuReward.TemplateCard) is not { } template)
        {
            EngineLog.Error("No PanelMenuSquadSelectObject!");
            return;
        }
        for (int i = 0; i < INIT_SQUAD; i++)
        {
            var go = Instantiate(template, gridCharacters.Transform);
            go.Name = i.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject";
            go.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            if (go.GetComponent<PanelMenuSquadObject>() is { } card)
            {
                // Cards start disabled; LoadCharacters turns on the ones a level needs.
                card.DisableSquad();
                squadObjects.Add(card);
            }
        }
        gridCharacters.Reposition();
    }

    /// <summary>
    /// The place of an item in the list is its index from then on: LoadSlots and DelayedUnlockSlots
    /// use it as the slot number, so the build order must stay. A missing grid or template leaves
    /// the list empty, and the loops over it then do nothing.
    /// </summary>
    void Build<T>(string path, UIGrid? grid, int count, string suffix, string missing, List<T> into) where T : GameBehaviour
    {
        if (grid is null) return;
        if (Resources.Load<GameObject>(path) is not { } template)
        {
            EngineLog.Error(missing);
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var go = Instantiate(template, grid.Transform);
            go.Name = i.ToString("00", CultureInfo.InvariantCulture) + suffix;
            if (go.GetComponent<T>() is { } item) into.Add(item);
        }
        grid.Reposition();
    }

    /// <summary>
    /// The event is static and would otherwise keep the destroyed panel reachable and go on calling
    /// it.
    /// </summary>
    protected override void DestroyPanel() => OnShowLevelUpEvent -= OnShowLevelUp;

    protected override void PrepareEnablePanel(bool instant)
    {
        // Lets FirstUnlock move the level again in the new show.
        unlockFirst = false;
        foreach (var w in (ReadOnlySpan<UIWidget?>)[spriteBkg, spriteBkgBase, widgetLevel, spriteLevelGlow, panelCharacters, panelNodes, panelDefense, panelModes])
            if (w is not null) w.Alpha = 0f;
        // The end of a show fades the root to 0, so without this the next one would play unseen.
        if (RootPanel is { } p) p.Alpha = 1f;
    }

    protected override void PrepareDisablePanel(bool instant)
    {
        StopAllRoutines();
        // A show stopped midway does not reach the line in DelayedLevelUp that empties the phase.
        Phase = "";
    }

    /// <summary>A new request during a show starts over with the new level and callback; the earlier one is not called.</summary>
    void OnShowLevelUp(int level, LevelUpCallback callback)
    {
        _callback = callback;
        if (!GameObject.ActiveSelf) Enable(false);
        // The running show has to stop before the new one starts, or two coroutines would drive
        // the same widgets and labels.
        StopAllRoutines();
        StartRoutine(DelayedLevelUp(level));
    }

    public void OnButton_Skip() => unlockSkip = true;

    /// <summary>A hold the skip button cuts; with no time it waits for the button alone.</summary>
    IEnumerator DelayedUnlockSkip(float time)
    {
        // Clearing the flag here drops a press made before the hold began, such as during a slide,
        // so one press cuts one hold and not the next as well.
        unlockSkip = false;
        if (time <= 0f)
        {
            while (!unlockSkip) yield return null;
            yield break;
        }
        while (time > 0f && !unlockSkip)
        {
            yield return null;
            // The time is taken off after the yield, so it is that of the frame just waited for.
            // The flag is tested once a frame, so a press ends the hold at the next test.
            time -= Time.DeltaTime;
        }
    }

    IEnumerator DelayedLevelUp(int level)
    {
        Phase = "Level";
        Fade(spriteBkg, 0.75f, 0.25f);
        Fade(spriteBkgBase, 1f, 0.25f);
        yield return WaitSeconds.For(0.25f);
        if (widgetLevel is not null)
        {
            widgetLevel.Alpha = 0f;
            widgetLevel.Transform.LocalPosition = posOffRight;
            Fade(widgetLevel, 1f, TIME_TWEEN);
            Slide(widgetLevel, Vector3.Zero, TIME_TWEEN);
        }
        // The number to slide in is the level before, but not below 1: a rise to 7 shows 6 and
        // then 7, while level 1 shows 1 both times.
        SetLevel(Math.Max(1, level - 1));
        Audio(eAudioSource.UI_STATE, "Transition");
        yield return WaitSeconds.For(TIME_TWEEN);
        Audio(eAudioSource.UI, "Chest");
        SetLevel(level);
        if (labelLevel is not null) TweenScale.Begin(labelLevel.GameObject, 0.0625f, new Vector3(1.75f, 1.75f, 1f));
        // This wait equals the growing tween's time, so the shrink back to normal size begins as
        // the growth ends.
        yield return WaitSeconds.For(0.0625f);
        if (labelLevel is not null) TweenScale.Begin(labelLevel.GameObject, TIME_PULSE, Vector3.One);
        Fade(spriteLevelGlow, 0.5f, 0.5f);
        yield return StartRoutine(DelayedUnlockSkip(TIME_LEVEL));
        yield return StartRoutine(DelayedUnlockCharacters(level));
        yield return StartRoutine(DelayedUnlockModes(level));
        // With no unlock data the threshold becomes int.MaxValue, which in practice leaves the
        // slots step out.
        if (level >= (BalanceData.Unlocks?.VersusUnlockLevel ?? int.MaxValue)) yield return StartRoutine(DelayedUnlockSlots(level));
        Phase = "";
        if (RootPanel is { } root) TweenAlpha.Begin(root.GameObject, 0.5f, 0f);
        yield return WaitSeconds.For(0.5f);
        // The field is emptied before the call, so the same request cannot be answered twice. The
        // callback runs before the offers are told and before the panel is disabled.
        var callback = _callback;
        _callback = null;
        callback?.Invoke();
        if (UIManager.StateMenu == UIManager.MenuState.EVENTS) OffersLevelChanged = true;
        else OnOffersLevelUnlock?.Invoke(level);
        Disable(false);
    }

    /// <summary>The first panel with something to show moves the level to the left; with nothing, it stays centred.</summary>
    void FirstUnlock()
    {
        // The characters, modes and slots steps each call this; the flag turns the later calls
        // into no-ops.
        if (unlockFirst || widgetLevel is null) return;
        unlockFirst = true;
        Slide(widgetLevel, posOnLeft, 0.5f);
    }

    /// <summary>The characters this level adds to the chests that the player does not own yet.</summary>
    public static List<ePlayerCharacter> NewCharacters(int level)
    {
        var all = RewardServices.NewGacha?.GetAllCharactersLevelUnlock(level) ?? [];
        var player = GameManager.PlayerData;
        // Comparing with != true counts a character as new when there is no player data as well as
        // when it is not owned.
        return all.Where(c => player?.GetCharacterOwned(c) != true).Distinct().ToList();
    }

    IEnumerator DelayedUnlockCharacters(int level)
    {
        var chars = NewCharacters(level);
        // Leaving before FirstUnlock is what keeps the level centred when there is nothing to
        // show; the modes and slots steps do the same.
        if (chars.Count == 0) yield break;
        Phase = "Characters";
        FirstUnlock();
        LoadCharacters(chars);
        yield return PanelIn(panelCharacters, TIME_TWEEN);
        Audio(eAudioSource.UI, "Chest");
        yield return StartRoutine(DelayedUnlockSkip(TIME_UNLOCK));
        yield return PanelOut(panelCharacters);
    }

    public void LoadCharacters(List<ePlayerCharacter> chars)
    {
        // Goes over the cards, not the characters, so cards left from an earlier load are turned
        // off. With three characters, cards 0 to 2 are filled and card 3 is disabled.
        for (int i = 0; i < squadObjects.Count; i++)
        {
            var card = squadObjects[i];
            if (i < chars.Count)
            {
                card.InitSquad(chars[i], false, false);
                card.EnableSquadLoot(false);
            }
            else card.DisableSquad();
        }
        gridCharacters?.Reposition();
    }

    IEnumerator DelayedUnlockModes(int level)
    {
        var modes = BalanceData.Unlocks?.GetModesUnlocked(level) ?? [];
        if (modes.Count == 0) yield break;
        FirstUnlock();
        // Each mode has its own slide in, hold and slide out on the one shared panel, so skip
        // moves on to the next mode and not past them all.
        foreach (var mode in modes) yield return StartRoutine(DelayedUnlockMode(mode));
    }

    IEnumerator DelayedUnlockMode(eGameMode mode)
    {
        Phase = "Mode";
        LoadMode(mode);
        yield return PanelIn(panelModes, 1.25f);
        Audio(eAudioSource.UI, "Chest");
        yield return WaitSeconds.For(0.75f);
        yield return StartRoutine(DelayedUnlockSkip(TIME_UNLOCK));
        yield return PanelOut(panelModes);
    }

    public static (string Sprite, string Key) ModeLook(eGameMode mode) => mode switch
    {
        eGameMode.SCOUTING => ("NavScouting", "k_NAV_SCOUTING"),
        eGameMode.ALLIANCE_RIVAL or eGameMode.ALLIANCE_DEFENSE or eGameMode.ALLIANCE_EVENT => ("NavAlliance", "k_NAV_ALLIANCE"),
        eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_DEFENSE or eGameMode.VERSUS_EVENT or eGameMode.VERSUS_RIVAL_QUICKFIGHT => ("NavVersus", "k_NAV_VERSUS"),
        _ => ("NavEvents", "k_NAV_EVENTS"),
    };

    /// <summary>The mode shown last; none before the first.</summary>
    public eGameMode ShownMode { get; private set; } = eGameMode.NONE;

    public void LoadMode(eGameMode mode)
    {
        ShownMode = mode;
        var (sprite, key) = ModeLook(mode);
        if (spriteMode is not null)
        {
            spriteMode.SpriteName = sprite;
            spriteMode.MakePixelPerfect();
        }
        if (labelMode is not null) labelMode.Text = LocalizedText.Get(key);
    }

    IEnumerator DelayedUnlockSlots(int level)
    {
        var unlocks = BalanceData.Unlocks;
        var slots = unlocks?.GetSlotsUnlocked(level) ?? [];
        if (slots.Count == 0) yield break;
        Phase = "Slots";
        FirstUnlock();
        // The tiles must be loaded as they stood one level earlier, so that UnlockSlot below has
        // closed padlocks to open.
        LoadSlots(level);
        yield return PanelIn(panelDefense, 1.25f);
        foreach (int i in slots)
        {
            // A slot number with no tile built for it is passed over, though its sound still
            // plays.
            if (i >= 0 && i < slotObjects.Count) slotObjects[i].UnlockSlot();
            Audio(eAudioSource.UI, "Unlock");
        }
        // The count for the new level is written only after the padlocks start to open. With 3 of
        // 8 slots open, the text receives "03" and "08".
        if (labelDefense is not null)
            labelDefense.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_LEVELUP_VS_SLOT"),
                (unlocks?.GetAllSlotsUnlocked(level) ?? 0).ToString("00", CultureInfo.InvariantCulture),
                slotObjects.Count.ToString("00", CultureInfo.InvariantCulture));
        yield return WaitSeconds.For(0.75f);
        yield return StartRoutine(DelayedUnlockSkip(TIME_UNLOCK));
        yield return PanelOut(panelDefense);
    }

    public void LoadSlots(int level)
    {
        var unlocks = BalanceData.Unlocks;
        for (int i = 0; i < slotObjects.Count; i++)
        {
            // Asking about level - 1 keeps the slots this level opens locked for now. For a slot
            // that opens at 10, a rise to 10 asks about 9 and shows "LVL 10" until UnlockSlot
            // runs. The overload with two numbers takes the level first, then the index.
            if (unlocks?.GetSlotUnlocked(i, level - 1) == true) slotObjects[i].SetSlot(i);
            else slotObjects[i].SetSlot(unlocks?.GetSlotLevelUnlocked(i) ?? UnlockCalculationMissing, i);
        }
    }

    const int UnlockCalculationMissing = Rules.Calculations.UnlockCalculation.MissingSlotLevel;

    /// <summary>A panel comes in from the right, then the wait the phase gives it.</summary>
    IEnumerator PanelIn(UIWidget? panel, float wait)
    {
        if (panel is not null)
        {
            // Start values are set on each entry because PanelOut leaves the panel off to the
            // left, and a second mode must come from the right again.
            panel.Alpha = 0f;
            panel.Transform.LocalPosition = posOffRight;
            Fade(panel, 1f, TIME_TWEEN);
            Slide(panel, posOnRight, TIME_TWEEN);
        }
        Audio(eAudioSource.UI_STATE, "Transition");
        // The wait counts from the start of the slide: 1.25 leaves 0.75 seconds with the panel at
        // rest, while TIME_TWEEN ends with the slide.
        yield return WaitSeconds.For(wait);
    }

    IEnumerator PanelOut(UIWidget? panel)
    {
        if (panel is not null)
        {
            // The fade takes half the slide's time, so the panel is gone from view before it
            // reaches the left edge.
            Fade(panel, 0f, 0.25f);
            Slide(panel, posOffLeft, TIME_TWEEN);
        }
        Audio(eAudioSource.UI_STATE, "Transition");
        yield return WaitSeconds.For(TIME_TWEEN);
    }

    void SetLevel(int level)
    {
        shownLevel = level;
        if (labelLevel is not null) labelLevel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes the target before the time, the reverse of the tween's own order. A missing widget is
    /// skipped here, whereas Slide needs one and its callers check first.
    /// </summary>
    static void Fade(UIWidget? w, float to, float time)
    {
        if (w is not null) TweenAlpha.Begin(w.GameObject, time, to).Ease = Ease.EaseInOut;
    }

    static void Slide(UIWidget w, Vector3 to, float time) => TweenPosition.Begin(w.GameObject, time, to).Ease = Ease.EaseInOut;

    static void Audio(eAudioSource source, string clip) => AudioManager.Instance?.PlayAudio(source, clip, false);

    /// <summary>
    /// Static events and the flag outlive a panel, so they would carry over from one test to the
    /// next. Panels still alive lose their subscription too.
    /// </summary>
    internal static void ResetEventsForTests()
    {
        OnShowLevelUpEvent = null;
        OnOffersLevelUnlock = null;
        OffersLevelChanged = false;
    }
}
