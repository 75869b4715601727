using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Hub;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Rewards.Screens;

public partial class PanelMenuReward
{
    void FadeTargets()
    {
        Fade(widgetSquad, 0f, 0.5f);
        Fade(widgetLoot, 0f, 0.5f);
    }

    /// <summary>Where the menu's quests button is drawn, in UI units; null while the menu has none.</summary>
    static Vector3? QuestsButtonPosition() =>
        UIManager.Instance?[UIPanelId.MenuQuests] is Ui.Campaign.Quests.PanelQuests { buttonShowQuests: { } button } ? UIPosition(button) : null;

    /// <summary>
    /// The world position of what a reward of the type counts on: the player header's gold, gems, level or energy,
    /// the story screen's star chest, the quests button. None for any other type, without a header, or without the
    /// quests button. A row's trophy key flies to the star chest with the stars; a single one does not.
    /// </summary>
    public static Vector3? CountingPosition(eRewardType type, bool row)
    {
        switch (type)
        {
            case eRewardType.STAR or eRewardType.KEY_TERRITORY:
            case eRewardType.KEY_TROPHY when row:
                return Ui.Campaign.PanelMenuStory.GetStarChestPosition();
            case eRewardType.QUEST_POINT:
                return QuestsButtonPosition();
        }
        if (UIManager.Instance?[UIPanelId.MenuPlayer] is not PanelMenuPlayer player) return null;
        UIWidget? at = type switch
        {
            eRewardType.CURRENCY_SOFT => player.labelGold,
            eRewardType.CURRENCY_HARD => player.labelGems,
            eRewardType.EXPERIENCE => player.labelLevel,
            eRewardType.ENERGY => player.labelEnergy,
            >= eRewardType.ENERGY_SMALL and <= eRewardType.ENERGY_LARGE when !row => player.labelEnergy,
            _ => null,
        };
        return at is null ? null : UIPosition(at);
    }

    /// <summary>
    /// Puts the squad and loot targets over the navigation bar's squad and stash buttons, where cards and chests fly.
    /// Only a button drawn last frame tells where it is; otherwise the targets stay where they were.
    /// </summary>
    void PlaceNavigationTargets()
    {
        PlaceAt(widgetSquad, Nav.NavigationState.SQUAD);
        PlaceAt(widgetLoot, Nav.NavigationState.LOOT);
    }

    static void PlaceAt(UIWidget? target, Nav.NavigationState state)
    {
        int i = Nav.GetNavigationIndex(state);
        if (target is null || i < 0 || Nav.navObjects[i].GetComponent<UIWidget>() is not { WasPlaced: true } button) return;
        target.Transform.Position = UIPosition(button);
    }

    /// <summary>Where a widget is drawn, in UI units (anchors included); its transform's position until it has been placed.</summary>
    public static Vector3 UIPosition(UIWidget w) => w.WasPlaced ? new Vector3(UIRoot.ScreenToUI(w.ScreenRect.Center), 0f) : w.Transform.Position;

    void SetHeaderText(string? origin)
    {
        if (string.IsNullOrEmpty(origin))
        {
            header?.GameObject.SetActive(false);
            spriteHeaderLine?.GameObject.SetActive(true);
            return;
        }
        if (header is not null)
        {
            header.GameObject.SetActive(true);
            // A store purchase's origin is its product's catalogue name, a key of the text table.
            header.SetHeader(PopUpBase.Shown(origin).ToUpperInvariant(), widthHeader, 37f);
        }
        spriteHeaderLine?.GameObject.SetActive(false);
    }

    /// <summary>The single display: amount, name and icon by the reward's type, then its placement.</summary>
    public void SetRewardContent(RewardData r)
    {
        string plus = r.bIsAd ? "+" : "";
        string n = r.Count.ToString("n0", CultureInfo.InvariantCulture);
        void Icon(string sprite)
        {
            RewardLooks.Show(spriteReward, sprite);
            spriteReward?.GameObject.SetActive(true);
            squadObj?.DisableSquad();
        }
        void Texts(string amount, string? type)
        {
            if (labelReward is not null) labelReward.Text = amount;
            if (labelRewardType is not null && type is not null) labelRewardType.Text = type;
        }
        switch (r.Type)
        {
            case eRewardType.CHARACTER:
                Texts("x" + r.Count.ToString(CultureInfo.InvariantCulture), "");
                spriteReward?.GameObject.SetActive(false);
                squadObj?.InitSquad(r.Subtype, false, false);
                squadObj?.EnableSquadLoot(false);
                // The card sits in the middle of the screen: a tap there is the player's collect, not the card's.
                squadObj?.SetTouches(false);
                SetSquadCenter(0f);
                return;
            case eRewardType.CROWN:
                if (labelClanName is not null) labelClanName.Text = r.clanName ?? "";
                if (labelCrownReward is not null) labelCrownReward.Text = "+" + r.Count.ToString(CultureInfo.InvariantCulture);
                if (labelRank is not null) labelRank.Text = "#" + r.clanRank.ToString(CultureInfo.InvariantCulture);
                // The clan's standing as it is now: the running rival event's rank, the clan the player is in.
                if (GameManager.AllianceSquadManager?.SelectedEvent is { } rival && labelRank is not null)
                    labelRank.Text = "#" + rival.allianceRank.ToString(CultureInfo.InvariantCulture);
                if (Online.KX_AsyncMultiplayer.Instance is { CurrentPlayer.HasJoinedClan: true, CurrentClan: { } clan })
                {
                    if (labelClanName is not null) labelClanName.Text = clan.name ?? "";
                    r.clanIcon = Online.AsyncAlliance.ClanIcon(clan);
                }
                if (spriteClanIcon is not null) RewardLooks.Show(spriteClanIcon, RewardLooks.ClanIcon(r.clanIcon));
                return;
            case eRewardType.CHEST:
                Texts("x " + r.Count.ToString(CultureInfo.InvariantCulture), ChestData.GetChestName((eChestType)r.Subtype));
                Icon(ChestData.GetChestSprite((eChestType)r.Subtype));
                SetRewardCenter(0f, OFFSET_CHEST, true);
                return;
            case eRewardType.CURRENCY_SOFT: Texts(plus + n, ""); Icon(SPRITE_CURRENCY_SOFT); break;
            case eRewardType.CURRENCY_HARD: Texts(plus + n, ""); Icon(SPRITE_CURRENCY_HARD); break;
            case eRewardType.EXPERIENCE:
                Texts(n, "");
                Icon(SPRITE_XP);
                SetRewardCenter(0f, 0f, false);
                return;
            case eRewardType.TROPHIES: Texts(n, ""); Icon(SPRITE_TROPHY); break;
            case eRewardType.STAR or eRewardType.KEY_TERRITORY: Texts(plus + n, ""); Icon(SPRITE_STAR); break;
            case eRewardType.ENERGY: Texts(plus + n, ""); Icon("energy_item"); break;
            case eRewardType.ENERGY_SMALL or eRewardType.ENERGY_MEDIUM or eRewardType.ENERGY_LARGE:
                Texts(plus + (KitQuantity(r.Type) * r.Count).ToString("n0", CultureInfo.InvariantCulture), "");
                Icon("energy_item");
                break;
        }
        SetRewardCenter(0f, 0f, true);
    }

    /// <summary>Icon and amount side by side, centred as one block; the type's name under the icon when left-aligned.</summary>
    public void SetRewardCenter(float time, float yOffset, bool left)
    {
        if (spriteReward is null || labelReward is null) return;
        float w = spriteReward.Width * spriteReward.Transform.LocalScale.X;
        float printed = labelReward.PrintedSize.X;
        float a = printed + w + 50f;
        if (left)
        {
            Move(spriteReward.GameObject, time, new Vector3(-a / 2f, yOffset, 0f), false, Ease.Linear);
            Move(labelReward.GameObject, time, new Vector3(a / 2f, 0f, 0f), false, Ease.Linear);
            labelRewardType?.Transform.LocalPosition = new Vector3(-a / 2f + w / 2f, OFFSET_TYPE, 0f);
        }
        else
        {
            Move(spriteReward.GameObject, time, new Vector3(a / 2f - w, yOffset, 0f), false, Ease.Linear);
            Move(labelReward.GameObject, time, new Vector3(printed - a / 2f, 0f, 0f), false, Ease.Linear);
        }
    }

    public void SetSquadCenter(float time)
    {
        float a = ((labelReward?.PrintedSize.X ?? 0f) + 256f + 50f) / 2f;
        if (squadBase is not null) Move(squadBase, time, new Vector3(128f - a, 0f, 0f), false, Ease.Linear);
        if (labelReward is not null) Move(labelReward.GameObject, time, new Vector3(a, 0f, 0f), false, Ease.Linear);
    }

    public void SetMultipleRewardCenter(float time, int count, bool left)
    {
        // The grid lays its cells out from its origin: the origin moves so that the row's cells sit centred.
        if (gridItems is null) return;
        float w = (count - 1) * gridItems.CellWidth;
        var at = gridItems.Transform.LocalPosition;
        gridItems.Transform.LocalPosition = new Vector3(left ? -w / 2f : w / 4f, at.Y, at.Z);
    }

    /// <summary>The row's items for a group: at most a line of row rewards, reusing the item widgets.</summary>
}
