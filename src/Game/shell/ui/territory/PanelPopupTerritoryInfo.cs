/*
 * Runs the territory popup from opening to the granting of a buff. Initialize resolves the two
 * buffs and their video products, fills the sections and sets m_init, which releases the refresh
 * routine that OnEnable started. Refresh passes the current video availability to the income and
 * protection sections. A press goes through UseBuff, which outside the tutorial buys the video
 * product and grants the buff in the callback.
 */
using System.Collections;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// The territory information popup: name, holding bonus, income and protection, with the two buffs offered for a
/// rewarded video (granted without one in the tutorial). While open it refreshes every 0.9 s.
/// </summary>
public partial class PanelPopupTerritoryInfo : PopUpBase
{
    public const string Template = "PanelPopupTerritoryInfo";
    public const float RefreshSeconds = 0.9f;
    const float NoticeSeconds = 3f, DebugNoticeSeconds = 10f;

    public UILabel? m_territoyName;
    public ActiveBonusContent? m_activeBonusContent;
    public IncomeGenerationContent? m_incomeGenerationContent;
    public TerritoryProtectionContent? m_territoryProtectionContent;
    public GameObject? m_closeButton;
    bool _tutorialActive;
    public bool m_init;
    public AdventureData? m_adventureData;
    public eTerritories m_territoryID = eTerritories.None;
    public TerritoryVideoProduct? incomeBoostProduct, protectionProduct;
    public Buff? m_incomeBoostBuff, m_protectionBuff;

    public int Refreshes { get; private set; }

    public bool TutorialActive
    {
        get => _tutorialActive;
        set
        {
            _tutorialActive = value;
            SetTutorialState(value);
        }
    }

    /// <summary>
    /// Buffs must be resolved before their products, as LookUp searches by buff, and both must be
    /// ready before Refresh asks whether a video can be offered.
    /// </summary>
    public void Initialize(AdventureData adventureData)
    {
        m_adventureData = adventureData;
        m_territoryID = adventureData.Territory.m_Territory;
        if (m_territoyName is not null) m_territoyName.Text = LocalizedText.Get(BalanceData.Adventures?.GetAdventureName((int)m_territoryID) ?? "");
        var vars = BalanceData.GameVariables;
        var config = BuffManager.Instance.RawData;
        m_incomeBoostBuff = config?.GetBuff(Buff.Type.Income_Boost, vars?.defaultIncomeBoost);
        m_protectionBuff = config?.GetBuff(Buff.Type.Territory_Protection, vars?.defaultTerritoryProtection);
        incomeBoostProduct = LookUp(m_incomeBoostBuff);
        protectionProduct = LookUp(m_protectionBuff);
        // Set only here: Refresh does not touch the holding bonus.
        m_activeBonusContent?.SetContent(adventureData, false, null);
        Refresh();
        // Has to follow Refresh, whose SetContent calls set the video button by availability and
        // would undo the tutorial's look.
        if (_tutorialActive) SetTutorialState(true);
        // Set last, because DelayedUpdate waits for it before it starts refreshing.
        m_init = true;
    }

    /// <summary>
    /// Turns any exception from Find into a logged error and null, so a product that cannot be
    /// found leaves the popup open with that offer unavailable.
    /// </summary>
    static TerritoryVideoProduct? LookUp(Buff? buff)
    {
        if (buff is null) return null;
        try { return TerritoryVideoProduct.Find(buff); }
        catch (Exception e)
        {
            var lines = new[]
            {
                string.Format("Sucker: Error Message: {0}, InnerException: {1}, Source: {2}", e.Message, e.InnerException?.Message, e.Source),
                string.Format("Sucker: Stack Trace: {0}", e.StackTrace),
            };
            foreach (var line in lines)
            {
                EngineLog.Error(line);
                if (App.IsDebugBuild) FloatingText.Show(line, FloatingText.Red, DebugNoticeSeconds);
            }
            return null;
        }
    }

    public void Refresh()
    {
        // Calls before Initialize do nothing and are not counted in Refreshes.
        if (m_adventureData is null) return;
        Refreshes++;
        m_incomeGenerationContent?.SetContent(m_adventureData, IsIncomBoostAdAvailable(), m_incomeBoostBuff);
        m_territoryProtectionContent?.SetContent(m_adventureData, IsProtectionAdAvailable(), m_protectionBuff);
    }

    public bool IsIncomBoostAdAvailable() => IsAdAvailable(ref incomeBoostProduct, m_incomeBoostBuff);

    public bool IsProtectionAdAvailable() => IsAdAvailable(ref protectionProduct, m_protectionBuff);

    /// <summary>
    /// The product is passed by reference so that a late lookup is stored in its field. A null
    /// product is looked up again on each call, so a failed lookup is retried, and logged again if
    /// it throws, at every refresh.
    /// </summary>
    bool IsAdAvailable(ref TerritoryVideoProduct? product, Buff? buff)
    {
        product ??= LookUp(buff);
        if (product is null || buff is null) return false;
        if (!KXAdSupportManager.IsVideoAvailable(product.adplacement)) return false;
        // A ready video is not enough: the buff must also be activatable on this territory.
        return BuffManager.Instance.CanActivateBuff(buff, m_territoryID);
    }

    public void UseIncomeBoost() => UseBuff(Buff.Type.Income_Boost, incomeBoostProduct, m_incomeBoostBuff, BalanceData.GameVariables?.defaultIncomeBoost ?? "",
        "Sucker: incomeBoostProduct is null", grantInTutorial: true);

    public void UseTerritoryProtection() => UseBuff(Buff.Type.Territory_Protection, protectionProduct, m_protectionBuff,
        BalanceData.GameVariables?.defaultTerritoryProtection ?? "", "Sucker: protectionProduct is null", grantInTutorial: false);

    /// <summary>
    /// Handles both buffs; the type, the product and the tutorial rule are what differ. Checks run
    /// from the tutorial to the network, the product and the video, and each failing check ends the
    /// press before anything is bought.
    /// </summary>
    void UseBuff(Buff.Type type, TerritoryVideoProduct? product, Buff? buff, string buffId, string missing, bool grantInTutorial)
    {
        var record = BalanceData.Adventures?.GetTerritory(m_territoryID);
        // Clears a loading mark left from an earlier press, so that an early return below does not
        // leave it set.
        if (record is not null) record.isAdLoading = false;
        if (_tutorialActive)
        {
            // In the tutorial only the income boost is granted; a press on protection just
            // refreshes.
            if (grantInTutorial)
            {
                AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Woosh", false);
                Grant(type, buffId);
            }
            Refresh();
            return;
        }
        if (!PanelQORNetworkServerErrorPopUp.IsNetworkAvailable)
        {
            FloatingText.Show(LocalizedText.Get("k_POP_NETWORK_INACTIVE"), FloatingText.Red, NoticeSeconds);
            return;
        }
        if (product is null)
        {
            EngineLog.Error(missing);
            if (App.IsDebugBuild) FloatingText.Show(missing, FloatingText.Red, DebugNoticeSeconds);
            return;
        }
        // Availability is asked again because it may have changed since the button was last
        // refreshed.
        if (!KXAdSupportManager.IsVideoAvailable(product.adplacement)) return;
        // Marked before Buy, so the callback's clearing comes after it even if the answer arrives
        // at once.
        if (record is not null) record.isAdLoading = true;
        TerritoryVideoProduct.Buy(product, answer =>
        {
            if (record is not null) record.isAdLoading = false;
            // Any non-empty answer counts as a failure and grants nothing; an empty one means the
            // video was completed.
            if (answer.Length > 0)
            {
                if (App.IsDebugBuild) EngineLog.Warning("Failure to display ad");
                return;
            }
            KXA.OnScreen(KXA.eScreenNames.Watch_Ads);
            AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Woosh", false);
            Grant(type, buffId);
            // The popup may be gone by the time the video ends. The buff is granted regardless,
            // and only the redraw depends on the popup still existing.
            if (this) Refresh();
        });
    }

    /// <summary>
    /// One buff is put into the inventory first, and then the buff with the same id is activated on
    /// the territory.
    /// </summary>
    void Grant(Buff.Type type, string buffId)
    {
        BuffManager.Instance.Inventory.Add(buffId, 1);
        BuffManager.Instance.ActivateBuff(m_territoryID, type, buffId);
    }

    public void SetTutorialState(bool isTutorialOn)
    {
        m_incomeGenerationContent?.SetTutorialState(isTutorialOn);
        m_territoryProtectionContent?.SetTutorialState(isTutorialOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        KXAdSupportManager.IsVideoAvailable(TerritoryVideoProduct.IncomePlacement + " " + TerritoryVideoProduct.ProtectionPlacement);
        // Started by name so that OnDisable can stop it by the same name.
        StartRoutine(nameof(DelayedUpdate));
    }

    protected override void OnDisable() => StopRoutine(nameof(DelayedUpdate));

    public IEnumerator DelayedUpdate()
    {
        while (!m_init || _tutorialActive) yield return null;
        // The tutorial flag is read only in the wait above, not in this loop. Waiting comes first
        // because Initialize has already refreshed once.
        while (true)
        {
            yield return WaitSeconds.For(RefreshSeconds);
            Refresh();
        }
    }

    public void OnButtonClick_Close() => CloseButtonClick();
}
