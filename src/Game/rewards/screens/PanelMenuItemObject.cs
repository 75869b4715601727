/*
 * Displays one product as a tile and reports a press by the product's name. EnableItem stores the
 * product and callback, lets SetItem derive icon, texts and visibility from them, and then
 * activates the tile. The static text helpers need no tile, so other screens can use them: the kit
 * selector takes its title from GetProductDisplayName.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>A kit tile: icon, effect text ("+25", "100%"), count badge ("x3", "9999+", "3/10") and the get-more marker.</summary>
public sealed class PanelMenuItemObject : GameBehaviour
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuItemObject";
    public delegate void CallbackFun(string name);

    public UISprite? spriteFrame, spriteIcon, spriteCount;
    public GameObject? objCount, objIcon, objInfo, objGetMore;
    public UILabel? labelCount, labelInfo, labelGetMore;
    UIProduct? _info;
    CallbackFun? _callback;

    public UIProduct? Info => _info;
    /// <summary>
    /// Reads as empty while the badge is hidden, because the label keeps whatever text was last
    /// written to it.
    /// </summary>
    public string CountText => objCount is { } o && o.ActiveSelf ? labelCount?.Text ?? "" : "";
    public string InfoText => objInfo is { } o && o.ActiveSelf ? labelInfo?.Text ?? "" : "";
    public float IconScale => spriteIcon?.Transform.LocalScale.X ?? 0f;

    public void InitItem(bool disable)
    {
        if (disable) GameObject.SetActive(false);
    }

    /// <summary>
    /// A negative count hides the badge, while 0 still shows it. A null callback leaves the tile
    /// without a reaction to presses, as the kit selector uses it.
    /// </summary>
    public void EnableItem(UIProduct product, int count, bool background, bool info, CallbackFun? callback)
    {
        _callback = callback;
        // Must be set before SetItem, which reads the product from this field.
        _info = product;
        SetItem(count, background);
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Hides the tile but keeps its product and callback, so Info still returns the last product
    /// shown.
    /// </summary>
    public void DisableItem() => GameObject.SetActive(false);

    public void OnButton_Select() { if (_info is not null) _callback?.Invoke(_info.name); }

    void SetItem(int count, bool background)
    {
        var p = _info!;
        SquadShow(objGetMore, p.type == UIProduct.eType.GETMORE);
        if (spriteIcon is not null)
        {
            // An icon name found in the atlas is used as is, a name the atlas lacks becomes
            // IconQuestion, and an empty name becomes IconPlus.
            spriteIcon.SpriteName = p.icon.Length > 0 && UIAtlas.Default.Contains(p.icon) ? p.icon : p.icon.Length > 0 ? "IconQuestion" : "IconPlus";
            bool kitCategory = p.category is not (UIProductCategory.GOLD or UIProductCategory.GEM);
            // Heal and revive icons are drawn at 0.6 and energy kits at 0.8; energy sold as a gold
            // or gem pack, and all other types, keep full size.
            float s = p.type is UIProduct.eType.HEAL or UIProduct.eType.REVIVE ? 0.6f : p.type == UIProduct.eType.ENERGY && kitCategory ? 0.8f : 1f;
            spriteIcon.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        string text = EffectText(p);
        if (labelInfo is not null) labelInfo.Text = text;
        SquadShow(objInfo, text.Length > 0);
        SquadShow(objCount, count >= 0);
        if (labelCount is not null) labelCount.Text = CountBadge(count, p.maxlimit);
        // The badge background is sized from the printed text, so this has to follow the label's
        // new text; 24 is added to the text's width.
        if (spriteCount is not null && labelCount is not null) spriteCount.Width = labelCount.PrintedSize.X + 24f;
        SquadShow(spriteFrame?.GameObject, background);
    }

    /// <summary>
    /// Switches the object only when its state differs, and accepts null for parts the tile does
    /// not have.
    /// </summary>
    static void SquadShow(GameObject? g, bool on)
    {
        if (g is not null && g.ActiveSelf != on) g.SetActive(on);
    }

    /// <summary>"+quantity" for heal and energy kits, "100%" for revive kits (a gem-category revive shows its quantity).</summary>
    public static string EffectText(UIProduct p) => p.type switch
    {
        UIProduct.eType.HEAL or UIProduct.eType.ENERGY => "+" + p.quantity.ToString(CultureInfo.InvariantCulture),
        UIProduct.eType.REVIVE => p.category == UIProductCategory.GEM ? "+" + p.quantity.ToString(CultureInfo.InvariantCulture) : "100%",
        _ => "",
    };

    /// <summary>"xN" (no limit, below 10000), "9999+" from 10000, "N/limit" with a limit.</summary>
    public static string CountBadge(int count, int maxlimit) =>
        maxlimit < 1 ? count < 10000 ? "x" + count.ToString(CultureInfo.InvariantCulture) : "9999+"
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", count, maxlimit);

    static string Loc(string k) => Liveops.LocalizedText.Get(k);

    /// <summary>
    /// Joins a kit's effect and an extra note with a blank line between them. Energy and heal texts
    /// have the quantity formatted in; revive has no number and shares the heal note. Null and
    /// other types give an empty text.
    /// </summary>
    public static string GetDesc(UIProduct? p) => p?.type switch
    {
        UIProduct.eType.ENERGY => string.Format(CultureInfo.InvariantCulture, Loc("k_ENERGY_INFO"), p.quantity) + "\n\n" + Loc("k_ENERGY_EXTRA_INFO"),
        UIProduct.eType.HEAL => string.Format(CultureInfo.InvariantCulture, Loc("k_HEAL_INFO"), p.quantity) + "\n\n" + Loc("k_HEAL_EXTRA_INFO"),
        UIProduct.eType.REVIVE => Loc("k_REVIVE_INFO") + "\n\n" + Loc("k_HEAL_EXTRA_INFO"),
        _ => "",
    };

    /// <summary>
    /// Looks the title up by product name, not by type, so a new kit needs its own entry here or
    /// its title is empty. The bracketed hex codes colour the text that follows them.
    /// </summary>
    public static string GetProductDisplayName(UIProduct? p)
    {
        static string Two(string key) => string.Format(CultureInfo.InvariantCulture, "[fcd390]{0} [a6efff]{1}", "", Loc(key));
        return p?.name switch
        {
            "HealPack01" => Two("k_HEAL_SMALL"), "HealPack02" => Two("k_HEAL_MEDIUM"), "HealPack03" => Two("k_HEAL_LARGE"),
            "EnergyPack01" => Two("k_ENERGY_SMALL"), "EnergyPack02" => Two("k_ENERGY_MEDIUM"), "EnergyPack03" => Two("k_ENERGY_LARGE"),
            "RevivePack01" => "[a6efff]" + Loc("k_revive"),
            "AD HEAL" or "AD REVIVE" or "FREE ENERGY" => "[a6efff]" + Loc("k_st_Free"),
            _ => "",
        };
    }
}
