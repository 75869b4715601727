/*
 * Fills a reusable chat row from one UIChatMessage and keeps it current while it is shown.
 * EnableChat writes the user block and the texts of the entry's kind, mirrors the layout by
 * sender, sizes the row, and lets ChangeState swap the visible widget before it starts the
 * once-a-second DelayedChatUpdate. That routine runs until DisableChat clears the entry or the
 * entry turns disabled, when the row fades and raises an event. The buttons change nothing in the
 * row: they pass the current entry to static events, or show a tooltip. Those events are shared by
 * all rows, so a subscriber hears every row and has to unsubscribe when it goes away.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// One pooled row of the alliance chat: a message bubble, a card request with its bar and donate button, a join
/// request with the leaders' buttons, or an activity line. While shown it refreshes its times once a second, and a
/// row whose entry became void fades out and asks the home to take it out of the feed.
/// </summary>
public sealed class PanelMenuAllianceChatObject : GameBehaviour
{
    /// <summary>
    /// RemoveDelay has to stay longer than FadeTime: the row is fully transparent 0.125 seconds
    /// before the feed is told, so the fade is not cut short.
    /// </summary>
    public const float FadeTime = 0.5f, RemoveDelay = 0.625f;
    /// <summary>
    /// Row heights per kind. A message treats DefaultHeight as a minimum and grows with its text,
    /// the other kinds are fixed; the bubble is drawn 10 lower than the row, so a donate row of 176
    /// has a bubble of 166.
    /// </summary>
    public const int DefaultHeight = 134, DonateHeight = 176, ActivityHeight = 84, MessagePadding = 40;
    // The player's own rows: the user block on the right, its labels right-aligned against the picture; the
    // others' rows mirror every x.
    const float UserX = 486f, LabelX = 92f, NameY = 46f, RoleY = 12f, AgoY = -20f, ImageX = 128f, ImageY = 28f;
    /// <summary>
    /// BubbleX is applied with the opposite sign to the others, so the bubble shifts away from the
    /// user block while the arrow stays on the user's side.
    /// </summary>
    const float ArrowX = 358f, ArrowY = -12f, BubbleX = 70f;
    static readonly Vector2 PivotRight = new(1f, 0.5f), PivotLeft = new(0f, 0.5f);
    static readonly Color InviteColor = new(225, 204, 165), DonateColor = new(123, 130, 131);
    static readonly Color CanDonateTint = new(0, 255, 12), CannotDonateTint = new(128, 128, 128);

    /// <summary>
    /// The flag means accept (true) or reject (false) for a request; for a donation it is the row's
    /// _canDonate, so handlers are also called when donating is not possible.
    /// </summary>
    public static event Action<UIChatMessage, bool>? OnAllianceChatRequestEvent, OnAllianceChatDonateEvent;
    public static event Action<UIChatMessage>? OnAllianceChatRemoveEvent;
    public static event Action? OnAllianceChatRefreshEvent;
    public static event Action<ActivityType>? OnAllianceChatActivityAddedEvent;

    public UIWidget? widgetRoot;
    public UISprite? spritePic, spriteDefaultPic, spriteRole, spriteBg, spriteArrow;
    public UILabel? labelName, labelRole;
    public GameObject? userBlock, imageBlock;
    public GameObject? widgetChat, widgetInvite, widgetDonate, widgetActivity;
    public UILabel? labelChat, labelInvite, labelDonate, labelActivity;
    public GameObject? buttonAccept, buttonReject, buttonInfo, buttonDonate;
    public UISprite? spriteCharacter, spriteGradient, spriteCardBg, spriteDonate;
    public UILabel? labelCharacter, labelDonatedTitle, labelDonated, labelTime, labelTimeAgo;
    public UIProgressBar? barDonated;

    /// <summary>
    /// Taken from the entry when a donate row is filled and not renewed by the routine, so the
    /// button reports the same answer that the tint shows until the next EnableChat.
    /// </summary>
    bool _canDonate;
    /// <summary>
    /// NONE marks a row that has not been filled yet. Afterwards it names the kind whose widget is
    /// switched on, and DisableChat leaves it so that the next ChangeState knows what to hide.
    /// </summary>
    eChatType _state = eChatType.NONE;
    UIChatMessage? _msg;

    public UIChatMessage? Message => _msg;
    public eChatType State => _state;
    public bool CanDonateShown => _canDonate;

    /// <summary>
    /// An event can be raised only from inside its own class, so other code announces an activity
    /// through this method.
    /// </summary>
    public static void RaiseActivityAdded(ActivityType type) => OnAllianceChatActivityAddedEvent?.Invoke(type);

    public static Color GetMessageColor(eChatType type) => type switch
    {
        eChatType.INVITE => InviteColor,
        eChatType.DONATE => DonateColor,
        _ => Color.White,
    };

    public static int GetMessageHeight(eChatType type) => type switch
    {
        eChatType.DONATE => DonateHeight,
        eChatType.ACTIVITY => ActivityHeight,
        _ => DefaultHeight,
    };

    /// <summary>
    /// May be called again on a row that is already showing: every shared part is set both ways,
    /// because the row may still hold another entry's look. The leader flag matters only for join
    /// requests.
    /// </summary>
    public void EnableChat(UIChatMessage chatMsg, bool leader)
    {
        _msg = chatMsg;
        // A void entry leaves the row faded to 0, so without this reset a reused row would stay
        // invisible.
        if (widgetRoot is not null) widgetRoot.Alpha = 1f;
        var role = chatMsg.GetUserRole();
        // A sender with a role shows the role's sprite and text in place of a picture; one without
        // shows a picture, and the role label carries the level instead.
        if (role != ClanRole.none)
        {
            if (spriteRole is not null)
            {
                spriteRole.Enabled = true;
                spriteRole.SpriteName = PanelMenuAllianceBase.GetRoleSprite(role);
                spriteRole.MakePixelPerfect();
            }
            if (labelRole is not null) labelRole.Text = PanelMenuAllianceBase.GetRoleText(role);
            spritePic?.GameObject.SetActive(false);
            spriteDefaultPic?.GameObject.SetActive(false);
        }
        else
        {
            if (spriteRole is not null) spriteRole.Enabled = false;
            // The atlas holds no member pictures: the default picture stands for every one.
            spritePic?.GameObject.SetActive(chatMsg.pic != null);
            spriteDefaultPic?.GameObject.SetActive(chatMsg.pic == null);
            if (labelRole is not null) labelRole.Text = chatMsg.level;
        }
        if (labelName is not null) labelName.Text = chatMsg.IsMyMessage ? LocalizedText.Get("k_AL_CHAT_YOU") : chatMsg.userName;
        Place(chatMsg.IsMyMessage, chatMsg.type == eChatType.ACTIVITY);
        var colour = GetMessageColor(chatMsg.type);
        if (spriteBg is not null) spriteBg.Color = colour;
        if (spriteArrow is not null) spriteArrow.Color = colour;
        int height = GetMessageHeight(chatMsg.type);
        if (labelTimeAgo is not null) labelTimeAgo.Text = chatMsg.timeAgoTxt;
        switch (chatMsg.type)
        {
            case eChatType.MESSAGE:
                if (labelChat is not null)
                {
                    labelChat.Text = chatMsg.message;
                    // A text printed 120 high gives a row of 160; one printed 60 high would give
                    // 100 and is raised to 134. The cast drops any fraction.
                    height = (int)MathF.Max(DefaultHeight, labelChat.PrintedSize.Y + MessagePadding);
                }
                Show(true);
                break;
            case eChatType.DONATE:
                if (labelDonate is not null) labelDonate.Text = chatMsg.message;
                if (labelDonated is not null) labelDonated.Text = chatMsg.cardsReceived;
                if (labelDonatedTitle is not null) labelDonatedTitle.Text = LocalizedText.Get(chatMsg.IsMyMessage ? "k_AL_CHAT_RECEIVED" : "k_AL_CHAT_DONATED");
                barDonated?.SetInstant(chatMsg.cardReceivedPercent);
                if (labelTime is not null) labelTime.Text = chatMsg.timeLeftTxt;
                _canDonate = chatMsg.canDonate;
                // The player cannot donate to his own request, so his own row has no button.
                buttonDonate?.SetActive(!chatMsg.IsMyMessage);
                if (spriteDonate is not null) spriteDonate.Color = _canDonate ? CanDonateTint : CannotDonateTint;
                // For a card request the entry's id names the wanted character; SetSquad copes
                // with one that is not valid.
                SetSquad(PlayerCharacterDataList.GetCharacterID(chatMsg.id));
                Show(true);
                break;
            case eChatType.INVITE:
                if (labelInvite is not null) labelInvite.Text = chatMsg.message;
                buttonAccept?.SetActive(leader);
                buttonReject?.SetActive(leader);
                buttonInfo?.SetActive(leader);
                Show(true);
                break;
            case eChatType.ACTIVITY:
                if (labelActivity is not null) labelActivity.Text = chatMsg.message;
                // An activity line belongs to no side: it has no arrow or user block, and Place
                // has centred its bubble.
                Show(false);
                break;
        }
        if (spriteBg is not null) spriteBg.Height = height - 10;
        if (widgetRoot is not null) widgetRoot.Height = height;
        // Has to come before the routine starts, since the routine reads _state to decide which
        // times to write and which event to raise.
        ChangeState(chatMsg.type);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        // Stopping first keeps a refilled row from running two loops. The row is activated above
        // so that the check below fails only when a parent is inactive; in that case the times
        // stand still until the next EnableChat.
        StopRoutine(nameof(DelayedChatUpdate));
        if (GameObject.ActiveInHierarchy) StartRoutine(nameof(DelayedChatUpdate));
    }

    void Show(bool user)
    {
        spriteArrow?.GameObject.SetActive(user);
        userBlock?.SetActive(user);
    }

    /// <summary>The player's own rows sit on the right, the others' mirrored on the left; activity lines in the middle.</summary>
    void Place(bool mine, bool centred)
    {
        // One sign mirrors the row: for the player the user block is at 486 and the bubble at -70,
        // for others at -486 and 70.
        float side = mine ? 1f : -1f;
        if (userBlock is not null) userBlock.Transform.LocalPosition = new Vector3(UserX * side, 0f, 0f);
        PlaceLabel(labelName, mine, NameY);
        PlaceLabel(labelRole, mine, RoleY);
        PlaceLabel(labelTimeAgo, mine, AgoY);
        if (imageBlock is not null) imageBlock.Transform.LocalPosition = new Vector3(ImageX * side, ImageY, 0f);
        if (spriteBg is not null) spriteBg.Transform.LocalPosition = new Vector3(centred ? 0f : -BubbleX * side, 0f, 0f);
        if (spriteArrow is not null)
        {
            spriteArrow.Transform.LocalPosition = new Vector3(ArrowX * side, ArrowY, 0f);
            spriteArrow.Flip = mine ? UIFlip.Nothing : UIFlip.Horizontally;
        }
    }

    /// <summary>A user-block label: pivoted (and aligned) on the picture's side, so names of any length end there.</summary>
    static void PlaceLabel(UILabel? label, bool mine, float y)
    {
        if (label is null) return;
        label.Transform.LocalPosition = new Vector3(mine ? LabelX : -LabelX, y, 0f);
        label.Pivot = mine ? PivotRight : PivotLeft;
        label.Alignment = mine ? UITextAlignment.Right : UITextAlignment.Left;
    }

    /// <summary>
    /// Switches off only the widget of the previous kind, which relies on no other code turning
    /// these widgets on. Repeating the same kind leaves its widget on without toggling it.
    /// </summary>
    public void ChangeState(eChatType type)
    {
        // A row made from the template shows every kind's widget until its first state.
        if (_state == eChatType.NONE)
        {
            foreach (var t in (eChatType[])[eChatType.MESSAGE, eChatType.DONATE, eChatType.INVITE, eChatType.ACTIVITY])
                if (t != type) Widget(t)?.SetActive(false);
        }
        else if (Widget(_state) is { } previous && _state != type) previous.SetActive(false);
        Widget(type)?.SetActive(true);
        _state = type;
    }

    /// <summary>
    /// Gives null for NONE and for any kind without a widget, as well as for an unassigned field,
    /// so callers have to allow for null.
    /// </summary>
    GameObject? Widget(eChatType t) => t switch
    {
        eChatType.MESSAGE => widgetChat,
        eChatType.DONATE => widgetDonate,
        eChatType.INVITE => widgetInvite,
        eChatType.ACTIVITY => widgetActivity,
        _ => null,
    };

    /// <summary>
    /// Clearing the entry also makes the row's buttons do nothing until EnableChat supplies a new
    /// one.
    /// </summary>
    public void DisableChat()
    {
        StopRoutine(nameof(DelayedChatUpdate));
        _msg = null;
        GameObject.SetActive(false);
    }

    /// <summary>The card of the requested character; a name that is no roster character shows no card.</summary>
    public void SetSquad(ePlayerCharacter character)
    {
        // Without valid data the portrait is disabled and the name emptied, while the background
        // and gradient fall back to COMMON, so nothing of an earlier card remains on a reused row.
        var data = PlayerCharacterDataList.GetCharacterIDValid(character) ? BalanceData.PlayerStats?.GetCharacterData(character) : null;
        if (spriteCharacter is not null)
        {
            spriteCharacter.Enabled = data != null;
            spriteCharacter.SpriteName = PanelMenuSquadObject.PortraitSprite(data);
            spriteCharacter.Transform.LocalPosition = PanelMenuSquadObject.GetCharacterPosition(character);
            // Comes after the sprite name is set, because the size is taken from the sprite then
            // in use.
            spriteCharacter.MakePixelPerfect();
        }
        if (labelCharacter is not null) labelCharacter.Text = data?.Name is { Length: > 0 } n ? LocalizedText.Get(n) : "";
        var rarity = data?.Rarity ?? CharacterStatData.RarityType.COMMON;
        if (spriteGradient is not null)
        {
            // The legendary gradient is another sprite with its own offset and height (86 instead
            // of 92), so all three are written for both cases to undo the previous card.
            bool legendary = rarity == CharacterStatData.RarityType.LEGENDARY;
            spriteGradient.SpriteName = legendary ? "CardGradientLegendary" : "CardGradient";
            spriteGradient.Transform.LocalPosition = new Vector3(0f, legendary ? -20f : 0f, 0f);
            spriteGradient.Size = new Vector2(184f, legendary ? 86f : 92f);
            spriteGradient.Color = PanelMenuSquadObject.GetBackgroundGradientColor(rarity, true);
        }
        // The atlas's card backgrounds are sliced and drawn at the card's size, so they keep the layout's size.
        if (spriteCardBg is not null) spriteCardBg.SpriteName = PanelMenuSquadObject.GetBackgroundSprite(rarity);
    }

    /// <summary>Once a second while shown: the times refreshed; a void entry fades and leaves.</summary>
    IEnumerator DelayedChatUpdate()
    {
        // The entry is read anew on each pass, so the loop ends by itself once the row has been
        // emptied.
        while (_msg is { } msg)
        {
            if (msg.IsDisabled)
            {
                if (widgetRoot is not null) TweenAlpha.Begin(widgetRoot.GameObject, FadeTime, 0f);
                yield return WaitSeconds.For(RemoveDelay);
                // A donate entry is handed over for removal, whereas the other kinds only ask for
                // a refresh and name no entry. The loop then ends, and the row stays active but
                // transparent until it is filled again or disabled.
                if (_state == eChatType.DONATE) OnAllianceChatRemoveEvent?.Invoke(msg);
                else OnAllianceChatRefreshEvent?.Invoke();
                yield break;
            }
            if (labelTimeAgo is not null) labelTimeAgo.Text = msg.timeAgoTxt;
            if (_state == eChatType.DONATE && labelTime is not null) labelTime.Text = msg.timeLeftTxt;
            yield return WaitSeconds.For(1f);
        }
    }

    // ---- buttons ----

    static void ButtonSound() => AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);

    // Each row button sounds like every other button of the alliance screens before it hands its entry on.
    public void OnButton_Accept()
    {
        ButtonSound();
        if (_msg != null) OnAllianceChatRequestEvent?.Invoke(_msg, true);
    }

    public void OnButton_Reject()
    {
        ButtonSound();
        if (_msg != null) OnAllianceChatRequestEvent?.Invoke(_msg, false);
    }

    public void OnButton_Donate()
    {
        ButtonSound();
        // Raised even when _canDonate is false; it is up to the subscriber to decide what a
        // refused press does.
        if (_msg != null) OnAllianceChatDonateEvent?.Invoke(_msg, _canDonate);
    }

    /// <summary>The applicant's shown stats as a tooltip at the info button.</summary>
    public void OnButton_Info()
    {
        // Only a join request carries an applicant, and the button is also the tooltip's anchor,
        // so nothing is shown if either is missing.
        if (_msg?.thisJoinRequest?.user is not { } user || buttonInfo is null) return;
        var stats = AllianceQORPlayerStats.GetQORPlayerStats(user);
        int roster = BalanceData.PlayerStats?.GetCharacterCount() ?? 0;
        // With a roster of 40, a stored "12" becomes "12/40", a missing value becomes "1/40", and
        // a text that already has a slash is kept as it is.
        string heroes = stats?.HerosFound is { Length: > 0 } h ? ClanNames.Plain(h) : "1";
        if (!heroes.Contains('/', StringComparison.Ordinal)) heroes += "/" + roster.ToString(System.Globalization.CultureInfo.InvariantCulture);
        static string Line(string key, object v) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}", LocalizedText.Get(key), v);
        // Trophies come from the profile scores when present, then from the stats, then 0. Matches
        // and victories are capped, so 120000 is shown as 99999.
        var text = Line("k_STAT_TROPHY", user.profileScores?.rank ?? stats?.CurrentTrophies ?? 0) + "\n" + Line("k_STAT_HEROES", heroes) + "\n"
                   + Line("k_STAT_MATCHES", Math.Min(99999, user.profileScores?.played ?? 0)) + "\n" + Line("k_STAT_VICTORIES", Math.Min(99999, user.profileScores?.aWins ?? 0));
        PanelTooltip.RaiseShowTooltip(buttonInfo.Transform, text, 0f);
    }

    /// <summary>
    /// Static events outlive the rows, so handlers left by one test would otherwise still be called
    /// in the next.
    /// </summary>
    internal static void ResetForTests()
    {
        OnAllianceChatRequestEvent = OnAllianceChatDonateEvent = null;
        OnAllianceChatRemoveEvent = null;
        OnAllianceChatRefreshEvent = null;
        OnAllianceChatActivityAddedEvent = null;
    }
}
