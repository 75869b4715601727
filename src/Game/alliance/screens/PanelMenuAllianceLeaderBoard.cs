/*
 * Fills a scrolling list with one of three score boards, reusing the same rows for each.
 * EnablePopup has RefreshScrollValues choose the board's data, heading and name column, and
 * LoadLeaderBoards then writes the entries into rows obtained from GetLeaderBoardObject. Rows are
 * disabled rather than removed when a shorter board follows, so listObjects only grows. The data
 * comes through the static Rival and History delegates, which are asked again on each refresh.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// The board popup of the rival war: the last war's group board (HISTORY), the global clan board (GLOBAL) or the
/// own clan's member board (MEMBER). A board not there yet leaves the popup as it was last shown.
/// </summary>
public sealed class PanelMenuAllianceLeaderBoard : PanelMenuAllianceBase
{
    public const int INIT_ENTRIES = 15;
    public const string Template = "Prefabs/UI/Menu/PanelMenuAllianceLeaderBoard";
    public const string ClanColumnKey = "k_AL_LB_NAME", MemberColumnKey = "k_AL_LB_MEMBER";

    public PanelMenuHeaderObject? header;
    public UIGrid? grid;
    public UIScrollView? scroll;
    /// <summary>The name column's heading: a member board lists players, the others clans.</summary>
    public UILabel? labelNameColumn;
    public readonly List<PanelMenuAllianceRivalClanObject> listObjects = [];
    /// <summary>
    /// Changes only once a board's data was found, so it names the board whose rows were last
    /// loaded.
    /// </summary>
    eRivalLBStates _shown;

    public eRivalLBStates Shown => _shown;

    public static Func<Events.AllianceRivalData?> Rival { get; set; } = static () => GameManager.AllianceSquadManager?.RivalData;
    public static Func<KX_GameScores?> History { get; set; } = static () => GameManager.AllianceSquadManager?.RivalHistory;

    public override void InitMenu()
    {
        if (Resources.Load<GameObject>(PanelMenuAllianceRivalClanObject.Template) is null)
        {
            EngineLog.Error("No PanelMenuAllianceRivalClanObject!");
            return;
        }
        // These rows are made ahead and start disabled; a board with more than 15 entries adds the
        // rest when it is loaded.
        for (int i = 0; i < INIT_ENTRIES; i++) GetLeaderBoardObject(i)?.DisableClan();
    }

    /// <summary>
    /// Makes rows until the index exists: with 15 present, index 17 adds Rival_15 to Rival_17.
    /// Returns null if there is no grid or a row can't be made, so callers use the result with a
    /// null check.
    /// </summary>
    public PanelMenuAllianceRivalClanObject? GetLeaderBoardObject(int index)
    {
        while (listObjects.Count <= index)
        {
            if (grid is null || UIGridExtension.AddChild<PanelMenuAllianceRivalClanObject>(grid.GameObject, PanelMenuAllianceRivalClanObject.Template) is not { } row) return null;
            row.GameObject.Name = "Rival_" + listObjects.Count.ToString(CultureInfo.InvariantCulture);
            listObjects.Add(row);
        }
        return listObjects[index];
    }

    public void EnablePopup(eRivalLBStates state)
    {
        RefreshScrollValues(state);
        StateSound("Popup");
        EnableMenu();
        scroll?.ResetPosition();
    }

    public override void EnableMenu()
    {
        StateSound("Popup");
        base.EnableMenu();
    }

    public void RefreshScrollValues(eRivalLBStates state)
    {
        var (key, scores) = state switch
        {
            eRivalLBStates.MEMBER => ("k_AL_MEMBERLB_HEADER", Rival() is { } r ? r.MembersGameScores : null),
            eRivalLBStates.GLOBAL => ("k_AL_GLOBALLB_HEADER", Rival() is { } r ? r.AllianceGlobalGameScores : null),
            eRivalLBStates.HISTORY => ("k_AL_HISTORYLB_HEADER", History()),
            _ => (null, null),
        };
        // Leaving before anything is written keeps the heading, Shown and the rows in agreement
        // with each other.
        if (key is null || scores is null) return;
        header?.SetHeader(LocalizedText.Get(key), 948, 0);
        if (labelNameColumn is not null) labelNameColumn.Key = state == eRivalLBStates.MEMBER ? MemberColumnKey : ClanColumnKey;
        _shown = state;
        LoadLeaderBoards(scores, null);
    }

    /// <summary>The board in its order, the own entry among the others; an own entry that played but is not listed comes last.</summary>
    public void LoadLeaderBoards(KX_GameScores score, string? tag)
    {
        // Serves both as the next free row and as the position passed to EnableClan: 20 listed
        // entries take 0 to 19, and an unlisted own entry takes 20.
        int used = 0;
        bool listed = false;
        var you = score.you;
        foreach (var entry in score.global ?? [])
        {
            // The own entry is recognised by userName; finding it here stops it from being added a
            // second time below.
            if (you != null && entry.userName == you.userName) listed = true;
            GetLeaderBoardObject(used)?.EnableClan(entry, false, used, false);
            used++;
        }
        if (!listed && you is { DidPlayed: true })
        {
            GetLeaderBoardObject(used)?.EnableClan(you, false, used, false);
            used++;
        }
        // Clears what a longer board left behind: after 20 entries, a board of 12 disables rows 12
        // to 19 and any spare ones beyond.
        for (int i = used; i < listObjects.Count; i++) listObjects[i].DisableClan();
        grid?.Reposition();
    }

    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0);
    }

    internal static void ResetForTests()
    {
        // These repeat the property initialisers, so a change to either default has to be made in
        // both places.
        Rival = static () => GameManager.AllianceSquadManager?.RivalData;
        History = static () => GameManager.AllianceSquadManager?.RivalHistory;
    }
}
