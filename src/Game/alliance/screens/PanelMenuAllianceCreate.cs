/*
 * Holds the text rules for clans and the two popups that use them, one for founding a clan and one
 * for editing it. Both clean the fields on each change and check them again when the player
 * confirms. Founding runs from OnButton_Create through the balance test to ClanCreate, which sends
 * the request; the service's answer comes back through the static OnCreatedClan, and only then is
 * the price debited or a held currency conversion settled. Editing sends its changes with
 * UpdateClanInfo and involves no price.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>Text cleaning and the checks shared by clan creation and editing.</summary>
public static class ClanTexts
{
    /// <summary>
    /// Looked up on each read, so checks follow settings that arrive later, whereas the field
    /// limits and labels are set once in InitMenu. Until there are settings, one shared default
    /// object stands in.
    /// </summary>
    public static AsyncClanCreatsettings Settings => AsyncGameManager.GetInstance?.clancreateSettings ?? Fallback;
    static readonly AsyncClanCreatsettings Fallback = new();

    /// <summary>A description on one line: line breaks dropped, a typed backslash-n read as a space.</summary>
    public static string OneLine(string? text) =>
        (text ?? "").Replace(Environment.NewLine, "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal)
            .Replace("\\n", " ", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);

    /// <summary>
    /// A null from the pattern check becomes an empty text, so callers can compare and measure the
    /// result without a null test.
    /// </summary>
    public static string Filter(AsyncSetting setting, string? text) => setting.PatternValidate(text) ?? "";

    /// <summary>
    /// A field's rule as its label says it before anything is typed: the shortest length the checks refuse below
    /// as well as the longest the field takes, so a short text is not first refused on Found.
    /// </summary>
    public static string LimitText(AsyncSetting setting) => setting.minimumCharacters > 1
        ? PanelMenuAllianceBase.Format("k_AL_CHAR_RANGE", setting.minimumCharacters, setting.maximumCharacters)
        : PanelMenuAllianceBase.Format("k_AL_CHAR_LIMIT", setting.maximumCharacters);

    /// <summary>The first failing check of a creation (name, tag, icon, description, then the minimum lengths); null when all pass.</summary>
    public static (string Title, string Message)? CreateCheck(string name, string tag, string icon, string desc)
    {
        var s = Settings;
        // Emptiness is tested for all four before any length, so a name that is too short with an
        // empty description reports the description first. The title is returned as a text key
        // that the caller must look up, while the message is ready to show.
        if (name.Length == 0) return ("k_POP_AL_NAME_TITLE", LocalizedText.Get("k_POP_AL_NAME"));
        if (tag.Length == 0) return ("k_POP_AL_TAG_TITLE", LocalizedText.Get("k_POP_AL_TAG"));
        if (icon.Length == 0) return ("k_POP_AL_ICON_TITLE", LocalizedText.Get("k_POP_AL_ICON"));
        if (desc.Length == 0) return ("k_POP_AL_DESC_TITLE", LocalizedText.Get("k_POP_AL_DESC"));
        // Only the minimum is tested here; the longest length is held by the character limit that
        // InitMenu puts on the fields.
        if (name.Length < s.clanNamesetting.minimumCharacters) return ("k_POP_AL_NAME_TITLE", PanelMenuAllianceBase.Format("k_POP_AL_NAME_CHAR", s.clanNamesetting.minimumCharacters));
        if (tag.Length < s.clanTagsetting.minimumCharacters) return ("k_POP_AL_TAG_TITLE", PanelMenuAllianceBase.Format("k_POP_AL_TAG_CHAR", s.clanTagsetting.minimumCharacters));
        if (desc.Length < s.clanDescsetting.minimumCharacters) return ("k_POP_AL_DESC_TITLE", PanelMenuAllianceBase.Format("k_POP_AL_DESC_CHAR", s.clanDescsetting.minimumCharacters));
        return null;
    }
}

/// <summary>
/// Founding a clan: name, tag, description, privacy and emblem, checked against the text rules. The price is
/// taken only once the service made the clan; a refused creation costs nothing.
/// </summary>
public sealed class PanelMenuAllianceCreate : PanelMenuAllianceBase
{
    public const string Sink = "CREATE_ALLIANCE";
    public static event Action<KX_Clan?>? OnClanCreateSuccessEvent;

    public PanelMenuHeaderObject? header;
    public UISprite? spriteIcon, SpriteCost;
    public UILabel? labelMax, labelNameLimit, inputType, labelTagLimit, labelDescriptionLimit, labelCost;
    public UIInput? inputName, inputTag, inputDescription;
    public AsyncAlliance.ClanPrivacies selectedClantype = AsyncAlliance.ClanPrivacies.Open;
    /// <summary>
    /// -1 means no emblem chosen and goes together with an empty selectedIcon. The two change
    /// together, in ResetInput and OnIconSelected.
    /// </summary>
    public int selectedIconIndex = -1;
    public string selectedIcon = "";
    public bool bAllianceCreate;
    /// <summary>
    /// The first flag remembers that a currency conversion was held back for this founding, until
    /// the clan exists. The second is set while OnTyped rewrites the fields.
    /// </summary>
    bool conversionPending, cleaning;

    public static void OnCreatedClan(KX_Clan? clan) => OnClanCreateSuccessEvent?.Invoke(clan);

    string ClanName => inputName?.Value ?? "";
    string ClanTag => inputTag?.Value ?? "";
    string Desc => inputDescription?.Value ?? "";

    public override void InitMenu()
    {
        header?.SetHeader(LocalizedText.Get("k_AL_CREATE_TITLE"), 948, 0);
        var s = ClanTexts.Settings;
        void Limit(UIInput? input, UILabel? label, AsyncSetting setting)
        {
            if (input is not null)
            {
                input.CharacterLimit = setting.maximumCharacters;
                // One handler serves all three fields and goes over them all on any change.
                input.Changed += OnTyped;
            }
            if (label is not null) label.Text = ClanTexts.LimitText(setting);
        }
        Limit(inputName, labelNameLimit, s.clanNamesetting);
        Limit(inputTag, labelTagLimit, s.clanTagsetting);
        Limit(inputDescription, labelDescriptionLimit, s.clanDescsetting);
        // The default of 30 is repeated in ClanCreate; the two must stay equal, or the label would
        // promise another size than the request asks for.
        if (labelMax is not null) labelMax.Text = Format("k_AL_MEMBERS_MAX", clanRules?.createRules?.clanMaxMembers ?? 30);
        // Subscribed for the life of the screen and not just while it is open, so a clan made
        // after the popup was closed is still paid for.
        OnClanCreateSuccessEvent += OnClanCreateSuccess;
        PlayerWallet.OnLowCurrencyEvent += OnLowCurrency;
        UpdateCreateBtn();
        ShowType();
    }

    public override void DestroyMenu()
    {
        // Both events are static and would keep calling a destroyed screen if these were left out.
        OnClanCreateSuccessEvent -= OnClanCreateSuccess;
        PlayerWallet.OnLowCurrencyEvent -= OnLowCurrency;
    }

    /// <summary>
    /// The size the layout gives the cost sprite, taken once before the first change.
    /// UpdateCreateBtn overwrites the sprite's size, so reading it again later would measure the
    /// fitted sprite and not its place.
    /// </summary>
    System.Numerics.Vector2? costSlot;

    public void UpdateCreateBtn()
    {
        if (labelCost is not null) labelCost.Text = PanelMenuAlliance.COST_CREATE.ToString(CultureInfo.InvariantCulture);
        if (SpriteCost is not null)
        {
            costSlot ??= SpriteCost.Size;
            SpriteCost.SpriteName = PanelMenuAlliance.COST_TYPE == eCurrency.Gold ? "Gold" : "Gem";
            SpriteCost.MakePixelPerfect();
            // The atlas draws the coin larger than its place on the button: at its own size it hangs over the
            // button's lower edge, so it keeps its proportions within the place the layout gives it.
            float fit = MathF.Min(1f, MathF.Min(costSlot.Value.X / MathF.Max(1f, SpriteCost.Width), costSlot.Value.Y / MathF.Max(1f, SpriteCost.Height)));
            // One factor for both sides keeps the proportions. In a place of 40 by 30, a sprite of
            // 80 by 50 gives 0.5 and 0.6; the smaller wins and the result is 40 by 25. The cap of
            // 1 keeps a small sprite from being enlarged, and the floor of 1 on the sides avoids
            // dividing by zero.
            SpriteCost.Size = SpriteCost.Size * fit;
        }
    }

    public override void EnableMenu()
    {
        ResetInput();
        StateSound("Popup");
        base.EnableMenu();
        // Marks the time in which a low-currency event is taken as belonging to this founding;
        // DisableMenu ends it.
        bAllianceCreate = true;
    }

    public override void DisableMenu(float time)
    {
        bAllianceCreate = false;
        ResetInput();
        base.DisableMenu(time);
    }

    public void ResetInput()
    {
        // Runs on opening and on closing, so no text or emblem carries over to the next visit. The
        // chosen privacy is not touched and stays as last set.
        if (inputName is not null) inputName.Value = "";
        if (inputTag is not null) inputTag.Value = "";
        if (inputDescription is not null) inputDescription.Value = "";
        if (spriteIcon is not null) spriteIcon.Enabled = false;
        selectedIconIndex = -1;
        selectedIcon = "";
    }

    /// <summary>Every change: each text keeps only what its rule allows, and the description stays on one line.</summary>
    void OnTyped(UIInput _)
    {
        // Writing a cleaned text back can count as another change; the flag stops the handler from
        // entering itself.
        if (cleaning) return;
        cleaning = true;
        var s = ClanTexts.Settings;
        void Clean(UIInput? input, AsyncSetting setting, bool oneLine)
        {
            if (input is null) return;
            // The pattern is applied first and line breaks are removed from its result. The field
            // is written only when the text really differs, so valid typing is left alone.
            var text = ClanTexts.Filter(setting, input.Value);
            if (oneLine) text = ClanTexts.OneLine(text);
            if (text != input.Value) input.Value = text;
        }
        Clean(inputName, s.clanNamesetting, false);
        Clean(inputTag, s.clanTagsetting, false);
        Clean(inputDescription, s.clanDescsetting, true);
        cleaning = false;
    }

    void ShowType()
    {
        if (inputType is not null) inputType.Text = LocalizedText.Get(selectedClantype == AsyncAlliance.ClanPrivacies.Open ? "k_AL_SORT_OPEN" : "k_AL_SORT_CLOSED");
    }

    public void OnButton_Type()
    {
        Sound("Button");
        StateSound("Toggle");
        // Switches between the two privacies. This popup uses AsyncAlliance.ClanPrivacies, while
        // the edit popup uses the separate type ClanPrivacy.
        selectedClantype = selectedClantype == AsyncAlliance.ClanPrivacies.Open ? AsyncAlliance.ClanPrivacies.Closed : AsyncAlliance.ClanPrivacies.Open;
        ShowType();
    }

    public void OnButton_Icon()
    {
        Sound("Button");
        // Hands over the current choice, -1 when there is none, and gets the new one back through
        // OnIconSelected.
        PanelMenuAlliance.RaiseIconSelect(selectedIconIndex, OnIconSelected);
    }

    public void OnIconSelected(int index, string icon)
    {
        // A negative index or an empty name changes nothing: with emblem 3 chosen, an answer of -1
        // keeps 3 and its sprite stays visible.
        if (index >= 0 && !string.IsNullOrEmpty(icon))
        {
            selectedIcon = icon;
            selectedIconIndex = index;
            if (spriteIcon is not null) spriteIcon.SpriteName = icon;
        }
        if (spriteIcon is not null) spriteIcon.Enabled = selectedIconIndex >= 0;
    }

    public void OnButton_Create()
    {
        Sound("Button");
        if (ClanTexts.CreateCheck(ClanName, ClanTag, selectedIcon, Desc) is { } refused)
        {
            OnAllianceOkPopup(LocalizedText.Get(refused.Title), refused.Message);
            return;
        }
        // The balance is only compared here, not reduced. A missing wallet counts as 0.
        var wallet = GameManager.PlayerData?.Wallet;
        long balance = PanelMenuAlliance.COST_TYPE == eCurrency.Gold ? wallet?.Gold ?? 0 : wallet?.Gems ?? 0;
        // With enough money the request goes out at once and the debit waits for
        // OnClanCreateSuccess. Otherwise the wallet is asked for the debit with ClanCreate as its
        // callback, so the request depends on the wallet reporting success.
        if (balance >= PanelMenuAlliance.COST_CREATE) ClanCreate(true);
        else wallet?.AttemptDebit(PanelMenuAlliance.COST_TYPE, PanelMenuAlliance.COST_CREATE, Sink, 1, ClanCreate, true, null, null, ePlayerCharacter.None);
    }

    /// <summary>The number part of an icon sprite name ("ClanIcon_12" → "12"); "0" without one.</summary>
    public static string IconNumber(string? sprite)
    {
        // Cuts at the first underscore, so a name ending in one gives an empty text. Null is
        // searched as an empty text, finds no underscore and gives "0", so the part after the cut
        // is only taken from a real name.
        int cut = (sprite ?? "").IndexOf('_');
        return cut < 0 ? "0" : sprite![(cut + 1)..];
    }

    public void ClanCreate(bool success)
    {
        // A debit that failed sends nothing, so no clan is requested.
        if (!success) return;
        // The fields are read at the moment of this call, not when the button was pressed. Without
        // clan rules the sizes default to at most 30 and at least 5 members.
        var max = clanRules?.createRules?.clanMaxMembers ?? 30;
        var min = clanRules?.createRules?.clanMinMembers ?? 5;
        alliance?.CreateClan(ClanName, Desc, selectedClantype, ClanTag, IconNumber(selectedIcon), max, min);
    }

    void OnLowCurrency(eCurrency currency, int amount, long delta, WalletUpdateCallback? callback)
    {
        // The wallet event also fires for purchases elsewhere, so it is ignored unless this popup
        // is open.
        if (!bAllianceCreate) return;
        // Notes that the shortage concerns this founding and tells the conversion popup to hold
        // its transaction, which OnClanCreateSuccess then settles once the clan exists.
        conversionPending = true;
        PanelPopupCurrencyConvert.bCacheTransaction = true;
    }

    /// <summary>The clan exists: now the price is taken, or the currency conversion held for it is settled.</summary>
    void OnClanCreateSuccess(KX_Clan? clan)
    {
        // Both flags are needed: the static one belongs to the conversion popup, and the local one
        // says that the held transaction came from here. The local flag is cleared before
        // settling, so one conversion is not settled twice. In the other case the price is debited
        // directly, with no callback, so ClanCreate is not called a second time.
        if (conversionPending && PanelPopupCurrencyConvert.bCacheTransaction)
        {
            conversionPending = false;
            PanelPopupCurrencyConvert.AttemptCacheTransaction();
        }
        else GameManager.PlayerData?.Wallet.AttemptDebit(PanelMenuAlliance.COST_TYPE, PanelMenuAlliance.COST_CREATE, Sink, 1, null, false, null, null, ePlayerCharacter.None);
    }

    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0);
    }

    internal static void ResetForTests() => OnClanCreateSuccessEvent = null;
}

/// <summary>The owner's clan edit: tag, description, privacy and emblem (the name stays).</summary>
public sealed class PanelMenuAllianceEdit : PanelMenuAllianceBase
{
    public PanelMenuHeaderObject? header;
    public UISprite? spriteIcon;
    public UILabel? labelMembers, labelMembersTotal, inputType, labelTagLimit, labelDescriptionLimit;
    public UIInput? inputTag, inputDescription;
    KX_Clan? _clan;
    public ClanPrivacy selectedClantype;
    /// <summary>
    /// Holds only the part after the prefix, such as "12", unlike the founding popup, which keeps
    /// the full sprite name. ICON_PREFIX must be put in front wherever a sprite name is needed.
    /// </summary>
    public string selectedIcon = "";
    bool cleaning;

    public override void InitMenu()
    {
        var s = ClanTexts.Settings;
        if (inputTag is not null) { inputTag.CharacterLimit = s.clanTagsetting.maximumCharacters; inputTag.Changed += OnTyped; }
        if (inputDescription is not null) { inputDescription.CharacterLimit = s.clanDescsetting.maximumCharacters; inputDescription.Changed += OnTyped; }
        if (labelTagLimit is not null) labelTagLimit.Text = ClanTexts.LimitText(s.clanTagsetting);
        if (labelDescriptionLimit is not null) labelDescriptionLimit.Text = ClanTexts.LimitText(s.clanDescsetting);
    }

    void OnTyped(UIInput _)
    {
        // Same guard as in the founding popup: a change caused by writing the cleaned text back is
        // ignored.
        if (cleaning) return;
        cleaning = true;
        var s = ClanTexts.Settings;
        // The "is var" pattern always matches and merely names the cleaned text; the comparison
        // after it decides whether the field is written.
        if (inputTag is not null && ClanTexts.Filter(s.clanTagsetting, inputTag.Value) is var t && t != inputTag.Value) inputTag.Value = t;
        if (inputDescription is not null && ClanTexts.OneLine(ClanTexts.Filter(s.clanDescsetting, inputDescription.Value)) is var d && d != inputDescription.Value) inputDescription.Value = d;
        cleaning = false;
    }

    public override void EnableMenu()
    {
        StateSound("Popup");
        base.EnableMenu();
        // Read anew at each opening, before LoadInfo uses it. Without a clan LoadInfo returns at
        // once and the fields keep what they held.
        _clan = MyClan;
        LoadInfo();
    }

    public void LoadInfo()
    {
        if (_clan is not { } c) return;
        header?.SetHeader(ClanNames.Plain(c.name), 948, 0);
        selectedIcon = UIClan.IconName(AsyncAlliance.ClanIcon(c));
        if (spriteIcon is not null) spriteIcon.SpriteName = ICON_PREFIX + selectedIcon;
        if (labelMembers is not null) labelMembers.Text = PanelMenuAllianceHome.TwoDigits(c.memberCount);
        if (labelMembersTotal is not null) labelMembersTotal.Text = "/" + c.memberMax.ToString(CultureInfo.InvariantCulture);
        if (inputDescription is not null) inputDescription.Value = ClanNames.Plain(c.description);
        if (inputTag is not null) inputTag.Value = ClanNames.Plain(c.tag);
        // Copied before ShowType, which reads it for the label.
        selectedClantype = c.privacy;
        ShowType();
    }

    void ShowType()
    {
        if (inputType is not null) inputType.Text = LocalizedText.Get(selectedClantype == ClanPrivacy.closed ? "k_AL_SORT_CLOSED" : "k_AL_SORT_OPEN");
    }

    public void OnButton_Toggle()
    {
        Sound("Button");
        StateSound("Toggle");
        // Any value other than closed becomes closed, in line with ShowType, which labels all of
        // those as open.
        selectedClantype = selectedClantype == ClanPrivacy.closed ? ClanPrivacy.open : ClanPrivacy.closed;
        ShowType();
    }

    public void OnButton_IconSelect()
    {
        Sound("Button");
        // Emblem numbers start at 1 and the selection index at 0, so "12" is passed as 11. A text
        // that is no number gives 0 and so -1, the value the founding popup uses for no choice.
        int number = int.TryParse(selectedIcon, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        PanelMenuAlliance.RaiseIconSelect(number - 1, OnIconSelect);
    }

    public void OnIconSelect(int index, string icon)
    {
        // Choosing the current emblem again changes nothing: with "12" stored, the prefix plus
        // "12" is turned away here.
        if (index < 0 || string.IsNullOrEmpty(icon) || icon == ICON_PREFIX + selectedIcon) return;
        selectedIcon = PanelMenuAllianceCreate.IconNumber(icon);
        if (spriteIcon is not null) spriteIcon.SpriteName = ICON_PREFIX + selectedIcon;
    }

    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0);
    }

    public void OnButton_Update()
    {
        Sound("Button");
        // Checked in the order of CreateCheck but without the name, which cannot be edited here:
        // empty tag, emblem and description first, then the minimum lengths of tag and
        // description.
        string tag = inputTag?.Value ?? "", desc = inputDescription?.Value ?? "";
        var s = ClanTexts.Settings;
        (string, string)? refused =
            tag.Length == 0 ? ("k_POP_AL_TAG_TITLE", LocalizedText.Get("k_POP_AL_TAG"))
            : selectedIcon.Length == 0 ? ("k_POP_AL_ICON_TITLE", LocalizedText.Get("k_POP_AL_ICON"))
            : desc.Length == 0 ? ("k_POP_AL_DESC_TITLE", LocalizedText.Get("k_POP_AL_DESC"))
            : tag.Length < s.clanTagsetting.minimumCharacters ? ("k_POP_AL_TAG_TITLE", Format("k_POP_AL_TAG_CHAR", s.clanTagsetting.minimumCharacters))
            : desc.Length < s.clanDescsetting.minimumCharacters ? ("k_POP_AL_DESC_TITLE", Format("k_POP_AL_DESC_CHAR", s.clanDescsetting.minimumCharacters))
            : null;
        // As in CreateCheck, the first part is a text key and the second a finished message. When
        // nothing is refused the update is sent, and the popup stays open.
        if (refused is { } r) OnAllianceOkPopup(LocalizedText.Get(r.Item1), r.Item2);
        else alliance?.UpdateClanInfo(desc, tag, selectedIcon, selectedClantype, "updatingclan");
    }
}
