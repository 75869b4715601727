/*
 * Drives a sliding details panel for the selected event. Intialize measures the raised and lowered
 * positions and hides the panel. EnableEvent then either lowers it, when the same event is already
 * shown, or starts the DelayedEventDetails routine, which lowers a raised panel, rewrites its
 * contents and slides it up. The routine takes its input from _data and pendingId, while _EvenId
 * records which event is up and is empty when none is. PanelMenuEvents is told of each change so
 * that its listeners can refresh their pulse effect.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// The details panel that slides up from the bottom of the events list: the event's name, its mode line, the
/// entry cost, the requirements (or a line saying there are none), the two sides of a faction war, and Enter or
/// Continue. The same tile again takes it down; another tile takes it down and up with the new event.
/// </summary>
public sealed class PanelMenuEventInfo : GameBehaviour
{
    public const float TIME_TRANSITION = 0.3f;
    public const float SlotX = 231f, SlotStep = 110f, SlotY = 83f;

    public GameObject? WidgetBottom;
    public UILabel? labelName, labelInfo, labelCost, labelNoRequirement, labelChar_1, labelChar_2, labelEnter;
    public GameObject? widgetInfo, widgetCost, widgetRequirement, widgetFactionWar;
    public UISprite? spriteCost, spriteBorder;
    public GameObject? widgetReqChar, widgetReqRarity, widgetReqWeapon, widgetReqRating;
    public PanelMenuEventRequirementContainer? CharRequirementContainer, RarityRequirementContainer, WeaponRequirementContainer, RatingRequirementContainer;

    EventData? _data;
    string _EvenId = "";
    Vector3 posBottomOn, posBottomOff;
    public float HeightSides = 280f;
    /// <summary>
    /// Carries the id into the routine, which is started by name and takes no argument. It becomes
    /// _EvenId only once the old contents are out of the way.
    /// </summary>
    string pendingId = "";

    public EventData? Data => _data;
    public string ShownId => _EvenId;
    public bool IsUp => _EvenId.Length > 0;
    public Vector3 PosOn => posBottomOn;
    public Vector3 PosOff => posBottomOff;

    /// <summary>
    /// Call once, before the first EnableEvent. A second call would take the lowered position for
    /// the raised one and add the notch offset again.
    /// </summary>
    public void Intialize()
    {
        if (WidgetBottom is not null)
        {
            float h = WidgetBottom.GetComponent<UIWidget>()?.Height ?? 210f;
            // The travel is the widget's height plus 70: a height of 210 gives 280, so a panel
            // resting at Y 100 is lowered to -180.
            HeightSides = h + 70f;
            posBottomOn = new Vector3(0f, WidgetBottom.Transform.LocalPosition.Y, 0f);
            posBottomOff = posBottomOn - new Vector3(0f, HeightSides, 0f);
        }
        // Must follow the measuring above, because it snaps the panel to posBottomOff.
        DisableEvent();
        if (UIManager.HasNotch)
        {
            foreach (var go in new[] { labelName?.GameObject, widgetRequirement, widgetInfo, labelNoRequirement?.GameObject })
                if (go is not null) go.Transform.LocalPosition += new Vector3(UIManager.NotchOffsetX, 0f, 0f);
            // The border loses the width its neighbours were shifted by, cut to whole units.
            if (spriteBorder is not null) spriteBorder.Width -= (int)UIManager.NotchOffsetX;
        }
        foreach (var c in new[] { CharRequirementContainer, RarityRequirementContainer, WeaponRequirementContainer, RatingRequirementContainer }) c?.Init();
    }

    public void EnableEvent(EventData? data)
    {
        if (data is null)
        {
            DisableEvent();
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        string id = data.LeagueId ?? "";
        // The length test keeps an event without a league id from matching the empty id that means
        // "nothing shown".
        if (id == _EvenId && id.Length > 0)
        {
            ExitBottom(TIME_TRANSITION);
            return;
        }
        // _data and pendingId are both set before the routine starts, since it reads them.
        // Stopping the earlier run first means that, of several quick taps on different tiles,
        // only the last one fills the panel.
        _data = data;
        PanelMenuEvents.RaiseRefreshPulseEffect(id);
        pendingId = id;
        StopRoutine(nameof(DelayedEventDetails));
        StartRoutine(nameof(DelayedEventDetails));
    }

    public void ExitBottom(float time)
    {
        // Clearing the id is what lets the next tap on the same tile bring the panel up again
        // instead of lowering it.
        _EvenId = "";
        if (WidgetBottom is not null)
        {
            // A time of zero or less places the panel at once; DisableEvent relies on this because
            // it deactivates the object straight afterwards.
            if (time <= 0f) WidgetBottom.Transform.LocalPosition = posBottomOff;
            else TweenPosition.Begin(WidgetBottom, time, posBottomOff).Ease = Ease.EaseInOut;
        }
        PanelMenuEvents.RaiseRefreshPulseEffect("");
    }

    public void DisableEvent()
    {
        // Stopped first, so a routine still waiting cannot set _EvenId and raise the panel after
        // it was disabled.
        StopRoutine(nameof(DelayedEventDetails));
        ExitBottom(0f);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>
    /// Repeats the current id to the listeners whenever the panel is enabled; an empty id tells
    /// them no event is shown.
    /// </summary>
    protected override void OnEnable() => PanelMenuEvents.RaiseRefreshPulseEffect(_EvenId);

    public void OnButton_InfoEnter()
    {
        UIManager.Instance?.ShowBlocker();
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuEvents.RaiseEventEnter(_data);
    }

    public static string GetInfo(EventData? e) => e?.Mode switch
    {
        eGameMode.EVENT => LocalizedText.Get("k_NORMALINFO"),
        eGameMode.PITRUN => LocalizedText.Get("k_PITRUNINFO"),
        eGameMode.BOUNTY => LocalizedText.Get("k_BOUNTYINFO"),
        eGameMode.ALLEGIANCE_EVENT => LocalizedText.Get("k_FACTIONINFO"),
        _ => "",
    };

    /// <summary>The two sides' characters of a faction war, from its groups "Name,level;Name,level".</summary>
    public static (string First, string Second) FactionWarCharacters(EventData? e)
    {
        string first = "", second = "";
        if (string.IsNullOrEmpty(e?.missionGroups)) return (first, second);
        int n = 0;
        foreach (var group in e.missionGroups.Split(';'))
        {
            var parts = group.Split(',');
            // A group without a comma is skipped and takes no side, so "X;A,1;B,2" still gives A
            // and B their places.
            if (parts.Length < 2) continue;
            // Enum.TryParse also accepts digits, so a purely numeric name is turned down
            // separately. An unknown name gives an empty text but still uses up its side, which
            // keeps the other character in the right place.
            string name = Enum.TryParse<ePlayerCharacter>(parts[0].Trim(), true, out var id) && id != ePlayerCharacter.None && !int.TryParse(parts[0], out _)
                ? LocalizedText.Get(BalanceData.PlayerStats?.GetCharacterData(id)?.Name ?? "").ToUpperInvariant() : "";
            if (n == 0) first = name; else second = name;
            if (++n == 2) break;
        }
        return (first, second);
    }

    public void FactionWarCharacter()
    {
        var (a, b) = FactionWarCharacters(_data);
        if (labelChar_1 is not null) labelChar_1.Text = a;
        if (labelChar_2 is not null) labelChar_2.Text = b;
    }

    /// <summary>
    /// Hides by transparency only: the object stays active, and one without a UIWidget is left as
    /// it is.
    /// </summary>
    static void Alpha(GameObject? go, float a)
    {
        if (go?.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    /// <summary>A pit run that has its character or its fee paid continues rather than enters.</summary>
    public static bool Continues(EventData e) => e.Mode == eGameMode.PITRUN && e.pitRunProgression is { } run && (run.IsCharacterValid || run.IsPaid);

    IEnumerator DelayedEventDetails()
    {
        string id = pendingId;
        var bottom = WidgetBottom;
        // A panel already up slides down completely before anything is rewritten, so the old
        // event's texts do not change in view. When nothing is shown the wait is skipped.
        if (_EvenId.Length > 0 && bottom is not null)
        {
            TweenPosition.Begin(bottom, TIME_TRANSITION, posBottomOff).Ease = Ease.EaseInOut;
            yield return WaitSeconds.For(TIME_TRANSITION);
        }
        _EvenId = id;
        var e = _data!;
        if (labelName is not null)
        {
            labelName.Text = EventsScreenText.Plain(e.league?.name);
            labelName.GetComponent<LabelMaxWidth>()?.RefreshLabelWidth();
        }
        if (e.Mode == eGameMode.ALLEGIANCE_EVENT)
        {
            Alpha(widgetFactionWar, 1f);
            FactionWarCharacter();
        }
        else Alpha(widgetFactionWar, 0f);
        if (labelInfo is not null) labelInfo.Text = GetInfo(e);
        // A free event shows no cost, and a bounty shows none even when its settings carry one.
        if (e.modeData is { Cost: > 0 } md && e.Mode != eGameMode.BOUNTY)
        {
            if (labelCost is not null) labelCost.Text = md.Cost.ToString(CultureInfo.InvariantCulture);
            if (spriteCost is not null)
            {
                spriteCost.SpriteName = md.costType == Qorvanguard.Game.Rules.eCurrency.Gems ? "Gem" : "Gold";
                spriteCost.MakePixelPerfect();
            }
            Alpha(widgetCost, 1f);
        }
        else Alpha(widgetCost, 0f);
        var rules = e.eligibilityData;
        if (rules is null || rules.IsEmpty)
        {
            Alpha(widgetRequirement, 0f);
            if (labelNoRequirement is not null) labelNoRequirement.Text = LocalizedText.Get("k_NO_REQ");
            // Runs after the cost block on purpose: a run that continues hides the cost that block
            // may just have shown.
            bool goOn = Continues(e);
            if (goOn) Alpha(widgetCost, 0f);
            if (labelEnter is not null) labelEnter.Text = LocalizedText.Get(goOn ? "k_BUTTON_CONTINUE" : "k_BUTTON_ENTER");
        }
        else
        {
            if (labelNoRequirement is not null) labelNoRequirement.Text = "";
            Alpha(widgetRequirement, 1f);
            int n = 0;
            // n counts the slots filled so far, in the fixed order character, rarity, weapon,
            // rating. With only characters and weapons asked for it goes 0, 1, 1, 2, so characters
            // sit at X 231 and weapons at 341 with no gap between them.
            n = Slot(widgetReqChar, CharRequirementContainer, eRequirementType.Character, rules.Characters?.Select(EnumNames<ePlayerCharacter>.Name).ToList(), n);
            n = Slot(widgetReqRarity, RarityRequirementContainer, eRequirementType.Rarity, rules.Rarities?.Select(EnumNames<CharacterStatData.RarityType>.Name).ToList(), n);
            n = Slot(widgetReqWeapon, WeaponRequirementContainer, eRequirementType.Weapon, rules.Weapons?.Select(EnumNames<CharacterStatData.WeaponType>.Name).ToList(), n);
            // The rating passes both bounds as a single text, such as "100 - 200", so it fills one
            // entry; null leaves the slot transparent.
            _ = Slot(widgetReqRating, RatingRequirementContainer, eRequirementType.Rating,
                rules.IsCombatRatingBased ? [rules.CombatRatingMin.ToString(CultureInfo.InvariantCulture) + " - " + rules.CombatRatingMax.ToString(CultureInfo.InvariantCulture)] : null, n);
        }
        // Started last, so the panel rises with its contents already filled.
        if (bottom is not null) TweenPosition.Begin(bottom, TIME_TRANSITION, posBottomOn).Ease = Ease.EaseInOut;
    }

    /// <summary>Shows one requirement kind in the next free slot (231 + 110 n across); a kind not asked for stays transparent.</summary>
    static int Slot(GameObject? slot, PanelMenuEventRequirementContainer? strip, eRequirementType kind, List<string>? values, int n)
    {
        // A null list and an empty one both count as not asked for; n goes back unchanged, so the
        // next kind takes this place.
        if (values is not { Count: > 0 })
        {
            Alpha(slot, 0f);
            return n;
        }
        strip?.LoadContents(kind, values);
        if (slot is not null)
        {
            slot.Transform.LocalPosition = new Vector3(SlotX + SlotStep * n, SlotY, 0f);
            Alpha(slot, 1f);
        }
        return n + 1;
    }
}
