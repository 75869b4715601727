/*
 * Gives one tile two roles, told apart by its state. SetDefault makes it a link to the versus
 * defence screen; Init builds on that and sets READY, which turns it into a collect tile.
 * OnButton_Select reads the state to choose between CollectReward and the navigation, and the
 * squad record comes from the static Squad delegate that the tiles share.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Versus;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>A strip tile for the versus defence: the way to the defence screen, or the squad income ready to collect.</summary>
public sealed class PanelMenuHomeDefenseRewardObject : PanelHomeRewardObject
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuHomeDefenseRewardObject";

    public UISprite? spriteReward;
    public UILabel? labelAmount;
    /// <summary>
    /// Used for width and height in the collect role only: 1.25 draws the icon a quarter larger
    /// than the link role's scale of 1.
    /// </summary>
    public float rewardSpriteScale = 1.25f;
    public Vector3 rewardSpriteOffset;

    /// <summary>The player's versus squad record whose income the tile collects.</summary>
    public static Func<PvpPlayerData?> Squad = static () => GameManager.ProgressionData?.PVPRivalModeData.Player;

    public override void SetDefault()
    {
        base.SetDefault();
        if (infoText is not null) infoText.Text = LocalizedText.Get("k_Defend_Your_Base");
        if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_View");
        if (spriteReward is not null)
        {
            spriteReward.SpriteName = "Gold";
            spriteReward.Transform.LocalScale = Vector3.One;
            spriteReward.Transform.LocalPosition = Vector3.Zero;
        }
        // The link role has no amount to show; Init turns the label on again.
        labelAmount?.GameObject.SetActive(false);
        SetBGColor(GetBGColor(eRewardType.CURRENCY_SOFT));
    }

    public override void Init()
    {
        // Has to come first, as it resets the state to DEFAULT along with the texts and the icon;
        // called after the lines below, it would undo them.
        SetDefault();
        if (infoText is not null) infoText.Text = LocalizedText.Get("k_Defense_Reward");
        CurrentState = State.READY;
        if (spriteReward is not null)
        {
            spriteReward.Transform.LocalScale = new Vector3(rewardSpriteScale, rewardSpriteScale, 1f);
            spriteReward.Transform.LocalPosition = rewardSpriteOffset;
        }
        labelAmount?.GameObject.SetActive(true);
        SetBGColor(GetBGColor(eRewardType.CURRENCY_SOFT));
    }

    public void OnButton_Select()
    {
        if (CurrentState == State.READY) CollectReward();
        else PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.VERSUS, PanelMenuNavigation.NavigationSubState.VERSUS_DEFENSE);
    }

    /// <summary>Credits the coins gathered so far, starts a new claim period and reports the income.</summary>
    public void CollectReward()
    {
        var squad = Squad();
        // The total is read before the call restarts the period. A squad without an income object
        // is credited with 0, and without a squad nothing is credited.
        if (squad != null) VersusDefence.CreditAndRestart(squad, squad.SquadIncomeObj?.TotalIncome ?? 0);
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Gold", false);
    }

    /// <summary>
    /// Puts back the same lookup as the field's initialiser, so a squad set by one test does not
    /// reach the next.
    /// </summary>
    internal static void ResetForTests() => Squad = static () => GameManager.ProgressionData?.PVPRivalModeData.Player;
}
