/*
 * Builds a grid of emblem tiles in InitMenu and lets the player pick one. A click on a tile
 * travels through the static OnIconSelectEvent back to the picker, whose SetIcon moves the
 * highlight and shows or hides the select button. EnableSelect opens the popup with a starting
 * index and a callback; either button answers that callback and then closes the popup. InitMenu
 * subscribes to the static event, so DestroyMenu has to run to let go of the picker.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>The emblem picker: 57 tiles (tile i shows "ClanIcon_" + (i + 1)), one highlighted, confirmed or closed.</summary>
public sealed class PanelMenuAllianceIconSelect : PanelMenuAllianceBase
{
    /// <summary>
    /// The index counts from 0 but the number in the name from 1, so the first tile reports 0 with
    /// a name ending in "1". Closing without a choice reports -1 and an empty name.
    /// </summary>
    public delegate void IconCallback(int index, string icon);
    public const string TileTemplate = "Prefabs/UI/Menu/PanelMenuAllianceIconObject";
    public const float FadeSeconds = 0.25f;

    public static event Action<int>? OnIconSelectEvent;

    IconCallback? _callback;
    public PanelMenuHeaderObject? header;
    public UIGrid? gridIcons;
    public GameObject? buttonSelect;
    public int iconIndex = -1;
    public readonly List<PanelMenuAllianceIconObject> iconObjects = [];

    public static void RaiseIconSelect(int index) => OnIconSelectEvent?.Invoke(index);

    public override void InitMenu()
    {
        header?.SetHeader(LocalizedText.Get("k_AL_ICON_HEADER"), 948, 0);
        InitIcons();
        OnIconSelectEvent += OnIconSelect;
        buttonSelect?.SetActive(false);
    }

    public override void DestroyMenu() => OnIconSelectEvent -= OnIconSelect;

    /// <summary>
    /// Tiles are appended in index order, so the position in iconObjects equals the tile's own
    /// Index, and SetIcon relies on that. A tile that can't be made ends the loop, since skipping
    /// it would shift the later ones.
    /// </summary>
    public void InitIcons()
    {
        if (gridIcons is null) return;
        if (Resources.Load<GameObject>(TileTemplate) is null)
        {
            EngineLog.Error("No PanelMenuAllianceIconObject!");
            return;
        }
        for (int i = 0; i < ICON_COUNT; i++)
        {
            if (UIGridExtension.AddChild<PanelMenuAllianceIconObject>(gridIcons.GameObject, TileTemplate) is not { } tile) break;
            tile.GameObject.Name = "Icon_" + i.ToString(CultureInfo.InvariantCulture);
            tile.InitIcon(i, ICON_PREFIX + (i + 1).ToString(CultureInfo.InvariantCulture));
            iconObjects.Add(tile);
        }
        gridIcons.Reposition();
    }

    public void EnableSelect(int index, IconCallback? callback)
    {
        _callback = callback;
        SetIcon(index, true);
        StateSound("Popup");
        EnableMenu();
    }

    /// <summary>Highlights a tile; an index past the last tile (a stored number above 57) selects none.</summary>
    public void SetIcon(int index, bool instant)
    {
        // With 10 tiles built, index 12 becomes -1. With none built, 12 is kept although nothing
        // can be highlighted, so the choice can still be confirmed.
        if (index >= iconObjects.Count && iconObjects.Count > 0 || index >= ICON_COUNT) index = -1;
        if (index == iconIndex) return;
        // The old index may be -1 or lie outside the list when no tiles were built, hence the
        // range check before indexing.
        if (iconIndex >= 0 && iconIndex < iconObjects.Count) iconObjects[iconIndex].SelectIcon(false, instant);
        if (index >= 0 && index < iconObjects.Count) iconObjects[index].SelectIcon(true, instant);
        iconIndex = index;
        buttonSelect?.SetActive(index >= 0);
    }

    void OnIconSelect(int index) => SetIcon(index, false);

    public void OnButton_Select()
    {
        if (iconIndex < 0) return;
        Sound("Button");
        _callback?.Invoke(iconIndex, ICON_PREFIX + (iconIndex + 1).ToString(CultureInfo.InvariantCulture));
        DisableMenu(0);
    }

    public void OnButton_Close()
    {
        Sound("Button");
        // Only the caller is told -1; iconIndex keeps the last highlighted tile until the next
        // EnableSelect sets it.
        _callback?.Invoke(-1, "");
        DisableMenu(0);
    }

    internal static void ResetForTests() => OnIconSelectEvent = null;
}

/// <summary>One emblem tile of the picker.</summary>
public sealed class PanelMenuAllianceIconObject : GameBehaviour
{
    public UISprite? spriteIcon, spriteSelected;
    int _index;
    bool _selected;

    public int Index => _index;
    public bool Selected => _selected;

    public void InitIcon(int i, string ic)
    {
        _index = i;
        if (spriteIcon is not null) spriteIcon.SpriteName = ic;
        if (spriteSelected is not null) spriteSelected.Alpha = 0f;
    }

    /// <summary>
    /// Selected changes at once, even without a highlight sprite or while the fade is still
    /// running.
    /// </summary>
    public void SelectIcon(bool select, bool instant)
    {
        _selected = select;
        if (spriteSelected is null) return;
        if (instant) SetAlphaNow(spriteSelected, select ? 1f : 0f);
        else TweenAlpha.Begin(spriteSelected.GameObject, PanelMenuAllianceIconSelect.FadeSeconds, select ? 1f : 0f);
    }

    /// <summary>
    /// The highlight at once. A fade still under way is stopped first: one begun just before the popup closed waits,
    /// paused, for the next opening and would otherwise carry the highlight back onto a tile no longer chosen.
    /// </summary>
    internal static void SetAlphaNow(UIWidget highlight, float alpha)
    {
        if (highlight.GameObject.GetComponent<TweenAlpha>() is { } fade) fade.Enabled = false;
        highlight.Alpha = alpha;
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        // The tile does not highlight itself: the picker answers the event by calling SelectIcon
        // on the old and the new tile, which keeps one highlighted at a time.
        PanelMenuAllianceIconSelect.RaiseIconSelect(_index);
    }
}
