using System.Collections;
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using RarityType = Qorvanguard.Game.Rules.Characters.CharacterStatData.RarityType;

namespace Qorvanguard.Game.Rewards.Screens;

/// <summary>
/// The large character card: the reveal of a card won from a chest (a new character grows in from three times its
/// size; a duplicate flies up and turns over, its back showing half way), the card-count block that counts up to
/// the new total, and the card tiles of the store (a card product, a trade offer) and a plain owned-progress card.
/// The card wears its rarity's background and frame pictures; the reveal ends with its rarity's effect, one for a new
/// card and one for a duplicate. The turn is drawn as a horizontal |cos| squeeze of the flat card.
/// </summary>
public sealed class PanelMenuSquadCardObject : GameBehaviour
{
    public static readonly Vector3 newPos = new(0f, 32f, 0f);
    static readonly Vector3 DuplicateStart = new(0f, 184f, 0f);
    static readonly Color FreeColour = new(255, 186, 79);

    public PanelMenuSquadObject? card;
    public GameObject? cardRoot;
    public UILabel? labelAdded;
    public UILabel? labelCards;
    public UIProgressBar? barCards;
    public UIWidget? widgetUpgrade;
    public UIWidget? textureBack;
    public UITexture? textureBkg, textureFrame;
    public UILabel? labelRarity, labelPrice, labelPriceLabel, labelStatus, labelLevel, labelName;
    public UISprite? spriteCurrencyIcon;
    public GameObject? maxedState, hiddenItems, questionItem, widgetNew;
    public UITable? table;

    bool skip, dupe, vfxActive, counting, tallyPlaying;
    int vfxIndex;
    readonly UIWidget?[] vfxNew = new UIWidget?[4], vfxDuplicate = new UIWidget?[4];
    bool effectsMade;

    public const string EffectFolder = "Prefabs/VFX/Menu/";
    /// <summary>The reveal effects by rarity COMMON, RARE, EPIC, LEGENDARY.</summary>
    public static readonly string[] EffectsNew = ["P_CardNew", "P_CardNew_Rare", "P_CardNew_Epic", "P_CardNew_Legendary"];
    public static readonly string[] EffectsDuplicate = ["P_CardDuplicate", "P_CardDuplicate_Rare", "P_CardDuplicate_Epic", "P_CardDuplicate_Legendary"];
    static readonly Vector3 EffectAt = new(-4f, -62f, 0f);
    float angle;
    CardProductTile? _product;
    CardTradeTile? _trade;
    int _index;

    public bool Revealing { get; private set; }
    public bool RevealedNew { get; private set; }
    public bool Dupe => dupe;
    public bool EffectPlayed => vfxActive;
    public int EffectIndex => vfxIndex;
    /// <summary>The turn of a duplicate, in degrees about the card's upright axis; 0 when it faces the player.</summary>
    public float Angle => angle;
    public bool BackShown => textureBack?.GameObject.ActiveSelf == true;
    public CardProductTile? Product => _product;
    /// <summary>Raised by a tap on a product tile with the product and its place in the list.</summary>
    public static event Action<CardProductTile, int>? OnStoreAttemptPurchaseEvent;

    Transform Body => (cardRoot ?? GameObject).Transform;

    // ---- The loot screen's reveal --------------------------------------------------------------------------

    public void Skip() => skip = true;

    /// <summary>
    /// Reveals the character and, half a second in, counts its cards up; <paramref name="before"/> were held before,
    /// <paramref name="added"/> came now. Ends when both are done, or at once on a skip with the end state shown.
    /// </summary>
    public IEnumerator Reveal(ePlayerCharacter id, bool isNew, int before, int added, float time)
    {
        Revealing = true;
        RevealedNew = isNew;
        skip = false;
        int required = GameManager.PlayerData?.GetCharacter(id)?.CardsRequired ?? 0;
        EnableSquad(id, time, !isNew, 1.5f);
        ToggleUpgrade(0.5f, before + added, added, required);
        float at = 0f;
        while (!skip && (at < time || counting || at < 0.5f))
        {
            yield return null;
            at += Time.DeltaTime;
        }
        if (skip)
        {
            if (isNew) EnableSquad(id, 0f, false, 1.5f);
            SkipSquad();
            SkipUpgrade(before + added, added, required);
        }
        Revealing = false;
    }

    public void Hide() => GameObject.SetActive(false);

    // ---- Reveal ---------------------------------------------------------------------------------------------

    public void InitSquad()
    {
        MakeEffects();
        vfxActive = false;
        textureBack?.GameObject.SetActive(false);
        Hide();
    }

    /// <summary>The eight reveal effects under the card body, stopped; made once, a missing one leaves its slot empty.</summary>
    void MakeEffects()
    {
        if (effectsMade) return;
        effectsMade = true;
        for (int i = 0; i < 4; i++)
        {
            vfxNew[i] = MakeEffect(EffectsNew[i]);
            vfxDuplicate[i] = MakeEffect(EffectsDuplicate[i]);
        }
    }

    UIWidget? MakeEffect(string name)
    {
        if (Resources.Load<GameObject>(EffectFolder + name) is not { } template) return null;
        var go = Instantiate(template, Body);
        go.Name = name;
        go.Transform.LocalPosition = EffectAt;
        go.Layer = GameObject.Layer;
        go.SetActive(false);
        return go.GetComponent<UIWidget>();
    }

    /// <summary>The effect the last reveal played, while it plays; none otherwise.</summary>
    public UIWidget? PlayingEffect => vfxNew.Concat(vfxDuplicate).FirstOrDefault(e => e is { GameObject.ActiveSelf: true });

    // ---- Card art by rarity ---------------------------------------------------------------------------------

    static string Grade(RarityType rarity) => rarity switch
    {
        RarityType.RARE => "Rare", RarityType.EPIC => "Epic", RarityType.LEGENDARY => "Legend", _ => "Common",
    };

    /// <summary>The card background's material; a material stands here as its main texture, loaded from the same path.</summary>
    public static string GetMaterialBackground(RarityType rarity, bool weapon) => "Materials/Card/CardBkg" + Grade(rarity) + (weapon ? "Weapon" : "");
    public static string GetTextureBackground(RarityType rarity) => "Textures/Card/CardBkg" + Grade(rarity);
    public static string GetTextureFrame(RarityType rarity) => rarity == RarityType.LEGENDARY ? "Textures/Card/CardFrameLegend" : "Textures/Card/CardFrame";
    public static string GetTexturePack(RarityType rarity) => rarity == RarityType.LEGENDARY ? "Textures/Card/cardPack_legendary" : "Textures/Card/cardPack_normal";
    public static string GetTextureBack(RarityType rarity) => "Textures/Card/card_back";

    /// <summary>The picture of that path on the texture widget; a missing picture leaves the widget as it was.</summary>
    static void SetPicture(UIWidget? widget, string path)
    {
        if (widget is UITexture t && Resources.Load<Texture>(path) is { } picture) t.MainTexture = picture;
    }

    /// <summary>The names of the background and frame pictures the card wears (empty when it has none).</summary>
    public string BackgroundPicture => textureBkg?.MainTexture?.Name ?? "";
    public string FramePicture => textureFrame?.MainTexture?.Name ?? "";

    public void DisableSquad()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }

    /// <summary>Shows a character's card; with a time the reveal runs (a new card grows in, a duplicate turns over).</summary>
    public void EnableSquad(ePlayerCharacter id, float time, bool duplicate, float charScale)
    {
        if (id is ePlayerCharacter.None || (int)id >= RosterEnd) { Hide(); return; }
        dupe = duplicate;
        EnsureCard();
        var stat = BalanceData.PlayerStats?.GetCharacterData(id);
        var rarity = stat?.Rarity ?? RarityType.COMMON;
        card?.InitSquad(id, GameManager.PlayerData?.GetCharacterOwned(id) == true, false);
        card?.EnableSquadLoot(GameManager.PlayerData?.GetCharacterOwned(id) == true);
        // The whole card is the button: its face, a squad card with a collider of its own, would take the tap.
        card?.SetTouches(false);
        // The count block under the card is this card's one card count: it counts up to the grant while the small
        // card's own bar would already read the final count (and its ready arrow), so the two would disagree.
        card?.HideUpgradeLevel();
        if (labelName is not null) labelName.Text = stat?.Name is { Length: > 0 } n ? LocalizedText.Get(n).ToUpperInvariant() : "???";
        SetRarity(rarity);
        SetPicture(textureBkg, GetMaterialBackground(rarity, false));
        SetPicture(textureFrame, GetTextureFrame(rarity));
        SetPicture(textureBack, GetTextureBack(rarity));
        textureBack?.GameObject.SetActive(false);
        if (widgetUpgrade is not null) widgetUpgrade.Alpha = 0f;
        vfxActive = false;
        vfxIndex = (int)rarity - 1;
        GameObject.SetActive(true);
        StopAllRoutines();
        EndCount();
        Body.LocalPosition = newPos;
        Body.LocalScale = Vector3.One;
        angle = 0f;
        if (time > 0f) StartRoutine(duplicate ? DelayedEnableDuplicate(time) : DelayedEnable(time));
    }

    /// <summary>A tile made from its own template draws its character on a card of its own, twice the list size.</summary>
    void EnsureCard()
    {
        if (card is not null && card || cardRoot is null) return;
        if (Resources.Load<GameObject>(PanelMenuReward.TemplateCard) is not { } template) return;
        card = Instantiate(template, cardRoot.Transform.Find("Face") ?? cardRoot.Transform).GetComponent<PanelMenuSquadObject>();
        if (card is not null) card.Transform.LocalScale = new Vector3(2f, 2f, 1f);
    }

    /// <summary>The roster's end: ids from it on are not characters.</summary>
    const int RosterEnd = 62;

    /// <summary>The rarity's name in the rarity's colour (the label colours the whole text; it reads no colour runs).</summary>
    void SetRarity(RarityType rarity)
    {
        if (labelRarity is null) return;
        labelRarity.Text = LocalizedText.Get(CharacterStatData.GetRarity(rarity));
        labelRarity.Color = RewardLooks.RarityColor(rarity);
    }

    IEnumerator DelayedEnable(float time)
    {
        Body.LocalPosition = newPos;
        Body.LocalScale = new Vector3(3f, 3f, 1f);
        TweenScale.Begin(Body.GameObject, time / 2f, Vector3.One).Ease = Ease.EaseOut;
        for (float at = 0f; at < time / 2f; at += Time.DeltaTime) yield return null;
        PlayEffect();
    }

    /// <summary>Up from below at a tenth of its size while it turns: 90° in T/4, on to 270° in T/2 with its back out, 359° in T/4.</summary>
    IEnumerator DelayedEnableDuplicate(float time)
    {
        float t = time / 4f;
        Body.LocalPosition = DuplicateStart;
        TweenPosition.Begin(Body.GameObject, time, newPos);
        float at = 0f;
        float size = 0.1f;
        for (int phase = 0; phase < 3; phase++)
        {
            var (from, to, span, back) = TurnPhases[phase];
            span *= t;
            textureBack?.GameObject.SetActive(back);
            float start = at;
            while (at < start + span)
            {
                angle = from + (to - from) * ((at - start) / span);
                size = 0.1f + 0.9f * MathF.Min(1f, at / time);
                Body.LocalScale = new Vector3(size * MathF.Max(0.02f, MathF.Abs(MathF.Cos(angle * MathF.PI / 180f))), size, 1f);
                yield return null;
                at += Time.DeltaTime;
            }
        }
        textureBack?.GameObject.SetActive(false);
        angle = 0f;
        Body.LocalScale = Vector3.One;
        PlayEffect();
    }

    /// <summary>The three turns of a duplicate: from, to, length in quarters of the reveal, back showing.</summary>
    static readonly (float From, float To, float Quarters, bool Back)[] TurnPhases = [(0f, 90f, 1f, false), (90f, 270f, 2f, true), (270f, 359f, 1f, false)];

    /// <summary>The rarity's effect for a duplicate or a new card swells from under the card and fades; then "Pulse".</summary>
    void PlayEffect()
    {
        var effect = vfxIndex is >= 0 and <= 3 ? (dupe ? vfxDuplicate : vfxNew)[vfxIndex] : null;
        if (effect is not null)
        {
            var go = effect.GameObject;
            go.Transform.LocalPosition = EffectAt;
            go.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            go.SetActive(true);
            effect.Alpha = 1f;
            TweenScale.Begin(go, 0.5f, new Vector3(2.4f, 2.4f, 1f));
            TweenAlpha.Begin(go, 0.5f, 0f).OnFinished = _ => go.SetActive(false);
        }
        vfxActive = true;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Pulse", false);
    }

    /// <summary>Ends the reveal at once; the effect and "Pulse" play unless they have already.</summary>
    public void SkipSquad()
    {
        StopAllRoutines();
        // A count cut short with the reveal stood at the cards held before ("4/2" for a fighter now holding 6).
        if (counting) ShowCount(countTotal, countMax);
        EndCount();
        Body.GetComponent<TweenScale>()?.Stop();
        Body.GetComponent<TweenPosition>()?.Stop();
        Body.LocalPosition = newPos;
        Body.LocalScale = Vector3.One;
        angle = 0f;
        textureBack?.GameObject.SetActive(false);
        if (!vfxActive) PlayEffect();
    }

    // ---- Card count ---------------------------------------------------------------------------------------

    public void ToggleUpgrade(float delay, int total, int count, int max) => StartRoutine(DelayedCount(delay, total, count, max));

    public void SetUpgrade(int total, int count, int max)
    {
        if (labelCards is not null) labelCards.Text = (total - count).ToString(CultureInfo.InvariantCulture) + "/" + MaxText(max);
        if (labelAdded is not null) labelAdded.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        // At once: a lagging ghost of the last card's bar would read as cards this one does not have.
        barCards?.SetInstant(max < 1 ? 1f : MathF.Min((total - count) / (float)max, 1f));
    }

    int countTotal, countMax;

    /// <summary>The count as it ends: the cards held now against the next level's.</summary>
    void ShowCount(int total, int max)
    {
        if (labelCards is not null) labelCards.Text = total.ToString(CultureInfo.InvariantCulture) + "/" + MaxText(max);
        barCards?.SetInstant(max < 1 ? 1f : MathF.Min(total / (float)max, 1f));
    }

    static string MaxText(int max) => max < 1 ? LocalizedText.Get("k_ENERGY_MAX") : max.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fades the block in, then counts up at twice the added count per second of real time (half a second in all).</summary>
    IEnumerator DelayedCount(float delay, int total, int count, int max)
    {
        SetUpgrade(total, count, max);
        (countTotal, countMax) = (total, max);
        counting = true;
        if (widgetUpgrade is not null) TweenAlpha.Begin(widgetUpgrade.GameObject, delay / 2f, 1f);
        for (float at = 0f; at < delay; at += Time.DeltaTime) yield return null;
        tallyPlaying = true;
        AudioManager.Instance?.PlayAudio(eAudioSource.UI_STATE, "Tally", true);
        float shown = total - count;
        while (shown < total)
        {
            yield return null;
            shown = MathF.Min(total, shown + 2f * count * Time.UnscaledDeltaTime);
            if (labelCards is not null) labelCards.Text = ((int)shown).ToString(CultureInfo.InvariantCulture) + "/" + MaxText(max);
            if (max >= 1 && barCards is not null) barCards.Value = MathF.Min(shown / max, 1f);
        }
        EndCount();
        if (barCards is not null) barCards.Value = max < 1 ? 1f : MathF.Min(total / (float)max, 1f);
    }

    /// <summary>The looping tally fades however the count ended, so it never loops on after a skip.</summary>
    void EndCount()
    {
        if (tallyPlaying) AudioManager.Instance?.FadeAudio(eAudioSource.UI_STATE, 0.5f);
        counting = tallyPlaying = false;
    }

    public void SkipUpgrade(int total, int count, int max)
    {
        EndCount();
        if (widgetUpgrade is not null)
        {
            widgetUpgrade.GetComponent<TweenAlpha>()?.Stop();
            widgetUpgrade.Alpha = 1f;
        }
        SetUpgrade(total, 0, max);
        textureBack?.GameObject.SetActive(false);
    }

    // ---- Tiles --------------------------------------------------------------------------------------------

    public void InitProduct(int index)
    {
        _index = index;
        DisableProduct();
    }

    public void DisableProduct()
    {
        _product = null;
        Hide();
    }

    /// <summary>A card product of the store: its price grows with each purchase; free before the first when it starts free.</summary>
    public void EnableProduct(CardProductTile product, float charScale)
    {
        _product = product;
        _trade = null;
        int price = product.Price;
        if (spriteCurrencyIcon is not null)
        {
            RewardLooks.Show(spriteCurrencyIcon, product.PaidInGold ? "Gold" : "Gem");
            spriteCurrencyIcon.Transform.LocalScale = new Vector3(0.45f, 0.45f, 1f);
        }
        bool free = product.StartsFree && product.Purchases == 0;
        if (labelPrice is not null)
        {
            labelPrice.Text = free ? LocalizedText.Get("k_st_Free") : price.ToString("n0", CultureInfo.InvariantCulture);
            labelPrice.Color = free ? FreeColour : Color.White;
            labelPrice.Transform.LocalPosition = new Vector3(free ? -35f : -118f, labelPrice.Transform.LocalPosition.Y, 0f);
        }
        spriteCurrencyIcon?.GameObject.SetActive(!free);
        EnableSquad(product.Character, 0f, false, charScale);
        SetRarity(product.Rarity);
        var record = GameManager.PlayerData?.GetCharacter(product.Character);
        if (record is null || product.Hidden)
        {
            SetCount("0/0", 0f);
            widgetNew?.SetActive(record is null);
            labelLevel?.GameObject.SetActive(false);
        }
        else
        {
            OwnedCount(record.CardCount, record.CardsRequired);
            widgetNew?.SetActive(false);
            if (labelLevel is not null)
            {
                labelLevel.Text = "LVL " + record.Level.ToString(CultureInfo.InvariantCulture);
                labelLevel.GameObject.SetActive(true);
            }
        }
        maxedState?.SetActive(product.CardMaxed || product.PurchaseMaxed);
        if (labelStatus is not null)
            labelStatus.Text = product.PurchaseMaxed ? LocalizedText.Get("k_cards_not_avaliable") : product.CardMaxed ? LocalizedText.Get("k_card_maxed_out") : "";
        hiddenItems?.SetActive(product.Hidden);
        if (product.Hidden)
        {
            // A hidden card says "free" only while it is; otherwise its price row below tells what a tap takes.
            if (labelPriceLabel is not null)
                labelPriceLabel.Text = "x" + product.Quantity.ToString(CultureInfo.InvariantCulture) + (free ? "  " + LocalizedText.Get("k_st_Free") : "");
            foreach (var c in (ReadOnlySpan<Component?>)[labelRarity, labelName]) c?.GameObject.SetActive(false);
            labelPrice?.GameObject.SetActive(!free);
            spriteCurrencyIcon?.GameObject.SetActive(!free);
            FadeBlock(0f);
        }
        else
        {
            foreach (var c in (ReadOnlySpan<Component?>)[labelPrice, labelRarity, labelName]) c?.GameObject.SetActive(true);
            FadeBlock(1f);
        }
        table?.Reposition();
    }

    /// <summary>A trade offer of the store: a fixed owned character, or a random one of a rarity under a question mark.</summary>
    public void EnableProduct(CardTradeTile trade)
    {
        _trade = trade;
        _product = null;
        hiddenItems?.SetActive(false);
        var rarity = RarityType.COMMON;
        if (trade.Character is ePlayerCharacter.None)
        {
            rarity = trade.RandomRarity;
            card?.DisableSquad();
            GameObject.SetActive(true);
            if (labelName is not null) labelName.Text = "";
            questionItem?.SetActive(true);
            SetRarity(rarity);
            FadeBlock(0f);
        }
        else if (GameManager.PlayerData?.GetCharacter(trade.Character) is { } record)
        {
            questionItem?.SetActive(false);
            EnableSquad(trade.Character, 0f, false, 1.5f);
            OwnedCount(record.CardCount, record.CardsRequired);
            rarity = record.Rarity;
            FadeBlock(1f);
        }
        if (labelRarity is not null) labelRarity.Color = RewardLooks.RarityColor(rarity);
        // A trade wears the card pack's frame over its rarity's background.
        SetPicture(textureFrame, GetTexturePack(rarity));
        SetPicture(textureBkg, GetMaterialBackground(rarity, false));
        bool currency = trade.PaidInGold || trade.PaidInGems;
        if (spriteCurrencyIcon is not null)
        {
            spriteCurrencyIcon.GameObject.SetActive(currency);
            if (currency) RewardLooks.Show(spriteCurrencyIcon, trade.PaidInGold ? "Gold" : "Gem");
        }
        if (labelPrice is not null)
            labelPrice.Text = currency ? trade.Amount.ToString(CultureInfo.InvariantCulture) : "x" + trade.CardCount.ToString(CultureInfo.InvariantCulture) + " CARDS";
        table?.Reposition();
    }

    /// <summary>A character's card with its owned progress (the donation history shows these).</summary>
    public void EnableCharacter(ePlayerCharacter charID)
    {
        if (charID is ePlayerCharacter.None) return;
        InitSquad();
        EnableSquad(charID, 0f, false, 1.5f);
        SetRarity(BalanceData.PlayerStats?.GetCharacterData(charID)?.Rarity ?? RarityType.COMMON);
        FadeBlock(1f);
        if (GameManager.PlayerData?.GetCharacter(charID) is { } record)
        {
            OwnedCount(record.CardCount, record.CardsRequired);
            widgetNew?.SetActive(false);
        }
        else
        {
            SetCount("0/0", 0f);
            widgetNew?.SetActive(true);
        }
    }

    void OwnedCount(int cards, int required) =>
        SetCount(cards.ToString(CultureInfo.InvariantCulture) + "/" + (required == -1 ? LocalizedText.Get("k_ENERGY_MAX") : required.ToString(CultureInfo.InvariantCulture)),
            required < cards ? 1f : required <= 0 ? 1f : cards / (float)required);

    void SetCount(string text, float bar)
    {
        if (labelCards is not null) labelCards.Text = text;
        if (barCards is not null) barCards.Value = bar;
        if (labelAdded is not null) labelAdded.Text = "";
    }

    void FadeBlock(float to)
    {
        if (widgetUpgrade is not null) TweenAlpha.Begin(widgetUpgrade.GameObject, 0.1f, to);
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (_product is { } p) OnStoreAttemptPurchaseEvent?.Invoke(p, _index);
    }

    internal static void ResetForTests() => OnStoreAttemptPurchaseEvent = null;
}
