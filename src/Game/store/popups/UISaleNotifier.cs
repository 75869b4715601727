using System.Collections;
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Store.Popups;

/// <summary>
/// The menu's store badge: while the catalogue's sale runs, the number of discounted chests, offers and currency
/// packs; once the store has been opened, a plain sale marker instead. It polls the shared SALE product every
/// second; the first listener registered on that product keeps its state callback (the store's, if it was first).
/// </summary>
public class UISaleNotifier : GameBehaviour
{
    public int batchCount;
    UIProduct? sale;
    public GameObject? saleBadge;
    public GameObject? saleBadgeCount;
    public UILabel? labelBadgeCount;
    /// <summary>The mark the badge shows for other counts; hidden under a number.</summary>
    public UISprite? spriteBadgeMark;

    /// <summary>The store was opened in this run: notifiers that start later stay blank.</summary>
    public static bool done;
    public static UISaleNotifier? instance;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (done) return;
        if (GameManager.virtualItems is { } items)
        {
            var products = items.ToProducts(false);
            sale = products.Find(p => p.category == UIProductCategory.SALE);
            if (sale is not null)
            {
                sale.UpdateOffer(GameManager.TimeInSeconds);
                batchCount = sale.underOffer ? GetBatchCount(products) : 0;
            }
        }
        Redraw();
        StartRoutine(nameof(TimelyUpdate));
    }

    /// <summary>The discounted, unexpired, visible chests, offers and currency packs, after the used-up ones leave the list.</summary>
    public static int GetBatchCount(List<UIProduct> products)
    {
        UIStoreController.RemovePurchased(products);
        return products.Count(p => p.isOnDiscount && !p.expired
            && p.category is (UIProductCategory.CHEST or UIProductCategory.OFFER or UIProductCategory.GOLD or UIProductCategory.GEM)
            && p.isVisible);
    }

    void Redraw()
    {
        if (labelBadgeCount is not null) labelBadgeCount.Text = batchCount.ToString(CultureInfo.InvariantCulture);
        if (spriteBadgeMark is not null) spriteBadgeMark.Enabled = false;
        saleBadgeCount?.SetActive(batchCount > 0);
        saleBadge?.SetActive(false);
    }

    /// <summary>Opening the store turns a number badge into the plain marker.</summary>
    public static void SetBatchCount(int count)
    {
        if (instance is not { } n || n.IsDestroyed) return;
        int old = n.batchCount;
        bool marked = n.saleBadge?.ActiveSelf == true;
        n.batchCount = count;
        n.Redraw();
        if (old > 0 || marked) n.saleBadge?.SetActive(true);
    }

    IEnumerator TimelyUpdate()
    {
        while (GameObject.ActiveInHierarchy && sale is not null)
        {
            var s = sale;
            try
            {
                s.OnTimerChange(OnSaleUpdate);
                s.UpdateOffer(GameManager.TimeInSeconds);
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { }
            yield return WaitSeconds.For(1f);
        }
    }

    void OnSaleUpdate(UIProduct product, bool state)
    {
        if (state)
        {
            if (GameManager.virtualItems is not { } items) return;
            batchCount = GetBatchCount(items.ToProducts(false));
            Redraw();
        }
        // The badge keeps its old number until its next update.
        else batchCount = 0;
    }

    /// <summary>The bar hides its badges when it shows; the notifier's number goes back on.</summary>
    public static void RedrawInstance()
    {
        if (instance is { IsDestroyed: false } n && !done) n.Redraw();
    }

    internal static void ResetForTests()
    {
        done = false;
        instance = null;
    }
}
