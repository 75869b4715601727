/*
 * Compares the character roster with the backend's global inventory and creates the missing items
 * one by one. Start makes the manager and asks for the list; OnGlobalInventoryRetrieved then sorts
 * the characters into itemsMissing and itemsFound. Press sets index to 0, Update starts CreateItem
 * whenever index has moved away from prevIndex, and CreateItem moves index on after each request
 * until the end of the list puts both back to -1, which is idle.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Backend;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using InventoryEvents = Qorvanguard.Game.Backend.Nimbrel.Events.Inventory;

namespace Qorvanguard.Game.Tools;

/// <summary>A catalogue item the creator sends: a name and a description.</summary>
public sealed class KX_InventoryItem
{
    public string name = "", description = "";

    public KX_InventoryItem() { }
    public KX_InventoryItem(string name, string description) { this.name = name; this.description = description; }

    /// <summary>
    /// Null is stored as an empty string, here and in Description; the constructor and the public
    /// fields take values as given.
    /// </summary>
    public string Name { get => name; set => name = value ?? ""; }
    public string Description { get => description; set => description = value ?? ""; }
}

/// <summary>
/// The operator's catalogue creator: lists the backend's global catalogue at start, finds which per-character
/// items ("ch_" and the roster name) are missing, and on the operator's press creates them one request at a
/// time through the administrative item route, with the operator's secret. Its own scene; no menu leads here.
/// </summary>
public sealed class KX_CreateGlobalInventory : GameBehaviour
{
    /// <summary>
    /// Characters 0 to 61 are checked. Roster entries numbered beyond that are not looked for until
    /// this grows.
    /// </summary>
    public const int RosterSize = 62;

    /// <summary>
    /// index is the item wanted and prevIndex the one last started. Both -1 means idle, equal from
    /// 0 up means a request is running, and different means Update has one to start.
    /// </summary>
    public int index = -1, prevIndex = -1;
    /// <summary>
    /// Null until the first listing answer. The keys are "0", "1", "2" and so on without gaps,
    /// because Update looks an item up by index.
    /// </summary>
    public Dictionary<string, object?>? itemsMissing, itemsFound;
    /// <summary>
    /// The request body, cleared and refilled by each CreateItem; sharing it works because one
    /// request runs at a time.
    /// </summary>
    public Dictionary<string, object?>? item;
    public bool bSandbox;
    public Rect CreateBtRect, LogRect;
    public int successCount, failedCount;

    /// <summary>The settings the manager is made from; the operator's by default, tests give their own.</summary>
    public static Func<KX_ServerSettings?> SettingsSource { get; set; } = OperatorSecret.Settings;

    protected override void Awake()
    {
        // Measured once, so a later resize moves nothing. At 1920 by 1080 the button sits at 660,
        // 440 and the log starts at 1620, 10.
        int w = Screen.Width, h = Screen.Height;
        CreateBtRect = new Rect(w / 2 - 300, h / 2 - 100, 200, 200);
        LogRect = new Rect(w - 300, 10, 300, h - 10);
    }

    protected override void Start()
    {
        // Without settings the item lists stay null, and so Press does nothing either.
        if (SettingsSource() is not { } settings)
        {
            EngineLog.Error("No server settings with an operator secret: nothing is requested");
            return;
        }
        if (KX_ServerLayer.CreateNBManager(settings) is not { } manager) return;
        KX_ServerLayer.appId = settings.appId;
        // bSandbox has to be set before Start, as the manager's environment is taken from it here.
        manager.env = bSandbox ? ENVIRONMENT.SANDBOX : ENVIRONMENT.PRODUCTION;
        NBManager.debug_output = true;
        index = prevIndex = -1;
        // InitInventory goes first, since the next line reads NB_globalInventory and sends no
        // request if that is null.
        KX_ServerLayer.InitInventory(null);
        KX_ServerLayer.NB_globalInventory?.Refresh();
    }

    protected override void OnEnable()
    {
        // These events are static and would keep a disabled object subscribed, so each += here
        // needs its -= in OnDisable.
        InventoryEvents.OnGlobalInventoryRetrieved += OnGlobalInventoryRetrieved;
        InventoryEvents.OnGlobalInventoryListFailed += OnGlobalInventoryListFailed;
    }

    protected override void OnDisable()
    {
        InventoryEvents.OnGlobalInventoryRetrieved -= OnGlobalInventoryRetrieved;
        InventoryEvents.OnGlobalInventoryListFailed -= OnGlobalInventoryListFailed;
    }

    static string NameOf(int c) => EnumNames<ePlayerCharacter>.Name((ePlayerCharacter)c);

    void OnGlobalInventoryRetrieved(NBInventory inventory, string? filter, string? tag)
    {
        (itemsMissing ??= []).Clear();
        (itemsFound ??= []).Clear();
        // Both lists are already emptied, so a null inventory leaves counts of zero rather than
        // those of an earlier answer.
        if (inventory == null) return;
        for (int c = 0; c < RosterSize; c++)
        {
            var name = "ch_" + NameOf(c);
            var made = new KX_InventoryItem(name, NameOf(c));
            // The match is exact, case included.
            if (inventory.Items.Find(i => i.Name == name) is null)
            {
                EngineLog.Error("********** ITEM NOT FOUND " + name);
                // The count before the insert is the next free number, which keeps the keys
                // gapless.
                itemsMissing[itemsMissing.Count.ToString(CultureInfo.InvariantCulture)] = made;
            }
            else
            {
                EngineLog.Info("********** ITEM FOUND " + name);
                itemsFound[itemsFound.Count.ToString(CultureInfo.InvariantCulture)] = made;
            }
        }
    }

    /// <summary>
    /// A failed listing leaves itemsMissing empty, so it is not mistaken for a catalogue in which
    /// everything is missing, and Press has nothing to run.
    /// </summary>
    void OnGlobalInventoryListFailed(NBException error, string? tag)
    {
        (itemsMissing ??= []).Clear();
        (itemsFound ??= []).Clear();
        EngineLog.Error("********** GLOBAL INVENTORY NOT FOUND ");
    }

    protected override void Update()
    {
        if (itemsMissing is not { Count: > 0 } missing || index == -1 || index == prevIndex || index >= missing.Count) return;
        // Set before the routine starts, or the next frame would start the same item again.
        prevIndex = index;
        // Started by name, so the compiler does not check that CreateItem's parameter fits the
        // values kept in itemsMissing.
        StartRoutine(nameof(CreateItem), missing[index.ToString(CultureInfo.InvariantCulture)]);
    }

    IEnumerator CreateItem(KX_InventoryItem made)
    {
        (item ??= []).Clear();
        item["name"] = made.name;
        item["description"] = made.description;
        item["parents"] = new List<object?>();
        item["status"] = "ACTIVE";
        string answer = "";
        // The routine waits here for the request. If no text comes back, answer stays empty and
        // _parse_data logs the parse error.
        yield return OperatorPost.Send(NBManager.instance, "inventory/admin/item/new", "item", JsonSerializer.Serialize(item), (text, ok) =>
        {
            answer = text;
            // The counters follow the ok flag alone; the status inside the answer only decides
            // what is logged.
            if (ok) successCount++;
            else failedCount++;
        });
        _parse_data(answer);
        if (itemsMissing == null) yield break;
        // A failed item is passed over, not repeated. With 3 missing, index runs 0, 1, 2, and on
        // reaching 3 the run ends and both go back to idle.
        index++;
        if (index >= itemsMissing.Count) index = prevIndex = -1;
    }

    static void _parse_data(string json_output)
    {
        try
        {
            using var doc = JsonDocument.Parse(json_output);
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // and that exception is not a JsonException.
            var status = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (status == "ok") KX_ExternDeclarations.NativeLog("Item Created " + json_output, KX_ExternDeclarations.LogType.Normal);
            else if (status == "error") KX_ExternDeclarations.NativeLog("Item Failed " + json_output, KX_ExternDeclarations.LogType.Error);
            else KX_ExternDeclarations.NativeLog("Error ", KX_ExternDeclarations.LogType.Normal);
        }
        catch (JsonException e)
        {
            KX_ExternDeclarations.NativeLog("Error " + e.Message, KX_ExternDeclarations.LogType.Normal);
        }
    }

    string EnvironmentName => bSandbox ? "SANDBOX" : "PRODUCTION";

    /// <summary>The idle button's text.</summary>
    public string ButtonText => successCount != 0 || failedCount != 0
        ? string.Format(CultureInfo.InvariantCulture, "Try Again\n\nOn\t{0}", EnvironmentName)
        : string.Format(CultureInfo.InvariantCulture, "AppID {0}\n\nCreate {1} Items\n\nFound {2} Items\n\nOn\t{3}",
            KX_ServerLayer.AppId ?? "", itemsMissing?.Count.ToString(CultureInfo.InvariantCulture) ?? "",
            itemsFound?.Count.ToString(CultureInfo.InvariantCulture) ?? "", EnvironmentName);

    public bool IsIdle => index == -1 && prevIndex == -1;

    /// <summary>Pressing the idle button: a run over the missing items, when there are any.</summary>
    public void Press()
    {
        // A press during a run, or with nothing missing, changes nothing.
        if (!IsIdle || itemsMissing is not { Count: > 0 }) return;
        successCount = failedCount = 0;
        // This alone starts the run: index now differs from prevIndex, which Update acts on.
        index = 0;
    }

    protected override void OnGuiPass(DrawList draw)
    {
        ImmediateGui.Begin(draw);
        // A running batch shows a box that cannot be pressed. It counts from 1, so the first of 12
        // items reads 1 / 12.
        if (IsIdle)
        {
            if (ImmediateGui.Button(CreateBtRect, ButtonText)) Press();
        }
        else
            ImmediateGui.Box(CreateBtRect, string.Format(CultureInfo.InvariantCulture, "Please Wait... {0} / {1}", index + 1, itemsMissing?.Count ?? 0));
        ImmediateGui.Label(LogRect, string.Format(CultureInfo.InvariantCulture, "Success {0} Failed {1}", successCount, failedCount));
    }
}
