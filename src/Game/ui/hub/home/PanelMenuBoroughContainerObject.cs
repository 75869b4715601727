using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Rewards.Screens;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>One territory level of the territory screen's reward tab: its borough lords as up to four cards, dimmed until reached.</summary>
public sealed class PanelMenuBoroughContainerObject : GameBehaviour
{
    public const int INIT_REWARDS = 4;
    public const string CardTemplate = "Prefabs/UI/Menu/PanelMenuSquadObject";

    public UILabel? labelLevel;
    public UIGrid? gridRewards;
    public UISprite? spriteSep;
    public List<PanelMenuSquadObject> rewardObjects = [];

    /// <summary>The lords the row shows, in card order.</summary>
    public IReadOnlyList<ePlayerCharacter> Characters { get; private set; } = [];

    public void InitReward(bool disable)
    {
        if (Resources.Load<GameObject>(CardTemplate) is not { } template)
        {
            EngineLog.Error("No RewardContainer or SquadObject!");
            return;
        }
        rewardObjects = [];
        for (int i = 0; i < INIT_REWARDS; i++)
        {
            var go = Instantiate(template, (gridRewards?.GameObject ?? GameObject).Transform);
            go.Name = "Reward_" + i.ToString("00", CultureInfo.InvariantCulture);
            go.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            if (go.GetComponent<PanelMenuSquadObject>() is { } card) rewardObjects.Add(card);
        }
        gridRewards?.Reposition();
        if (disable) DisableReward();
    }

    /// <summary>
    /// Shows the level's lords. A level missing from the table shows no cards and a level with more lords than the
    /// row has cards shows the first four (both logged), instead of failing the whole tab.
    /// </summary>
    public void EnableReward(int level, bool active)
    {
        if (labelLevel is not null)
        {
            labelLevel.Text = LocalizedText.Get("k_territory_info_bl") + " " + (level > 0 ? level.ToString(CultureInfo.InvariantCulture) : "");
            labelLevel.Alpha = active ? 1f : 0.5f;
        }
        List<ePlayerCharacter> lords = [];
        if (GameManager.PersistentData.BoroughLord?.TryGetValue(level, out var list) == true && list is not null) lords = list;
        else EngineLog.Warning("PanelMenuBoroughContainerObject >> no borough lords for level " + level.ToString(CultureInfo.InvariantCulture));
        if (lords.Count > rewardObjects.Count)
            EngineLog.Warning("PanelMenuBoroughContainerObject >> level " + level.ToString(CultureInfo.InvariantCulture) + " has " + lords.Count.ToString(CultureInfo.InvariantCulture) + " lords; the row shows " + rewardObjects.Count.ToString(CultureInfo.InvariantCulture));
        Characters = lords.Take(rewardObjects.Count).ToList();
        for (int i = 0; i < rewardObjects.Count; i++)
        {
            var card = rewardObjects[i];
            if (i >= lords.Count)
            {
                card.DisableSquad();
                continue;
            }
            card.InitSquad(lords[i], true, false);
            card.EnableSquadMisc();
            card.MakeEnabled();
            card.EnabledLook(active);
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void DisableReward()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
