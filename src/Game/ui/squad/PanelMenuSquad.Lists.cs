using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>The roster and the story list, their sorts, the selection and the team docks.</summary>
public sealed partial class PanelMenuSquad
{
    /// <summary>
    /// On a host whose frames follow the wall clock the roster is made over the frames after the screen's own, a
    /// few milliseconds a frame, so the menu load has no long frame; a host on a fixed frame time makes it at
    /// once, so its runs repeat frame by frame. Tests choose.
    /// </summary>
    internal static Func<bool> SpreadRosterBuild = OnWallClock;
    static bool OnWallClock() => EngineHost.Current is { OnWallClock: true };

    /// <summary>The time the roster's cards may take in one frame, in milliseconds; at least one card a frame; tests set it.</summary>
    internal static double RosterStepMs = DefaultRosterStepMs;
    internal const double DefaultRosterStepMs = 8;

    internal static void ResetRosterBuildForTests()
    {
        SpreadRosterBuild = OnWallClock;
        RosterStepMs = DefaultRosterStepMs;
    }

    List<ePlayerCharacter>? rosterToMake;
    int rosterMade;

    /// <summary>One roster card per character of the gacha pool, in pool order, and the get-more card.</summary>
    void InitCharacters()
    {
        if (gridRoster is null) return;
        // The roster is placed by its sort (Layout). The grid's own placing at its start, in child order from its
        // origin, came after the first sort when the roster was first shown: it half left the screen in making order.
        gridRoster.Enabled = false;
        rosterToMake = [.. RewardServices.NewGacha?.GetAllCharacters() ?? []];
        rosterMade = 0;
        // The rating sort is chosen now; the cards are placed by the sort in force when the last is made.
        SetSortingSprites(true);
        ResetAllSquadSorting();
        SquadLooks.Button(spriteSortRating, true);
        squadSort = SquadSort.RATING;
        if (SpreadRosterBuild()) EngineHost.Post(MakeRosterStep);
        else CompleteRoster();
    }

    void MakeRosterStep()
    {
        if (rosterToMake is null || IsDestroyed) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do MakeRosterCard();
        while (rosterToMake is not null && clock.Elapsed.TotalMilliseconds < RosterStepMs);
        // A post made here runs in the next frame.
        if (rosterToMake is not null) EngineHost.Post(MakeRosterStep);
    }

    /// <summary>Makes the roster's remaining cards now; nothing once it is complete.</summary>
    void CompleteRoster()
    {
        while (rosterToMake is not null) MakeRosterCard();
    }

    // The next card, or, after the last, the get-more card, the roster's layout and the scroll's reset.
    void MakeRosterCard()
    {
        var pool = rosterToMake!;
        if (rosterMade < pool.Count && gridRoster is not null)
        {
            int i = rosterMade++;
            var card = SquadCard.Create(gridRoster.Transform, i.ToString("00", CultureInfo.InvariantCulture) + "_SquadObject");
            if (card is null) { rosterToMake = null; return; }
            card.inputFunction = nameof(SquadCard.OnButton_ShowToolInfo);
            card.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            card.InitSquad(pool[i], GameManager.PlayerData?.GetCharacterOwned(pool[i]) ?? false);
            card.EnableSquadInfo();
            card.InitUpgradeLevel(false);
            rosterCards.Add(card);
            return;
        }
        rosterToMake = null;
        if (gridRoster is null) return;
        squadGetMoreRef = SquadCard.Create(gridRoster.Transform, "00A");
        if (squadGetMoreRef is not null)
        {
            // The tile stands in the roster's grid at the roster cards' size.
            squadGetMoreRef.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
            // The frame takes the tile's taps (its card's own target is off): it hands them to the card's store link.
            squadGetMoreRef.inputFunction = nameof(SquadCard.OnButton_GetMore);
            squadGetMoreRef.SetGetMore();
        }
        SetContentSize();
        // As many columns as whole cells fit the roster's window.
        if (scrollRoster?.Panel is { Width: > 0f } window) UIGridExtension.SetColumn(gridRoster, window, true);
        SortSquads(rosterCards, gridRoster, false, true);
        scrollRoster?.ResetPosition();
    }

    /// <summary>
    /// The roster's window is the screen's width right of the navigation bar less a margin, so a window of another
    /// shape than the layout's shows whole columns, none cut off at its edge. The UI's height is fixed and only its
    /// width follows the window, so the frame above and below (header, tab strip, sort row) is the same at every
    /// shape: the window's height and vertical place stay the layout's, which keep its top below the sort row.
    /// </summary>
    void SetContentSize()
    {
        if (scrollRoster?.Panel is not { } window) return;
        float nav = (UI?[UIPanelId.MenuNavigation] as PanelMenuNavigation)?.spriteBackground?.Width ?? 0f;
        if (RosterWindow(UIRoot.UnitWidth, nav) is not { } place) return;
        window.Width = place.Width;
        window.Transform.LocalPosition = window.Transform.LocalPosition with { X = place.CentreX };
    }

    /// <summary>UI units the roster's window is narrower than the room right of the bar; it stands that far left of
    /// the room's centre, so its left edge reaches half of it under the bar.</summary>
    const float RosterMargin = 40f;

    /// <summary>The roster window's width and centre for a screen of that width in UI units; none without a bar.</summary>
    public static (float Width, float CentreX)? RosterWindow(float screenWidth, float navigationWidth)
    {
        float width = MathF.Floor(screenWidth) - navigationWidth - RosterMargin;
        return navigationWidth > 0f && width > 0f ? (width, navigationWidth * 0.5f - RosterMargin) : null;
    }

    /// <summary>Re-binds every roster card; in ALL, an owned character's new and upgrade marks clear after 1 s.</summary>
    /// <param name="enteringRoster">ALL is being entered: the state is set only once the entry is done, and the
    /// roster seen there clears its marks.</param>
    public void UpdateCharacters(bool enteringRoster = false)
    {
        var player = GameManager.PlayerData;
        bool roster = enteringRoster || _state == SquadState.ALL;
        foreach (var card in squadsMain)
        {
            bool owned = player?.GetCharacterOwned(card.CharID) ?? false;
            card.InitSquad(card.CharID, owned);
            if (owned && roster) StartRoutine(ClearMarks(card.CharID));
            card.InitUpgradeLevel(false);
            bool inPool = RewardServices.NewGacha?.GetCharacterLevelUnlock(card.CharID, out _) ?? false;
            if (inPool) card.EnableSquadInfo();
            else card.DisableSquad();
        }
        scrollRoster?.ResetPosition();
    }

    static IEnumerator ClearMarks(ePlayerCharacter id)
    {
        yield return WaitSeconds.For(1f);
        if (GameManager.PlayerData?.GetCharacter(id) is not { } r) yield break;
        bool changed = r.IsNew || r.IsUpgradeReady;
        if (r.IsUpgradeReady) r.IsUpgradeReady = false;
        if (r.IsNew) r.IsNew = false;
        if (changed) PanelMenuNavigation.RaiseRefreshNavigation(PanelMenuNavigation.NavigationState.SQUAD, PanelMenuNavigation.NavigationSubState.NONE);
    }

    public static string GetSortName(SquadSort sort) => sort switch
    {
        SquadSort.RARITY => "k_SQ_SORT_RARITY", SquadSort.RATING => "k_SQ_SORT_RATING", SquadSort.WEAPON => "k_SQ_SORT_WEAPON", _ => "k_SQ_SORT_ALL",
    };

    /// <summary>
    /// Sorts a card list by the current sort (advancing it first when cycling) and lays the active cards out in the
    /// grid's cells; with isSquadAll the first cell holds the get-more card.
    /// </summary>
    public void SortSquads(IReadOnlyList<SquadCard> cards, UIGrid? grid, bool cycle, bool isSquadAll)
    {
        if (cycle) squadSort = squadSort switch
        {
            SquadSort.ALL => SquadSort.RARITY, SquadSort.RARITY => SquadSort.RATING, SquadSort.RATING => SquadSort.WEAPON, _ => SquadSort.ALL,
        };
        var sorted = Sorted(cards, squadSort, _state == SquadState.STORY, isSquadAll);
        if (cards == (IReadOnlyList<SquadCard>)rosterCards) rosterShown = sorted.FindAll(c => c.GameObject.ActiveSelf);
        var getMore = isSquadAll && cards == (IReadOnlyList<SquadCard>)squadsMain ? squadGetMoreRef : null;
        Layout(sorted, grid, isSquadAll, getMore);
    }

    /// <summary>
    /// Places the active cards in sorted order: perLine cells to a row centred on the grid, rows downwards; with
    /// isSquadAll the first cell is left for the get-more card.
    /// </summary>
    public static void Layout(List<SquadCard> sorted, UIGrid? grid, bool isSquadAll, SquadCard? getMore)
    {
        if (grid is null) return;
        int perLine = Math.Max(1, grid.MaxPerLine);
        float cw = grid.CellWidth, ch = grid.CellHeight;
        float startX = cw * 0.5f - cw * perLine * 0.5f;
        int cell = isSquadAll ? 1 : 0;
        getMore?.ResetSquad(new Vector3(startX, 0f, 0f));
        foreach (var c in sorted)
        {
            if (!c.GameObject.ActiveSelf) continue;
            c.ResetSquad(new Vector3(startX + cw * (cell % perLine), -ch * (cell / perLine), 0f));
            cell++;
        }
    }

    /// <summary>The order of a sort: the card comparison for the first four, the advantage alone (stable) for ADVANTAGE.</summary>
    public static List<SquadCard> Sorted(IReadOnlyList<SquadCard> cards, SquadSort sort, bool storyState, bool isSquadAll)
    {
        var list = new List<SquadCard>(cards);
        if (sort == SquadSort.ADVANTAGE)
            return [.. list.OrderByDescending(c => c.Advantage)];
        list.Sort((x, y) => SquadCard.Compare(x, y, x.SortKey(sort, storyState), y.SortKey(sort, storyState), isSquadAll));
        return list;
    }

    /// <summary>The active card list in its laid-out order (top row first, left to right).</summary>
    public static List<SquadCard> LaidOut(IEnumerable<SquadCard> cards) =>
        [.. cards.Where(c => c.GameObject.ActiveSelf).OrderByDescending(c => c.Transform.LocalPosition.Y).ThenBy(c => c.Transform.LocalPosition.X)];

    public void SortSquad(SquadSort sort, bool instant)
    {
        squadSort = sort;
        basePanel?.SetSortLabel(Loc(GetSortName(sort == SquadSort.ADVANTAGE ? SquadSort.ALL : sort)));
    }

    public void OnButton_Sort()
    {
        if (InTransition) return;
        ButtonSound();
        SortSquad(squadSort switch
        {
            SquadSort.ALL => SquadSort.RARITY, SquadSort.RARITY => SquadSort.RATING, SquadSort.RATING => SquadSort.WEAPON,
            SquadSort.WEAPON => SquadSort.ADVANTAGE, _ => SquadSort.ALL,
        }, false);
    }

    bool rosterSprites = true;

    void SetSortingSprites(bool isSquadScreen) => rosterSprites = isSquadScreen;

    void ResetAllSquadSorting()
    {
        foreach (var s in new[] { spriteSortRarity, spriteSortRating, spriteSortWeapon }) SquadLooks.Button(s, false);
    }

    void SortGreen(UISprite? green, SquadSort sort, bool click, bool forced)
    {
        if (click) ButtonSound();
        ResetAllSquadSorting();
        SquadLooks.Button(green, true);
        squadSort = sort;
        if (_state == SquadState.ALL || forced) SortSquads(squadsMain, gridRoster, false, true);
        else SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
    }

    public void SortCharacWithRating(bool forced, bool click) => SortGreen(spriteSortRating, SquadSort.RATING, click, forced);
    public void OnButtonCharacterSortRating() => SortCharacWithRating(false, true);
    public void OnButtonSortRarityCharSquad() => SortGreen(spriteSortRarity, SquadSort.RARITY, true, false);
    public void OnButtonSortWeaponCharSquad() => SortGreen(spriteSortWeapon, SquadSort.WEAPON, true, false);
    public void OnButtonSortAllCharSquad() => SortAllCharSquad(true);

    public void SortAllCharSquad(bool click)
    {
        if (click) ButtonSound();
        ResetAllSquadSorting();
        squadSort = SquadSort.RATING;
        if (_state == SquadState.ALL) SortSquads(squadsMain, gridRoster, false, true);
        else if (_state is SquadState.STORY or SquadState.EVENT or SquadState.SCOUTING) SortSquads(StoryCards, storyPanel?.gridSquad, true, false);
    }

    public void OnButtonSortSquad()
    {
        ButtonSound();
        SortSquads(StoryCards, storyPanel?.gridSquad, true, false);
        storyPanel?.SetSortLabel(Loc(GetSortName(squadSort)));
    }

    /// <summary>Plain ratings in white and no glow on every owned story card, then the RATING order.</summary>
    public void ResetCharacters()
    {
        foreach (var c in StoryCards)
        {
            if (!c.Owned) continue;
            c.ShowRating(c.Rating, Color.White);
            c.SetColor(Color.White);
            c.SetGlow(0f);
        }
        SortCharacWithRating(false, false);
    }

    /// <summary>A fight row tapped: the story list shows its advantage against that fight; the same row again resets it.</summary>
    public void OnScenarioSelection(ScenarioInfoData info, int row)
    {
        if (row == preIndex)
        {
            squadSort = SquadSort.RATING;
            ResetCharacters();
            storyPanel?.HilightRow(-1);
            preIndex = -1;
            return;
        }
        var player = GameManager.PlayerData;
        foreach (var c in StoryCards)
        {
            if (!c.Owned) continue;
            int adv = c.RefreshSquadStory(player?.GetCharacter(c.CharID), info);
            c.SetColor(adv < 1 ? SquadCard.Disadvantaged : Color.White);
            c.ShowRating(c.RatingAdjusted, Color.White);
            c.SetGlow(adv >= 1 ? 1f : 0f);
        }
        SortSquadsWithAdvantage(StoryCards, storyPanel?.gridSquad, info);
        storyPanel?.HilightRow(row);
        preIndex = row;
    }

    public void SortSquadsWithAdvantage(IReadOnlyList<SquadCard> cards, UIGrid? grid, ScenarioInfoData info)
    {
        Debug.Log("scenarioInfo " + info.weaponMain);
        squadSort = SquadSort.ADVANTAGE;
        SortSquads(cards, grid, false, true);
    }

    // ---- selection ----

    public void SelectSquad(ePlayerCharacter character, bool initial, bool showPreview)
    {
        squadID = character;
        if (upgradeActive && !isCharacterSwitchActive) ToggleUpgrade(false, true);
        else if (energyActive) ToggleEnergy(false, true);
        UpdateInfo(squadID);
        if (showPreview) MenuPreview.Raise(character);
        if (!initial) ButtonSound();
        bool real = character is not (ePlayerCharacter.None or ePlayerCharacter.Max);
        if (real) squadData = GameManager.PlayerData?.GetCharacter(character);
        StopRoutine(nameof(DelayedUpdateEnergy));
        if (real) StartRoutine(nameof(DelayedUpdateEnergy));
        RefreshSelectedTeams();
    }

    void OnSquadSelect(ePlayerCharacter character, bool showPreview)
    {
        if (!InTransition) SelectSquad(character, false, showPreview);
    }

    /// <summary>The selected character's data goes to the sub-panel of the state and to the base panel.</summary>
    public void UpdateInfo(ePlayerCharacter character)
    {
        var data = GameManager.PlayerData?.GetCharacter(character);
        var stat = data?.StatData ?? BalanceData.PlayerStats?.GetCharacterData(character);
        var card = GetStorySquadObject(character);
        SquadPanel? sub = _state switch
        {
            SquadState.ALL or SquadState.INFO or SquadState.LOOT => infoPanel, SquadState.STORY => storyPanel, SquadState.EVENT => eventPanel,
            SquadState.SCOUTING => scoutPanel, SquadState.DEFENSE => defensePanel, _ => null,
        };
        sub?.Update(data, stat, card);
        basePanel?.Update(data, stat, card);
        if (energyActive && data is { IsPlayerRefillable: false }) ToggleEnergy(false, true);
    }

    void OnSquadUpdate(ePlayerCharacter character)
    {
        if (character == squadID) UpdateInfo(character);
    }

    SquadCard? CardFor(SquadState state, ePlayerCharacter c) => state switch
    {
        SquadState.STORY or SquadState.SCOUTING or SquadState.DEFENSE => GetStorySquadObject(c),
        SquadState.NONE => null,
        _ => GetMainSquadObject(c),
    };

    void RefreshCardIn(SquadState state, SquadCard card, PlayerCharacterData data)
    {
        if (state is SquadState.STORY or SquadState.EVENT or SquadState.SCOUTING) card.RefreshSquadStory(data, scenarioInfoData);
        else if (state != SquadState.NONE)
        {
            if (state == SquadState.DEFENSE) defensePanel?.RefreshDefense();
            card.RefreshSquad();
        }
    }

    /// <summary>Refreshes one character's card in the current list; null when the list has none.</summary>
    public SquadCard? RefreshSquad(PlayerCharacterData? data)
    {
        if (data is null) return null;
        var card = CardFor(_state, data.CharID);
        if (card is null) return null;
        RefreshCardIn(_state, card, data);
        if (CardFor(toggleState, data.CharID) is { } under) RefreshCardIn(toggleState, under, data);
        if (data.CharID == squadID && _state != SquadState.NONE)
        {
            if (_state is SquadState.LOOT or SquadState.REWARD or SquadState.STORE or SquadState.STORE_POPUP)
            {
                if (_state != SquadState.LOOT) MenuPreview.ResetRotation();
                return card;
            }
            MenuPreview.Raise(data.CharID);
        }
        if (_state == SquadState.INFO)
        {
            MenuPreview.InitRotation();
            MenuPreview.AutoRotate = true;
        }
        else if (_state is not (SquadState.NONE or SquadState.LOOT))
        {
            MenuPreview.ResetRotation();
            MenuPreview.AutoRotate = false;
        }
        return card;
    }

    public SquadCard? RefreshSquad() => RefreshSquad(squadData);

    void OnCharacterCountChanged(PlayerCharacterData data, int before, int count) => RefreshSquad(data);

    void OnCharacterAdded(PlayerCharacterData data, int count, bool isNew, string? tag)
    {
        var card = RefreshSquad(data);
        var story = GetStorySquadObject(data.CharID);
        story?.InitSquad(data.CharID, true);
        switch (_state)
        {
            case SquadState.NONE: return;
            case SquadState.STORY or SquadState.EVENT:
                story?.EnableSquadStory(scenarioData?.GetInfo(eDifficulty.EASY) ?? default, scenarioData?.GetEnergyCost() ?? 0, true);
                SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
                break;
            case SquadState.SCOUTING:
                story?.EnableSquadScouting();
                SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
                break;
            case SquadState.DEFENSE:
                story?.EnableSquadDefense(false, true);
                SortSquads(StoryCards, storyPanel?.gridSquad, false, false);
                break;
            default:
                if (card is not null) SortSquads(squadsMain, gridRoster, false, true);
                break;
        }
    }

    public void OnPress_Unit() => MenuPreview.AutoRotate = false;
    public void OnRelease_Unit() => MenuPreview.AutoRotate = true;
    public void OnDrag_Unit(Vector2 delta) => MenuPreview.Drag(delta);

    // ---- docks ----

    void SquadMultiSelect(ePlayerCharacter c, bool add)
    {
        if (_state == SquadState.SCOUTING) return;
        if (add && !Team.Contains(c))
        {
            Team.Add(c);
            RaiseSquadSelect(c, false);
        }
        else if (!add) Team.Remove(c);
        RefreshSelectedTeams();
        scoutPanel?.DisableEnter();
    }

    /// <summary>A card's select-for-team tap: the character joins the current dock, or leaves the dock it stands in.</summary>
    public void OnSelectForTeam(SquadCard card)
    {
        var c = card.CharID;
        var record = GameManager.PlayerData?.GetCharacter(c);
        if (record is null || !record.IsPlayerAvailable) return;
        var docks = storyPanel?.docks ?? [];
        int next;
        bool highlight;
        int at = Team.IndexOf(c);
        if (at >= 0)
        {
            Team[at] = ePlayerCharacter.None;
            if (at < docks.Count) docks[at].ClearCards();
            next = at;
            highlight = false;
        }
        else
        {
            int dock = UIManager.StateMenu is UIManager.MenuState.STORY or UIManager.MenuState.EVENTS or UIManager.MenuState.VERSUS ? storyPanel?.currentDock ?? 0 : 0;
            while (Team.Count <= dock) Team.Add(ePlayerCharacter.None);
            if (Team[dock] != ePlayerCharacter.None) GetStorySquadObject(Team[dock])?.Hilight(false, 0.3f);
            if (dock < docks.Count) docks[dock].Fill(c, record.IsPlayerUpgradeReady);
            Team[dock] = c;
            next = dock + 1 >= Math.Max(1, storyPanel?.slotCount ?? 1) ? 0 : dock + 1;
            highlight = true;
        }
        card.Hilight(highlight, 0.3f);
        PanelMenuSquadDocksExtension.Select(docks, next);
        if (storyPanel is not null) storyPanel.currentDock = next;
        UpdateFightButton();
        scoutPanel?.DisableEnter();
        RefreshSelectedTeams();
        defensePanel?.UpdateDefenseButtons(true);
        RaiseSquadSelect(c, false);
        GameManager.RequestSave(forcedLocal: true, forcedServer: false);
    }

    /// <summary>A dock tapped: it becomes the current dock and gives back the character it held.</summary>
    public void SquadDockSelect(PanelMenuSquadDock dock)
    {
        if (!GameObject.ActiveInHierarchy || storyPanel is null) return;
        int i = storyPanel.docks.IndexOf(dock);
        if (i < 0) return;
        storyPanel.currentDock = i;
        PanelMenuSquadDocksExtension.Select(storyPanel.docks, i);
        if (i < Team.Count && Team[i] != ePlayerCharacter.None)
        {
            GetStorySquadObject(Team[i])?.Hilight(false, 0.3f);
            Team[i] = ePlayerCharacter.None;
            dock.ClearCards();
        }
        scoutPanel?.DisableEnter();
        UpdateFightButton();
        RefreshSelectedTeams();
        defensePanel?.UpdateDefenseButtons(true);
    }

    /// <summary>Keeps the docks as the mode's last team; nothing is kept for scouting, the defence modes or no mode.</summary>
    public void RefreshSelectedTeams()
    {
        if (_mode is eGameMode.NONE or eGameMode.ALLIANCE_DEFENSE or eGameMode.VERSUS_DEFENSE or eGameMode.SCOUTING) return;
        // The event being picked for tags its mode's team with its league.
        string? tag = _data is { } e && e.Mode == _mode ? e.LeagueId : null;
        Persistent.SelectedTeams.SetTeam(_mode, Team, tag);
    }

    public void UpdateFightButton() => storyPanel?.SetFightButton(Team.Exists(c => c != ePlayerCharacter.None), labelLeft: false);

    public void OnEnergyUpdate()
    {
        int cost = Math.Max(1, SquadStoryPanel.energyCost);
        if (UIManager.StateMenu is UIManager.MenuState.STORY or UIManager.MenuState.EVENTS) cost *= Team.Count(c => c != ePlayerCharacter.None);
        bool ok = (GameManager.PlayerData?.Energy ?? 0) >= cost && Team.Exists(c => c != ePlayerCharacter.None);
        storyPanel?.SetFightButton(ok, labelLeft: ok);
    }

    void ShowSquadInfoShow(SquadCard card)
    {
        RaiseSquadSelect(card.CharID, true);
        OnButtonShowUpgrade();
    }

    void UpdateSquad(ePlayerCharacter c)
    {
        RaiseSquadSelect(c, true);
        ToggleUpgrade(true, false);
    }
}
