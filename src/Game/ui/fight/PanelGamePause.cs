using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Combat;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;
using Effect = Qorvanguard.Game.Shell.PostProcessManager.EffectType;

namespace Qorvanguard.Game.Ui.Fight;

/// <summary>
/// The paused fight: the fight blurred behind the targets (target time and score, current score, time so far),
/// and Resume, Menu and Quit, the last asking first. The back key (through the UI manager) pauses, resumes, or backs
/// out of a special being chosen or of the quit question.
/// </summary>
public sealed class PanelGamePause : GameBehaviour, ITutorialPauseScreen
{
    /// <summary>A quit pit run is failed: the events screen, which owns the run, answers this.</summary>
    public static event Action? OnPitrunFailedEvent;

    /// <summary>
    /// The view the story screen is asked to open in after leaving a fight (ADVENTURE when the fought node is not the
    /// player's), NONE when it is free: the story screen's own request, which it takes and clears when it opens.
    /// </summary>
    public static Ui.Campaign.eStoryState StoryForceState
    {
        get => Ui.Campaign.PanelMenuStory.ForceState;
        set => Ui.Campaign.PanelMenuStory.ForceState = value;
    }

    internal static void ResetForTests()
    {
        OnPitrunFailedEvent = null;
        StoryForceState = Ui.Campaign.eStoryState.NONE;
        EventProgress = null;
    }

    /// <summary>In a story fight on a node the player has not captured, the story screen reopens on its adventure.</summary>
    public static void ForceStoryViewIfUncaptured()
    {
        var p = GameManager.PersistentData;
        if (p.CurrentGameMode != eGameMode.STORY) return;
        bool captured = GameManager.PlayerData?.IsNodeCaptured((Rules.Adventures.eTerritories)p.CurrentAdventure, (Rules.Adventures.eNodes)p.CurrentMission) == true;
        if (!captured) StoryForceState = Ui.Campaign.eStoryState.ADVENTURE;
    }

    /// <summary>A live event's progress toward its next reward, as the pause screen shows it.</summary>
    public readonly record struct EventMilestone(int Score, int Limit, float Fill, bool Bounty);

    /// <summary>The running event's progress, filled by the events side; null (or a null answer): no milestone to show.</summary>
    public static Func<EventMilestone?>? EventProgress { get; set; }

    public bool eventShown;
    public float milestoneFill;
    public string labelMilestone = "", labelMilestoneWins = "", labelHome = "";
    /// <summary>The milestone's reward: its chest's sprite, or on a bounty's last milestone the character it holds.</summary>
    public string milestoneChest = "";
    public Rules.Characters.PlayerCharacterStatData? milestoneCharacter;

    public int score;
    public bool shown, _tutorialActive;
    /// <summary>The quit question is up (a popup over the paused fight): the pause steps aside until it is answered.</summary>
    public bool confirmQuit => quitQuestion is { IsOpen: true };
    PopUpBase? quitQuestion;
    public string labelTargetTime = "", labelTargetScore = "", labelCurrentScore = "", labelElapsed = "";
    readonly Action<int, float, string> onScore;
    readonly Action<UIManager.GameState> onUI;

    public PanelGamePause()
    {
        onScore = (s, _, _) => score = s;
        onUI = s =>
        {
            if (s == UIManager.GameState.PAUSE) PrepareEnablePanel();
            else if (shown) PrepareDisablePanel();
        };
    }

    /// <summary>The fight's pause screen (the fight lessons hide its quit button).</summary>
    internal static PanelGamePause? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        ObjectiveManager.OnScoreUpdateEvent += onScore;
        UIManager.OnGameUITransitionEvent += onUI;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        ObjectiveManager.OnScoreUpdateEvent -= onScore;
        UIManager.OnGameUITransitionEvent -= onUI;
    }

    public bool TutorialActive
    {
        get => _tutorialActive;
        set => _tutorialActive = value;
    }

    public bool QuitShown => !_tutorialActive;

    static Rect Box => new(Screen.Width * 0.5f - 300 * FightHud.Scale, Screen.Height * 0.5f - 220 * FightHud.Scale, 600 * FightHud.Scale, 440 * FightHud.Scale);

    public static Rect ButtonRect(int i)
    {
        var b = Box;
        float u = FightHud.Scale;
        return new Rect(b.X + 40 * u, b.Y + 232 * u + i * 64 * u, b.Width - 80 * u, 52 * u);
    }

    public void PrepareEnablePanel()
    {
        shown = true;
        CameraManager.RaiseEffect(CombatManager.SpecialTimed ? Effect.SPECIAL_BLUR : Effect.BLUR, 0f);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Popup", false);
        _tutorialActive = !(GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.LOOT_1) ?? true);
        eventShown = GameManager.PersistentData.EventActive;
        labelHome = LocalizedText.Get(eventShown ? "k_BUTTON_QUIT" : "k_FIGHT_MENU");
        if (eventShown) LoadEventObjectives();
        else LoadScoreObjectives();
    }

    public void PrepareDisablePanel()
    {
        shown = false;
        CameraManager.RaiseEffect(PlayerUnitController.Instance?.GetSpecialCameraEffect() ?? Effect.NONE, 0f);
    }

    public void LoadScoreObjectives()
    {
        var o = ObjectiveManager.Instance;
        var info = ObjectManager.Instance?.ScenarioInfo;
        float expected = 0f;
        if (o is not null)
            o.GetObjectiveThresholds(GameManager.PersistentData.CurrentGameMode, info?.enemies ?? 0, info?.enemyHealth ?? 0,
                out _, out _, out _, out _, out expected, out _, out _, out _);
        labelTargetTime = KX_AsyncMultiplayer.FormattedTime((int)expected);
        var thresholds = o?.Objective?.Thresholds;
        labelTargetScore = thresholds is { Length: > 2 } ? thresholds[2].ToString() : "0";
        labelCurrentScore = score.ToString();
        float t = o?.Time ?? 0f;
        labelElapsed = ((int)(t / 60f)).ToString("00") + ":" + ((int)(t % 60f)).ToString("00");
    }

    /// <summary>The event's score against the next reward's limit ("{0:n0} / {0:n0}", a bounty counts wins) and the bar's fill.</summary>
    public void LoadEventObjectives()
    {
        var m = EventProgress?.Invoke();
        milestoneFill = Math.Clamp(m?.Fill ?? 0f, 0f, 1f);
        labelMilestone = m is { } e ? e.Score.ToString("n0", CultureInfo.InvariantCulture) + " / " + e.Limit.ToString("n0", CultureInfo.InvariantCulture) : "";
        labelMilestoneWins = m is { Bounty: true } ? LocalizedText.Get("k_Wins") : "";
        (milestoneChest, milestoneCharacter) = Fight.EventMilestone.Current() is { } standing ? Fight.EventMilestone.RewardLook(standing) : ("", null);
    }

    public void OnButton_Resume()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        UIManager.RaiseGameUITransition(UIManager.GameState.PLAYER);
        GameManager.AttemptChangeState(GameManager.GameState.GAME);
    }

    public void OnButton_Menu()
    {
        GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.MENU;
        GoToMenu(false);
    }

    public const string QuitTag = "OnQuitMission";

    /// <summary>Quit asks first: progress will be lost.</summary>
    public void OnButton_Quit()
    {
        if (!QuitShown) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupCustomYesNo>("PanelCustomYesNo", QuitTag, OnPopupButtonPressed);
        popup.ShowPopup(LocalizedText.Get("k_story_warning"), LocalizedText.Get("k_story_progresslost"), LocalizedText.Get("k_BUTTON_YES"), LocalizedText.Get("k_BUTTON_NO"), QuitTag, null);
        quitQuestion = popup;
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Quit_Mission);
    }

    /// <summary>
    /// The answer to "progress will be lost": yes abandons the story mission or fails the pit run; no only closes.
    /// It closes at once: a closing delay in game time would never end while the fight is paused.
    /// </summary>
    public void OnPopupButtonPressed(string tag, PopupButtonClick button, PopUpBase popup)
    {
        switch (button)
        {
            case PopupButtonClick.RightButtonClick when tag == QuitTag:
                QuitConfirmed();
                popup.ClosePopup(true);
                break;
            case PopupButtonClick.RightButtonClick or PopupButtonClick.LeftButtonClick or PopupButtonClick.CloseButtonClick:
                popup.ClosePopup(true);
                break;
        }
    }

    /// <summary>The quit confirmed: the story mission's progress abandoned, a pit run failed, then the menu.</summary>
    public void QuitConfirmed()
    {
        var p = GameManager.PersistentData;
        if (p.CurrentGameMode == eGameMode.STORY) GameManager.ProgressionData?.StoryModeData.QuitMissionProgress();
        if (p.PitrunActive) OnPitrunFailedEvent?.Invoke();
        GoToMenu(true);
    }

    public void GoToMenu(bool onQuit)
    {
        if (onQuit) GameManager.PersistentData.CurrentIngameSelection = eIngameButtonType.QUIT;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Toggle", false);
        PlayerUnitController.RaisePersistPlayerHealth();
        ForceStoryViewIfUncaptured();
        GameManager.AttemptQuitStoryScenario();
    }

    protected override void Update()
    {
        if (CombatManager.Instance is not { } director) return;
        var state = UIManager.StateGame;
        if (state != UIManager.GameState.PAUSE) return;
        // The quit question answers its own presses and the back key.
        if (confirmQuit) return;
        // The back key reaches the pause through the UI manager's table; the right button is the pause's own way back.
        if (Input.RightButtonDown)
        {
            OnButton_Resume();
            return;
        }
        if (Input.PointerDown) Click(Input.PointerPosition);
    }

    /// <summary>
    /// The back key in play, before the director's pause toggle: it backs out of a special being chosen. False when
    /// none is. (The quit question is a popup: the popup queue takes the back key first.)
    /// </summary>
    public static bool AnswerBack()
    {
        if (UIManager.StateGame == UIManager.GameState.PLAYER && PanelGameSpecial.Instance is { TakesBack: true } special)
        {
            special.OnButton_Back();
            return true;
        }
        return false;
    }

    public void Click(Vector2 p)
    {
        if (confirmQuit) return;
        if (ButtonRect(0).Contains(p)) OnButton_Resume();
        else if (ButtonRect(1).Contains(p)) OnButton_Menu();
        else if (QuitShown && ButtonRect(2).Contains(p)) OnButton_Quit();
    }

    protected override void OnGuiPass(DrawList draw)
    {
        // The quit question is drawn by the UI under this pass: the pause stands aside while it is up.
        if (UIManager.StateGame != UIManager.GameState.PAUSE || confirmQuit) return;
        float u = FightHud.Scale;
        draw.Quad(new Rect(0, 0, Screen.Width, Screen.Height), new Color(8, 10, 18, 120), "fight/pause/shade");
        var b = Box;
        draw.Quad(b, new Color(20, 22, 32, 235), "fight/pause");
        draw.Text(LocalizedText.Get("k_FIGHT_PAUSED"), new Vector2(b.X + 40 * u, b.Y + 28 * u), 40f * u, FightHud.Gold, "fight/pause/title");
        if (eventShown) DrawMilestone(draw, b, u);
        else
        {
            Row(draw, 0, "k_TIME_TARGET", labelTargetTime, "fight/pause/time", "fight/pause/time/title");
            Row(draw, 1, "k_SCORE_TARGET", labelTargetScore, "fight/pause/target", "fight/pause/target/title");
            Row(draw, 2, "k_SCORE_CURRENT", labelCurrentScore, "fight/pause/score", "fight/pause/score/title");
            Row(draw, 3, "k_TIME_ELAPSED", labelElapsed, "fight/pause/elapsed", "fight/pause/elapsed/title");
        }
        FightHud.Button(draw, ButtonRect(0), LocalizedText.Get("k_FIGHT_RESUME"), new Color(52, 130, 70), "fight/pause/resume", "fight/pause/resume/label");
        FightHud.Button(draw, ButtonRect(1), labelHome, new Color(60, 64, 80), "fight/pause/menu", "fight/pause/menu/label");
        if (QuitShown) FightHud.Button(draw, ButtonRect(2), LocalizedText.Get("k_FIGHT_QUIT"), new Color(130, 50, 50), "fight/pause/quit", "fight/pause/quit/label");
    }

    static readonly Color WinsColour = new(225, 204, 165);

    // The event's next reward: its title, a bar filled to the progress and the score against the limit.
    void DrawMilestone(DrawList draw, Rect b, float u)
    {
        float y = b.Y + 92 * u;
        draw.Text(LocalizedText.Get("k_EVENT_MILESTONE"), new Vector2(b.X + 40 * u, y), 22f * u, new Color(200, 200, 210), "fight/pause/milestone/title");
        var bar = new Rect(b.X + 40 * u, y + 40 * u, b.Width - 80 * u, 18 * u);
        draw.Quad(bar, new Color(0, 0, 0, 200), "fight/pause/milestone/bar");
        draw.Quad(new Rect(bar.X, bar.Y, bar.Width * milestoneFill, bar.Height), FightHud.Gold, "fight/pause/milestone/fill");
        var m = draw.MeasureText(labelMilestone, 24f * u);
        draw.Text(labelMilestone, new Vector2(b.X + 40 * u, y + 72 * u), 24f * u, Color.White, "fight/pause/milestone");
        // The milestone's reward at the bar's right end: its chest, or a bounty's last character on its rarity's colour.
        var at = new Rect(bar.XMax - 64 * u, y - 12 * u, 64 * u, 64 * u);
        if (milestoneCharacter is { } character)
        {
            draw.Quad(at, Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(character.Rarity, true), "fight/pause/milestone/char/back");
            DrawSprite(draw, Rewards.Screens.PanelMenuSquadObject.PortraitSprite(character), at, "fight/pause/milestone/char");
        }
        else if (milestoneChest.Length > 0) DrawSprite(draw, milestoneChest, at, "fight/pause/milestone/chest");
        if (labelMilestoneWins.Length > 0) draw.Text(labelMilestoneWins, new Vector2(b.X + 48 * u + m.X, y + 72 * u), 24f * u, WinsColour, "fight/pause/milestone/wins");
    }

    static void DrawSprite(DrawList draw, string sprite, Rect at, string path)
    {
        if (UIAtlas.Default.Get(sprite) is { } s && UIAtlas.Default.Texture is { } atlas) draw.Image(atlas, at, s.Source, Color.White, 0f, path);
    }

    static void Row(DrawList draw, int i, string key, string value, string path, string titlePath)
    {
        float u = FightHud.Scale;
        var b = Box;
        float y = b.Y + 92 * u + i * 32 * u;
        draw.Text(LocalizedText.Get(key), new Vector2(b.X + 40 * u, y), 22f * u, new Color(200, 200, 210), titlePath);
        var m = draw.MeasureText(value, 22f * u);
        draw.Text(value, new Vector2(b.X + b.Width - 40 * u - m.X, y), 22f * u, Color.White, path);
    }
}
