using Qorvanguard.Engine;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// Developer keys of debug builds in the menu, for what the header and the notifications show: F2 spends energy and
/// opens the refill offer, F3 tries a gem spend the wallet cannot cover, F4 grants gold, gems and experience (the
/// header counts them), F5 queues three toasts, F6 opens a missed-donations report. With Shift held these keys are others'.
/// </summary>
public sealed class HeaderDeveloperKeys : GameBehaviour
{
    protected override void Update()
    {
        if (!App.IsDebugBuild || UIManager.State != UIManager.UIState.MENU || Input.Shift || GameManager.PlayerData is not { } player) return;
        if (Input.KeyDown(Key.F2))
        {
            player.UpdateEnergy(Math.Max(1, player.Energy - 2));
            PanelMenuPlayer.RaiseBuyEnergy();
        }
        else if (Input.KeyDown(Key.F3))
            player.Wallet.AttemptDebit(eCurrency.Gems, (int)Math.Min(int.MaxValue, player.Wallet.Gems + 500), "developer", 1, static _ => { }, false, null, null, ePlayerCharacter.None);
        else if (Input.KeyDown(Key.F4))
        {
            player.Wallet.AttemptCredit(eCurrency.Gold, 2500, null, false, null, "developer");
            player.Wallet.AttemptCredit(eCurrency.Gems, 120, null, false, null, "developer");
            player.AddXp(Math.Max(1, (int)(player.XpLimit - player.XpStart) * 3 / 2), "developer");
        }
        else if (Input.KeyDown(Key.F5))
        {
            UIManager.OnClanActivitiesReceived([
                new ClanActivityNotice("CLAN_JOINED", true, false) { UserName = "Ysolde", Role = "member" },
                new ClanActivityNotice("CLAN_MEMBER_PROMOTED", true, true) { Role = "co_leader", RoleText = ClanRoleTexts.Of(ClanRole.co_leader) },
            ]);
            UIManager.OnClanUserMessage("Brann", "Hold the causeway until dusk.");
        }
        else if (Input.KeyDown(Key.F6))
        {
            var owned = player.GetAllCharacters.Count > 0 ? player.GetAllCharacters[0].CharID : ePlayerCharacter.Korvath;
            PanelPopupDonationHistory.CreatePopup(new DonationHistoryRequest
            {
                itemName = "Card_" + Rules.EnumNames<ePlayerCharacter>.Name(owned),
                senders = [new("Ysolde", 3), new("Brann", 1)],
                itemsReceived = 4,
            });
        }
    }
}
