/*
 * Shows one event as a card in a popup and can lead on to the events screen. LoadCard stores the
 * record and hands it to the card, which is instantiated from a template once and then reused.
 * Enter passes the record on through PanelMenuEvents.CacheObject.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Shell;
using Menu = Qorvanguard.Game.Shell.UIManager.MenuState;

namespace Qorvanguard.Game.Events.Screens;

/// <summary>The story page's advert for one event: its tile, a close and an enter button that opens the events screen on it.</summary>
public sealed class PanelEventCardPopup : PopUpBase
{
    public GameObject? cardBase;
    public PanelMenuEventsObject? card;
    EventData? _eventData;

    public EventData? EventData => _eventData;

    protected override void InitializePanel()
    {
        base.InitializePanel();
        MakeCard();
    }

    void MakeCard()
    {
        // Both InitializePanel and LoadCard call this, so either may come first; after a failed
        // template load card stays null and the next call tries again.
        if (card is not null) return;
        if (Resources.Load<GameObject>(PanelMenuEventsObject.Template) is not { } template)
        {
            EngineLog.Error("No Event object!");
            return;
        }
        var go = Instantiate(template, (cardBase ?? GameObject).Transform);
        go.Name = "Card";
        card = go.GetComponent<PanelMenuEventsObject>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        KXA.OnScreen(KXA.eScreenNames.Pop_Up_Event_Card);
    }

    public void LoadCard(EventData? e)
    {
        _eventData = e;
        MakeCard();
        card?.EnableEvent(e);
    }

    public void OnCloseButton()
    {
        EngineLog.Error("OnCloseButton");
        ClosePopup(true);
    }

    public void OnEnterButton()
    {
        EngineLog.Error("OnEnterButton");
        // A card that was never created does not match this pattern and so counts as unlocked.
        if (card is { Locked: true }) AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Failed", false);
        else
        {
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
            // Set before the transition is raised, so the record is already in place for whatever
            // reacts to it.
            PanelMenuEvents.CacheObject = _eventData;
            UIManager.RaiseMenuUITransition(Menu.EVENTS);
        }
        ClosePopup(true);
    }
}
