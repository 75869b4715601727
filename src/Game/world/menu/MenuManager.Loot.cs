using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.World;

/// <summary>
/// The chest opening of the menu scene: one 3D chest per held chest type follows the loot screen's drag; released,
/// it flies in and bursts, and every new character in it is revealed on the pedestal in turn while the loot screen
/// shows its card; characters already owned are only shown as duplicate cards. The rest goes to the reward screen.
/// The chain of waits can be hurried with the skip button.
/// </summary>
public sealed partial class MenuManager
{
    public const string LootTemplateRoot = "Prefabs/Menu/Loot/", LootBurstTemplate = "Prefabs/VFX/Menu/Chest_Open";
    public const float LootFlyTime = 0.5f, LootBurstTime = 1f;

    public static event Action<eChestType>? OnLootOpenEvent;
    public static event Action? OnLootSkipEvent;
    public static event Action? OnUnitToggleEvent;
    public static event Action<float>? OnUnitLightEvent;
    public static event Action<eRewardType, int>? OnLootPreviewEvent;
    public static event Action<bool>? OnLootCameraPreviewEvent;

    public static void RaiseLootOpen(eChestType type) => OnLootOpenEvent?.Invoke(type);
    public static void RaiseLootSkip() => OnLootSkipEvent?.Invoke();
    public static void RaiseUnitToggle() => OnUnitToggleEvent?.Invoke();
    public static void RaiseUnitLight(float time) => OnUnitLightEvent?.Invoke(time);
    public static void RaiseLootPreview(eRewardType type, int subtype) => OnLootPreviewEvent?.Invoke(type, subtype);
    public static void RaiseLootCameraPreview(bool show) => OnLootCameraPreviewEvent?.Invoke(show);

    /// <summary>Builds a chest type's 3D chest under the objects' root; none when the type has no look.</summary>
    public static Func<eChestType, Transform, GameObject?> BuildLootChest { get; set; } = DefaultLootChest;
    /// <summary>Loads a character's menu figure onto the loot base; none when it cannot be loaded.</summary>
    public static Func<ePlayerCharacter, Transform, LootUnit?> LoadLootUnit { get; set; } = DefaultLootUnit;

    /// <summary>Hands the queued rewards to the reward screen, which credits them, and calls back when it closes.</summary>
    public static Action<List<RewardData>, Action> ShowRewardScreen { get; set; } = DefaultRewardScreen;

    public LootPreviewController? lootPreview;
    public Vector3 lootOffset = new(60.65f, 0.4f, 42.8f);
    public ParticleEffect? vfxLootOpen;
    /// <summary>The character light the reveal brightens: on or off, and its intensity.</summary>
    public bool characterLight, characterFeatureLight;
    public float characterLightIntensity;

    bool lootOpen, lootToggle, lootSkip, lootOpenTutorial;
    ePlayerCharacter lootID = ePlayerCharacter.None;
    int lootIDCount;
    LootController? lootCurrent;
    readonly List<LootController> lootChests = [];
    LootUnit? lootUnit;
    Routine? lightRoutine;

    public bool LootOpen => lootOpen;
    public bool LootSkip => lootSkip;
    public bool LootOpenTutorial { get => lootOpenTutorial; set => lootOpenTutorial = value; }
    public IReadOnlyList<LootController> LootChests => lootChests;
    public LootUnit? LootUnitShown => lootUnit is { IsDestroyed: false } ? lootUnit : null;
    public ePlayerCharacter LootID => lootID;

    void InitLoot()
    {
        lootChests.Clear();
        // The released chest flies to just before the pedestal, where the reveal happens.
        if (pedestal is not null) lootOffset = pedestal.Transform.Position + new Vector3(0f, 0.6f, -0.8f);
        if (RewardServices.ChestManager is { } chests)
            foreach (var type in chests.UnopenedChests()) InstantiateChest(type);
        if (vfxLootOpen is null && defaultBase is not null)
        {
            if (Resources.Load<GameObject>(LootBurstTemplate) is { } burst) vfxLootOpen = Instantiate(burst, defaultBase.Transform).GetComponent<ParticleEffect>();
            else if (ParticleLibrary.Get("Chest_Open") is { } def)
            {
                // Without a burst template the particle library's entry of the same name is the burst.
                var go = new GameObject("Chest_Open");
                go.Transform.SetParent(defaultBase.Transform, keepWorld: false);
                vfxLootOpen = go.AddComponent<ParticleEffect>();
                vfxLootOpen.Definition = def;
            }
        }
        ChestManager.OnChestListUpdated += OnChestListUpdated;
        PanelMenuLoot.OnLootDragEvent += OnLootDrag;
        PanelMenuLoot.OnLootDragWorldEvent += OnLootDragWorld;
        OnLootOpenEvent += OnLootOpen;
        OnLootSkipEvent += OnLootSkip;
        OnUnitToggleEvent += OnUnitToggle;
        OnUnitLightEvent += OnUnitLight;
        OnLootPreviewEvent += OnLootPreview;
        OnLootCameraPreviewEvent += OnLootCameraChange;
    }

    void DestroyLoot()
    {
        ChestManager.OnChestListUpdated -= OnChestListUpdated;
        PanelMenuLoot.OnLootDragEvent -= OnLootDrag;
        PanelMenuLoot.OnLootDragWorldEvent -= OnLootDragWorld;
        OnLootOpenEvent -= OnLootOpen;
        OnLootSkipEvent -= OnLootSkip;
        OnUnitToggleEvent -= OnUnitToggle;
        OnUnitLightEvent -= OnUnitLight;
        OnLootPreviewEvent -= OnLootPreview;
        OnLootCameraPreviewEvent -= OnLootCameraChange;
    }

    public LootController? InstantiateChest(eChestType type)
    {
        if (defaultBase is null || BuildLootChest(type, defaultBase.Transform) is not { } go) return null;
        go.Name = "Loot_" + type;
        var loot = go.GetComponent<LootController>() ?? go.AddComponent<LootController>();
        loot.chestType = type;
        loot.locks = [.. go.GetComponentsInChildren<LockController>()];
        loot.InitLoot();
        loot.ResetLoot();
        lootChests.Add(loot);
        return loot;
    }

    LootController? ChestOf(eChestType type) => lootChests.Find(c => !c.IsDestroyed && c.ChestType == type);

    internal void OnChestListUpdated(int count, ChestManager.ChestState state, eChestType type)
    {
        if (state != ChestManager.ChestState.NEW || type == eChestType.NONE) return;
        if (ChestOf(type) is null) InstantiateChest(type);
    }

    void OnLootDrag(PanelMenuLootSelectObject? slot)
    {
        lootCurrent?.DragLoot(null);
        if (slot is not null)
        {
            lootCurrent = ChestOf(slot.ChestType);
            lootCurrent?.DragLoot(slot);
            torches?.SetRarity(RarityType.NONE);
            hallway?.PlayPulse(true);
        }
        else
        {
            torches?.Rest();
            hallway?.PlayPulse(false);
        }
    }

    void OnLootDragWorld(eChestType type, bool world) => lootCurrent?.ToggleLoot(world);

    void OnLootOpen(eChestType type)
    {
        AudioManager.Instance?.SetMusicIntensity(2, 1f, true);
        StartRoutine(DelayedLootOpen(type));
    }

    public void SkipLoot() => lootSkip = true;

    /// <summary>
    /// The rest of the chest's presentation is skipped, the reveals still to come included: the loot lesson's last
    /// words ("Let's do it now") lead on to the upgrade, not to the card screen of whichever new fighter the chest
    /// drew after the one the lesson teaches.
    /// </summary>
    public void SkipLootRest() => lootSkip = lootSkipRest = true;

    bool lootSkipRest;
    void OnLootSkip() => lootSkip = true;

    void OnUnitToggle()
    {
        if (!lootSkip) lootToggle = true;
    }

    void OnUnitLight(float time)
    {
        StopRoutine(lightRoutine);
        lightRoutine = StartRoutine(DelayedLootLight(time));
    }

    void OnLootPreview(eRewardType type, int subtype)
    {
        if (lootPreview is null) return;
        if (type != eRewardType.NONE) lootPreview.EnablePreview(type, subtype);
        else lootPreview.DisablePreview();
    }

    void OnLootCameraChange(bool show)
    {
        lootPreview?.ShowCamera(show);
    }

    void Light(bool on, float intensity)
    {
        characterLight = on;
        characterLightIntensity = intensity;
    }

    IEnumerator DelayedLootOpen(eChestType type)
    {
        var chest = ChestOf(type);
        lootOpen = true;
        PanelMenuLoot.RaiseLootToggleOpen(true, false);
        OnCameraTransition(CameraState.LOOT_OPEN);
        Light(false, 0f);
        characterFeatureLight = false;
        hallway?.PlayPulse(false);
        if (chest is not null)
        {
            chest.DragLoot(null);
            chest.ToggleLoot(true);
            var spin = new Vector3(Rand.Range(-360f, 360f), Rand.Range(-360f, 360f), Rand.Range(-360f, 360f));
            chest.MoveLoot(lootOffset, spin, 0f, LootFlyTime);
        }
        else Platform.Diagnostics.Debug.Log("MenuManager: no chest object of " + type + " to open");
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "LootRelease", false);
        yield return WaitSeconds.For(LootFlyTime);

        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "LootOpen", false);
        if (chest is not null) vfxLootOpen?.Play(chest.Position);
        yield return WaitSeconds.For(LootBurstTime);

        chest?.ResetLoot();
        lootOpen = false;
        var chests = RewardServices.ChestManager;
        // The chest manager answers before it returns, also with nothing for a type no longer held.
        chests?.OpenChest(type, OnLootRewards);
        if (chest is not null && (chests?.GetChestCount(type) ?? 0) < 1)
        {
            lootChests.Remove(chest);
            if (ReferenceEquals(lootCurrent, chest)) lootCurrent = null;
            Destroy(chest.GameObject);
        }
    }

    /// <summary>
    /// The opening queued everything but the characters for the reward screen, which credits it, and credited the
    /// characters itself: they are only presented here.
    /// </summary>
    public void OnLootRewards(eChestType type, List<RewardData> rewards, Dictionary<ePlayerCharacter, bool> owned) =>
        StartRoutine(DelayedLootRewards(rewards, owned));

    /// <summary>The pedestal's standing figure steps aside while the revealed characters take its place.</summary>
    void ShowStandingFigure(bool show)
    {
        if (pedestal?.rotBase?.Transform.Find("Figure") is { } figure) figure.GameObject.SetActive(show);
    }

    IEnumerator DelayedLootRewards(List<RewardData> rewards, Dictionary<ePlayerCharacter, bool> owned)
    {
        LootActive = true;
        lootSkipRest = false;
        ShowStandingFigure(false);
        Light(false, 0f);
        foreach (var r in rewards)
        {
            if (r.Type != eRewardType.CHARACTER || lootSkipRest) continue;
            bool had = owned.TryGetValue((ePlayerCharacter)r.Subtype, out var before) && before;
            yield return StartRoutine(had ? DelayedLootCharacterDuplicate(r) : DelayedLootCharacter(r));
        }
        lootSkipRest = false;
        OnCameraTransition(CameraState.LOOT);
        yield return WaitSeconds.For(0.25f);
        LootActive = false;
        torches?.Rest();
        ShowStandingFigure(true);
        if (lootCurrent is not null) { if (!lootCurrent.IsDestroyed) lootCurrent.ResetLoot(); lootCurrent = null; }
        AudioManager.Instance?.SetMusicIntensity(1, 1f, true);
        Light(true, 1f);
        yield return null;
        yield return null;
        if (RewardServices.ChestManager is { PendingRewards.Count: > 0 } chests)
            ShowRewardScreen([.. chests.PendingRewards], OnPendingRewards);
        else
        {
            GameManager.SaveData?.Save(false, false);
            PanelMenuLoot.RaiseLootToggleOpen(false, false);
        }
    }

    void OnPendingRewards()
    {
        RewardServices.ChestManager?.ResetPendingRewards();
        GameManager.SaveData?.Save(false, false);
        PanelMenuLoot.RaiseLootToggleOpen(false, false);
    }

    static RarityType RosterRarity(ePlayerCharacter id) => BalanceData.PlayerStats?.GetCharacterData(id)?.Rarity ?? RarityType.COMMON;

    IEnumerator DelayedLootCharacter(RewardData reward)
    {
        lootID = (ePlayerCharacter)reward.Subtype;
        lootIDCount = reward.Count;
        var rarity = RosterRarity(lootID);
        DelayedEnableUnit(lootID, rarity);
        yield return null;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "LootChar", false);
        torches?.SetRarity(rarity);
        hallway?.PlayFade(rarity, 0f);
        lootSkip = false;
        yield return StartRoutine(DelayedLootSkip(2f));
        // Without a figure there is no clip to end the reveal: the card follows at once.
        if (lootSkip || LootUnitShown is null)
        {
            yield return StartRoutine(DelayedLootCharacterToggle(rarity));
            yield break;
        }
        LootUnitShown.SetTrigger("LootEntry");
        LootUnitShown.EnableEffects();
        yield return StartRoutine(DelayedLootToggle(true));
        yield return StartRoutine(DelayedLootCharacterToggle(rarity));
    }

    /// <summary>The character's figure on the pedestal's loot base; a failed load logs and leaves the base empty.</summary>
    void DelayedEnableUnit(ePlayerCharacter id, RarityType rarity)
    {
        DisableUnit();
        var parent = pedestal?.lootBase?.Transform ?? defaultBase?.Transform;
        lootUnit = parent is null ? null : LoadLootUnit(id, parent);
        if (lootUnit is null) Platform.Diagnostics.Debug.Log("Invalid Unit UI! " + id);
        // The revealed fighter stands alone: the scene's own figure leaves the top while he is there.
        else PedestalStandIn(false);
    }

    public void DisableUnit()
    {
        if (lootUnit is { IsDestroyed: false }) Destroy(lootUnit.GameObject);
        lootUnit = null;
        if (UnitCurrent is null) PedestalStandIn(true);
    }

    /// <summary>The flash of a pedestal burst: its sound a little late, a shake and, on high quality, a bloom pulse.</summary>
    void Flash()
    {
        AudioManager.Instance?.PlayAudioQueued(eAudioSource.UI, "Flash", false, 0f, 0f, 0f, 0.15f);
        StartRoutine(DelayedShakeCamera(0.35f, 0.25f));
        BloomPulse(0.35f, 0.1f, 0.35f);
    }

    IEnumerator DelayedLootCharacterToggle(RarityType rarity)
    {
        pedestal?.PlayEntry(rarity);
        Flash();
        yield return WaitSeconds.For(0.35f);
        yield return StartRoutine(DelayedLootCharacterIdle(rarity));
    }

    IEnumerator DelayedLootCharacterIdle(RarityType rarity)
    {
        var card = new RewardData(eRewardType.CHARACTER, (int)lootID, lootIDCount);
        if (lootSkip)
        {
            StopRoutine(lightRoutine);
            Light(true, 1f);
            hallway?.PlayFade(rarity, 1f);
        }
        if (LootUnitShown is { } unit)
        {
            unit.SetTrigger("Idle");
            if (pedestal?.rotBase is { } rot) unit.StandOn(rot);
        }
        pedestal?.EnableRotation(false);
        lootSkip = false;
        yield return StartRoutine(DelayedLootSkip(1.75f));
        PanelMenuLoot.RaiseLootOpened(card, false);
        yield return StartRoutine(DelayedLootSkip(3.25f));
        if (lootSkip)
        {
            PanelMenuLoot.RaiseLootOpenedReset(card, false);
            yield return WaitSeconds.For(0.75f);
        }
        PanelMenuLoot.RaiseLootReset(true);
        UIManager.Instance?.ShowSquadLoot(lootID, lootIDCount);
        yield return WaitSeconds.For(0.75f);
        lootSkip = false;
        PanelMenuLoot.RaiseLootContinue(true);
        yield return StartRoutine(DelayedLootSkip(-1f));
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuLoot.RaiseLootContinue(false);
        UIManager.Instance?.HideSquad();
        yield return StartRoutine(DelayedLootCharacterReset(rarity));
    }

    IEnumerator DelayedLootCharacterReset(RarityType rarity)
    {
        pedestal?.PlayExit(rarity);
        Flash();
        yield return WaitSeconds.For(0.35f);
        torches?.ResetRarity();
        DisableUnit();
        Light(false, 0f);
        hallway?.ResetFade();
        yield return WaitSeconds.For(1f);
    }

    IEnumerator DelayedLootCharacterDuplicate(RewardData reward)
    {
        lootID = (ePlayerCharacter)reward.Subtype;
        lootIDCount = reward.Count;
        var rarity = RosterRarity(lootID);
        torches?.SetRarity(rarity);
        hallway?.PlayFade(rarity, 0f);
        lootSkip = false;
        PanelMenuLoot.RaiseLootOpened(reward, true);
        while (lootOpenTutorial) yield return null;
        yield return StartRoutine(DelayedLootSkip(4.25f));
        if (lootSkip)
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
            PanelMenuLoot.RaiseLootOpenedReset(reward, true);
            yield return WaitSeconds.For(0.5f);
        }
        PanelMenuLoot.RaiseLootReset(true);
        torches?.ResetRarity();
        hallway?.ResetFade();
    }

    IEnumerator DelayedLootToggle(bool skippable)
    {
        lootToggle = false;
        while (!lootToggle && !(skippable && lootSkip)) yield return null;
    }

    IEnumerator DelayedLootSkip(float time)
    {
        if (time > 0f)
            for (float t = 0f; t < time && !lootSkip; t += Time.DeltaTime) yield return null;
        else
            while (!lootSkip) yield return null;
    }

    IEnumerator DelayedLootLight(float time)
    {
        float rate = time > 0f ? (1f - characterLightIntensity) / time : 0f;
        characterLight = true;
        for (float left = time; left > 0f; left -= Time.DeltaTime)
        {
            characterLightIntensity += Time.DeltaTime * rate;
            yield return null;
        }
    }

    /// <summary>The chest's template when the content has one; otherwise the lidded box with its two padlocks.</summary>
    static GameObject? DefaultLootChest(eChestType type, Transform parent)
    {
        if (Resources.Load<GameObject>(LootTemplateRoot + ChestData.GetChestPath(type)) is { } template) return Instantiate(template, parent);
        return ChestModel.Build(type, parent, withLocks: true).GameObject;
    }

    static void DefaultRewardScreen(List<RewardData> rewards, Action done) => UIManager.ShowRewards(rewards, () => done());

    static LootUnit? DefaultLootUnit(ePlayerCharacter id, Transform parent) =>
        id == ePlayerCharacter.None ? null : LootUnit.Build(id, BalanceData.PlayerStats?.GetCharacterData(id), parent);

    static void ResetLootForTests()
    {
        OnLootOpenEvent = null;
        OnLootSkipEvent = null;
        OnUnitToggleEvent = null;
        OnUnitLightEvent = null;
        OnLootPreviewEvent = null;
        OnLootCameraPreviewEvent = null;
        BuildLootChest = DefaultLootChest;
        LoadLootUnit = DefaultLootUnit;
        ShowRewardScreen = DefaultRewardScreen;
    }
}
