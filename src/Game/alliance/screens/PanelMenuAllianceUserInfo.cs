/*
 * Fills and shows the popup for one alliance member: name, scores, clan, role, favourite
 * character's card and the management buttons. InitMenu makes the card, which ShowCard later fills
 * and skips if it was never made. EnableInfo is the way in: it subscribes the close handler, has
 * RefreshInfo store the user and load labels and buttons, then opens the menu. The stored user is
 * shared by the loaders and the button handlers until DisableMenu clears it. A static event lets
 * code without a reference to the panel close it.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// A member's information: his stats, clan and role, and the buttons a higher role may use on him (transfer,
/// kick, promote, demote). The buttons only ask; the home applies the role rules and the stand-in checks them again.
/// </summary>
public sealed class PanelMenuAllianceUserInfo : PanelMenuAllianceBase
{
    /// <summary>
    /// Static, so a subscribed panel stays reachable through it until it unsubscribes; DisableMenu
    /// and DestroyMenu both do so.
    /// </summary>
    public static event Action? OnAllianceUserInfoChange;

    public PanelMenuHeaderObject? header;
    public UILabel? labelWins, labelMatches, labelHeroes, labelDonations, labelHighest, labelClan, labelRole, labelTrophies, labelFavourite;
    public UISprite? spriteClan;
    public UIGrid? gridButtons;
    public GameObject? buttonKick, buttonTransfer, buttonPromote, buttonDemote;
    /// <summary>The favourite character's card, made once in <see cref="cardHolder"/>, with the rarity glow behind it.</summary>
    public GameObject? cardHolder;
    public UISprite? spriteGlow;
    public Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject? squadObject;
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";
    KX_User? _user;
    /// <summary>
    /// Mirrors whether OnButton_Close is subscribed. Without it, a second EnableInfo on an open
    /// panel would add the handler twice, and one close request would run it twice.
    /// </summary>
    bool listening;

    public KX_User? User => _user;

    public static void ClosePopUp() => OnAllianceUserInfoChange?.Invoke();

    public override void InitMenu()
    {
        // Makes repeated calls harmless: the card is built at most once, and not at all without a
        // holder.
        if (squadObject is not null || cardHolder is null) return;
        if (Resources.Load<GameObject>(CardTemplate) is not { } template)
        {
            EngineLog.Error("No PanelMenuSquadObject!");
            return;
        }
        squadObject = Instantiate(template, cardHolder.Transform).GetComponent<Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject>();
        // Stays hidden until ShowCard has given it a character.
        squadObject?.GameObject.SetActive(false);
    }

    /// <summary>The card shows the favourite (or the starter) as a plain card; the glow takes its rarity's colour.</summary>
    void ShowCard(ePlayerCharacter character)
    {
        if (squadObject is not { } card) return;
        card.InitSquad(character, false, false);
        card.EnableSquadMisc();
        if (!card.GameObject.ActiveSelf) card.GameObject.SetActive(true);
        // Without balance data for the character the glow keeps the colour it had before.
        if (spriteGlow is not null && BalanceData.PlayerStats?.GetCharacterData(character) is { } data)
            spriteGlow.Color = Qorvanguard.Game.Rewards.Screens.PanelMenuSquadObject.GetBackgroundGradientColor(data.Rarity, true);
    }

    /// <summary>
    /// Set by LoadUser even when no card object exists; None until the first user is loaded.
    /// </summary>
    public ePlayerCharacter CardCharacter { get; private set; } = ePlayerCharacter.None;

    public void EnableInfo(KX_User user, KX_Clan? clan)
    {
        if (!listening)
        {
            OnAllianceUserInfoChange += OnButton_Close;
            listening = true;
        }
        RefreshInfo(user, clan);
        StateSound("Popup");
        EnableMenu();
    }

    /// <summary>
    /// Swaps the user and redraws without touching the subscription, the sound or the menu's open
    /// state. The user must be stored first, because both loaders read it from the field.
    /// </summary>
    public void RefreshInfo(KX_User user, KX_Clan? clan)
    {
        _user = user;
        LoadUser(clan);
        LoadButtons(clan);
    }

    /// <summary>
    /// May run from inside the static event, through OnButton_Close. Unsubscribing there is fine,
    /// since an invocation works on the delegate list it started with.
    /// </summary>
    public override void DisableMenu(float time)
    {
        if (listening) OnAllianceUserInfoChange -= OnButton_Close;
        listening = false;
        _user = null;
        base.DisableMenu(time);
    }

    public override void DestroyMenu()
    {
        if (listening) OnAllianceUserInfoChange -= OnButton_Close;
        listening = false;
    }

    /// <summary>
    /// Limits only the top: 123456 shows as 99999, while 250 stays 250.
    /// </summary>
    static string Capped(int v) => Math.Min(v, 99999).ToString(CultureInfo.InvariantCulture);

    public void LoadUser(KX_Clan? clan)
    {
        if (_user is not { } u) return;
        header?.SetHeader(ClanNames.Plain(AsyncGameManager.GetUserName(u)), 948, 0);
        if (labelWins is not null) labelWins.Text = Capped(u.profileScores?.aWins ?? 0);
        if (labelMatches is not null) labelMatches.Text = Capped(u.profileScores?.played ?? 0);
        int roster = BalanceData.PlayerStats?.GetCharacterCount() ?? 0;
        string rosterText = roster.ToString(CultureInfo.InvariantCulture);
        var favourite = ePlayerCharacter.None;
        if (AllianceQORPlayerStats.GetQORPlayerStats(u) is { } s)
        {
            var found = ClanNames.Plain(s.HerosFound);
            // A value that already has a slash is shown as it is; a bare count gets the roster
            // size, so "12" with a roster of 40 becomes "12/40".
            if (labelHeroes is not null) labelHeroes.Text = found.Contains('/') ? found : found + "/" + rosterText;
            if (labelDonations is not null) labelDonations.Text = Capped(s.donationCount);
            if (labelHighest is not null) labelHighest.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", s.HighestTrophies);
            // The roster's own names only: a number, a padded name or a list of names is no character's name.
            favourite = PlayerCharacterDataList.GetCharacterID(s.FavoriteHero);
        }
        else
        {
            if (labelHeroes is not null) labelHeroes.Text = "1/" + rosterText;
            if (labelDonations is not null) labelDonations.Text = "0";
            if (labelHighest is not null) labelHighest.Text = "0";
        }
        // A favourite the roster does not know shows the starter character.
        if (favourite is ePlayerCharacter.None or ePlayerCharacter.Max) favourite = (ePlayerCharacter)4;
        CardCharacter = favourite;
        ShowCard(favourite);
        // Falls back to the enum member's own name when balance data has no entry for the
        // character.
        if (labelFavourite is not null)
            labelFavourite.Text = BalanceData.PlayerStats?.GetCharacterData(favourite) is { } data ? LocalizedText.Get(data.Name) : favourite.ToString();
        // The clan passed in decides this part, not a clan looked up from the user, so a null clan
        // also blanks the role.
        if (clan != null)
        {
            if (labelClan is not null)
            {
                labelClan.Text = ClanNames.Plain(clan.name);
                labelClan.Alpha = 1f;
            }
            if (spriteClan is not null) spriteClan.SpriteName = IconSprite(clan);
            if (labelRole is not null) labelRole.Text = GetRoleText(u.clanRole);
        }
        else
        {
            if (labelClan is not null)
            {
                labelClan.Text = LocalizedText.Get("k_AL_CLAN_NONE");
                // Dims the placeholder; the branch above sets 1 again because the same label
                // serves the next user.
                labelClan.Alpha = 0.5f;
            }
            if (spriteClan is not null) spriteClan.SpriteName = ICON_PREFIX + "0";
            if (labelRole is not null) labelRole.Text = "";
        }
        // Grouped by thousands and not capped, unlike the wins and matches: 123456 shows as
        // 123,456.
        if (labelTrophies is not null) labelTrophies.Text = string.Format(CultureInfo.InvariantCulture, "{0:n0}", u.profileScores?.rank ?? 0);
    }

    /// <summary>Which of transfer, kick, promote and demote the viewer's role allows on this user (the role-button table).</summary>
    public static (bool Transfer, bool Kick, bool Promote, bool Demote) Buttons(ClanRole viewer, ClanRole user, int coLeaders) => (viewer, user) switch
    {
        (ClanRole.owner, ClanRole.co_leader) => (true, true, false, true),
        (ClanRole.owner, ClanRole.member) => (true, true, coLeaders < KX_Clan.MAX_COLEADER, false),
        (ClanRole.owner, ClanRole.rookie) => (true, true, true, false),
        (ClanRole.co_leader, ClanRole.member) => (false, true, false, false),
        (ClanRole.co_leader, ClanRole.rookie) => (false, true, true, false),
        _ => (false, false, false, false),
    };

    public void LoadButtons(KX_Clan? clan)
    {
        // The null test on the user comes first because the later tests read him. Nobody gets
        // buttons on himself or outside the viewer's own clan, and a missing player counts as role
        // none, which matches no row of the table. An owner viewing a member gets transfer and
        // kick, plus promote only while the co-leader count is below the maximum.
        var shown = _user == null || IsMe(_user) || !IsMyClan(clan) || clan == null
            ? (false, false, false, false)
            : Buttons(player?.clanRole ?? ClanRole.none, _user.clanRole, clan.GetCount(ClanRole.co_leader));
        // The items follow the order of the Buttons tuple: transfer, kick, promote, demote.
        buttonTransfer?.SetActive(shown.Item1);
        buttonKick?.SetActive(shown.Item2);
        buttonPromote?.SetActive(shown.Item3);
        buttonDemote?.SetActive(shown.Item4);
        // Runs after the four switches so that the layout is made from their final states.
        gridButtons?.Reposition();
    }

    /// <summary>
    /// Serves both the close button and the static event, so ClosePopUp also plays the button
    /// sound.
    /// </summary>
    public void OnButton_Close()
    {
        Sound("Button");
        DisableMenu(0);
    }

    /// <summary>
    /// Only raises the request with the shown user; the panel stays open and its labels are
    /// unchanged until something refreshes or closes it.
    /// </summary>
    public void OnButton_Kick()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptManage(PanelMenuAlliance.OwnerAction.Kick, _user);
    }

    public void OnButton_Transfer()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptManage(PanelMenuAlliance.OwnerAction.TransferOwnership, _user);
    }

    /// <summary>
    /// Promote and demote share one request; the flag is true for up and false for down.
    /// </summary>
    public void OnButton_Promote()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptPromote(true, _user);
    }

    public void OnButton_Demote()
    {
        Sound("Button");
        PanelMenuAllianceHome.RaiseAttemptPromote(false, _user);
    }

    /// <summary>
    /// Drops all subscribers at once. A panel still marked as listening can later unsubscribe
    /// without error, as removing an absent handler does nothing.
    /// </summary>
    internal static void ResetForTests() => OnAllianceUserInfoChange = null;
}
