using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Capture = Qorvanguard.Game.Ui.Campaign.Territory.PanelMenuTerritoryCapture;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

namespace Qorvanguard.Game.World;

public sealed partial class Territory
{
    public const int TerritoryUnlockOffer = 26;
    public const float UnlockOpen = 0.5f, UnlockFog = 1f, UnlockColour = 1f;

    // ---- attacks ----

    void PlaceAttackMarker(AttackData data)
    {
        if (UIManager.StateMenu == UIManager.MenuState.CAMPAIGN && !GameObject.ActiveInHierarchy
            && PanelMenuNavigation.m_SelectedTerritory == m_ID)
            EnableNode(data.NodeCaptured, data.Attacker);
    }

    public void AttackInProgress(AttackData data, TerritoryData record)
    {
        if (record.Territory != m_ID) return;
        PlaceAttackMarker(data);
        NewData = record;
        if (m_FlagIcon is not null) m_FlagIcon.Sprite = FlagColors.AttackBanner;
        TerritoriesController.HasProgress = true;
        if (GameObject.ActiveInHierarchy) progressRoutine = StartRoutine(DelayedShowProgress());
    }

    public void AttackSuccessful(AttackData data, TerritoryData before)
    {
        PlaceAttackMarker(data);
        LoadedData = before;
        if (GameObject.ActiveInHierarchy && m_subState == Sub.STORY_CAMPAIGN) ShowProgress(before);
    }

    public void AttackComplete()
    {
        LoadedData?.AttackComplete();
        NewData?.PlayerNotInControl();
    }

    public void ShowProgress(TerritoryData? record)
    {
        if (m_subState != Sub.STORY_CAMPAIGN) return;
        StopRoutine(progressRoutine);
        progressRoutine = StartRoutine(DelayedShowProgress());
    }

    IEnumerator DelayedShowProgress()
    {
        if (LoadedData is null || NewData is null) yield break;
        LoadedData.CalculateCapturedNodes();
        if (LoadedData.IsDefending)
        {
            TerritoriesController.RaiseProgressComplete(m_ID);
            StopRoutine(defendRoutine);
            defendRoutine = StartRoutine(DefendTerritory());
            while (defendRoutine is { IsDone: false }) yield return null;
        }
        if (NewData.IsUnlocking)
        {
            yield return DelayedTerritoryUnlock();
            WarAI.Instance.SetLoadedTerritoryData(LoadedData);
            TerritoriesController.HasProgress = false;
        }
        if (NewData.IsPlayerTakingControl)
        {
            Adopt();
            LoadedData.PlayerIsInControl();
            WarAI.Instance.SetLoadedTerritoryData(LoadedData);
            if (m_LockIcon is not null) m_LockIcon.Shown = false;
            if (m_FlagIcon is not null) m_FlagIcon.Sprite = "";
            // Before its tutorial is done, the territory-control lesson lowers the scouting screen's blocker itself.
            if (GameManager.ProgressionData?.TutorialData.GetTutorialComplete(eTutorial.TERRITORY_CONTROLED) == true
                && UIManager.Instance?[UIPanelId.MenuScout] is Ui.Campaign.PanelMenuScouting scouting)
                scouting.panelBlocker?.SetActive(false);
            // The map's change lasts until the word of the capture is over: the lessons that follow wait for it.
            yield return AnnounceCapture();
            TerritoriesController.HasProgress = false;
        }
        if (NewData.IsAdjacentTerritoryUnlocking)
        {
            Adopt();
            LoadedData.UnlockAdjacentTerritory();
            WarAI.Instance.SetLoadedTerritoryData(LoadedData);
            TerritoriesController.HasProgress = false;
            if (m_FlagIcon is not null) m_FlagIcon.Sprite = BannerOf(LoadedData);
        }
        // Every change ends with the blockers down, also an unlock or a defence alone: a blocker left up would
        // leave the story and scouting screens deaf to input.
        ReleaseBlockers();
    }

    /// <summary>
    /// The player's faction has just taken the territory whole: the capture announcement plays over the map. Bounded
    /// by its own length, so a panel taken away before its end does not hold the map's change for good.
    /// </summary>
    IEnumerator AnnounceCapture()
    {
        if (!Capture.Listening) yield break;
        bool over = false;
        Capture.RaiseShowCaptureTerritory(m_ID, () => over = true);
        for (float t = 0f; !over && t < Capture.Length + 1f; t += Time.DeltaTime) yield return null;
    }

    void Adopt()
    {
        LoadedData = NewData!;
        LoadedData.CalculateCapturedNodes();
        SetFactionColor();
        SetColor();
        CheckBoundaries();
    }

    void ReleaseBlockers()
    {
        OnBlockersReleased?.Invoke(m_ID);
        UIManager.Instance?.HideBlocker();
    }

    IEnumerator DefendTerritory()
    {
        NewData?.CalculateTerritoryColor();
        m_defendTerritory = true;
        SetDefendColor();
        if (m_Renderer is not null) m_Renderer.Color = MapColor.To(from);
        bool up = true;
        while (m_defendTerritory)
        {
            float a0 = up ? ScoutingAlpha : DefendAlpha, a1 = up ? DefendAlpha : ScoutingAlpha;
            for (defendClock = 0f; defendClock < DefendPulse && m_defendTerritory; defendClock += Time.DeltaTime)
            {
                float k = Easing.Evaluate(Ease.EaseOut, defendClock / DefendPulse);
                if (m_Renderer is not null) m_Renderer.Color = MapColor.To(MapColor.WithAlpha(from, a0 + (a1 - a0) * k));
                yield return null;
            }
            up = !up;
        }
    }

    /// <summary>The surface's alpha now (the defence pulse moves it between 0.1568 and 0.32).</summary>
    public float SurfaceAlpha => m_Renderer is null ? 0f : m_Renderer.Color.A / 255f;

    IEnumerator DelayedTerritoryUnlock()
    {
        isDisabled = false;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Unlock", false);
        if (m_LockIcon is not null) { m_LockIcon.Sprite = LockOpen; m_LockIcon.Shown = true; }
        yield return WaitSeconds.For(UnlockOpen);
        var fog = Resources.Load<GameObject>(GetVFXPath(FogClear));
        if (fog is not null)
        {
            m_vfxFog = Instantiate(fog, Transform.Parent);
            var p = Transform.Position;
            m_vfxFog.Transform.Position = new Vector3(p.X, 0f, p.Z);
        }
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Smoke", false);
        if (m_LockIcon is not null) m_LockIcon.Shown = false;
        yield return WaitSeconds.For(UnlockFog);
        if (m_FlagIcon is not null && LoadedData is not null) m_FlagIcon.Sprite = "Banner_" + EnumNames<eFactionNames>.Name(LoadedData.GetRuler(eNodes.Max));
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "LootEntry", false);
        LoadedData = NewData!;
        LoadedData.CalculateCapturedNodes();
        SetFactionColor();
        yield return WaitSeconds.For(UnlockColour);
        Show();
        NewData!.Unlocked(true);
        LoadedData.Unlocked(true);
        SetColor();
        CheckBoundaries();
        Destroy(m_vfxFog);
        m_vfxFog = null;
        TerritoryData.OfferTrigger?.Invoke(TerritoryUnlockOffer, (int)m_ID);
    }

    // ---- icons and taps ----

    IEnumerator DelayedUpdate()
    {
        while (true)
        {
            PlaceIcons();
            yield return null;
        }
    }

    /// <summary>Puts the flag and lock icons over the territory: world to the main camera's viewport, viewport to UI.</summary>
    public void PlaceIcons()
    {
        if (Camera.Main is not { } cam || m_FlagPosition == NoFlagPosition) return;
        var ui = MapProjection.ViewportToUI(MapProjection.WorldToViewport(cam, m_FlagPosition));
        if (m_FlagIcon is { Shown: true }) m_FlagIcon.Position = ui;
        if (m_LockIcon is { Shown: true }) m_LockIcon.Position = ui;
        bool inFront = MapProjection.WorldToViewport(cam, m_FlagPosition).Z > 0f;
        if (m_FlagIcon is not null) m_FlagIcon.InFront = inFront;
        if (m_LockIcon is not null) m_LockIcon.InFront = inFront;
    }

    /// <summary>The tooltip over a locked territory: its name, then what to capture to open it; null without an unlock condition.</summary>
    public static string? LockedTooltip(eTerritories id, TerritoryData? shown)
    {
        if (shown is null || shown.UnlockConditions is not { Count: > 0 }) return null;
        var c = shown.GetUnlockCondition();
        var adventures = BalanceData.Adventures;
        string name = Localization.Get(adventures?.GetAdventureName((int)id) ?? "");
        string other = Localization.Get(adventures?.GetAdventureName((int)c.TerritoryID) ?? "");
        double pct = Math.Round(c.Percentage, MidpointRounding.AwayFromZero);
        return string.Format("{0}{1}{2}Capture {3:0}% of {4}", name, "\n", "\n", pct, other);
    }

    public void TerritoryClicked()
    {
        if (UIManager.StateMenu != UIManager.MenuState.CAMPAIGN) return;
        if (UIManager.Instance?.GetPanelNavigation() is { InTransition: true }) return;
        Qorvanguard.Game.Platform.Diagnostics.Debug.Log("Selected Territory " + m_ID);
        if (isDisabled)
        {
            // Without an unlock condition there is nothing to name: the lock stays silent.
            if (LockedTooltip(m_ID, LoadedData) is { } tip) PanelTooltip.RaiseShowTooltipOnWorld(Transform, tip, 0f, true);
            return;
        }
        if (NewData?.GetRuler(eNodes.Max) != eFactionNames.Player)
        {
            PanelMenuNavigation.m_SelectedTerritory = m_ID;
            PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, Sub.STORY_MAIN);
            GameManager.ProgressionData?.StoryModeData.AttackOnPlayer.ResetBadge(m_ID);
            return;
        }
        OpenTerritoryInfo();
    }

    /// <summary>The territory the player rules: its information popup, which keeps this territory's tutorial state.</summary>
    void OpenTerritoryInfo()
    {
        var id = NewData?.Territory ?? m_ID;
        if (BalanceData.Adventures?.GetAdventure((int)id) is not { } adventure) return;
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupTerritoryInfo>(PanelPopupTerritoryInfo.Template, "", OnTerritoryInfoButton);
        // The back key closes it too; it must forget the popup as the close button does.
        popup.callbackOnEscape = true;
        popup.TutorialActive = TutorialActive;
        popup.restrictBackbutton = TutorialActive;
        popup.Initialize(adventure);
        m_popupTerrioryInfo = popup;
        showingTerritoryInfo = true;
    }

    void OnTerritoryInfoButton(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (button == PopupButtonClick.CloseButtonClick) TerritoryInfoClosed();
    }

    /// <summary>The territory info popup has closed.</summary>
    public void TerritoryInfoClosed()
    {
        m_popupTerrioryInfo = null;
        showingTerritoryInfo = false;
    }
}
