using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>
/// The events screen's one-of-a-few choice: the pit run's drawn characters, the faction war's sides or the
/// bounty's variants, as cards that land one after another. The player highlights a card and confirms it; the
/// chosen index goes to the callback given when the picker opened, once.
/// </summary>
public sealed class PanelMenuEventsCharacterSelect : GameBehaviour
{
    public delegate void OnCharacterCallback(int index);

    public const int INIT_CHARS = 3;
    public const float HeaderWidth = 948f;
    public const string Template = "Prefabs/UI/Menu/PanelMenuEventsCharacterObject";
    public const string HeaderKey = "k_EV_SEL_CHAR_HEADER", BountyHeaderKey = "k_EV_SEL_BOUNTY_HEADER", AllCompletedKey = "k_POP_BOUNTY_SEL";

    public static event Action<int>? OnCharacterHighlightEvent;
    public static event Action<int>? OnCharacterSelectEvent;
    public static void RaiseCharacterHighlight(int index) => OnCharacterHighlightEvent?.Invoke(index);
    public static void RaiseCharacterSelect(int index) => OnCharacterSelectEvent?.Invoke(index);

    internal static void ResetForTests()
    {
        OnCharacterHighlightEvent = null;
        OnCharacterSelectEvent = null;
    }

    public PanelMenuHeaderObject? header;
    public UIGrid? gridCharacters;
    public GameObject? closeWidget;
    public UILabel? labelCompleted;
    OnCharacterCallback? _callback;
    int charIndex = -1;
    readonly List<PanelMenuEventsCharacterObject> charObjects = [];
    bool subscribed;
    public float waitTime = 0.25f;

    public EventData? EventData { get; set; }
    public int CharIndex => charIndex;
    public IReadOnlyList<PanelMenuEventsCharacterObject> Cards => charObjects;
    public bool IsOpen => GameObject.ActiveSelf;
    /// <summary>The number of cards the last layout showed.</summary>
    public int Shown { get; private set; }

    static string Loc(string k) => LocalizedText.Get(k);

    /// <summary>Set up when the events screen initialises.</summary>
    public void InitSelect()
    {
        header?.SetHeader(Loc(HeaderKey), HeaderWidth, 0f);
        charObjects.Clear();
        if (subscribed) return;
        OnCharacterHighlightEvent += OnCharacterHighlight;
        OnCharacterSelectEvent += OnCharacterSelect;
        subscribed = true;
    }

    public void DestroySelect()
    {
        if (!subscribed) return;
        OnCharacterHighlightEvent -= OnCharacterHighlight;
        OnCharacterSelectEvent -= OnCharacterSelect;
        subscribed = false;
    }

    protected override void OnDestroy() => DestroySelect();

    /// <summary>A character picker (pit run, faction sides); the index of the confirmed character goes to the callback.</summary>
    public void EnableSelect(EventData? e, IReadOnlyList<CharacterData> characters, OnCharacterCallback? callback, bool delayed)
    {
        if (e?.Mode == eGameMode.PITRUN) KXA.OnScreen(KXA.eScreenNames.Choose_Char_Pit_Run);
        else if (e?.Mode == eGameMode.ALLEGIANCE_EVENT) KXA.OnScreen(KXA.eScreenNames.Choose_Char_Faction_War);
        Open(e, HeaderKey, callback);
        LoadCharacters(characters, delayed);
    }

    /// <summary>A bounty picker: one card per offered variant with the reward at the same place in <paramref name="rewards"/>.</summary>
    public void EnableBountySelect(EventData? e, IReadOnlyList<EventDataCollection> variants, OnCharacterCallback? callback, IReadOnlyList<Rwd?> rewards, bool delayed)
    {
        KXA.OnScreen(KXA.eScreenNames.Select_Bounty);
        Open(e, BountyHeaderKey, callback);
        LoadBountyCharacters(variants, rewards, delayed);
    }

    void Open(EventData? e, string headerKey, OnCharacterCallback? callback)
    {
        EventData = e;
        header?.SetHeader(Loc(headerKey), HeaderWidth, 0f);
        SetCharacter(-1);
        _callback = callback;
        GameObject.SetActive(true);
    }

    void LoadCharacters(IReadOnlyList<CharacterData> characters, bool delayed)
    {
        UIManager.Instance?.ShowBlocker();
        for (int i = 0; i < characters.Count; i++)
        {
            if (CardAt(i) is not { } card) break;
            card.EnableCharacter(characters[i].charID, characters[i].level, delayed ? waitTime * i : 0f);
        }
        Finish(characters.Count, false);
    }

    void LoadBountyCharacters(IReadOnlyList<EventDataCollection> variants, IReadOnlyList<Rwd?> rewards, bool delayed)
    {
        UIManager.Instance?.ShowBlocker();
        bool allCompleted = variants.Count > 0;
        for (int i = 0; i < variants.Count; i++)
        {
            var v = variants[i];
            allCompleted &= v.bIsCompleted;
            if (CardAt(i) is not { } card) break;
            // A variant past the end of the reward list has no reward to show: its card goes without the face.
            var reward = i < rewards.Count ? rewards[i] : null;
            card.EnableBountyCharacter(v.charID, v.level, delayed ? waitTime * i : 0f, reward, v.costType, v.Cost, v.bIsCompleted);
        }
        Finish(variants.Count, allCompleted);
    }

    void Finish(int count, bool allCompleted)
    {
        for (int i = count; i < charObjects.Count; i++) charObjects[i].DisableCharacter();
        Shown = Math.Min(count, charObjects.Count);
        Reposition();
        closeWidget?.SetActive(false);
        if (labelCompleted is not null) labelCompleted.Text = allCompleted ? Loc(AllCompletedKey) : " ";
        header?.GameObject.SetActive(!allCompleted);
        CancelCall(nameof(HideBlocker));
        float wait = waitTime * count;
        if (wait > 0f) CallLaterRealtime(nameof(HideBlocker), wait);
        else HideBlocker();
    }

    /// <summary>Card i, made from the template when the picker has fewer.</summary>
    PanelMenuEventsCharacterObject? CardAt(int i)
    {
        while (charObjects.Count <= i)
        {
            if (AddCharacter(charObjects.Count) is null) return null;
        }
        return charObjects[i];
    }

    PanelMenuEventsCharacterObject? AddCharacter(int i)
    {
        if (Resources.Load<GameObject>(Template) is not { } template)
        {
            EngineLog.Error("No PanelMenuEventsCharacterObject!");
            return null;
        }
        var go = Instantiate(template, gridCharacters?.Transform ?? Transform);
        go.Name = "Char_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (go.GetComponent<PanelMenuEventsCharacterObject>() is not { } card) return null;
        card.InitCharacter(i);
        charObjects.Add(card);
        return card;
    }

    /// <summary>Lays the shown cards side by side, centred on the picker.</summary>
    void Reposition()
    {
        if (gridCharacters is null) return;
        gridCharacters.Reposition();
        var p = gridCharacters.Transform.LocalPosition;
        gridCharacters.Transform.LocalPosition = p with { X = -(Shown - 1) * gridCharacters.CellWidth / 2f };
    }

    /// <summary>Moves the highlight to card <paramref name="index"/>; a negative index only takes it off the old card.</summary>
    public void SetCharacter(int index)
    {
        if (charIndex >= 0 && charIndex < charObjects.Count) charObjects[charIndex].SelectCharacter(false, false);
        if (index >= 0 && index < charObjects.Count) charObjects[index].SelectCharacter(true, false);
        charIndex = index;
    }

    void OnCharacterHighlight(int index)
    {
        if (IsDestroyed) return;
        SetCharacter(index);
    }

    void OnCharacterSelect(int index)
    {
        if (IsDestroyed) return;
        var callback = _callback;
        _callback = null;
        GameObject.SetActive(false);
        callback?.Invoke(index);
    }

    public void OnButton_Close()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuEvents.RaiseEventsBack();
    }

    public void DisableSelect() => GameObject.SetActive(false);

    public void HideBlocker() => UIManager.Instance?.HideBlocker();
}
