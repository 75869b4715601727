using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Alliance.Screens;

/// <summary>
/// A row of one clan member or found user: rank, name, level and trophies over a background that marks the player's
/// own row; a tap opens the user's information. Each kind of row adds its own texts and tints.
/// </summary>
public abstract class AllianceMemberRow : GameBehaviour
{
    protected static readonly Color Own = new(157, 157, 157), Other = new(6, 16, 17), Faded = new(255, 255, 255, 128);

    public UISprite? spritePlayer;
    public UILabel? labelRank, labelName, labelLevel, labelTrophy;
    KX_User? _user;
    Color[]? _shown;

    public KX_User? User => _user;

    /// <summary>The row's background sprite, tinted for the player's own row.</summary>
    protected abstract UISprite? Background { get; }

    public void EnableMember(KX_User user, int rank, bool player, bool isVersesPlayable)
    {
        _user = user;
        if (spritePlayer is not null) spritePlayer.Enabled = player;
        if (labelRank is not null) labelRank.Text = rank.ToString(CultureInfo.InvariantCulture);
        if (labelName is not null) labelName.Text = ClanNames.Plain(AsyncGameManager.GetUserName(user));
        if (Background is { } bg) bg.Color = player ? Own : Other;
        int level = user.profileScores?.level ?? 0;
        if (labelLevel is not null) labelLevel.Text = level >= 1 ? "LVL " + level.ToString(CultureInfo.InvariantCulture) : "";
        if (labelTrophy is not null) labelTrophy.Text = (user.profileScores?.rank ?? 0).ToString(CultureInfo.InvariantCulture);
        Show(user, player, isVersesPlayable);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>The row's own texts and tints, after the shared ones.</summary>
    protected abstract void Show(KX_User user, bool player, bool isVersesPlayable);

    /// <summary>
    /// The layout's colours of these labels, taken at the first showing: a reused row takes them back before it is
    /// tinted again.
    /// </summary>
    protected Color[] LayoutColours(UILabel?[] labels) => _shown ??= [.. labels.Select(l => l?.Color ?? Color.White)];

    public void DisableMember()
    {
        _user = null;
        GameObject.SetActive(false);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        PanelMenuAlliance.RaiseUserInfo(_user);
    }
}
