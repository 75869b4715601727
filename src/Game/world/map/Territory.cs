/*
 * Runs one region of the menu map from two records: LoadedData is what the map shows, NewData what
 * it has to become. Init sets both, and when NewData carries progress to show, a progress routine
 * later plays the change and makes NewData the shown record. Colour works in two stages: the
 * colour setters choose a target, then LateUpdate steps the surface towards it unless the defence
 * pulse holds it. Refresh with a sub-state picks the view, and Controller gives access to
 * neighbours so that shared walls are settled from both sides. The ID, the wall lists and
 * Controller must be in place before the first Init.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Config.Extensions;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.World;

/// <summary>
/// One territory region of the menu's 3D map. It draws the shown record (what the map currently displays):
/// the surface and border colours fading to their targets, the walls shared with neighbours, protection tower
/// and walls, buff effects, the flag and lock icons over it and its node markers; it plays the animations of a
/// territory change (defence, unlock, the player taking control, neighbours unlocked) and answers a tap.
/// </summary>
public sealed partial class Territory : GameBehaviour
{
    public const string VfxFolder = "Prefabs/VFX/Territory/";
    public const string FogClear = "P_TerritoryFogClear", Protection = "P_TerritoryProtection", IncomeBoost = "P_IncomeBoost";
    /// <summary>
    /// The two alphas are the ends of the defence pulse, and DefendPulse is one swing, so up and
    /// down take 0.6 s. FadeRate is the share of the remaining colour distance covered per second.
    /// </summary>
    public const float ScoutingAlpha = 0.1568f, DefendAlpha = 0.32f, DefendPulse = 0.3f, FadeRate = 3f;
    public const string LockOpen = "LockOpen", LockClosed = "LockClosed";
    /// <summary>
    /// Marks a territory that Init has not placed yet; PlaceIcons compares against this exact value
    /// and leaves the icons alone.
    /// </summary>
    public static readonly Vector3 NoFlagPosition = new(9999f, 9999f, 9999f);

    public static string GetVFXPath(string name) => VfxFolder + name;

    /// <summary>A territory change has finished: the screens' input blockers come down.</summary>
    public static event Action<eTerritories>? OnBlockersReleased;

    /// <summary>
    /// While this is true the defence pulse owns the surface colour and StepColour stands aside;
    /// setting it to false lets the pulse loop end.
    /// </summary>
    bool m_defendTerritory;
    public eTerritories m_ID;
    bool showingTerritoryInfo;
    PanelPopupTerritoryInfo? m_popupTerrioryInfo;
    bool initOnce = true;
    /// <summary>
    /// The locked state: it overrides the faction colours with the locked ones and turns a tap into
    /// the unlock tooltip.
    /// </summary>
    bool isDisabled;
    public bool TutorialActive { get; set; }
    GameObject? m_vfxIncome, m_vfxProtection, m_vfxFog;
    /// <summary>
    /// The record the map is moving to. It may be the same object as LoadedData, and then a change
    /// made through one field shows in the other.
    /// </summary>
    public TerritoryData? NewData;
    public TerritoryData? LoadedData;
    /// <summary>
    /// The running fade: from is the colour reached so far, to is the target.
    /// </summary>
    Vector4 from, to;
    Vector4 m_From, m_To, m_BorderColor;
    Sub m_subState = Sub.NONE;
    public IncomeGeneration? IncomeGenerator;
    public eGameMode EventRunning = eGameMode.NONE;
    public MapRegionRenderer? m_Renderer, m_BoundaryHighlight;
    public ShapeRenderer? m_ProtectionTower;
    public MapIcon? m_FlagIcon, m_LockIcon;
    public GameObject? m_layout;
    public Vector3 m_FlagPosition = NoFlagPosition;
    public List<MissionNode> m_MissionNodes = [];
    public List<TerritoryBorder> m_TerritoryBoundary = [];
    public List<TerritoryBorder> m_protectionWalls = [];
    /// <summary>
    /// Walls by the neighbour they face, filled once from the wall names. A neighbour without an
    /// entry simply has no shared wall to switch.
    /// </summary>
    readonly Dictionary<eTerritories, TerritoryBorder> m_BoundaryInfo = [];
    readonly Dictionary<eTerritories, TerritoryBorder> m_ProtectionBoundaryInfo = [];
    public TerritoriesController? Controller;
    Routine? progressRoutine, defendRoutine, iconRoutine;
    float defendClock;

    public eTerritories ID => m_ID;
    public bool Defend { get => m_defendTerritory; set => m_defendTerritory = value; }
    public bool IsShowingTerritoryInfo => showingTerritoryInfo;
    /// <summary>The information popup a tap opened, while it is open.</summary>
    public PanelPopupTerritoryInfo? PopupTerrioryInfo => m_popupTerrioryInfo is { IsOpen: true } p ? p : null;
    public bool IsDisabled => isDisabled;
    public Sub SubState => m_subState;
    public Vector4 SurfaceTarget => to;
    public Vector4 BorderColor => m_BorderColor;
    public bool ProgressRunning => progressRoutine is { IsDone: false };

    static FactionDataList? Factions => BalanceData.Factions;
    /// <summary>
    /// Falls back to white while no faction data is loaded.
    /// </summary>
    static Vector4 LockedColor => Factions is { } f ? MapColor.Of(f.LockedTerritoryColor) : MapColor.White;
    static Vector4 LockedBorderColor => Factions is { } f ? MapColor.Of(f.LockedTerritoryBoundaryColor) : MapColor.White;

    /// <summary>
    /// The event is static and would keep calling a destroyed territory, so OnDestroy has to take
    /// the handler off again.
    /// </summary>
    protected override void Awake() => WarAI.AttackInProgressEvent += AttackInProgress;
    protected override void OnDestroy() => WarAI.AttackInProgressEvent -= AttackInProgress;
    /// <summary>
    /// The icon routine loops without end, so it is tied to the enabled state: started here and
    /// stopped in OnDisable.
    /// </summary>
    protected override void OnEnable() => iconRoutine = StartRoutine(DelayedUpdate());
    protected override void OnDisable() => StopRoutine(iconRoutine);

    /// <summary>The neighbour a wall's name encodes: the third "_" part's second character is the neighbour's number 1 to 8.</summary>
    public static eTerritories NeighbourOf(string name)
    {
        // For example "Wall_A_T3" splits into "Wall", "A" and "T3"; the character '3' gives value
        // 2 of the enum. A short name, or a character outside 1 to 8, gives None.
        var parts = name.Split('_');
        if (parts.Length < 3 || parts[2].Length < 2) return eTerritories.None;
        char c = parts[2][1];
        return c is >= '1' and <= '8' ? (eTerritories)(c - '1') : eTerritories.None;
    }

    void BuildWallTables()
    {
        // TryAdd keeps the first wall when two names give the same neighbour. A wall without a
        // readable neighbour stays out of the table but is still coloured through the list.
        foreach (var b in m_TerritoryBoundary)
            if (NeighbourOf(b.GameObject.Name) is var n and not eTerritories.None) m_BoundaryInfo.TryAdd(n, b);
        foreach (var b in m_protectionWalls)
            if (NeighbourOf(b.GameObject.Name) is var n and not eTerritories.None) m_ProtectionBoundaryInfo.TryAdd(n, b);
    }

    /// <summary>
    /// Passing eNodes.Max asks for the ruler of the territory as a whole, not of one node. A
    /// territory that is not enabled gets an empty sprite name.
    /// </summary>
    static string BannerOf(TerritoryData record) =>
        record.TerritoryEnabled ? "Banner_" + EnumNames<eFactionNames>.Name(record.GetRuler(eNodes.Max)) : "";

    public void Init(TerritoryData record)
    {
        // Only the first call reads the wall names, so walls added to the lists later do not enter
        // the tables.
        if (initOnce) { BuildWallTables(); initOnce = false; }
        m_FlagIcon = Controller?.GetFlagIcon(m_ID);
        m_LockIcon = Controller?.GetLockIcon(m_ID);
        // Replaces the NoFlagPosition marker, which lets PlaceIcons start moving the icons.
        m_FlagPosition = Transform.Position;
        if (m_FlagIcon is not null) m_FlagIcon.Sprite = BannerOf(record);
        NewData = record;
        // The first territory is unlocked whatever its record says; EnableTerritory makes the same
        // exception.
        if (m_ID == eTerritories.Territory_1) NewData.Unlocked(false);
        // The stored record is what the map showed last; drawing it first gives a pending change
        // something to start from.
        LoadedData = BalanceData.Adventures?.GetTerritory(m_ID);
        if (LoadedData is null || LoadedData.IsNull)
        {
            // With no usable stored record there is no earlier state to animate from, so the new
            // record becomes the shown one and is handed to WarAI.
            LoadedData = NewData;
            LoadedData.CalculateCapturedNodes();
            WarAI.Instance.SetLoadedTerritoryData(LoadedData);
        }
        else EnableTerritory();
        // With nothing to play, both fields end on the same object and the region is drawn from it
        // at once.
        if (!NewData.HasProgressToShow)
        {
            LoadedData = NewData;
            WarAI.Instance.SetLoadedTerritoryData(LoadedData);
            EnableTerritory();
        }
        IncomeGenerator = WorldServices.Income?.GetGenerator((int)m_ID);
    }

    public void EnableTerritory()
    {
        if (LoadedData is null) return;
        LoadedData.CalculateCapturedNodes();
        if (m_FlagIcon is not null) m_FlagIcon.Sprite = BannerOf(LoadedData);
        // This choice sets isDisabled, which both colour calls below read, so it has to come
        // before them.
        if (LoadedData.TerritoryEnabled || m_ID == eTerritories.Territory_1) ShowUnlocked(); else ShowLocked();
        CheckIfBuffActivated();
        SetFactionColor();
        SetColor();
    }

    public void ShowUnlocked()
    {
        if (m_LockIcon is not null) m_LockIcon.Shown = false;
        isDisabled = false;
        CheckIfBuffActivated();
        SetFactionColor();
    }

    public void ShowLocked()
    {
        // The lock is hidden when the player already rules by the new record; without a new record
        // it is shown. The colours are left to the caller.
        if (m_LockIcon is not null)
        {
            m_LockIcon.Sprite = LockClosed;
            m_LockIcon.Shown = NewData?.GetRuler(eNodes.Max) != eFactionNames.Player;
        }
        isDisabled = true;
    }

    public void Show()
    {
        CheckIfBuffActivated();
        SetFactionColor();
    }

    // ---- colours ----

    Vector4 SurfaceNow => m_Renderer is null ? Vector4.Zero : MapColor.Of(m_Renderer.Color);

    void Fade(Vector4 target)
    {
        m_To = target;
        // Starting from the colour on the renderer lets a new target set in mid-fade carry on from
        // what is on screen. Without a renderer the start is all zeros.
        m_From = SurfaceNow;
        from = m_From;
        to = target;
    }

    public void SetFactionColor()
    {
        if (isDisabled)
        {
            Fade(LockedColor);
            m_BorderColor = LockedBorderColor;
            return;
        }
        if (LoadedData is null) return;
        var fill = MapColor.Of(LoadedData.GetColor);
        // Alpha 0 makes the region renderer skip drawing, so a territory the player holds shows no
        // coloured slab.
        if (CheckIfPlayerInControl()) fill.W = 0f;
        Fade(fill);
        m_BorderColor = MapColor.Of(LoadedData.GetBorderColor);
    }

    public void SetColor()
    {
        // Paints at once from the current target, so SetFactionColor has to run first. It leaves
        // from untouched, and StepColour goes on painting while from and to differ.
        if (m_Renderer is not null) m_Renderer.Color = MapColor.To(isDisabled ? LockedColor : to);
        var border = isDisabled ? LockedBorderColor : LoadedData is null ? MapColor.White : MapColor.Of(LoadedData.GetBorderColor);
        foreach (var b in m_TerritoryBoundary) b.SetRenderColor(border);
    }

    public void SetScoutingColor()
    {
        // Only the target changes here; the fade goes on from wherever from stands.
        m_To = MapColor.WithAlpha(MapColor.White, ScoutingAlpha);
        to = m_To;
        m_BorderColor = MapColor.White;
    }

    public void SetEventsColor()
    {
        // Without a configuration for the running event the previous target and border colour
        // stay.
        if (GameManager.PersistentData.EventTerritoryConfig?.GetConfig(EventRunning) is not { } c) return;
        m_To = MapColor.Of(c.TerritoryColor);
        to = m_To;
        m_BorderColor = MapColor.Of(c.TerritoryBorderColor);
    }

    public void SetDisabledColor()
    {
        m_To = LockedColor;
        to = m_To;
        m_BorderColor = LockedBorderColor;
    }

    public void SetDefendColor()
    {
        // The pulse uses the new record's colour at both ends and moves only the alpha, from
        // 0.1568 to 0.32.
        var fill = NewData is null ? MapColor.White : MapColor.Of(NewData.GetColor);
        to = MapColor.WithAlpha(fill, DefendAlpha);
        m_To = to;
        m_From = MapColor.WithAlpha(fill, ScoutingAlpha);
        from = m_From;
    }

    protected override void LateUpdate() => StepColour(Time.DeltaTime);

    /// <summary>One frame of the surface fade (suspended while the defence pulse runs).</summary>
    public void StepColour(float dt)
    {
        if (m_defendTerritory || TerritoryBorder.Equals(from, to)) return;
        // At 60 frames a second each step covers 5% of the remaining distance (3 / 60). A frame of
        // a third of a second or longer lands on the target, as the clamp stops it overshooting.
        from = Vector4.Lerp(from, to, MathX.Clamp01(dt * FadeRate));
        // Snapping once the distance is under 0.001 makes the two colours equal, so the check at
        // the top ends the repainting.
        if (MapColor.Close(from, to)) from = to;
        // Only red, green and blue fade; the alpha is the target's from the first step. The
        // borders below are likewise handed their final colour, not a blend.
        if (m_Renderer is not null) m_Renderer.Color = MapColor.To(new Vector4(from.X, from.Y, from.Z, to.W));
        foreach (var b in m_TerritoryBoundary) b.SetRenderColor(m_BorderColor);
    }

    // ---- views ----

    public void SetLayerRecursively(int layer, Sub sub)
    {
        m_layout?.SetLayerRecursively(layer);
        GameObject.SetLayerRecursively(layer);
        foreach (var b in m_TerritoryBoundary) b.GameObject.SetLayerRecursively(layer);
    }

    public void Refresh(Sub sub)
    {
        // Stored first because ShowProgress, AttackSuccessful and the other Refresh act only in
        // the campaign view and test this field.
        m_subState = sub;
        switch (sub)
        {
            case Sub.STORY_CAMPAIGN:
                ToggleCampaignVFX(true);
                // Hides the walls between territories with the same ruler.
                CheckBoundaries();
                SetFactionColor();
                break;
            case Sub.STORY_QUESTS:
                ToggleCampaignVFX(false);
                // Brings back the walls the campaign view hid, since EnableBoundaryWall cannot
                // show a hidden wall again.
                EnableAllWall();
                SetScoutingColor();
                break;
            case Sub.STORY_EVENTS:
                ToggleCampaignVFX(false);
                SetEventsColor();
                break;
            case Sub.NONE:
                SetDisabledColor();
                break;
            default:
                Engine.EngineLog.Info("Territory " + m_ID + ": no view for " + sub);
                break;
        }
    }

    public void Refresh()
    {
        // The other views set their own colour targets, which a faction colour would overwrite.
        if (m_subState != Sub.STORY_CAMPAIGN || LoadedData is null) return;
        LoadedData.CalculateCapturedNodes();
        LoadedData.CalculateTerritoryColor();
        SetFactionColor();
        if (m_BoundaryHighlight is not null) m_BoundaryHighlight.Color = MapColor.To(MapColor.Of(LoadedData.GetColor));
    }

    public bool CheckIfPlayerInControl() => LoadedData?.GetRuler(eNodes.Max) == eFactionNames.Player;

    // ---- walls ----

    public TerritoryBorder? GetCommonWall(eTerritories neighbour) => m_BoundaryInfo.GetValueOrDefault(neighbour);
    public TerritoryBorder? GetCommonProtectionWall(eTerritories neighbour) => m_ProtectionBoundaryInfo.GetValueOrDefault(neighbour);

    public void CheckBoundaries()
    {
        if (LoadedData?.AdjacentTerritories is { } adjacent && Controller is not null)
            foreach (var n in adjacent)
            {
                // A neighbour that is missing or has no shown record yet is skipped, and the wall
                // to it stays as it is.
                if (Controller.GetTerritory(n) is not { LoadedData: { } other } neighbour) continue;
                bool differ = other.GetRuler(eNodes.Max) != LoadedData.GetRuler(eNodes.Max);
                // Each side has its own wall for the shared border, so both get the same answer:
                // shown when the rulers differ, hidden when they match.
                neighbour.EnableBoundaryWall(m_ID, differ);
                EnableBoundaryWall(n, differ);
            }
        Controller?.CheckForCapture(m_ID);
    }

    /// <summary>Only a wall that is shown takes the flag: a wall hidden between same-ruler neighbours returns by <see cref="EnableAllWall"/> or a new menu scene.</summary>
    public void EnableBoundaryWall(eTerritories neighbour, bool on)
    {
        if (GetCommonWall(neighbour) is { Enable: true } wall) wall.Enable = on;
    }

    public void EnableAllWall()
    {
        foreach (var b in m_TerritoryBoundary) b.Enable = true;
    }

    public void Protect(bool on)
    {
        // The whole ring is switched first; the loop below then takes out single walls, so the
        // order matters.
        foreach (var w in m_protectionWalls) w.Enable = on;
        if (m_ProtectionTower is not null) m_ProtectionTower.Visible = on;
        if (!on || LoadedData?.AdjacentTerritories is not { } adjacent || Controller is null) return;
        foreach (var n in adjacent)
        {
            if (Controller.GetTerritory(n) is not { } neighbour) continue;
            // Between two protected territories both facing walls go, which leaves one ring round
            // the pair. If only this one is protected, its own wall stays and just the neighbour's
            // facing wall is hidden.
            if (LoadedData.IsProtected) neighbour.EnableProtectionWall(m_ID, false);
            if (neighbour.LoadedData is { IsProtected: true }) EnableProtectionWall(n, false);
        }
    }

    public void EnableProtectionWall(eTerritories neighbour, bool on)
    {
        if (GetCommonProtectionWall(neighbour) is { } wall) wall.Enable = on;
    }

    public void ToggleCampaignVFX(bool on)
    {
        // Effects are hidden rather than destroyed, so coming back to the campaign view shows the
        // same objects again.
        if (LoadedData is { IsProtected: true })
        {
            Protect(on);
            m_vfxProtection?.SetActive(on);
        }
        if (IncomeGenerator is { BoostActive: true } && m_vfxIncome is not null) m_vfxIncome.SetActive(on);
    }

    // ---- buffs ----

    public void CheckIfBuffActivated()
    {
        var buffs = BuffManager.Exists ? BuffManager.Instance.GetBuffsInTerritory(m_ID) : null;
        // Each active buff is replayed as if it had just started. This runs several times during
        // setup, and the handler creates an effect only when its field is null. The else belongs
        // to this test: without buffs the shown record becomes vulnerable.
        if (buffs is { Count: > 0 })
            foreach (var b in buffs) OnBuffActivated(m_ID, b);
        else if (LoadedData is not null) LoadedData.isVulnerable = true;
    }

    public void OnBuffActivated(eTerritories territory, Buff buff)
    {
        if (territory != m_ID) return;
        if (buff.BuffType == Buff.Type.Territory_Protection)
        {
            m_vfxProtection ??= Effect(Protection);
            Protect(true);
        }
        else if (buff.BuffType == Buff.Type.Income_Boost) m_vfxIncome ??= Effect(IncomeBoost);
    }

    public void OnBuffDeactivated(eTerritories territory, Buff buff)
    {
        if (territory != m_ID) return;
        if (buff.BuffType == Buff.Type.Territory_Protection)
        {
            Destroy(m_vfxProtection);
            // Clearing the field lets a later activation build a new effect, because ??= looks
            // only for null.
            m_vfxProtection = null;
            Protect(false);
        }
        else if (buff.BuffType == Buff.Type.Income_Boost)
        {
            Destroy(m_vfxIncome);
            m_vfxIncome = null;
        }
    }

    /// <summary>
    /// Tells that the effect exists, not that it is visible: it stays true while ToggleCampaignVFX
    /// hides it.
    /// </summary>
    public bool HasProtectionEffect => m_vfxProtection is not null;
    public bool HasIncomeEffect => m_vfxIncome is not null;

    GameObject? Effect(string name)
    {
        var parent = m_ProtectionTower?.Transform ?? Transform;
        // A missing template gives null, so the field stays empty and the next activation tries
        // again.
        if (Resources.Load<GameObject>(GetVFXPath(name)) is not { } template) return null;
        var fx = Instantiate(template, parent);
        fx.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        return fx;
    }

    // ---- nodes ----

    public MissionNode? GetNode(eNodes node)
    {
        // Max stands for the whole territory and has no place on the map.
        if (node == eNodes.Max) return null;
        foreach (var n in m_MissionNodes) if (n.m_Node == node) return n;
        return null;
    }

    public MissionNode? GetEventNode()
    {
        foreach (var n in m_MissionNodes) if (n.m_NodeType == eNodeType.Event) return n;
        return null;
    }

    public void EnableNode(eNodes node, eFactionNames faction)
    {
        if (GetNode(node) is not { } anchor) return;
        // The node's number is also its marker's index: node 3 uses marker 3, which pops up after
        // (3 + 4) * 0.2 = 1.4 s. An index outside the marker list is ignored.
        MissionNodeManager.Instance?.SetMissionNodes((int)node, Factions?.GetFlag(faction), anchor.Transform.Position);
    }

    /// <summary>
    /// The markers are shared by all territories, so this hides the marker with that index
    /// whichever territory placed it.
    /// </summary>
    public void DisableNode(eNodes node) => MissionNodeManager.Instance?.Hide((int)node);

    internal static void ResetForTests()
    {
        // A static event outlives the territories, so handlers from one test would otherwise still
        // be called in the next.
        OnBlockersReleased = null;
    }
}
