using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// One mission of an adventure page, kept over its node of the 3D map: number, stars, status (locked, open, in
/// progress, completed), how hard it is for the squad, the reward chest, the ruling faction's shield and flag, and
/// a path line tinted by difficulty. Status changes animate (unlock, takeover); taps and swipes go to the story screen.
/// </summary>
public sealed class PanelMenuStoryMissionObject : GameBehaviour
{
    public const float TIME_TRANSITION = 0.25f;
    public const string VfxFolder = "Prefabs/VFX/Territory/", VfxTakeover = "P_NodeTakeover", VfxAppear = "P_NodeAppear";
    public const string LockClosed = "LockClosed", LockOpen = "LockOpen", ShieldFormat = "Shield_{0}";
    public const float CompletedAlpha = 0.5f;
    public static Color colorLocked => StoryLooks.colorLocked;

    public UILabel? labelIndex, labelStars, labelDifficulty;
    public UISprite? spriteNode, spriteNodeBorder, spriteNodePulse, spriteMarker, spriteChest, spriteStatus, spriteStars, spriteLine,
        spriteFlag, spriteDifficulty, spriteNodeProgress, spriteNodeTick;
    public UIWidget? nodeBase;
    public GameObject? NodeCompleteState, NodeSelectState;
    public TweenScale? tweenScale;
    public GameObject? vfxNodeTakeover, vfxNodeAppear;

    public Camera? cameraMain;
    public Transform? worldPosition;

    int _index = -1;
    eDifficulty _difficulty = eDifficulty.EASY;
    eChestType _chest = eChestType.NONE;
    eStatus _status = eStatus.NONE;
    bool placing;

    public eStatus Status => _status;
    public int Index => _index;
    public eChestType Chest => _chest;
    public eDifficulty Difficulty => _difficulty;
    public bool Selected => NodeSelectState is { ActiveSelf: true };
    /// <summary>The status change animation is running.</summary>
    public bool Toggling { get; private set; }

    protected override void Awake()
    {
        vfxNodeTakeover ??= LoadEffect(VfxTakeover, Vector3.Zero, TakeoverScale);
        vfxNodeAppear ??= LoadEffect(VfxAppear, new Vector3(0f, -60f, 0f), AppearScale);
        vfxNodeTakeover?.SetActive(false);
        vfxNodeAppear?.SetActive(false);
    }

    // The effects found missing this frame: a story page makes its dozens of nodes in one frame, and each lookup of an
    // effect that is not shipped searches the resource folder again (most of the story screen's set-up).
    static readonly HashSet<string> missingEffects = [];
    static int missingEffectsFrame = -1;

    static bool EffectMissing(string effect)
    {
        if (missingEffectsFrame != Time.FrameCount)
        {
            missingEffectsFrame = Time.FrameCount;
            missingEffects.Clear();
        }
        return missingEffects.Contains(effect);
    }

    /// <summary>The effect template under the node; none when it is not shipped (the node then animates without it).</summary>
    GameObject? LoadEffect(string effect, Vector3 position, float scale)
    {
        if (EffectMissing(effect) || Resources.Load<GameObject>(VfxFolder + effect) is not { } template)
        {
            missingEffects.Add(effect);
            return null;
        }
        var fx = Instantiate(template, Transform);
        fx.Transform.LocalPosition = position;
        fx.Transform.LocalScale = new Vector3(scale);
        fx.Layer = GameObject.Layer;
        return fx;
    }

    /// <summary>The path line moves under the page's node parent so it draws beneath every node.</summary>
    public void InitMission(Transform parent)
    {
        spriteLine?.Transform.SetParent(parent, true);
        // Moved out of the node, the line would stay on the page while the node is hidden.
        if (spriteLine is not null) spriteLine.Enabled = false;
    }

    public void EnableMission(CameraCinematicMenu? camera, int j, int i, Transform? pos, Vector2 posPrev, eChestType chest, eFactionNames leader)
    {
        cameraMain = camera?.GetComponent<Camera>() ?? Camera.Main;
        worldPosition = pos;
        if (spriteFlag is not null) spriteFlag.SpriteName = leader.ToString();
        Transform.LocalScale = Vector3.Zero;
        _index = i;
        if (labelIndex is not null) labelIndex.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
        if (spriteLine is not null) spriteLine.Enabled = false;
        if (spriteMarker is not null) spriteMarker.Alpha = 0f;
        if (spriteNodePulse is not null) spriteNodePulse.Enabled = false;
        _chest = chest;
        StoryLooks.ShowChest(spriteChest, chest);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        CancelCall(nameof(Init));
        CallLater(nameof(Init), 0.3f);
    }

    public void Init()
    {
        if (!GameObject.ActiveInHierarchy) return;
        StopRoutine(nameof(DelayedUpdate));
        StartRoutine(nameof(DelayedUpdate));
        StopRoutine(nameof(StartAnimating));
        StartRoutine(nameof(StartAnimating));
    }

    IEnumerator DelayedUpdate()
    {
        placing = true;
        while (true)
        {
            Place();
            yield return null;
        }
    }

    /// <summary>Covers the screen point of the map node: world → the map camera's screen → UI units → the parent's space.</summary>
    public void Place()
    {
        if (worldPosition is null || (cameraMain ?? Camera.Main) is not { } cam || Transform.Parent is not { } parent) return;
        var screen = cam.WorldToScreenPoint(worldPosition.Position);
        var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        Transform.LocalPosition = parent.InverseTransformPoint(new Vector3(ui, 0f)) with { Z = 0f };
    }

    IEnumerator StartAnimating()
    {
        yield return WaitSeconds.For(0.25f);
        var grow = TweenScale.Begin(GameObject, 0.2f, Vector3.One);
        grow.Ease = Ease.EaseInOut;
        grow.Delay = (_index + 4) * 0.2f;
    }

    protected override void OnDisable()
    {
        placing = false;
        Toggling = false;
    }

    /// <summary>The node follows its map point every frame while shown.</summary>
    public bool IsPlacing => placing;

    public void DisableMission()
    {
        if (spriteLine is not null) spriteLine.Enabled = false;
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void UpdateMission(int missionIndex, eDifficulty difficulty, eStatus status, int stars, int starsMax, int difficult)
    {
        _index = missionIndex;
        UpdateStatus(status);
        UpdateDifficulty(difficulty);
        if (labelStars is not null) labelStars.Text = stars.ToString(CultureInfo.InvariantCulture) + " / " + starsMax.ToString(CultureInfo.InvariantCulture);
        if (GameManager.bStoryUnlockCheat) spriteStatus?.GameObject.SetActive(false);
        var (badge, key) = difficult switch
        {
            2 => ("Node_Difficulty_Red", "k_DIFF_HARD"),
            1 => ("Node_Difficulty_Yellow", "k_DIFF_MEDIUM"),
            _ => ("Node_Difficulty_Green", "k_DIFF_EASY"),
        };
        if (labelDifficulty is not null) labelDifficulty.Text = LocalizedText.Get(key);
        if (spriteDifficulty is not null)
        {
            spriteDifficulty.SpriteName = badge;
            spriteDifficulty.Color = StoryLooks.BadgeColor(badge);
        }
    }

    /// <summary>The mission of this node is the one in progress in the territory picked on the map.</summary>
    bool InProgress =>
        GameManager.ProgressionData?.StoryModeData.ActiveStoryProgress is { InProgress: true } a
        && a.MissionIndex == _index && a.AdventureIndex == (int)PanelMenuNavigation.m_SelectedTerritory;

    public void UpdateStatus(eStatus newStatus)
    {
        spriteDifficulty?.GameObject.SetActive(newStatus is eStatus.UNLOCKED or eStatus.ACTIVE);
        float starsAlpha = 1f;
        switch (newStatus)
        {
            case eStatus.LOCKED:
                if (spriteStatus is not null)
                {
                    spriteStatus.Enabled = true;
                    spriteStatus.Alpha = 1f;
                    spriteStatus.SpriteName = LockClosed;
                    spriteStatus.MakePixelPerfect();
                    spriteStatus.Transform.LocalScale = Vector3.One;
                }
                if (spriteChest is not null) spriteChest.Enabled = true;
                starsAlpha = 0f;
                break;
            case eStatus.UNLOCKED or eStatus.ACTIVE:
                bool progress = InProgress;
                if (nodeBase is not null) nodeBase.Alpha = 1f;
                NodeCompleteState?.SetActive(progress);
                if (spriteNodeProgress is not null) spriteNodeProgress.Enabled = progress;
                if (spriteNodeTick is not null) spriteNodeTick.Enabled = false;
                if (spriteStatus is not null) spriteStatus.Enabled = false;
                if (spriteChest is not null && _chest != eChestType.NONE) spriteChest.Enabled = true;
                break;
            case eStatus.COMPLETED or eStatus.NONE:
                if (nodeBase is not null) nodeBase.Alpha = CompletedAlpha;
                NodeCompleteState?.SetActive(true);
                if (spriteNodeProgress is not null) spriteNodeProgress.Enabled = false;
                if (spriteNodeTick is not null) spriteNodeTick.Enabled = true;
                if (spriteStatus is not null) spriteStatus.Enabled = false;
                if (spriteChest is not null) spriteChest.Enabled = false;
                break;
        }
        if (spriteStars is not null) spriteStars.Alpha = starsAlpha;
        if (labelStars is not null) labelStars.Alpha = starsAlpha;
        if (labelIndex is not null) labelIndex.Alpha = starsAlpha;
        _status = newStatus;
    }

    public void UnlockNodeStatus() => UpdateStatus(eStatus.UNLOCKED);

    public void UpdateDifficulty(eDifficulty difficulty)
    {
        _difficulty = difficulty;
        if (spriteLine is null) return;
        var to = _status != eStatus.LOCKED ? PanelMenuStory.GetDifficultyColor(difficulty, true) : colorLocked;
        TweenColor.Begin(spriteLine.GameObject, TIME_TRANSITION, to);
    }

    /// <summary>The leader's shield; the colour argument does not change the node (the shield's glyph takes the leader's colour).</summary>
    public void UpdateNodeColor(Color color, eFactionNames leader)
    {
        if (spriteNodeBorder is null) return;
        spriteNodeBorder.SpriteName = string.Format(CultureInfo.InvariantCulture, ShieldFormat, leader);
        spriteNodeBorder.Color = StoryLooks.FactionColor(leader);
    }

    public void EnableMarker()
    {
        if (spriteMarker is not null) spriteMarker.Alpha = 0f;
        if (spriteNodePulse is not null) spriteNodePulse.Enabled = false;
    }

    public void Select()
    {
        NodeSelectState?.SetActive(true);
        if (tweenScale is not null) tweenScale.Enabled = true;
    }

    public void Deselect()
    {
        NodeSelectState?.SetActive(false);
        if (tweenScale is null) return;
        tweenScale.Enabled = false;
        tweenScale.Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The status change with its animation; a hidden node takes it at once. A newer call stops the running one, so
    /// the last status asked for is the one the node ends on.
    /// </summary>
    public void ToggleStatus(eStatus newStatus)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            UpdateStatus(newStatus);
            return;
        }
        if (Toggling)
        {
            StopRoutine(nameof(DelayedToggleStatus));
            if (spriteChest is not null)
            {
                spriteChest.GetComponent<TweenScale>()?.Stop();
                spriteChest.Transform.LocalScale = Vector3.One;
            }
        }
        StartRoutine(nameof(DelayedToggleStatus), newStatus);
    }

    IEnumerator DelayedToggleStatus(eStatus newStatus)
    {
        Toggling = true;
        if (_status == eStatus.LOCKED)
        {
            if (spriteStatus is not null)
            {
                spriteStatus.SpriteName = LockOpen;
                spriteStatus.MakePixelPerfect();
                TweenScale.Begin(spriteStatus.GameObject, 0.5f, new Vector3(2f));
                TweenAlpha.Begin(spriteStatus.GameObject, 0.5f, 0f);
            }
            if (labelIndex is not null) TweenAlpha.Begin(labelIndex.GameObject, 1f, 1f);
            Sound(eAudioSource.UI_STATE, "Unlock");
            yield return WaitSeconds.For(0.75f);
            if (labelStars is not null) TweenAlpha.Begin(labelStars.GameObject, 0.5f, 1f);
            if (spriteStars is not null) TweenAlpha.Begin(spriteStars.GameObject, 0.5f, 1f);
            yield return WaitSeconds.For(0.75f);
        }
        if (newStatus != eStatus.COMPLETED)
        {
            UpdateStatus(newStatus);
            UpdateDifficulty(_difficulty);
            Toggling = false;
            yield break;
        }
        if (spriteChest is not null) TweenScale.Begin(spriteChest.GameObject, 0.25f, new Vector3(1.5f));
        Play(vfxNodeTakeover, TakeoverScale);
        Sound(eAudioSource.UI, "Pulse");
        yield return WaitSeconds.For(0.25f);
        if (spriteChest is not null) TweenScale.Begin(spriteChest.GameObject, 0.25f, Vector3.One);
        yield return WaitSeconds.For(0.25f);
        Play(vfxNodeAppear, AppearScale);
        Sound(eAudioSource.UI, "Woosh");
        UpdateStatus(eStatus.COMPLETED);
        UpdateDifficulty(_difficulty);
        Toggling = false;
    }

    public const float TakeoverScale = 150f, AppearScale = 100f, EffectTime = 0.5f;

    /// <summary>
    /// Plays an effect from its start: a particle effect plays as it is shown; a picture effect swells from half its
    /// node scale and fades out over half a second, then hides.
    /// </summary>
    static void Play(GameObject? fx, float scale)
    {
        if (fx is null) return;
        fx.SetActive(false);
        fx.SetActive(true);
        if (fx.GetComponent<UIWidget>() is not { } picture) return;
        picture.Alpha = 1f;
        fx.Transform.LocalScale = new Vector3(scale * 0.5f);
        TweenScale.Begin(fx, EffectTime, new Vector3(scale * 1.6f)).Ease = Ease.EaseOut;
        TweenAlpha.Begin(fx, EffectTime, 0f).OnFinished = _ => fx.SetActive(false);
    }

    static void Sound(eAudioSource source, string key) => AudioManager.Instance?.PlayAudio(source, key, false);

    public void OnButton_Select()
    {
        Sound(eAudioSource.UI, "Button");
        PanelMenuStory.RaiseSelectMission(_index);
    }

    public void OnButton_Swipe(int dir) => PanelMenuStory.RaiseSelectAdventure(-dir, true);
}
