using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Ui.Campaign;
using Qorvanguard.Game.Ui.Hub;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Sub = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation.NavigationSubState;

using KX_LeagueStatus = Qorvanguard.Game.Online.KX_AsyncMultiplayer.KX_LeagueStatus;

namespace Qorvanguard.Game.Events.Screens;

public sealed partial class PanelMenuEvents
{
    public const string MilestoneTemplate = "Prefabs/UI/Menu/PanelMenuEventsMilestoneObject";
    public const float RowStep = 162f, RowY = -54f;

    // ---- list view ----
    public GameObject? panelScrollHome, GoEventNodes, widgetSort;
    public UIScrollView? scrollView;
    public UIGrid? gridEvents;
    public UILabel? labelEvents, labelSort;
    // ---- summary header ----
    public UILabel? labelName, labelTimer, labelDesc, labelinfoBtn;
    public GameObject? widgetInfoBtn;
    // ---- default layout ----
    public GameObject? panelDefault, widgetInfoBase, widgetInfo, widgetNextReward, AlliganceCharacter;
    public UILabel? labelInfoFights, labelInfoRating, labelNextRewardTitle, labelNextReward, labelComleted;
    public UIGrid? gridMilestones;
    public UILabel? labelMilestoneThreshold, labelMilestoneSubtitle;
    // ---- requirements ----
    public UILabel? labelNoRequriement, labelReqChar, labelReqRarity, labelReqRating;
    public GameObject? widgetReq, widgetReqChar, widgetReqRarity, widgetReqWeapon, widgetReqRating;
    public UISprite? spriteReqWeapon;
    public PanelMenuEventRequirementContainer? CharRequirementContainer, RarityRequirementContainer, WeaponRequirementContainer, RatingRequirementContainer;
    // ---- pit-run layout ----
    public GameObject? panelPitrun, objPitrunCharacter, objPitrunRewards, objPitrunRewardsNext, objPitrunMax, objPitrunChest;
    public UILabel? labelPitrunFightNext, labelPitrunFights, labelPitrunCost;
    public UIProgressBar? barPitrunFightNext;
    public UISprite? spritePitrunCost, spritePitrunChest;
    // ---- entry buttons ----
    public GameObject? buttonEntry, buttonContinue;
    public UILabel? labelCost, labelContinue;
    public UISprite? spriteCost;
    public GameObject? widgetLeaderboard, widgetRanks;
    // ---- faction header ----
    public GameObject? ObjBase1, ObjBase2;
    public UISprite? bg1, bg2;
    public UILabel? labelScore1, labelScore2;
    // ---- event chest ----
    public GameObject? widgetEventChest, objKey, objCollect;
    public UIProgressBar? barEventChest;
    public UILabel? labelEventChest, labelChestCount;
    public UISprite? spriteEventChest, spriteEventChestGlow;
    // ---- effects ----
    public UIWidget? vfxBurstSmall, vfxPulse;

    public readonly List<PanelMenuEventsObject> eventObjects = [];
    public readonly List<PanelMenuEventsMilestoneObject> milestoneObjects = [];
    List<EventData>? totalEvents;
    EventSort eventSort = EventSort.PLAYED;
    public int eventCost;
    public readonly List<PanelMenuSquadObject> AlliganceGrpChar = [];
    List<CharacterData>? allegianceCharacters;
    CharacterData? selectedAllegiance;
    int eventKeyMax;

    public IReadOnlyList<EventData> TotalEvents => totalEvents ?? (IReadOnlyList<EventData>)[];
    public EventSort Sort => eventSort;
    public CharacterData? SelectedAllegiance => selectedAllegiance;
    public IReadOnlyList<CharacterData> AllegianceCharacters => allegianceCharacters ?? (IReadOnlyList<CharacterData>)[];

    static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    static void SetLabel(UILabel? l, string text)
    {
        if (l is not null) l.Text = text;
    }

    static void Alpha(GameObject? go, float a)
    {
        if (go?.GetComponent<UIWidget>() is { } w) w.Alpha = a;
    }

    // ---- tiles ----

    void InitEvents()
    {
        if (Resources.Load<GameObject>(PanelMenuEventsObject.Template) is null)
        {
            EngineLog.Error("No Event object!");
            return;
        }
        for (int i = 0; i < INIT_EVENTS; i++) AddEventObject(i)?.DisableEvent();
    }

    PanelMenuEventsObject? AddEventObject(int index)
    {
        if (Resources.Load<GameObject>(PanelMenuEventsObject.Template) is not { } template) return null;
        var go = Instantiate(template, (GoEventNodes ?? panelEventHome ?? GameObject).Transform);
        go.Name = "Event_" + index.ToString("00", CultureInfo.InvariantCulture);
        if (go.GetComponent<PanelMenuEventsObject>() is not { } tile) return null;
        eventObjects.Add(tile);
        return tile;
    }

    public PanelMenuEventsObject? GetEventObject(int index)
    {
        while (index >= eventObjects.Count) if (AddEventObject(eventObjects.Count) is null) return null;
        return eventObjects[index];
    }

    public PanelMenuEventsObject? GetEventTutorialObject(int index) => index >= 0 && index < eventObjects.Count ? eventObjects[index] : null;

    public PanelMenuEventsObject? GetEventObject(string? leagueId)
    {
        foreach (var t in eventObjects) if (t.Data is { } d && d.LeagueId == leagueId) return t;
        return null;
    }

    static readonly eGameMode[] ListedModes = [eGameMode.EVENT, eGameMode.PITRUN, eGameMode.BOUNTY, eGameMode.ALLEGIANCE_EVENT];

    /// <summary>The running events in the list's order: by combat rating, then new (or played) first; the manager's order holds between equals.</summary>
    public static List<EventData> Ordered(IEnumerable<EventData> events, EventSort sort)
    {
        var byRating = events.OrderBy(e => e.minCR).ToList();
        return sort == EventSort.NEW ? byRating.OrderByDescending(e => e.bIsNew).ToList() : byRating.OrderByDescending(e => e.bIsPlayed).ToList();
    }

    public void LoadEvents(EventSort sort)
    {
        totalEvents ??= [];
        totalEvents.Clear();
        if (Manager is { } m)
            foreach (var mode in ListedModes)
                if (m.GetEvents(mode, KX_LeagueStatus.Started, false) is { Count: > 0 } list) totalEvents.AddRange(list);
        if (totalEvents.Count > 0)
        {
            var ordered = Ordered(totalEvents, sort);
            totalEvents.Clear();
            totalEvents.AddRange(ordered);
            SetLabel(labelSort, Loc(sort == EventSort.NEW ? "k_EV_SORT_NEW" : "k_EV_SORT_PLAYED"));
            eventSort = sort;
        }
        var war = MenuManager.Instance?.FactionWarEffectController;
        for (int i = 0; i < totalEvents.Count; i++)
        {
            var e = totalEvents[i];
            if (e.modeData is { } md) md.IsDiscounted = GameManager.PlayerData?.IsTerritoryOwned(e.Location) == true;
            GetEventObject(i)?.EnableEvent(e);
            if (e.Mode == eGameMode.ALLEGIANCE_EVENT && Territory(e.Location) is { } t && war is not null)
            {
                if (e.league?.timeRemaining > 0)
                {
                    war.InitEffect(t);
                    war.ShowEffect(t);
                }
                else war.DisableEffect(t);
            }
        }
        for (int i = totalEvents.Count; i < eventObjects.Count; i++) eventObjects[i].DisableEvent();
        gridEvents?.Reposition();
        SetLabel(labelEvents, totalEvents.Count > 0 ? "" : Loc("k_EV_EMPTY"));
        MenuManager.Instance?.territories?.RefreshMap(Sub.STORY_EVENTS);
        continueOption = false;
        widgetSort?.SetActive(false);
        StopRoutine(nameof(DelayedEventsNodes));
        StartRoutine(nameof(DelayedEventsNodes));
    }

    // A member name in any letter case; a number or a list of names is no territory.
    static eTerritories? Territory(string? location) =>
        EnumNames<eTerritories>.TryParseIgnoreCase(location, out var t) && t is not (eTerritories.None or eTerritories.Max) ? t : null;

    public void OnButton_Sort()
    {
        if (InTransition) return;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        LoadEvents(eventSort == EventSort.PLAYED ? EventSort.NEW : EventSort.PLAYED);
    }

    void OnEventsRefresh()
    {
        if (IsDestroyed) return;
        if (_state == eEventsState.HOME && !InTransition) LoadEvents(EventSort.PLAYED);
    }

    void OnClanAutoJoinedSuccessEvent(KX_Clan? clan, string? tag)
    {
        if (IsDestroyed) return;
        if (_state == eEventsState.HOME) LoadEvents(EventSort.PLAYED);
    }

    void OnCreateClanSuccessEvent(KX_Clan? clan, string? tag)
    {
        if (IsDestroyed) return;
        if (_state == eEventsState.HOME) LoadEvents(EventSort.PLAYED);
    }

    public void RefreshEventCost(EventData? e)
    {
        if (e is not null)
        {
            SetLabel(labelCost, N(e.modeData?.Cost ?? 0));
            return;
        }
        if (totalEvents is null) return;
        for (int i = 0; i < totalEvents.Count; i++)
        {
            if (totalEvents[i].modeData is { } md) md.IsDiscounted = GameManager.PlayerData?.IsTerritoryOwned(totalEvents[i].Location) == true;
            if (i < eventObjects.Count) eventObjects[i].RefreshCost();
        }
    }

    public static bool IsEventEnded(EventData e) => e.Status is KX_LeagueStatus.Completed or KX_LeagueStatus.None;

    public static bool IsEventClanValid(EventData e) => e.Mode != eGameMode.ALLIANCE_EVENT || HasClan();

    public static bool IsEventValid(EventData? e) => e is not null && IsEventClanValid(e) && !IsEventEnded(e);

    public void OnEventsSelect(EventData? e)
    {
        if (IsDestroyed) return;
        if (InTransition || e is null || !NetworkAvailable()) return;
        if (IsEventEnded(e)) CallOkPopup(Loc("k_POP_EV_ENDED_TITLE"), Loc("k_POP_EV_ENDED"));
        else if (e.Status == KX_LeagueStatus.Started) panelEventHomeInfo?.EnableEvent(e);
    }

    // ---- INFO ----

    public void LoadCurrentEvent(EventData e)
    {
        selectedGameMode = e.Mode;
        if (e.Mode == eGameMode.ALLEGIANCE_EVENT) LoadAllegiance(e);
        if (e.Mode == eGameMode.PITRUN)
        {
            LoadSummaryPitrun(e);
            LoadPitrunRewards(e);
            LoadPitrunButtons(e);
            panelPitrun?.SetActive(true);
            panelDefault?.SetActive(false);
        }
        else
        {
            LoadSummaryDefault(e);
            LoadMilestoneRewards(e);
            LoadButtons(e);
            panelDefault?.SetActive(true);
            panelPitrun?.SetActive(false);
        }
        LoadSummary(e);
        LoadRankRewards(e);
    }

    public void LoadSummary(EventData e)
    {
        if (labelName is not null)
        {
            labelName.Text = EventsScreenText.Plain(e.league?.name);
            labelName.GetComponent<LabelMaxWidth>()?.RefreshLabelWidth();
        }
        SetLabel(labelDesc, EventsScreenText.Plain(e.league?.description));
        summaryShown = long.MinValue;
        StopRoutine(nameof(DelayedSummaryTimer));
        StartRoutine(nameof(DelayedSummaryTimer));
    }

    long summaryShown = long.MinValue;

    IEnumerator DelayedSummaryTimer()
    {
        while (_data is { } e)
        {
            double left = e.league?.timeRemaining ?? 0;
            long whole = left > 0 ? (long)left : 0;
            long key = left > 0 ? KX_AsyncMultiplayer.TimeTextKey(whole) : long.MaxValue;
            // Written only when the text changes, into the label's own string.
            if (key != summaryShown)
            {
                summaryShown = key;
                if (left > 0) KX_AsyncMultiplayer.ShowTime(labelTimer, whole);
                else SetLabel(labelTimer, Loc("k_EV_ENDED"));
            }
            if (!(left > 0)) yield break;
            yield return WaitSeconds.For(1f);
        }
    }

    public void LoadSummaryDefault(EventData e)
    {
        var mission = GameManager.PersistentData.MissionSeeded;
        if (e.bIsSelected && e.IsProgressive && !bMissionAlreadyLoaded && mission is not null)
        {
            mission.Generate(e.league?.name ?? "", e.GetMissionSeedData());
            mission.tag = e.LeagueId;
            GameManager.PersistentData.CurrentScenario = 0;
        }
        AlliganceCharacter?.SetActive(false);
        widgetInfoBase?.SetActive(true);
        SetLabel(labelInfoFights, N(mission?.GetScenarioCount() ?? 0));
        SetLabel(labelInfoRating, N(mission?.GetScenarioRatingAverage() ?? 0));
        if (e.ProgressRewardsCount > 0)
        {
            if (e.AllProgressRewardsTaken)
            {
                Alpha(widgetNextReward, 0f);
                SetLabel(labelComleted, Loc("k_ALL_REW_COM"));
            }
            else
            {
                SetLabel(labelComleted, "");
                Alpha(widgetNextReward, 1f);
                // Our chest names carry their own "Chest"; the word is not added a second time.
                // A step without rewards names no chest, rather than the one the event shown before named.
                SetLabel(labelNextReward, e.CurrentProgressReward is { rewards.Count: > 0 } next ? ChestData.GetChestName(next.rewards[0].chest.ChestType) : "");
            }
        }
        else
        {
            // No ladder, no next reward: the chest named by the event shown before does not stay.
            Alpha(widgetNextReward, 0f);
            SetLabel(labelNextReward, "");
            SetLabel(labelComleted, "");
        }
        LoadRequirements(e);
    }

    /// <summary>The x of each of n requirement widgets in the centred row: 162 apart, the first at (n − 1) × −81.</summary>
    public static float RowX(int n, int i) => (n - 1) * -81f + RowStep * i;

    void LoadRequirements(EventData e)
    {
        var rules = e.eligibilityData;
        if (rules is null || rules.IsEmpty)
        {
            widgetReq?.SetActive(false);
            SetLabel(labelNoRequriement, Loc("k_NO_REQ"));
            return;
        }
        var shown = new List<GameObject>(4);
        bool chars = rules.Characters is { Count: > 0 }, rarities = rules.Rarities is { Count: > 0 }, weapons = rules.Weapons is { Count: > 0 }, rating = rules.IsCombatRatingBased;
        if (chars)
        {
            CharRequirementContainer?.LoadContents(eRequirementType.Character, rules.Characters!.Select(EnumNames<ePlayerCharacter>.Name).ToList());
            var named = BalanceData.PlayerStats?.GetCharacterData(rules.CharID);
            SetLabel(labelReqChar, named is null ? "" : Liveops.LocalizedText.Get(named.Name).ToUpperInvariant());
            if (widgetReqChar is not null) shown.Add(widgetReqChar);
        }
        if (rarities)
        {
            RarityRequirementContainer?.LoadContents(eRequirementType.Rarity, rules.Rarities!.Select(EnumNames<CharacterStatData.RarityType>.Name).ToList());
            SetLabel(labelReqRarity, UIManager.GetRarityHexColor(rules.Rarity) + Loc(CharacterStatData.GetRarity(rules.Rarity)) + "[FFFFFF]");
            if (widgetReqRarity is not null) shown.Add(widgetReqRarity);
        }
        if (weapons)
        {
            WeaponRequirementContainer?.LoadContents(eRequirementType.Weapon, rules.Weapons!.Select(EnumNames<CharacterStatData.WeaponType>.Name).ToList());
            if (spriteReqWeapon is not null)
            {
                spriteReqWeapon.SpriteName = PanelMenuSquadObject.GetWeaponSprite(rules.Weapon);
                spriteReqWeapon.MakePixelPerfect();
            }
            if (widgetReqWeapon is not null) shown.Add(widgetReqWeapon);
        }
        if (rating)
        {
            string text = N(rules.CombatRatingMin) + " - " + N(rules.CombatRatingMax);
            RatingRequirementContainer?.LoadContents(eRequirementType.Rating, [text]);
            SetLabel(labelReqRating, text);
            if (widgetReqRating is not null) shown.Add(widgetReqRating);
        }
        widgetReqChar?.SetActive(chars);
        widgetReqRarity?.SetActive(rarities);
        widgetReqWeapon?.SetActive(weapons);
        widgetReqRating?.SetActive(rating);
        for (int i = 0; i < shown.Count; i++) shown[i].Transform.LocalPosition = new Vector3(RowX(shown.Count, i), RowY, 0f);
        widgetReq?.SetActive(true);
        SetLabel(labelNoRequriement, "");
    }

    public void LoadSummaryPitrun(EventData e)
    {
        var run = e.pitRunProgression;
        int length = run?.missionSeedData.Scenarios?.Count ?? 0;
        int fight = run?.fight ?? 0;
        SetLabel(labelPitrunFights, N(length));
        SetLabel(labelPitrunFightNext, string.Format(CultureInfo.InvariantCulture, Loc("k_EV_PR_FIGHT"), fight, length));
        if (barPitrunFightNext is not null) barPitrunFightNext.Value = length > 0 ? fight / (float)length : 0f;
        bool valid = run is { IsCharacterValid: true };
        if (stateProgress)
        {
            // The presentation: the fighter stays on show; a run that just ended shows the one who fought last and
            // the run chest its rewards fly into.
            bool goesOn = run is { IsValid: true, IsCharacterValid: true };
            if (goesOn) ShowPitrunCharacter(run!.selectedCharacterData!.charID, run.selectedCharacterData.level);
            else ShowPitrunCharacter(progressChar, progressCharLevel);
            objPitrunRewardsNext?.SetActive(goesOn);
            objPitrunChest?.SetActive(!goesOn);
            if (!goesOn && spritePitrunChest is not null)
            {
                var chest = run?.prevAccumulatedReward ?? run?.accumulatedReward;
                spritePitrunChest.SpriteName = ChestData.GetChestSprite(chest?.ChestType ?? eChestType.NONE);
            }
            objPitrunCharacter?.SetActive(true);
            objPitrunRewards?.SetActive(true);
            objPitrunMax?.SetActive(false);
            continueOption = false;
        }
        else
        {
            if (valid) ShowPitrunCharacter(run!.selectedCharacterData!.charID, run.selectedCharacterData.level);
            continueOption = valid;
            objPitrunCharacter?.SetActive(valid);
            objPitrunRewards?.SetActive(valid);
            objPitrunRewardsNext?.SetActive(valid);
            objPitrunMax?.SetActive(!valid);
            objPitrunChest?.SetActive(false);
        }
        // The requirement row is shared with the other modes: left alone it showed the event seen before.
        LoadRequirements(e);
        if (!stateProgress && !valid && _eventSubState == eEventSubstate.SUMMARY && run is { IsPaid: true } && !IsPickerOpen) ShowSelectPitrunPopup(e);
    }

    /// <summary>The pit run's fighter card, made once from the picker's card at the size of its place.</summary>
    public PanelMenuEventsCharacterObject? pitrunCharacter;
    const float PitrunCardScale = 0.42f;

    void ShowPitrunCharacter(ePlayerCharacter id, int level)
    {
        if (objPitrunCharacter is null || id == ePlayerCharacter.None) return;
        if (pitrunCharacter is null)
        {
            if (Resources.Load<GameObject>(PanelMenuEventsCharacterSelect.Template) is not { } template)
            {
                EngineLog.Error("No PanelMenuEventsCharacterObject!");
                return;
            }
            var go = Instantiate(template, objPitrunCharacter.Transform);
            go.Name = "PitrunCharacter";
            go.Transform.LocalScale = new Vector3(PitrunCardScale, PitrunCardScale, 1f);
            pitrunCharacter = go.GetComponent<PanelMenuEventsCharacterObject>();
            if (go.GetComponent<UICollider>() is { } c) c.Enabled = false;
            pitrunCharacter?.InitCharacter(0);
        }
        pitrunCharacter?.EnableCharacter(id, Math.Max(1, level), 0f);
    }

    public void LoadButtons(EventData e)
    {
        eventCost = e.modeData?.Cost ?? 0;
        if (e.modeData is { } md)
        {
            SetLabel(labelCost, N(md.Cost));
            if (spriteCost is not null)
            {
                spriteCost.SpriteName = md.costType == Qorvanguard.Game.Rules.eCurrency.Gold ? "Gold" : "Gem";
                spriteCost.MakePixelPerfect();
            }
        }
        bool paidEntry = eventCost >= 1 && !continueOption;
        buttonEntry?.SetActive(paidEntry);
        buttonContinue?.SetActive(!paidEntry);
        if (!paidEntry) SetLabel(labelContinue, Loc(eventCost >= 1 ? "k_BUTTON_CONTINUE" : "k_BUTTON_ENTER"));
        if (IsPickerOpen)
        {
            buttonEntry?.SetActive(false);
            buttonContinue?.SetActive(false);
        }
        float down = e.Mode == eGameMode.ALLEGIANCE_EVENT && selectedAllegiance is not null ? -130f : 0f;
        foreach (var w in new[] { widgetLeaderboard, widgetRanks })
            if (w is not null) w.Transform.LocalPosition = new Vector3(w.Transform.LocalPosition.X, down, 0f);
    }

    /// <summary>
    /// A run not yet paid offers the paid entry (its fee on the button), a paid one Continue; with neither a new
    /// run could not be started at all.
    /// </summary>
    public void LoadPitrunButtons(EventData e)
    {
        eventCost = e.modeData?.Cost ?? 0;
        SetLabel(labelPitrunCost, N(eventCost));
        if (e.modeData is { } md)
        {
            var sprite = md.costType == Qorvanguard.Game.Rules.eCurrency.Gold ? "Gold" : "Gem";
            if (spritePitrunCost is not null) spritePitrunCost.SpriteName = sprite;
            SetLabel(labelCost, N(md.Cost));
            if (spriteCost is not null)
            {
                spriteCost.SpriteName = sprite;
                spriteCost.MakePixelPerfect();
            }
        }
        bool paid = continueOption || PitrunPaid(e);
        bool paidEntry = eventCost >= 1 && !paid;
        buttonEntry?.SetActive(paidEntry);
        buttonContinue?.SetActive(!paidEntry);
        if (!paidEntry) SetLabel(labelContinue, Loc(paid ? "k_BUTTON_CONTINUE" : "k_BUTTON_ENTER"));
        if (IsPickerOpen)
        {
            buttonEntry?.SetActive(false);
            buttonContinue?.SetActive(false);
        }
    }

    /// <summary>The shown pit run's fee is paid (its fighter may still be unchosen): entering again costs nothing.</summary>
    static bool PitrunPaid(EventData e) => e is { Mode: eGameMode.PITRUN, pitRunProgression: { IsValid: true, IsPaid: true } };

    // ---- faction header ----

    void InitAlliganceRequirements()
    {
        if (ObjBase1 is null && ObjBase2 is null) return;
        if (Resources.Load<GameObject>(PanelMenuEventsObject.SquadTemplate) is not { } template)
        {
            EngineLog.Error("No PanelMenuSquadObject");
            return;
        }
        foreach (var b in new[] { ObjBase1, ObjBase2 })
        {
            if (b is null) continue;
            var go = Instantiate(template, b.Transform);
            if (go.GetComponent<PanelMenuSquadObject>() is { } card)
            {
                card.InitSquad(0, true, false);
                AlliganceGrpChar.Add(card);
            }
        }
    }

    /// <summary>The sides of a faction event from its groups "Name,level;…": a side's level is raised to the player's own copy when that is higher.</summary>
    public void LoadAllegianceGroups(EventData? e)
    {
        if (e is null || string.IsNullOrEmpty(e.missionGroups)) return;
        var entries = e.missionGroups.Split(';', StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length == 0) return;
        allegianceCharacters ??= [];
        allegianceCharacters.Clear();
        selectedAllegiance = GetAllegianceChar(e.selectedGroup);
        foreach (var entry in entries)
        {
            var parts = entry.Split(',');
            if (parts.Length < 2 || int.TryParse(parts[0], out _) || !Enum.TryParse<ePlayerCharacter>(parts[0].Trim(), true, out var id)
                || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)) continue;
            int own = GameManager.PlayerData?.GetCharacter(id)?.Level ?? 0;
            if (own > level) level = own;
            int index = allegianceCharacters.Count;
            if (selectedAllegiance is not null && selectedAllegiance.charID == id) selectedAllegiance.index = index;
            allegianceCharacters.Add(new CharacterData(id, level, index));
        }
    }

    /// <summary>The side a chosen group text names ("Name,level"), or none.</summary>
    public static CharacterData? GetAllegianceChar(string? group)
    {
        if (string.IsNullOrEmpty(group)) return null;
        var parts = group.Split(',');
        if (int.TryParse(parts[0], out _) || !Enum.TryParse<ePlayerCharacter>(parts[0].Trim(), true, out var id) || id == ePlayerCharacter.None) return null;
        int level = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : 1;
        return new CharacterData { charID = id, level = level };
    }

    public void LoadAllegiance(EventData e)
    {
        LoadAllegianceGroups(e);
        if (selectedAllegiance is null || allegianceCharacters is not { Count: > 0 } sides)
        {
            if (bg1 is not null) bg1.Color = PanelMenuRewardContainerObject.GetLeaderboardColor(1);
            if (bg2 is not null) bg2.Color = PanelMenuRewardContainerObject.GetLeaderboardColor(1);
            return;
        }
        for (int i = 0; i < AlliganceGrpChar.Count && i < sides.Count; i++)
        {
            AlliganceGrpChar[i].InitSquad(sides[i].charID, true, false);
            AlliganceGrpChar[i].EnableSquadLoot(false);
        }
        bool firstChosen = selectedAllegiance.index == 0;
        if (bg1 is not null) bg1.Color = PanelMenuRewardContainerObject.GetLeaderboardColor(firstChosen ? 0 : 1);
        if (bg2 is not null) bg2.Color = PanelMenuRewardContainerObject.GetLeaderboardColor(firstChosen ? 1 : 0);
    }

    public void UpdateAllegianceScores()
    {
        SetLabel(labelScore1, "0");
        SetLabel(labelScore2, "0");
        if (_data?.groupScores is not { Count: > 0 } scores || selectedAllegiance is null) return;
        foreach (var (group, s) in scores)
        {
            long total = (long)Math.Max(0, s.totalScore);
            bool mine = group == _data.selectedGroup;
            bool onFirst = mine == (selectedAllegiance.index == 0);
            SetLabel(onFirst ? labelScore1 : labelScore2, N(total));
        }
    }

    // ---- effects ----

    public const string BurstEffect = "P_GenericExplosionSmall", PulseEffect = "P_EventNodePulse";
    /// <summary>One swell of the node pulse: the ring grows and fades, then starts again.</summary>
    public const float PulseSeconds = 1f;

    /// <summary>The burst and the node pulse, each made under the screen at its local zero, hidden until played.</summary>
    void InitEffects()
    {
        vfxBurstSmall ??= Qorvanguard.Game.Ui.Fight.UiBurst.Load(this, BurstEffect);
        vfxPulse ??= Qorvanguard.Game.Ui.Fight.UiBurst.Load(this, PulseEffect);
    }

    public string PulseOn { get; private set; } = "";

    void OnRefreshPulseEffect(string leagueId)
    {
        if (IsDestroyed || vfxPulse is null) return;
        var go = vfxPulse.GameObject;
        if (leagueId.Length == 0)
        {
            PulseOn = "";
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = Vector3.Zero;
            go.SetActive(false);
            return;
        }
        // A league no tile shows leaves the pulse where it is.
        if (GetEventObject(leagueId) is not { ObjVfx: { } anchor }) return;
        go.Transform.SetParent(anchor.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        go.SetActive(true);
        vfxPulse.Alpha = 0.9f;
        TweenScale.Begin(go, PulseSeconds, new Vector3(1.5f, 1.5f, 1f)).Style = TweenStyle.Loop;
        TweenAlpha.Begin(go, PulseSeconds, 0f).Style = TweenStyle.Loop;
        PulseOn = leagueId;
    }

    void OnEventsProgressReward(Vector3 at, bool chest)
    {
        if (IsDestroyed) return;
        Qorvanguard.Game.Ui.Fight.UiBurst.Play(vfxBurstSmall, at);
        if (chest && spritePitrunChest is not null)
        {
            spritePitrunChest.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            TweenScale.Begin(spritePitrunChest.GameObject, 0.125f, Vector3.One);
        }
    }

    void OnProgressLimitCrossed(EventData e, List<RwdData> rewards, int prev, int next)
    {
        if (IsDestroyed) return;
        if (rewards is not { Count: > 0 }) return;
        foreach (var r in rewards)
        {
            if (r.bRewarded || Manager?.AddRewardToLoot(r) != true) continue;
            EngineLog.Warning("rwd only for given= " + e.progressRewardIndex);
            r.bRewarded = true;
        }
    }
}
