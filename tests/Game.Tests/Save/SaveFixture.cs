using Qorvanguard.Engine;
using Qorvanguard.Game.Events;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Player.Items;
using Qorvanguard.Game.Player.Progression;
using Qorvanguard.Game.Player.Save;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Save;

/// <summary>
/// The game core as far as the save needs it, over the built-in balance data: a player, a progression record and
/// the save hub per run, devices as data folders under the test's root, one shared on-disk account storage, a
/// scripted server clock and a test key for the local file.
/// </summary>
public abstract class SaveFixture : HeadlessTest
{
    /// <summary>Every file of the run's data folder as it is now.</summary>
    protected static Dictionary<string, byte[]> Files()
    {
        PlayerSaveData.WaitForWrites();
        var root = App.PersistentDataPath;
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
    }

    /// <summary>The process died when the files were as given: later writes are undone.</summary>
    protected static void KilledAt(Dictionary<string, byte[]> files)
    {
        PlayerSaveData.WaitForWrites();
        var root = App.PersistentDataPath;
        foreach (var f in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            if (!files.ContainsKey(Path.GetRelativePath(root, f))) File.Delete(f);
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(root, name), bytes);
    }

    public const string TestKey = "TestSaveKey-0123456789abcdefghij";

    protected readonly ScriptedClock Clock = new();
    protected readonly DiskUserStorage Storage;
    protected GameCore? Core;

    protected SaveFixture()
    {
        ResetStatics();
        BalanceData.LoadAll();
        Storage = new DiskUserStorage(Path.Combine(DataRoot, "server"));
        OnlineServices.ServerClock = Clock;
    }

    protected const string PlayerDeviceKey = "5a7e0c1d9b3f4e2a8c6d0b1e7f9a3c5d2e4f6a8b0c1d3e5f7a9b2c4d6e8f0a1b";

    protected string Device(string name)
    {
        var root = Path.Combine(DataRoot, name);
        Directory.CreateDirectory(root);
        File.WriteAllText(Path.Combine(root, SaveFileKeySettings.FileName), "{\"key\": \"" + TestKey + "\"}");
        // One player's devices: a password-less account signs in only with the key its first device made, which
        // the player's second device holds too (as a restored backup of the data folder carries it).
        Directory.CreateDirectory(Path.Combine(root, "files"));
        File.WriteAllText(Path.Combine(root, "files", DeviceKey.FileName), PlayerDeviceKey);
        return root;
    }

    /// <summary>Starts the core on a device: profile, progression, hub, load, the start-up character rebuild.</summary>
    protected GameCore Boot(string device, LocalSaveFacade? facade = null, Action? beforeLoad = null)
    {
        Core?.Kill();
        ResetRunStatics();
        App.DataRoot = Device(device);
        SaveFileKeySettings.Reload();
        Core = new GameCore(facade ?? new LocalSaveFacade(Storage, "device-" + device), beforeLoad);
        return Core;
    }

    /// <summary>Starts the core on a device with another facade (made after the run's statics are fresh).</summary>
    protected GameCore Boot(string device, Func<(ISavedDataFacade Facade, Action<string, bool> Login)> facade, Action? beforeLoad = null)
    {
        Core?.Kill();
        ResetRunStatics();
        App.DataRoot = Device(device);
        SaveFileKeySettings.Reload();
        var (f, login) = facade();
        OnlineServices.ServerClock = Clock;
        Core = new GameCore(f, login, beforeLoad);
        return Core;
    }

    protected LocalSaveFacade FacadeOf(string device) => new(Storage, "device-" + device);

    /// <summary>Owns a character as the roster operations do: the record and its "ch_" inventory mirror.</summary>
    protected static void Own(PlayerData player, Qorvanguard.Game.Rules.Characters.ePlayerCharacter id, int cards = 2)
    {
        var record = player.AddCharacter(id, cards, false, null)!;
        player.CreditInventoryItem(record, cards, null);
        player.UpdateInventoryItem(record, null);
    }

    /// <summary>The statics of one run; the balance data stays.</summary>
    void ResetRunStatics()
    {
        GameManager.ResetForTests();
        OnlineServices.ResetForTests();
        OnlineServices.ServerClock = Clock;
        OnlineSaveEvents.ResetForTests();
        SaveOwners.ResetForTests();
        UIManager.ResetForTests();
        EventManager.ResetForTests();
        PlayerWallet.ResetForTests();
        PlayerKeys.ResetForTests();
        PlayerData.ResetEventsForTests();
        CharacterStatusData.ResetForTests();
    }

    void ResetStatics()
    {
        ResetRunStatics();
        BalanceData.ResetForTests();
        SaveFileKeySettings.Reload();
    }

    public override void Dispose()
    {
        Core?.Kill();
        ResetStatics();
        // The scripted clock belongs to these tests only: later tests read the device clock again.
        OnlineServices.ServerClock = null;
        base.Dispose();
    }

    /// <summary>One run of the game core on one device.</summary>
    public sealed class GameCore
    {
        public readonly ISavedDataFacade SaveFacade;
        readonly Action<string, bool> login;
        public readonly PlayerData Player;
        public readonly PlayerProgressionData Progression;
        public readonly PlayerSaveData Hub;

        /// <summary>The on-disk fake of the save's unit tests.</summary>
        public LocalSaveFacade Facade => (LocalSaveFacade)SaveFacade;

        public GameCore(LocalSaveFacade facade, Action? beforeLoad = null) : this(facade, (u, f) => facade.Login(u, f), beforeLoad) { }

        /// <param name="login">Logs the user in on this facade and, when asked, waits for the saved data's answer.</param>
        /// <param name="beforeLoad">Start-up work between the records and the save's load (e.g. the section owners).</param>
        public GameCore(ISavedDataFacade facade, Action<string, bool> login, Action? beforeLoad = null)
        {
            SaveFacade = facade;
            this.login = login;
            OnlineServices.SaveFacade = facade;
            GameManager.State = GameManager.GameState.INITIALIZATION;
            Player = new PlayerData();
            GameManager.PlayerData = Player;
            Progression = new PlayerProgressionData();
            GameManager.ProgressionData = Progression;
            Hub = new PlayerSaveData();
            GameManager.SaveData = Hub;
            beforeLoad?.Invoke();
            Hub.Load();
            if (GameManager.IsLocalProfile) Player.RebuildCharacters(Player.Inventory.Values);
            Hub.Flush();
        }

        /// <summary>The live records (a downloaded copy replaces them).</summary>
        public PlayerData LivePlayer => GameManager.PlayerData!;
        public PlayerProgressionData LiveProgression => GameManager.ProgressionData!;

        public void Login(string user, bool fetch = true) => login(user, fetch);

        /// <summary>The login phase ends (with or without a login) and the menu opens.</summary>
        public void EndLoginPhase(bool localProfile = false)
        {
            if (localProfile) GameManager.IsLocalProfile = true;
            UIManager.InitializationComplete = true;
            GameManager.State = GameManager.GameState.MENU;
            Hub.Flush();
        }

        /// <summary>The process dies: nothing more is written.</summary>
        public void Kill()
        {
            Hub.DeRegisterCallbacks();
            GameManager.ProgressionData?.StoryModeData.Dispose();
            GameManager.PlayerData?.Wallet.Dispose();
        }
    }
}
