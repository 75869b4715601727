using System.Globalization;
using System.Reflection;
using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;
using Qorvanguard.Game.World;
using Rarity = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// One thing a player is shown or given: a card, a chest, an amount of currency, energy, health, a key or a buff.
/// The field names are also the catalogue's keys for a product's bundle items, so they keep these names.
/// </summary>
public sealed class UIItem
{
    public UIProductCategory category;
    public ePlayerCharacter character = ePlayerCharacter.None;
    public eChestType chest = eChestType.NONE;
    public eGameMode mode = eGameMode.NONE;
    public eRewardType rewardType;
    public string name = "";
    public Color color = Color.White;
    public int trophy;
    public int scores;
    public int serialInt;
    public int quantity;
    public int level;
    public int combatRating;
    public string count = "";
    public string imagePath = "";
    public string bgIcon = "";
    public string specialBG = "";
    public string serialTxt = "";
    public string weapon = "";
    public string percentMarkTxt = "";
    public string forceData = "";
    public string key = "";
    public float progression;
    public bool active;
    public bool defeated;
    public string popupInfoKey = "";
    public string extraInfoKey = "";
    /// <summary>The rewards of a CHEST item without forced text; an item made with a name has none.</summary>
    public List<RewardData>? rewards;
    public RwdData? thisRwddata;
    /// <summary>The owned character the item shows (not owned by the item).</summary>
    public PlayerCharacterData? thisSquad;

    public UIItem() => rewards = [];

    public UIItem(string name) => this.name = name;

    // ---- text properties the templates bind to ----

    public UIItem thisItem => this;
    public float alpha => !active || defeated ? 0.5f : 1f;
    public string levelTxt => "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    public string quantityTxt => "x" + quantity.ToString("n0", CultureInfo.InvariantCulture);
    public string percentTxt => PercentText(progression);

    /// <summary>Progress 0..1 as a whole percent, halves to the even neighbour, followed by " %".</summary>
    public static string PercentText(float progression) =>
        ((int)Math.Round(Math.Clamp(progression, 0f, 1f) * 100.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + " %";

    // ---- filling ----

    /// <summary>Fills the item from an owned character and keeps it; returns the item.</summary>
    public UIItem Copy(PlayerCharacterData squad)
    {
        thisSquad = squad;
        Fill(squad);
        return this;
    }

    public void RefreshSquad()
    {
        if (thisSquad is { } squad) Fill(squad);
    }

    void Fill(PlayerCharacterData squad)
    {
        int required = squad.CardsRequired;
        progression = required >= 1 ? squad.CardCount / (float)required : 0f;
        imagePath = name = EnumNames<ePlayerCharacter>.Name(squad.CharID);
        if (squad.StatData is { } stat)
        {
            combatRating = stat.GetCombatRating(squad.LevelFactor);
            weapon = WeaponSprite(stat.Weapon);
            bgIcon = RarityBackground(stat.Rarity);
        }
        percentMarkTxt = squad.CardCount.ToString(CultureInfo.InvariantCulture) + "/" + required.ToString(CultureInfo.InvariantCulture);
        quantity = squad.CardCount;
    }

    /// <summary>Fills the item from a roster record of a character not owned; returns the item.</summary>
    public UIItem Copy(PlayerCharacterStatData stat)
    {
        progression = 0;
        imagePath = "None";
        combatRating = stat.GetCombatRating(1);
        weapon = WeaponSprite(stat.Weapon);
        name = EnumNames<ePlayerCharacter>.Name(stat.CharID);
        bgIcon = RarityBackground(stat.Rarity);
        percentMarkTxt = "0 / 2 ";
        return this;
    }

    /// <summary>Made from an event reward bracket: named after its first chest entry's type (a bracket without entries keeps the name).</summary>
    public UIItem Copy(RwdData data)
    {
        thisRwddata = data;
        if (data.rewards.Count > 0) name = EnumNames<eChestType>.Name(data.rewards[0].chest.ChestType);
        return this;
    }

    public UIItem Copy(UIItem other) => this;

    /// <summary>
    /// Sets one field from catalogue text by its name: only the item's own simple fields (numbers, flags, texts and
    /// enumeration members), numbers read in the invariant culture. False, with the field untouched, for any other
    /// name or a value that does not read.
    /// </summary>
    public bool SetField(string field, string? value)
    {
        if (value is null || typeof(UIItem).GetField(field, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly) is not { } f) return false;
        var t = f.FieldType;
        object? parsed = null;
        if (t == typeof(string)) parsed = value;
        else if (t == typeof(int) && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) parsed = i;
        else if (t == typeof(float) && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && float.IsFinite(x)) parsed = x;
        else if (t == typeof(bool) && bool.TryParse(value, out var b)) parsed = b;
        else if (t.IsEnum && ParseEnum(t, value) is { } e) parsed = e;
        if (parsed is null) return false;
        f.SetValue(this, parsed);
        return true;
    }

    static object? ParseEnum(Type t, string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return Enum.IsDefined(t, n) ? Enum.ToObject(t, n) : null;
        return Enum.TryParse(t, value, false, out var e) && Enum.IsDefined(t, e) ? e : null;
    }

    /// <summary>Fills every named field that reads (see <see cref="SetField"/>); returns the names that did not.</summary>
    public List<string> Fill(IReadOnlyDictionary<string, string?> fields)
    {
        var refused = new List<string>();
        foreach (var (field, value) in fields)
            if (!SetField(field, value)) refused.Add(field);
        return refused;
    }

    // ---- granting ----

    /// <summary>
    /// Grants the item quantity times; rewards for the reward screen are queued with the origin given. An account's
    /// fighter cards are cached under a grant id of their own (the one given, else a new one) until the account
    /// holds them, and credited under it: a credit lost to a kill or an outage is sent again by a later start, and a
    /// purchase delivered again under the same id is applied once.
    /// </summary>
    public void Unlock(string? origin, int quantity, string? grantId = null)
    {
        var chests = GameManager.ChestManager;
        switch (category)
        {
            case UIProductCategory.CARD:
                // A rarity card names no character: there is nothing to add.
                if (character == ePlayerCharacter.None || GameManager.PlayerData is not { } player) return;
                if (Online.OnlineServices.IsInitialized && chests is not null)
                {
                    var grant = new RewardData(origin ?? "", eRewardType.CHARACTER, (int)character, quantity) { Id = grantId };
                    chests.CacheGrant(grant);
                    using (Online.AsyncQORUserInventory.Granting(grant.Id)) player.AddCharacter(character, quantity, false, ChestManager.GrantTag(character));
                }
                else player.AddCharacter(character, quantity, false, null);
                EngineLog.Info("<color=aqua> unlocked character :</color>" + EnumNames<ePlayerCharacter>.Name(character) + ", count = " + quantity.ToString(CultureInfo.InvariantCulture));
                break;
            case UIProductCategory.CHEST:
                mode = eGameMode.STORE;
                chests?.GiveChest(GetChestData(), quantity, false);
                chests?.AddPendingReward(new RewardData("", eRewardType.CHEST, (int)chest, quantity), false, false);
                break;
            case UIProductCategory.ENERGY or UIProductCategory.HEALTH or UIProductCategory.KEY:
                chests?.AddPendingReward(new RewardData(origin, rewardType, -1, quantity), false, false);
                break;
            case UIProductCategory.BUFF:
                BuffManager.Instance.Inventory.Add(key, quantity);
                break;
            case UIProductCategory.GOLD:
                chests?.AddPendingReward(new RewardData(origin, eRewardType.CURRENCY_SOFT, -1, quantity), false, true);
                break;
            case UIProductCategory.GEM:
                chests?.AddPendingReward(new RewardData(origin, eRewardType.CURRENCY_HARD, -1, quantity), false, true);
                break;
        }
    }

    /// <summary>A new chest record of the item's type and mode, never below the player's level and trophies.</summary>
    public ChestData GetChestData()
    {
        string forced = forceData.Length > 0 ? forceData : PackRewards(rewards);
        var player = GameManager.PlayerData;
        int lvl = Math.Max(level, player?.Level ?? 0);
        long trophies = Math.Max(trophy, player?.Trophies ?? 0);
        return new ChestData(chest, mode, lvl, trophies, forced);
    }

    /// <summary>"type|subtype|count!" per reward; an item without a rewards list packs to the empty text.</summary>
    public static string PackRewards(List<RewardData>? list)
    {
        if (list is null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (var r in list)
            sb.Append(((int)r.Type).ToString(CultureInfo.InvariantCulture)).Append('|').Append(r.Subtype.ToString(CultureInfo.InvariantCulture))
                .Append('|').Append(r.Count.ToString(CultureInfo.InvariantCulture)).Append('!');
        return sb.ToString();
    }

    public static implicit operator ChestData(UIItem item) => item.GetChestData();

    // ---- looks ----

    /// <summary>The weapon's icon on a card.</summary>
    public static string WeaponSprite(CharacterStatData.WeaponType weapon) => weapon switch
    {
        CharacterStatData.WeaponType.SWORD or CharacterStatData.WeaponType.SWORD_DUAL => "Key_WeaponSword",
        CharacterStatData.WeaponType.POLEARM => "Key_WeaponLongarm",
        CharacterStatData.WeaponType.NONE or CharacterStatData.WeaponType.MAX => "",
        _ => "Key_WeaponMelee",
    };

    /// <summary>The card background of a rarity.</summary>
    public static string RarityBackground(Rarity rarity) => Qorvanguard.Game.Rewards.Screens.RewardLooks.GetRarityCard(rarity);
}
