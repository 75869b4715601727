/*
 * Searches clans by filter and lists the answer in pooled rows. Request and answer are separate:
 * SearchClans or the refresh button calls SearchClanByFilter on the alliance service, and the
 * result comes back through the static OnClanSearchSuccess, whose event reaches this popup only
 * while it is open. The current filter, the last searched text and the start positions kept per
 * filter in IndexSearch decide which clans are asked for. LoadClans then fills the rows, and
 * tapping one raises the clan information popup.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;
using Filters = Qorvanguard.Game.Online.AsyncAlliance.SearchFilters;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The clan search popup: one of five filters, a page of 20 at a time; the same text searched again asks for the
/// next page, and the open and closed filters walk their clans with the refresh button. Bots are not listed.
/// </summary>
public sealed class PanelMenuAllianceClanSearch : PanelMenuAllianceBase
{
    public const int INIT_CLANS = 15;
    public const string RowTemplate = "Prefabs/UI/Menu/PanelMenuAllianceClanObject";

    /// <summary>
    /// Static, so a subscribed popup stays referenced until it unsubscribes; DisableMenu and
    /// DestroyMenu both take care of that.
    /// </summary>
    public static event Action<List<KX_Clan>?, string?>? OnSearchResultsEvent;

    public PanelMenuHeaderObject? header;
    public UILabel? labelFilter;
    public UIInput? inputSearch;
    public GameObject? objSearch, refreshFilter;
    public UIGrid? gridClans;
    public UIScrollView? scrollClans;
    public readonly List<PanelMenuAllianceClanObject> clanObjects = [];
    /// <summary>
    /// The text of the last request. OnButton_Search compares the field with it to tell a new
    /// search from a request for more of the same.
    /// </summary>
    public string filterSearch = "";
    Filters _filter = Filters.Name;
    /// <summary>
    /// True while OnSearchResults is subscribed. It keeps a second EnableMenu from subscribing
    /// twice, which would load each answer twice.
    /// </summary>
    bool listening;

    public Filters Filter { get => _filter; set => ChangeFilter(value); }
    /// <summary>The clan text rules: the name and tag searches take their longest lengths from them.</summary>
    public static AsyncClanCreatsettings ClanSettings => ClanTexts.Settings;
    string Input => inputSearch?.Value ?? "";

    public static void OnClanSearchSuccess(List<KX_Clan>? clans, string? tag) => OnSearchResultsEvent?.Invoke(clans, tag);

    public override void InitMenu()
    {
        header?.SetHeader(LocalizedText.Get("k_AL_SEARCH_HEADER"), 948, 0);
        InitClans();
    }

    public void InitClans()
    {
        if (gridClans is null) return;
        if (Resources.Load<GameObject>(RowTemplate) is null)
        {
            EngineLog.Error("No PanelMenuAllianceClanObject!");
            return;
        }
        for (int i = 0; i < INIT_CLANS; i++) GetClanObject(i)?.DisableClan();
    }

    public PanelMenuAllianceClanObject? GetClanObject(int index)
    {
        // Rows are only appended, so a caller must count up from 0 without gaps for the index to
        // match the place in the list. When the row cannot be built the result is null, and
        // callers skip it.
        if (index < clanObjects.Count) return clanObjects[index];
        if (gridClans is null || UIGridExtension.AddChild<PanelMenuAllianceClanObject>(gridClans.GameObject, RowTemplate) is not { } row) return null;
        row.GameObject.Name = "Clan_" + index.ToString(CultureInfo.InvariantCulture);
        clanObjects.Add(row);
        return row;
    }

    public override void EnableMenu()
    {
        // Subscribed before the filter is set, because choosing the open filter below sends a
        // search at once and its answer must find a listener.
        if (!listening)
        {
            OnSearchResultsEvent += OnSearchResults;
            listening = true;
        }
        // A player without a clan starts with the list of open clans. A member sends no request
        // here and sees the rows left from before.
        if (player?.HasJoinedClan != true) ChangeFilter(Filters.Type_Open);
        // A member keeps the filter he had: the button must still name it (the layout leaves it blank).
        else SetLabel(LabelKey(_filter));
        StateSound("Popup");
        base.EnableMenu();
        RefreshFilter();
    }

    public override void DisableMenu(float time)
    {
        if (listening)
        {
            OnSearchResultsEvent -= OnSearchResults;
            listening = false;
        }
        base.DisableMenu(time);
    }

    public override void DestroyMenu()
    {
        if (listening) OnSearchResultsEvent -= OnSearchResults;
        listening = false;
    }

    void OnSearchResults(List<KX_Clan>? clans, string? tag) => LoadClans(clans);

    public void ChangeFilter(Filters filter)
    {
        // Stored before the switch, since SearchClans reads the field and not the argument.
        _filter = filter;
        SetLabel(LabelKey(filter));
        var settings = ClanSettings;
        // Empties the text, so that the open and closed searches below go out without one. A null
        // limit leaves the character limit as the previous filter set it.
        void Clear(int? limit)
        {
            if (inputSearch is null) return;
            inputSearch.Value = "";
            if (limit is int l) inputSearch.CharacterLimit = l;
        }
        switch (filter)
        {
            case Filters.Name:
                Clear(settings.clanNamesetting.maximumCharacters);
                // The one input field serves the text filters in turn, so name and tag must undo
                // the digits-only rule that the member count filter sets.
                if (inputSearch is not null) inputSearch.Validation = UIInputValidation.None;
                objSearch?.SetActive(true);
                break;
            case Filters.Tag:
                Clear(settings.clanTagsetting.maximumCharacters);
                if (inputSearch is not null) inputSearch.Validation = UIInputValidation.None;
                objSearch?.SetActive(true);
                break;
            case Filters.MembersCount:
                Clear(null);
                if (inputSearch is not null) inputSearch.Validation = UIInputValidation.Integer;
                objSearch?.SetActive(true);
                break;
            case Filters.Type_Open:
                // No text is needed here, so the field is hidden and the search starts at once,
                // while name, tag and member count wait for the search button.
                Clear(null);
                objSearch?.SetActive(false);
                SearchClans(true);
                break;
            case Filters.Type_Closed:
                Clear(null);
                objSearch?.SetActive(false);
                SearchClans(true);
                break;
            default:
                objSearch?.SetActive(true);
                SearchClans(true);
                break;
        }
    }

    void SetLabel(string? key)
    {
        // A filter without a key leaves the label as it was.
        if (labelFilter is not null && key is not null) labelFilter.Text = LocalizedText.Get(key);
    }

    static string? LabelKey(Filters f) => f switch
    {
        Filters.Name => "k_AL_SORT_NAME",
        Filters.Tag => "k_AL_SORT_TAG",
        Filters.MembersCount => "k_AL_SORT_MEMBERS",
        Filters.Type_Open => "k_AL_SORT_OPEN",
        Filters.Type_Closed => "k_AL_SORT_CLOSED",
        _ => null,
    };

    public static Filters NextFilter(Filters f) => f switch
    {
        Filters.Name => Filters.Tag,
        Filters.Tag => Filters.MembersCount,
        Filters.MembersCount => Filters.Type_Open,
        Filters.Type_Open => Filters.Type_Closed,
        _ => Filters.Name,
    };

    public void OnButton_Filter()
    {
        Sound("Button");
        StateSound("Toggle");
        ChangeFilter(NextFilter(_filter));
        RefreshFilter();
    }

    public void RefreshFilter() => refreshFilter?.SetActive(_filter is Filters.Type_Open or Filters.Type_Closed);

    public void OnButton_Search()
    {
        Sound("Button");
        // An empty text is never sent from this button; the player gets a popup instead. Otherwise
        // a changed text starts anew: typing "lion" for the first time resets the list, and
        // pressing again with "lion" does not.
        if (Input.Length == 0) OnAllianceOkPopup(AsyncAlliance.AllianceAPIs.Search, LocalizedText.Get("k_POP_AL_SEARCH"));
        else SearchClans(Input != filterSearch);
        RefreshFilter();
    }

    public void SearchClans(bool reset)
    {
        // On a new search the old rows vanish before the answer arrives; on a repeated one they
        // stay until LoadClans replaces them.
        if (reset) ResetClans();
        alliance?.SearchClanByFilter(_filter, Input, reset);
        filterSearch = Input;
    }

    public void OnButton_Refresh()
    {
        Sound("Button");
        if (alliance is { } a)
        {
            // The start position is kept per filter: the first press without an entry sets 0, and
            // with a page of 20 later presses give 20, then 40. The request goes out without a
            // reset, so the rows stay in view meanwhile.
            if (a.IndexSearch.TryGetValue(_filter, out var start)) a.IndexSearch[_filter] = start + AsyncAlliance.defaultSearchcount;
            else a.IndexSearch[_filter] = 0;
            a.SearchClanByFilter(_filter, Input, false);
        }
        filterSearch = Input;
    }

    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0);
    }

    public void ResetClans()
    {
        foreach (var row in clanObjects) row.DisableClan();
    }

    /// <summary>A page of clans by name (stable), bots left out; an empty page keeps the rows shown and starts the filter over.</summary>
    public void LoadClans(List<KX_Clan>? list)
    {
        // Null and an empty list are treated alike. The position is set to 0 only if the filter
        // already has one, so no entry is created here.
        if (list is not { Count: > 0 })
        {
            OnAllianceOkPopup(LocalizedText.Get("k_POP_AL_SEARCH_F_TITLE"), LocalizedText.Get("k_POP_AL_SEARCH_F"));
            if (alliance is { } a && a.IndexSearch.ContainsKey(_filter)) a.IndexSearch[_filter] = 0;
        }
        else
        {
            int i = 0;
            var mine = MyClan;
            foreach (var clan in list.OrderBy(c => c.name, StringComparer.Ordinal))
            {
                // Skipped without raising i, so the rows stay free of gaps: of clans A, bot B and
                // C, C takes row 1.
                if (clan.bIsBot) continue;
                GetClanObject(i)?.EnableClan(clan, mine != null && mine.name == clan.name);
                i++;
            }
            // Turns off rows left from a longer page.
            for (int j = i; j < clanObjects.Count; j++) clanObjects[j].DisableClan();
        }
        scrollClans?.ResetPosition();
        gridClans?.Reposition();
        RefreshFilter();
    }

    /// <summary>
    /// Popups still open keep their listening flag, so they subscribe again only after being
    /// disabled or destroyed.
    /// </summary>
    internal static void ResetForTests() => OnSearchResultsEvent = null;
}

/// <summary>One clan of the search list: emblem, name, members and trophies; a tap opens the clan's information.</summary>
public sealed class PanelMenuAllianceClanObject : GameBehaviour
{
    public UISprite? spritePlayer, spriteIcon;
    public UILabel? labelName, labelMembers, labelTrophy;
    KX_Clan? _clan;

    public KX_Clan? Clan => _clan;

    public void EnableClan(KX_Clan clan, bool player)
    {
        _clan = clan;
        if (spritePlayer is not null) spritePlayer.Enabled = player;
        if (labelName is not null) labelName.Text = ClanNames.Plain(clan.name);
        if (labelMembers is not null) labelMembers.Text = clan.memberCount.ToString(CultureInfo.InvariantCulture) + "/" + clan.memberMax.ToString(CultureInfo.InvariantCulture);
        if (spriteIcon is not null) spriteIcon.SpriteName = PanelMenuAllianceBase.IconSprite(clan);
        if (labelTrophy is not null) labelTrophy.Text = (clan.profileScores?.rank ?? 0).ToString(CultureInfo.InvariantCulture);
        // Switched on last, once the texts and sprites are those of the new clan.
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void UpdateClan(KX_Clan clan)
    {
        // Takes over only the member list, and only for the same clan id; the labels keep what
        // EnableClan wrote. A row without a clan ignores the call.
        if (_clan != null && clan.id == _clan.id) _clan.members = clan.members;
    }

    public void DisableClan()
    {
        // Cleared so that a pooled row holds no clan from an earlier search.
        _clan = null;
        GameObject.SetActive(false);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuAlliance.RaiseClanInfo(_clan, true);
    }
}
