using System.Globalization;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Store;

namespace Qorvanguard.Game.Quests;

/// <summary>
/// The player's achievements: one record per entry of the list asset, kept in the save section "Achievements"
/// (position → packed record), and one handler per record that counts one of the ten gameplay events below and
/// reports the progress to the games service.
/// </summary>
public class AchivementManager : ISaveMapSection
{
    /// <summary>A saved section may be wrapped under this key.</summary>
    public const string WrapperKey = "achievement";

    // Multicast callbacks that the rest of the game raises; the handlers subscribe to them.
    public Action<int>? OnKillingEnemies;
    public Action<int>? OnPvpWin;
    public Action<int>? OnUsingSpMoves;
    public Action<int>? OnScoring;
    public Action<UIProduct, int>? OnPurchase;
    public Action? OnTerritoryFullyCapture;
    public Action<int>? OnEventMileStoneComplete;
    public Action<int>? OnLegendaryCharacterUnlock;
    public Action<int>? OnScottingComplete;
    public Action<int>? OnCharacterCollect;

    public readonly List<AchievementBase> m_achivementList = [];
    public readonly List<AchievementHandlerBase> m_achivementHandlerList = [];

    readonly AchievementList? list;

    /// <summary>Records from the start-up's list asset (or the one given).</summary>
    public AchivementManager(AchievementList? list = null)
    {
        this.list = list ?? GameManager.PersistentData?.AchievementList;
        InitFromSO();
    }

    public bool IsInitialized { get; private set; }

    public void InitFromSO()
    {
        m_achivementList.Clear();
        if (list?.lstAchievements is not { Count: > 0 } entries) return;
        for (int i = 0; i < entries.Count; i++)
        {
            var record = new AchievementBase();
            record.SetAchivement(entries[i], i);
            m_achivementList.Add(record);
        }
    }

    public void Init(IDictionary<string, object?>? data) => Load(data);

    /// <summary>
    /// Takes saved progress by position. A key that is no number or names no record, and a record text that does
    /// not read, are skipped; the identifiers and types stay the asset's.
    /// </summary>
    public void Load(IDictionary<string, object?>? data)
    {
        if (data is null || data.Count == 0) return;
        if (data.TryGetValue(WrapperKey, out var wrapped))
        {
            if (wrapped is not IDictionary<string, object?> inner) return;
            data = inner;
        }
        foreach (var (key, value) in data)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= m_achivementList.Count) continue;
            var record = m_achivementList[index];
            var id = record.AchivementID;
            if (record.Load(value as string ?? value?.ToString())) record.AchivementID = id;
        }
    }

    public Dictionary<string, object?> Pack() => PackAchievements();

    public Dictionary<string, object?> PackAchievements()
    {
        var section = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < m_achivementList.Count; i++) section[i.ToString(CultureInfo.InvariantCulture)] = m_achivementList[i].Pack();
        return section;
    }

    /// <summary>Makes the handlers, each reporting its record at once, and subscribes those of unfinished records. A second call replaces the first's handlers.</summary>
    public void Initialize()
    {
        foreach (var old in m_achivementHandlerList) old.DeRegisterCallBack();
        m_achivementHandlerList.Clear();
        var services = QORGameServices.Instance.m_gooleServicer;
        services.OnAuthenticat -= OnSignedIn;
        services.OnAuthenticat += OnSignedIn;
        UIStoreController.OnPurchaseEvent -= ForwardPurchase;
        UIStoreController.OnPurchaseEvent += ForwardPurchase;
        foreach (var record in m_achivementList)
        {
            var handler = AchievementHandlerBase.Create(record, this);
            m_achivementHandlerList.Add(handler);
            if (!record.IsComplete) handler.RegisterCallBack();
        }
        IsInitialized = true;
    }

    /// <summary>The store's completed purchases count as the purchase event.</summary>
    void ForwardPurchase(UIProduct product, int count) => OnPurchase?.Invoke(product, count);

    /// <summary>Reports made before the sign-in were dropped; a sign-in sends every record's progress again.</summary>
    void OnSignedIn(bool success)
    {
        if (success) foreach (var handler in m_achivementHandlerList) handler.Report();
    }

    public void RaiseCharacterCollect(int count) => OnCharacterCollect?.Invoke(count);
    public void RaiseLegendaryCharacterUnlock(int count) => OnLegendaryCharacterUnlock?.Invoke(count);
    public void RaiseKillingEnemies(int count) => OnKillingEnemies?.Invoke(count);
    public void RaiseUsingSpMoves(int count) => OnUsingSpMoves?.Invoke(count);
}
