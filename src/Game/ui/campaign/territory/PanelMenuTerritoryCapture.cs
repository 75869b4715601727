/*
 * Announces a captured territory on request, working through a static event so that requesters
 * need no reference to the panel. InitializePanel makes a fixed set of character cards once and
 * then subscribes; a request sets the header and starts a routine that refills those cards, slides
 * the content in and out, and finally answers the requester. The backdrop, the slides and the
 * answer come from the base class, while this class supplies the content and the order of the
 * steps.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Campaign.Territory;

/// <summary>
/// The full-screen word that a territory was captured: its name, the player's territory lord level with the
/// characters that level grants, and the territory's bonus; slid in, held 3 s, slid out and faded, then the
/// requester is called back (4 s in all). A new request restarts it and the one it replaces is never called back.
/// </summary>
public sealed class PanelMenuTerritoryCapture : TerritoryAnnouncement
{
    public delegate void CaptureCallback();

    public const string TemplateCard = "Prefabs/UI/Menu/PanelMenuSquadObject";
    public const int Cards = 4;

    public static event Action<eTerritories, CaptureCallback?>? OnShowCaptureTerritoryEvent;
    /// <summary>
    /// With no panel subscribed this does nothing and the callback is not run; Listening lets a
    /// requester find that out first.
    /// </summary>
    public static void RaiseShowCaptureTerritory(eTerritories territory, CaptureCallback? callback) => OnShowCaptureTerritoryEvent?.Invoke(territory, callback);
    public static bool Listening => OnShowCaptureTerritoryEvent is not null;
    /// <summary>The whole announcement: backdrop in, content held, content out, the panel faded.</summary>
    public const float Length = Fade + Hold + Fade + FadeOut;

    public UIWidget? widgetRight, widgetLeft;
    public UILabel? labelBonusinfo, labelBoroughLord;
    public UIGrid? gridCharacters;
    public readonly List<PanelMenuSquadObject> CharRewardObjects = [];

    protected override IEnumerable<UIWidget?> Groups => [widgetLeft, widgetRight];

    protected override void InitializePanel()
    {
        base.InitializePanel();
        InitCharacters();
        OnShowCaptureTerritoryEvent += OnShowCaptureTerritory;
    }

    protected override void DestroyPanel() => OnShowCaptureTerritoryEvent -= OnShowCaptureTerritory;

    void InitCharacters()
    {
        // Without the template or the grid the card list stays empty, and Set then fills the texts
        // alone.
        var template = Resources.Load<GameObject>(TemplateCard);
        if (template is null || gridCharacters is null)
        {
            Platform.Diagnostics.Debug.Log("No PanelMenuSquadObject or SquadObject!");
            return;
        }
        for (int i = 0; i < Cards; i++)
        {
            var go = Instantiate(template, gridCharacters.Transform);
            go.Name = "CharReward_" + i.ToString("00", CultureInfo.InvariantCulture);
            go.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            if (go.GetComponent<PanelMenuSquadObject>() is { } card) CharRewardObjects.Add(card);
        }
        gridCharacters.Reposition();
    }

    public void OnShowCaptureTerritory(eTerritories territory, CaptureCallback? callback)
    {
        // Null is passed on as null, because taking Invoke from a null delegate would throw.
        AnswerTo(callback is null ? null : callback.Invoke);
        if (!GameObject.ActiveSelf) Enable(false);
        var name = LocalizedText.Get(BalanceData.Adventures?.GetAdventureName((int)territory) ?? "");
        header?.SetHeader(name + LocalizedText.Get("k_TB_TERRITORYCAPTURED"), 948f, 0f);
        // The announcement it replaces ends here, without its callback.
        StopAllRoutines();
        // Started after StopAllRoutines, which would otherwise end the new announcement as well.
        StartRoutine(DelayedShowCaptureTerritory(territory));
    }

    /// <summary>
    /// Runs the steps strictly one after another; yielding the inner routine holds the fade-out
    /// back until the content has left.
    /// </summary>
    IEnumerator DelayedShowCaptureTerritory(eTerritories territory)
    {
        yield return FadeInBackdrop();
        yield return StartRoutine(DelayedLoadContent(territory));
        yield return FadeOutAndAnswer();
    }

    IEnumerator DelayedLoadContent(eTerritories territory)
    {
        // Filled before the slide begins, so the content does not change while it moves in.
        Set(territory);
        SlideIn();
        yield return WaitSeconds.For(Hold);
        SlideOut();
        // Gives the slide out its Fade seconds before the caller fades the panel.
        yield return WaitSeconds.For(Fade);
    }

    public void Set(eTerritories territory)
    {
        int level = GameManager.PlayerData?.TerritoryLevel ?? 0;
        if (labelBoroughLord is not null)
            labelBoroughLord.Text = string.Format(CultureInfo.InvariantCulture, LocalizedText.Get("k_TB_LORDLEVEL"), level.ToString(CultureInfo.InvariantCulture));
        // Looks up the grants for exactly this level, not those of lower levels. A missing table
        // or level gives null, and the cards are then all disabled.
        var characters = GameManager.PersistentData.BoroughLord?.GetValueOrDefault(level);
        for (int j = 0; j < CharRewardObjects.Count; j++)
        {
            var card = CharRewardObjects[j];
            // With two characters, cards 0 and 1 are filled and cards 2 and 3 disabled; characters
            // beyond the last card are not shown. Disabling matters because the cards still hold
            // the previous announcement.
            if (characters is not null && j < characters.Count)
            {
                card.InitSquad(characters[j], true, true);
                card.EnableSquadMisc();
                card.MakeEnabled();
                card.EnabledLook(true);
                card.GameObject.SetActive(true);
            }
            else card.DisableSquad();
        }
        // A territory without adventure data falls back to NONE, so the bonus text is still
        // replaced.
        var bonus = BalanceData.Adventures?.GetAdventure((int)territory)?.bonusSupport ?? eBonusType.NONE;
        if (labelBonusinfo is not null) labelBonusinfo.Text = Bonuses.GetBonusInfo(bonus);
        gridCharacters?.Reposition();
    }

    internal static void ResetForTests() => OnShowCaptureTerritoryEvent = null;
}
