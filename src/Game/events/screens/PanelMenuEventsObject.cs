/*
 * Shows one running event as a tile and keeps it live through two routines. EnableEvent stores the
 * event, paints the fixed parts, then starts DelayedTimer, which checks the countdown every second
 * and asks for a refresh once time is up, and DelayedFaces, which swaps the general and reward
 * faces. Both read the stored event, so it must be set before they start; DisableEvent clears it
 * and stops them. OnEnable starts them again for a tile that was hidden with its event still set.
 * A click passes the event on unless the tile is locked.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// A running event's tile: its mode's icon and type line in the mode's colour, a countdown to its end, the
/// progress bar, and the reward face showing the first fixed reward of the entry reward, crossing over with the
/// general face every 3 s.
/// </summary>
public sealed class PanelMenuEventsObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuEventsObject";
    public const string SquadTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    public UITexture? textureBkg;
    public UISprite? textureBack;
    public UILabel? labelTimer, labelProgress, labelName;
    public GameObject? widgetProgress;
    public UIProgressBar? barProgress;
    public UISprite? spriteProgress;
    public UIWidget? WidgetGeneric, widgetReward;
    public UISprite? eventicon;
    public UILabel? eventtype;
    public PanelMenuEventNodeRewardObject? EventNodeRewardObject;
    public GameObject? FactionReward, ObjVfx;

    EventData? _data;
    bool _locked;
    /// <summary>
    /// The character card is made once by InitCharReward and reused for later events; it stays null
    /// if its template can't be loaded.
    /// </summary>
    PanelMenuSquadObject? def;
    /// <summary>
    /// Which face is up. A restart of the routines doesn't reset it, so the crossover resumes from
    /// the face last held.
    /// </summary>
    bool isReward;
    readonly List<RewardData> forced = [];
    // The countdown writes its text only when the text changes (once an hour while it shows days).
    long shownTime = long.MinValue;

    public EventData? Data => _data;
    public bool Locked { get => _locked; set => _locked = value; }
    public bool IsRewardFace => isReward;

    /// <summary>The mode's icon and its type text.</summary>
    public static (string Icon, string TypeKey) ModeLook(eGameMode mode) => mode switch
    {
        eGameMode.ALLIANCE_EVENT => ("event_normal_icon", "k_NAV_ALLIANCE"),
        eGameMode.PITRUN => ("event_pitrun_icon", "k_EV_PR_TITLE"),
        eGameMode.BOUNTY => ("event_bounty_icon", "k_BOUNTY"),
        eGameMode.ALLEGIANCE_EVENT => ("event_faction_icon", "k_FACTION_WAR"),
        _ => ("event_normal_icon", "k_EV_TIMED"),
    };

    /// <summary>The mode's colour: the node colour of its entry in the event colours of the map.</summary>
    public static Color ModeColor(eGameMode mode)
    {
        // White stands in when the colour config or the mode's entry in it is missing.
        var c = GameManager.PersistentData.EventTerritoryConfig?.GetConfig(mode)?.NodeColor ?? ColorData.White;
        return Color.FromFloats(c.r, c.g, c.b, c.a);
    }

    /// <summary>An event's progress as the tile writes it: 0.455 reads "45.50%".</summary>
    public static string PercentText(float progress) => (progress * 100f).ToString("0.00", CultureInfo.InvariantCulture) + "%";

    static double Remaining(EventData? e) => e?.league?.timeRemaining ?? 0;

    public void EnableEvent(EventData? data)
    {
        if (data is null)
        {
            DisableEvent();
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        _data = data;
        // Forces the next ShowTimer to write, since the label may still hold the previous event's
        // text.
        shownTime = long.MinValue;
        var (icon, key) = ModeLook(data.Mode);
        var color = ModeColor(data.Mode);
        if (eventicon is not null)
        {
            eventicon.SpriteName = icon;
            eventicon.Color = color;
            eventicon.MakePixelPerfect();
            eventicon.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        }
        if (eventtype is not null)
        {
            eventtype.Text = LocalizedText.Get(key);
            eventtype.Color = color;
        }
        if (labelName is not null) labelName.Text = EventsScreenText.Plain(data.league?.name ?? "");
        if (textureBack is not null) textureBack.Color = color;
        if (spriteProgress is not null) spriteProgress.Color = color;
        if (data.Mode == eGameMode.PITRUN)
        {
            Alpha(widgetProgress, 1f);
            // A pit run is measured by its own progression, and a missing one counts as 0; other
            // modes use the event's Progress.
            float run = data.pitRunProgression?.Progress ?? 0f;
            if (spriteProgress is not null) spriteProgress.FillAmount = run;
            if (barProgress is not null) barProgress.Value = run;
            if (labelProgress is not null) labelProgress.Text = PercentText(run);
        }
        else
        {
            if (labelProgress is not null) labelProgress.Text = PercentText(data.Progress);
            if (barProgress is not null) barProgress.Value = data.Progress;
            if (spriteProgress is not null) spriteProgress.FillAmount = data.Progress;
            Alpha(widgetProgress, 1f);
        }
        RestartRoutines();
        EnableReward();
    }

    static void Alpha(GameObject? go, float a)
    {
        if (go?.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    /// <summary>
    /// Stopping both first keeps a repeated call from leaving two timers or two crossovers on one
    /// tile. While the tile is inactive in the hierarchy nothing starts, and OnEnable makes up for
    /// it later.
    /// </summary>
    void RestartRoutines()
    {
        StopRoutine(nameof(DelayedTimer));
        StopRoutine(nameof(DelayedFaces));
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(nameof(DelayedTimer));
        StartRoutine(nameof(DelayedFaces));
    }

    protected override void OnEnable()
    {
        // A tile switched on before it has an event has nothing to run; EnableEvent starts the
        // routines itself.
        if (_data is not null) RestartRoutines();
    }

    bool HasEntryReward => _data?.modeData?.reward is { rewards.Count: > 0 };

    public void EnableReward()
    {
        InitCharReward();
        FactionReward?.SetActive(false);
        var node = EventNodeRewardObject;
        if (node is null) return;
        node.GameObject.SetActive(true);
        if (_data?.modeData?.reward is not { rewards.Count: > 0 } entry)
        {
            // Without an entry reward the general face is fixed at full alpha. DelayedFaces ends
            // at once in the same case, so it doesn't fade that face out again.
            node.DisableReward(true);
            if (widgetReward is not null) widgetReward.Alpha = 0f;
            if (WidgetGeneric is not null) WidgetGeneric.Alpha = 1f;
            return;
        }
        forced.Clear();
        // Without player data the rewards are looked up for level 1 and 0 trophies.
        entry.GetForcedRewards(GameManager.PlayerData?.Level ?? 1, GameManager.PlayerData?.Trophies ?? 0, forced);
        node.InitReward(def);
        // With no forced reward the face falls back to the entry's first chest, shown by its type
        // with a count of 0.
        var first = forced.Count > 0 ? forced[0] : new RewardData(eRewardType.CHEST, (int)entry.rewards[0].chest.ChestType, 0);
        node.EnableReward(first, true);
    }

    void InitCharReward()
    {
        if (def is not null || EventNodeRewardObject is null) return;
        var template = Resources.Load<GameObject>(SquadTemplate);
        if (template is null)
        {
            EngineLog.Error("No PanelMenuSquadObject");
            return;
        }
        var parent = EventNodeRewardObject.squadBase?.Transform ?? EventNodeRewardObject.Transform;
        var go = Instantiate(template, parent);
        go.Transform.LocalScale = Vector3.One;
        def = go.GetComponent<PanelMenuSquadObject>();
        def?.InitSquad(0, true, false);
    }

    public void DisableEvent()
    {
        _data = null;
        StopRoutine(nameof(DelayedTimer));
        StopRoutine(nameof(DelayedFaces));
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    public void UpdateNode(float x, float y, float z) => Transform.Position = new Vector3(x, y, z);

    /// <summary>Costs are not shown on the tile; the screen calls this when they change.</summary>
    public void RefreshCost() { }

    public void OnButton_Select()
    {
        // A locked tile answers with the failure sound and raises no selection.
        if (_locked)
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Failed", false);
            return;
        }
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuEvents.RaiseEventsSelect(_data);
    }

    /// <summary>The countdown, written only when its text changes, into the label's own string.</summary>
    void ShowTimer(double left)
    {
        // The time is cut to whole seconds, but the test for the end uses the uncut value: 0.4 s
        // left is still written as a time of 0, while 0 or less gives the ended text, keyed as
        // long.MaxValue.
        long whole = left > 0 ? (long)left : 0;
        long shown = left > 0 ? KX_AsyncMultiplayer.TimeTextKey(whole) : long.MaxValue;
        if (shown == shownTime) return;
        shownTime = shown;
        if (left > 0) KX_AsyncMultiplayer.ShowTime(labelTimer, whole);
        else if (labelTimer is not null) labelTimer.Text = LocalizedText.Get("k_EV_ENDED");
    }

    IEnumerator DelayedTimer()
    {
        if (_data is null) yield break;
        while (true)
        {
            double left = Remaining(_data);
            ShowTimer(left);
            yield return WaitSeconds.For(1f);
            // The value tested was read before the wait, so the ended text stands for a second
            // before the loop is left. The negated test also ends the loop on NaN.
            if (!(left > 0)) break;
        }
        // Enum.TryParse also accepts numbers written as text, so a Location such as "3" would pass
        // as a territory; the int check turns those away.
        if (_data?.Mode == eGameMode.ALLEGIANCE_EVENT && Enum.TryParse<eTerritories>(_data.Location, true, out var t) && !int.TryParse(_data.Location, out _))
            MenuManager.Instance?.FactionWarEffectController?.DisableEffect(t);
        PanelMenuEvents.RaiseEventsRefresh();
    }

    IEnumerator DelayedFaces()
    {
        if (!HasEntryReward) yield break;
        while (true)
        {
            // A pass lasts 3 s: the current face holds for 1 s, fades into the other during the
            // next, and the new face stands for one more. The flag flips last, so the next pass
            // begins by setting the alphas the fade ended on.
            if (WidgetGeneric is not null) WidgetGeneric.Alpha = isReward ? 0f : 1f;
            if (widgetReward is not null) widgetReward.Alpha = isReward ? 1f : 0f;
            yield return WaitSeconds.For(1f);
            // The targets are the reverse of the alphas set above: with isReward false the general
            // face goes from 1 to 0 and the reward face from 0 to 1.
            if (WidgetGeneric is not null) TweenAlpha.Begin(WidgetGeneric.GameObject, 1f, isReward ? 1f : 0f);
            if (widgetReward is not null) TweenAlpha.Begin(widgetReward.GameObject, 1f, isReward ? 0f : 1f);
            yield return WaitSeconds.For(1f);
            yield return WaitSeconds.For(1f);
            isReward = !isReward;
        }
    }
}
