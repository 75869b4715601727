/*
 * Pages through a list of event requirements on a fixed set of row objects. Init must come first,
 * since it creates the rows; LoadContents then fills the first page, sets up the markers and
 * starts the countdown. DelayedUpdateContent calls UpdateContents each time the countdown ends,
 * which refills the same rows and starts DelayedEnableContent on each for its entrance. The page
 * state is shared through mList, mType, contentIndex and contentIndexMax, which LoadContents
 * replaces together.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Characters;
using static Qorvanguard.Game.Rules.Characters.CharacterStatData;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A strip of an event's allowed values of one kind: a page of rows that turns every 3.5 s of game time when the
/// values fill more than one page, with a marker per page and the current one lit. A value that names nothing
/// this version knows is skipped (its row keeps what it showed).
/// </summary>
public class PanelMenuEventRequirementContainer : GameBehaviour
{
    public const float TIME_CONTENTS = 3.5f;
    public const float MarkerLit = 1f, MarkerDim = 0.25f;
    const float EntranceStagger = 0.075f, PopSeconds = 0.125f, FadeSeconds = 0.25f;

    public int MAX_CONTENTS = 1;
    public GameObject? objItemsContent;
    public UIGrid? gridMarkers;
    public GameObject? objMarker;
    /// <summary>
    /// The zero-based page shown, or -1 when everything fits on one page.
    /// </summary>
    public int contentIndex = -1;
    /// <summary>
    /// The number of pages, not the last index.
    /// </summary>
    public int contentIndexMax;
    public List<UISprite>? contentMarkers;
    public List<PanelMenuEventRequirementObject>? RequirementObjs;
    public float RefreshTimer = TIME_CONTENTS;
    public eRequirementType mType = eRequirementType.None;
    public List<string>? mList;

    public void Init()
    {
        if (contentMarkers is null)
        {
            contentMarkers = [];
            // The marker object itself serves as the first marker; GetMarkerObject clones it for
            // the others.
            if (objMarker?.GetComponent<UISprite>() is { } first) contentMarkers.Add(first);
        }
        // A repeated call keeps the existing rows. Without a parent or template the list stays
        // empty, and the later loops have nothing to fill.
        if (RequirementObjs is not null) return;
        RequirementObjs = [];
        // The shared template: a layout built afresh for each strip cost the events screen a frame's share at start-up.
        if (objItemsContent is null || Resources.Load<GameObject>(PanelMenuEventRequirementObject.Template) is not { } template) return;
        for (int i = 0; i < MAX_CONTENTS; i++)
        {
            var go = Instantiate(template, objItemsContent.Transform);
            go.Name = "Require_" + i.ToString("00", CultureInfo.InvariantCulture);
            if (go.GetComponent<PanelMenuEventRequirementObject>() is { } row) RequirementObjs.Add(row);
        }
    }

    protected override void OnEnable()
    {
        // Restarts the countdown when the strip is shown again; before Init there are no rows to
        // turn.
        if (RequirementObjs is { Count: > 0 }) RestartTimer();
    }

    void RestartTimer()
    {
        // Stopping first keeps a single countdown running. RefreshTimer is not reset, so the time
        // left carries over.
        StopRoutine(nameof(DelayedUpdateContent));
        StartRoutine(nameof(DelayedUpdateContent));
    }

    public void LoadContents(eRequirementType type, List<string>? list)
    {
        mList = list;
        mType = type;
        if (list is null) return;
        var rows = RequirementObjs ?? [];
        for (int r = 0; r < MAX_CONTENTS && r < rows.Count; r++)
        {
            if (r < list.Count)
            {
                Fill(rows[r], list[r]);
                // Undoes the small scale and zero alpha that an entrance may have left on the row.
                rows[r].Transform.LocalScale = Vector3.One;
                if (rows[r].GetComponent<UIWidget>() is { } w) w.Alpha = 1f;
            }
            else rows[r].Disable();
        }
        contentIndex = list.Count <= MAX_CONTENTS ? -1 : 0;
        // Rounds up: 7 values at 3 per page give (7 + 2) / 3 = 3 pages. The Max avoids dividing by
        // zero.
        contentIndexMax = (list.Count + MAX_CONTENTS - 1) / Math.Max(1, MAX_CONTENTS);
        var markers = contentMarkers ??= [];
        if (list.Count > 1 && contentIndexMax > 1)
        {
            for (int i = 0; i < contentIndexMax; i++)
                if (GetMarkerObject(i) is { } m)
                {
                    m.GameObject.SetActive(true);
                    m.Alpha = i == 0 ? MarkerLit : MarkerDim;
                }
            // Markers are kept for reuse, so those left from a longer list are hidden.
            for (int i = contentIndexMax; i < markers.Count; i++) markers[i].GameObject.SetActive(false);
        }
        else foreach (var m in markers) m.GameObject.SetActive(false);
        // Runs after the markers are switched on or off, so the grid lays out the new set.
        gridMarkers?.Reposition();
        RestartTimer();
    }

    void Fill(PanelMenuEventRequirementObject row, string value)
    {
        switch (mType)
        {
            // Member names in any letter case; a number, blanks or a list of names name nothing.
            case eRequirementType.Character:
                if (Rules.EnumNames<ePlayerCharacter>.TryParseIgnoreCase(value, out var c) && c != ePlayerCharacter.None) row.EnableCharacter(c, false);
                break;
            case eRequirementType.Rarity:
                if (Rules.EnumNames<RarityType>.TryParseIgnoreCase(value, out var r) && r != RarityType.NONE) row.EnableRarityCards(r, false);
                break;
            case eRequirementType.Weapon:
                if (Rules.EnumNames<WeaponType>.TryParseIgnoreCase(value, out var w) && w != WeaponType.NONE) row.EnableWeaponCards(w, false);
                break;
            case eRequirementType.Rating:
                // A rating is shown from the first entry, whichever value was passed in.
                if (mList is { Count: > 0 }) row.EnableRating(mList[0], false);
                break;
        }
    }

    /// <summary>
    /// Returns an existing marker or appends one clone, so indices must be asked for in ascending
    /// order. Null means there is nothing to clone, no grid, or no sprite on the clone.
    /// </summary>
    public UISprite? GetMarkerObject(int index)
    {
        var markers = contentMarkers ??= [];
        if (index < markers.Count) return markers[index];
        if (objMarker is null || gridMarkers is null) return null;
        var go = Instantiate(objMarker, gridMarkers.Transform);
        var sprite = go.GetComponent<UISprite>();
        if (sprite is null) return null;
        sprite.Alpha = MarkerDim;
        markers.Add(sprite);
        return sprite;
    }

    public IEnumerator DelayedUpdateContent()
    {
        while (true)
        {
            RefreshTimer -= Time.DeltaTime;
            if (RefreshTimer <= 0f)
            {
                RefreshTimer = TIME_CONTENTS;
                UpdateContents();
            }
            yield return null;
        }
    }

    public void UpdateContents()
    {
        if (!GameObject.ActiveInHierarchy || contentIndexMax <= 1 || mList is null) return;
        var markers = contentMarkers ?? [];
        if (contentIndex >= 0 && contentIndex < markers.Count) markers[contentIndex].Alpha = MarkerDim;
        // Wraps after the last page: with 3 pages the index goes 0, 1, 2, 0.
        contentIndex = contentIndex + 1 >= contentIndexMax ? 0 : contentIndex + 1;
        if (contentIndex < markers.Count) markers[contentIndex].Alpha = MarkerLit;
        var rows = RequirementObjs ?? [];
        for (int r = 0; r < rows.Count; r++)
        {
            // On page 2 with 3 rows, the rows take values 6 to 8; with 7 values only the first is
            // filled and the others are hidden.
            int i = r + MAX_CONTENTS * contentIndex;
            if (i < mList.Count)
            {
                Fill(rows[r], mList[i]);
                StartRoutine(nameof(DelayedEnableContent), r);
            }
            else rows[r].Disable();
        }
    }

    public IEnumerator DelayedEnableContent(int r)
    {
        var row = RequirementObjs![r];
        var widget = row.GetComponent<UIWidget>();
        // Hidden and shrunk before the wait, so a later row does not show its new value early.
        if (widget is not null) widget.Alpha = 0f;
        row.Transform.LocalScale = new Vector3(0.2f);
        // Rows enter one after another: row 0 at once, row 1 after 0.075 s, row 2 after 0.15 s.
        if (r > 0) yield return WaitSeconds.For(r * EntranceStagger);
        TweenScale.Begin(row.GameObject, PopSeconds, new Vector3(1.325f));
        TweenAlpha.Begin(row.GameObject, FadeSeconds, 1f);
        // Waits out the growth to 1.325 before settling to 1; the 0.25 s fade spans both steps.
        yield return WaitSeconds.For(PopSeconds);
        TweenScale.Begin(row.GameObject, PopSeconds, Vector3.One);
    }
}
