using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Carries one fight scene from its first frame to the player's control, and retries it or moves it on: waits for
/// the fight UI, fills in the built-in selection, has the fight loaded, plays the level intro and hands the fight
/// to the director. It keeps the level state and the faction banner; it owns no fight logic.
/// </summary>
public sealed class LevelManager : GameBehaviour
{
    public enum LevelState { NULL = 0, INTRO = 1, GAME = 2, PAUSED = 3, OUTRO = 4 }

    public const float BannerTime = 3.75f;
    public const float IntroCameraDelay = 1.325f;
    public const float IntroUnitDelay = 1.75f;
    public const string MusicGroup = "Audio_Music_Game";

    static LevelState _state;
    static LevelManager? _instance;

    /// <summary>(new state, previous state).</summary>
    public static event Action<LevelState, LevelState>? OnLevelStateChangeEvent;

    /// <summary>A banner sprite path, or empty to hide the banners.</summary>
    public static event Action<string>? SetFlag;

    /// <summary>The level caption's display time (the status display shows it).</summary>
    public static event Action<float>? OnLevelDisplayEvent;

    /// <summary>Whether the story dialogue plays before the intro; headless fight tests switch it on where they drive the dialogue.</summary>
    public static bool StoryLinesEnabled { get; set; } = true;

    public static LevelManager? Instance => _instance is { } i && i ? i : null;

    /// <summary>Changes the live level's state; nothing while no level exists.</summary>
    public static LevelState State
    {
        get => _state;
        set { if (Instance is not null) ChangeState(value); }
    }

    public ePlayerCharacter defaultCharacter = ePlayerCharacter.Hathra;
    public int defaultAdventure, defaultMission, defaultScenario;
    public int defaultLevel = 1;
    public GameObject? rendererFactionFlag, rendererPlayerFlag;
    /// <summary>The faction banner's sprite path last shown.</summary>
    public string? factionSprite;

    readonly Action<string> setFlag;

    public LevelManager() => setFlag = _setFlag;

    protected override void Awake()
    {
        _state = LevelState.NULL;
        _instance = this;
        SetFlag += setFlag;
    }

    protected override void Start() => StartRoutine(nameof(DelayedStart));

    protected override void OnDestroy() => SetFlag -= setFlag;

    static void ChangeState(LevelState next)
    {
        if (next == _state) return;
        var previous = _state;
        _state = next;
        OnLevelStateChangeEvent?.Invoke(next, previous);
    }

    public static void RaiseSetFlag(string path) => SetFlag?.Invoke(path);

    IEnumerator DelayedStart()
    {
        while (UIManager.State != UIManager.UIState.GAME) yield return null;
        ApplyDefaultSelection();
        yield return StartRoutine(nameof(DelayedLoadLevel));
    }

    /// <summary>A story fight started without a selection plays the built-in one.</summary>
    void ApplyDefaultSelection()
    {
        var p = GameManager.PersistentData;
        if (p.CurrentGameMode != eGameMode.STORY) return;
        if (p.CurrentScenario != -1 && p.CurrentMission != -1 && p.CurrentAdventure != -1) return;
        p.CurrentCharacter = defaultCharacter;
        p.CurrentAdventure = defaultAdventure;
        p.CurrentMission = defaultMission;
        p.CurrentScenario = defaultScenario;
        if (GameManager.PlayerData is { } player)
        {
            var owned = player.GetCharacter(defaultCharacter) ?? player.AddCharacter(defaultCharacter, defaultLevel, false, null);
            owned?.AttemptSpendEnergy(1);
        }
        EngineLog.Warning("Persistent Level Data Null - Using defaults on LevelManager");
    }

    IEnumerator DelayedLoadLevel()
    {
        UIManager.Instance?.ShowLoading();
        var audio = AudioManager.Instance;
        audio?.UnloadAudioGroups();
        audio?.LoadAudioGroups(MusicGroup);
        // Without an audio manager (a fight scene started alone) there is nothing to wait for.
        while (AudioManager.Instance is not null && !AudioManager.Loaded) yield return null;
        AudioManager.Instance?.PlayMusicInit(false);
        ObjectManager.Instance?.Load();
        while (!ObjectManager.Loaded) yield return null;
        // The loading screen is up: the load's garbage goes now, not in the fight's first frames.
        Resources.UnloadUnused();
        Resources.CollectBehind();
        yield return null;
        AudioManager.Instance?.IntroAudio(true, 0.75f);
        ChangeState(LevelState.INTRO);
        if (CombatManager.Tutorial is Player.eTutorial.GAMEPLAY_1 or Player.eTutorial.GAMEPLAY_2) AttemptStory();
        else UIManager.RaiseGameUITransition(UIManager.GameState.INFO);
        CameraManager.RaiseIntro(false, false);
        yield return null;
        UIManager.Instance?.HideLoading();
    }

    /// <summary>The story dialogue when the scenario has one for the difficulty, else the intro at once.</summary>
    public void AttemptStory()
    {
        var scenario = ObjectManager.Instance?.Scenario;
        if (StoryLinesEnabled && scenario is not null && scenario.GetStoryValid(GameManager.PersistentData.CurrentDifficulty))
        {
            UIManager.RaiseGameUITransition(UIManager.GameState.STORY);
            return;
        }
        UIManager.RaiseGameUITransition(UIManager.GameState.INTRO);
        AttemptIntro();
    }

    public void AttemptIntro() => StartRoutine(nameof(DelayedIntro));

    IEnumerator DelayedIntro()
    {
        var audio = AudioManager.Instance;
        audio?.SetMusicIntensity(0, 3f, false);
        audio?.IntroAudio(false, 1f);
        OnLevelDisplayEvent?.Invoke(BannerTime);
        PlayerUnitController.Instance?.ShowPlayerIndicator(true);
        CombatManager.Instance?.IntroCombat();
        yield return WaitSeconds.For(IntroCameraDelay);
        CameraManager.RaiseIntro(true, false);
        yield return WaitSeconds.For(IntroUnitDelay);
        PlayerUnitController.Instance?.IntroUnit(false);
    }

    /// <summary>The camera's intro move has ended: the player takes control.</summary>
    public void AttemptBegin()
    {
        ChangeState(LevelState.GAME);
        CombatManager.Instance?.ActivateCombat();
    }

    public void AttemptRetry() => StartRoutine(nameof(DelayedRetry));

    IEnumerator DelayedRetry()
    {
        ChangeState(LevelState.NULL);
        UIManager.Instance?.ShowLoading();
        ObjectiveManager.Instance?.Reset();
        CombatManager.Instance?.ResetCombat();
        ObjectManager.Instance?.Reload();
        while (!ObjectManager.Loaded) yield return null;
        CameraManager.RaiseIntro(false, false);
        Resources.UnloadUnused();
        Resources.CollectBehind();
        yield return WaitSeconds.For(0.125f);
        ChangeState(LevelState.INTRO);
        UIManager.RaiseGameUITransition(UIManager.GameState.INTRO);
        AttemptIntro();
        yield return null;
        UIManager.Instance?.HideLoading();
        AudioManager.Instance?.SetMusicIntensity(0, 1.5f, false);
    }

    /// <summary>The mission's next scenario in this scene, or the menu after the last.</summary>
    public void AttemptNext()
    {
        var p = GameManager.PersistentData;
        var mission = ObjectManager.Instance?.Mission;
        int next = mission?.GetScenarioNext(p.CurrentScenario) ?? -1;
        if (mission is null || next == -1)
        {
            GameManager.AttemptChangeState(GameManager.GameState.MENU);
            return;
        }
        if (p.CurrentGameMode == eGameMode.STORY)
            GameManager.ProgressionData?.StoryModeData.SelectScenarioFull(p.CurrentAdventure, p.CurrentDifficulty, p.CurrentMission, next);
        p.CurrentScenario = next;
        StartRoutine(nameof(DelayedNext));
    }

    IEnumerator DelayedNext()
    {
        UIManager.Instance?.ShowLoading();
        CombatManager.Instance?.ResetCombat();
        yield return null;
        ObjectManager.Instance?.Unload();
        while (ObjectManager.Loaded) yield return null;
        yield return StartRoutine(nameof(DelayedLoadLevel));
    }

    void _setFlag(string path)
    {
        bool show = !string.IsNullOrEmpty(path);
        rendererFactionFlag?.SetActive(show);
        rendererPlayerFlag?.SetActive(show);
        if (!show) return;
        if (!CombatPaths.TryResource(path, out var safe)) return;
        // A path without its sprite leaves the banner as it was.
        if (!Resources.Exists(safe) || rendererFactionFlag is null) return;
        if (rendererFactionFlag.GetComponent<FightBanner>() is { } banner && !banner.SetSprite(safe)) return;
        factionSprite = safe;
    }

    internal static void ResetForTests()
    {
        _state = LevelState.NULL;
        _instance = null;
        OnLevelStateChangeEvent = null;
        SetFlag = null;
        OnLevelDisplayEvent = null;
        StoryLinesEnabled = false;
    }
}
