/*
 * Lays out sample reward widgets on a UI root of its own, filled from the current player and
 * roster data, so their looks can be compared side by side. Toggle creates the root and hands it
 * to Build, or destroys it if it is already up; that root is the only state kept between calls.
 * Build works through the sections in sequence, and its local functions advance shared x
 * positions, so the order of calls decides the order on screen. The static helpers hang each node,
 * card and row beneath the root, which is why destroying the root clears the whole gallery.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;
using WeaponType = Qorvanguard.Game.Rules.Characters.CharacterStatData.WeaponType;
using SquadState = Qorvanguard.Game.Ui.Squad.PanelMenuSquad.SquadState;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// A debug build's look at the reward widgets over the live profile (F7 toggles it): the character card in its
/// looks, a row of cards in the roster's sort order, ranking rows and the card tiles. Nothing here is saved.
/// </summary>
public sealed class RewardGallery : GameBehaviour
{
    UIRoot? root;

    /// <summary>
    /// The second test uses the object's own conversion to bool, so a reference that is still set
    /// can nevertheless count as not shown.
    /// </summary>
    public bool Shown => root is not null && root;

    /// <summary>
    /// Nothing is reused between openings: each one builds a new tree, so closing and reopening
    /// picks up changes in the player's characters, level or trophies.
    /// </summary>
    public void Toggle()
    {
        if (Shown)
        {
            Destroy(root!.GameObject);
            root = null;
            return;
        }
        root = UIRoot.Create("Reward gallery", 60);
        Build(root);
    }

    static void Build(UIRoot root)
    {
        var player = GameManager.PlayerData;
        var roster = BalanceData.PlayerStats;
        // Leaving here keeps the root that Toggle has already stored, only empty, so the next
        // Toggle still takes the closing branch.
        if (player is null || roster is null) return;
        var dim = Node(root.GameObject, "Dim", Vector2.Zero);
        var back = dim.AddComponent<UISprite>();
        back.SpriteName = "Blank";
        back.Size = new Vector2(4000f, 2000f);
        back.Color = new Color(10, 12, 20, 240);
        Title(root.GameObject, "CARD LOOKS", new Vector2(-560f, 470f));
        Title(root.GameObject, "ROSTER ORDER", new Vector2(-560f, 120f));
        Title(root.GameObject, "RANKING ROWS", new Vector2(-560f, -150f));
        Title(root.GameObject, "TILES", new Vector2(640f, 470f));

        var owned = player.GetAllCharacters.Select(c => c.CharID).ToList();
        // Picks the first character of a rarity that the player lacks. None comes back both when
        // the roster has no list for the rarity and when each one in it is owned.
        ePlayerCharacter Unowned(RarityType r) => roster.GetCharacters(r)?.Select(c => PlayerCharacterDataList.GetCharacterID(c.ID))
            .FirstOrDefault(id => !player.GetCharacterOwned(id), ePlayerCharacter.None) ?? ePlayerCharacter.None;
        ePlayerCharacter Locked() => RewardServices.NewGacha?.GetAllCharactersLevelUnlock(25).FirstOrDefault(id => !player.GetCharacterOwned(id), ePlayerCharacter.None) ?? ePlayerCharacter.None;

        // Card captures this position and moves it 170 to the right per call, so the first cards
        // stand at -840, -670, -500 and so on.
        float x = -840f;
        // InitSquad runs before the look callback, so a callback can rely on the card already
        // being set up for its character, as the story card does when it reads the card's weapon.
        PanelMenuSquadObject Card(ePlayerCharacter id, bool own, Action<PanelMenuSquadObject> look, float y = 300f)
        {
            var card = NewCard(root.GameObject, new Vector2(x, y));
            card.InitSquad(id, own, false);
            look(card);
            x += 170f;
            return card;
        }
        var first = owned.FirstOrDefault(ePlayerCharacter.None);
        if (first != ePlayerCharacter.None)
        {
            var c = Card(first, true, k => { k.ChangeState(SquadState.ALL); k.RefreshSquad(player.GetCharacter(first)); k.ShowHealth(true, false, false, false); });
            c.needsCTA = false;
            c.HighlightSquad(true, true, false);
            Card(first, true, k =>
            {
                k.ChangeState(SquadState.STORY);
                k.RefreshSquadStory(player.GetCharacter(first), new ScenarioInfoData { weaponMain = Beaten(k.Weapon), enemiesMain = 3 });
            });
        }
        Card(Unowned(RarityType.LEGENDARY), false, k => k.EnableSquadLoot(false));
        Card(Unowned(RarityType.EPIC), false, k => k.EnableSquadVersusInfo(10));
        Card(Locked(), false, k => k.EnableSquadInfo(false));
        Card(Unowned(RarityType.RARE), false, k => k.EnableSquadInfo(false));
        // Made without Card because this one stands for a weapon and rarity, not a character, and
        // so must not go through InitSquad.
        var generic = NewCard(root.GameObject, new Vector2(x, 300f));
        generic.EnableGenericItem(RarityType.NONE, WeaponType.POLEARM, RarityType.EPIC, false);
        x += 170f;

        // The roster's order: owned, then obtainable, then locked by level.
        var sample = owned.Take(2).Concat([Locked(), Unowned(RarityType.RARE), Unowned(RarityType.COMMON), Unowned(RarityType.EPIC)])
            .Where(id => id != ePlayerCharacter.None).Distinct().ToList();
        // These cards start at zero and are placed only after sorting, since a card's place
        // depends on its sorted index: index 2 lands at -840 + 2 * 170 = -500.
        var sorted = new List<PanelMenuSquadObject>();
        foreach (var id in sample)
        {
            var card = NewCard(root.GameObject, Vector2.Zero);
            card.InitSquad(id, player.GetCharacterOwned(id), false);
            card.EnableSquadInfo(false);
            sorted.Add(card);
        }
        sorted.Sort((a, b) => PanelMenuSquadObject.Compare(a, b, 0, 0, true));
        for (int i = 0; i < sorted.Count; i++) sorted[i].Transform.LocalPosition = new Vector3(-840f + i * 170f, -30f, 0f);

        // Ranking rows: gold, silver, bronze, and the player's own.
        var rows = new List<PanelMenuRewardContainerObject>();
        // Each limit is also the lower bound handed to the next row, giving the pairs 0 and 1, 1
        // and 3, 3 and 10, 10 and 50. The 20 passed to each row lies only within the last pair.
        double[] limits = [1, 3, 10, 50];
        for (int i = 0; i < limits.Length; i++)
        {
            var row = NewRow(root.GameObject, new Vector2(-290f, -210f - i * 100f));
            // A row that can't be made ends this section only; the tiles and chest contents are
            // still built.
            if (row is null) break;
            var tier = new RankingRewardTier(RankOperator.lte, limits[i])
            {
                ForcedRewards = [new(eRewardType.CURRENCY_HARD, -1, 200 / (i + 1)), new(eRewardType.CURRENCY_SOFT, -1, 5000 / (i + 1)), new(eRewardType.KEY_EPIC, -1, 3 - Math.Min(2, i)),
                    new(eRewardType.CHARACTER_RARITY, (int)(i == 0 ? RarityType.LEGENDARY : RarityType.EPIC), 1)],
            };
            row.EnableReward(i, tier, i == 0 ? 0 : limits[i - 1], 20, i == 0 ? new RankingClanScore("Ashen Wolves", 48210, null) : null);
            rows.Add(row);
        }

        // Tiles: a card product bought three times, a free one, and a random trade.
        float tx = 430f;
        // Adds a tile at tx and moves tx on by 215. Without the prefab it does nothing and tx
        // stays put. InitProduct comes before fill, so the callbacks work on an initialised tile.
        void Tile(Action<PanelMenuSquadCardObject> fill)
        {
            if (Resources.Load<GameObject>("Prefabs/UI/Menu/PanelMenuSquadCardObject") is not { } t) return;
            var go = Instantiate(t, root.GameObject.Transform);
            go.Transform.LocalPosition = new Vector3(tx, 180f, 0f);
            go.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
            tx += 215f;
            if (go.GetComponent<PanelMenuSquadCardObject>() is { } tile)
            {
                tile.InitProduct(0);
                fill(tile);
            }
        }
        var rare = Unowned(RarityType.RARE);
        // Falls back to the unowned rare character when the player owns nobody.
        Tile(t => t.EnableProduct(new CardProductTile("CardRare", first != ePlayerCharacter.None ? first : rare, RarityType.RARE, 100, 20, 3) { PaidInGold = true }, 1.5f));
        Tile(t => t.EnableProduct(new CardProductTile("CardFree", rare, RarityType.RARE, 0, 0, 0) { StartsFree = true }, 1.5f));
        Tile(t => t.EnableProduct(new CardTradeTile(ePlayerCharacter.None, RarityType.EPIC, 0, 3)));

        // What a gold chest holds for this player: its contents summary, as the store's chest popup reads it.
        Title(root.GameObject, "CHEST CONTENTS: GOLD", new Vector2(640f, -120f));
        // The level is raised to at least 1, and trophies are capped before the cast so that a
        // count beyond the int range becomes 2147483647 instead of overflowing.
        var summary = RewardServices.NewGacha?.GetChestInfo(eChestType.GOLD, Math.Max(1, player.Level), (int)Math.Min(player.Trophies, int.MaxValue), player.TerritoryLevel);
        var text = Node(root.GameObject, "ChestContents", new Vector2(640f, -330f)).AddComponent<UILabel>();
        text.Text = summary?.ToString() ?? "";
        text.FontSize = 20;
        text.Size = new Vector2(560f, 380f);
        text.Color = Color.White;
    }

    /// <summary>A weapon the given one beats, so the story card shows its advantage.</summary>
    static WeaponType Beaten(WeaponType w)
    {
        // The first match in enum value order wins, and NONE is returned if the weapon has an
        // advantage over nothing.
        foreach (WeaponType other in Enum.GetValues<WeaponType>())
            if (CharacterStatData.GetWeaponAdvantage(w, other) > 0) return other;
        return WeaponType.NONE;
    }

    static GameObject Node(GameObject parent, string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go;
    }

    static void Title(GameObject parent, string text, Vector2 at)
    {
        var label = Node(parent, text, at).AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = 28;
        label.Size = new Vector2(400f, 36f);
        label.Color = new Color(255, 228, 160);
    }

    /// <summary>
    /// Requires the card template to load and to carry its component; there is no null result for
    /// callers to handle, unlike NewRow.
    /// </summary>
    static PanelMenuSquadObject NewCard(GameObject parent, Vector2 at)
    {
        var go = Instantiate(Resources.Load<GameObject>(PanelMenuReward.TemplateCard)!, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        return go.GetComponent<PanelMenuSquadObject>()!;
    }

    /// <summary>
    /// Returns null if the prefab is missing or lacks the row component. InitReward has already run
    /// on a returned row, so the caller only has to fill it with EnableReward.
    /// </summary>
    static PanelMenuRewardContainerObject? NewRow(GameObject parent, Vector2 at)
    {
        if (Resources.Load<GameObject>("Prefabs/UI/Menu/PanelMenuRewardContainerObject") is not { } t) return null;
        var go = Instantiate(t, parent.Transform);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(0.9f, 0.68f, 1f);
        var row = go.GetComponent<PanelMenuRewardContainerObject>();
        row?.InitReward(false, null);
        return row;
    }
}
