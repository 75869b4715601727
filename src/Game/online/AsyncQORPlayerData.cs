using System.Globalization;
using System.Text;
using System.Text.Json;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Player.Owned;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.Online;

/// <summary>
/// Keeps the player's backend profile in step with the local profile: publishes a summary of the game state in
/// the profile attribute "customData", reads such summaries back (the player's own and other players'), mirrors
/// gold, gems and experience to the backend wallet and scores, and seeds the wallet and stats at login.
/// </summary>
public sealed class AsyncQORPlayerData : GameBehaviour
{
    public const int oneTimedonate = 1;
    public const string GOLD = "currency_1";
    public const string GEMS = "currency_2";
    /// <summary>Another player's summary is outside input: a longer text is not read.</summary>
    public const int MaxCustomDataChars = 4000;
    const int MaxShownText = 40;

    static AsyncQORPlayerData? _instance;
    public static AsyncQORPlayerData? instance => _instance is { } i && i ? i : null;

    public QORPlayerStats? playerStats;
    bool subscribed;
    // Defaults are written once per login: a backend that dropped the attribute would otherwise be rewritten forever.
    string? defaultsWrittenFor;
    // From a login until the save hub has weighed its server copy: the backend wallet waits to know whether it is
    // the newer state or the file is.
    bool walletSeedPending;

    public static int OneTimeDonationQuantity => oneTimedonate;

    /// <summary>Its handlers are on their events (from its first frame on).</summary>
    public bool IsListening => subscribed;

    /// <summary>The login waits for this: the login's answers seed the wallet and the stats.</summary>
    public static readonly Func<bool> Listening = () => instance is { IsListening: true };

    KX_Player? player => KX_AsyncMultiplayer.Instance?.CurrentPlayer;
    static KX_Clan? MyClan => KX_AsyncMultiplayer.Instance?.CurrentPlayer?.clan is { IsValid: true } c ? c : null;
    static int MinTrophies => PlayerData.MinTrophies;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        _instance = this;
    }

    protected override void Start()
    {
        if (_instance != this || subscribed) return;
        subscribed = true;
        UIManager.OnSoftCurrencyChangeEvent += UpdateGold;
        UIManager.OnHardCurrencyChangeEvent += UpdateGems;
        UIManager.OnExperienceChangeEvent += UpdateXp;
        UIManager.OnTrophiesChangeEvent += UpdateTrophies;
        PlayerData.OnCharacterAddedEvent += AddedNewCharacter;
        KX_AsyncMultiplayer.OnGetWalletSuccessEvent += OnGetWalletSuccess;
        KX_AsyncMultiplayer.OnGetWalletFailureEvent += OnGetWalletFailure;
        KX_AsyncMultiplayer.OnUpdateProfileSuccessEvent += OnUpdateProfileSuccess;
        KX_AsyncMultiplayer.OnUpdateProfileFailureEvent += OnUpdateProfileFailure;
        AsyncMessageManager.AsyncLoginCreatedEvent += OnLoginCreated;
        AsyncMessageManager.AsyncUserNameEvent += OnLoginSuccess;
        AsyncMessageManager.UpdateProfileScoresSuccessEvent += OnProfileScoreUpdate;
        AsyncMessageManager.UpdateProfileScoresFailureEvent += OnProfileScoreUpdateFailed;
        CharacterStatusData.OnCharacterStatusChanged += OnCharacterStatsChanged;
        OnlineSaveEvents.OnServerCopyDecidedEvent += OnServerCopyDecided;
        WalletOutbox.Settled += OnOutboxSettled;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_instance == this) _instance = null;
    }

    void Unsubscribe()
    {
        if (subscribed)
        {
            subscribed = false;
            UIManager.OnSoftCurrencyChangeEvent -= UpdateGold;
            UIManager.OnHardCurrencyChangeEvent -= UpdateGems;
            UIManager.OnExperienceChangeEvent -= UpdateXp;
            UIManager.OnTrophiesChangeEvent -= UpdateTrophies;
            PlayerData.OnCharacterAddedEvent -= AddedNewCharacter;
            KX_AsyncMultiplayer.OnGetWalletSuccessEvent -= OnGetWalletSuccess;
            KX_AsyncMultiplayer.OnGetWalletFailureEvent -= OnGetWalletFailure;
            KX_AsyncMultiplayer.OnUpdateProfileSuccessEvent -= OnUpdateProfileSuccess;
            KX_AsyncMultiplayer.OnUpdateProfileFailureEvent -= OnUpdateProfileFailure;
            AsyncMessageManager.AsyncLoginCreatedEvent -= OnLoginCreated;
            AsyncMessageManager.AsyncUserNameEvent -= OnLoginSuccess;
            AsyncMessageManager.UpdateProfileScoresSuccessEvent -= OnProfileScoreUpdate;
            AsyncMessageManager.UpdateProfileScoresFailureEvent -= OnProfileScoreUpdateFailed;
            CharacterStatusData.OnCharacterStatusChanged -= OnCharacterStatsChanged;
            OnlineSaveEvents.OnServerCopyDecidedEvent -= OnServerCopyDecided;
            WalletOutbox.Settled -= OnOutboxSettled;
        }
    }

    static string D(long n) => n.ToString(CultureInfo.InvariantCulture);

    static int RosterCount => BalanceData.PlayerStats?.characterDataList.Count ?? 0;

    /// <summary>The summary of the game state as the "customData" members, in their order and under their conditions.</summary>
    public Dictionary<string, string?> BuildCustomData(int donatedcount)
    {
        playerStats ??= new QORPlayerStats();
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        var local = GameManager.PlayerData;
        if (player?.HasJoinedClan == true && MyClan is { } clan)
        {
            playerStats.donationCount += donatedcount;
            map["clanIcon"] = AsyncAlliance.ClanIcon(clan);
            map["clanName"] = clan.name;
            map["Donations"] = D(playerStats.donationCount);
            playerStats.HerosFound = D(local?.GetAllCharacters.Count ?? 0) + "/" + D(RosterCount);
            map["HerosFound"] = playerStats.HerosFound;
            // The kept favourite starts as a fixed default the player may not own: the owned characters decide it.
            if (local != null && GetFavoriteHero(local.GetAllCharacters) is { } favourite) playerStats.FavoriteHero = favourite.CharID.ToString();
            map["FavoriteHero"] = playerStats.FavoriteHero;
            map["HighestTrophies"] = D(Clamp(Math.Max(playerStats.HighestTrophies, local?.Trophies ?? 0)));
        }
        if (local != null)
        {
            map["RarityType_COMMON"] = D(CountOf(local, CharacterStatData.RarityType.COMMON));
            map["RarityType_RARE"] = D(CountOf(local, CharacterStatData.RarityType.RARE));
            map["RarityType_EPIC"] = D(CountOf(local, CharacterStatData.RarityType.EPIC));
            map["RarityType_LEGENDARY"] = D(CountOf(local, CharacterStatData.RarityType.LEGENDARY));
            // Readers take every count as 32-bit: a larger one would make the whole record unreadable.
            map[GOLD] = D(Clamp(local.Wallet.Gold));
            map[GEMS] = D(Clamp(local.Wallet.Gems));
            map["CurrentTrophies"] = D(Clamp(local.Trophies));
            map["level"] = D(local.Level);
            map["xp"] = D(Clamp(local.Xp));
            map["skipGameUpdate"] = local.skipGameUpdate ? "True" : "False";
            map["isPaidUser"] = local.isPaidUser ? "True" : "False";
            map["winStreak"] = local.WinLossStreak.Pack();
        }
        return map;
    }

    static int CountOf(PlayerData local, CharacterStatData.RarityType rarity)
    {
        int n = 0;
        foreach (var c in local.GetAllCharacters) if (c.Rarity == rarity) n++;
        return n;
    }

    /// <summary>Writes the summary into the profile's "customData" (a profile update).</summary>
    public void UpdatePlayerData(int donatedcount)
    {
        if (!KX_AsyncMultiplayer.IsInitialized || player is not { } p) return;
        var map = BuildCustomData(donatedcount);
        if (map.Count == 0) return;
        p.CreateUser().UpdateAttribute("customData", JsonSerializer.Serialize(map), null);
    }

    /// <summary>The summary as the profile's "customData" text would hold it now.</summary>
    public string CustomDataText() => JsonSerializer.Serialize(BuildCustomData(0));

    /// <summary>Reads the player's own summary back from the profile; an empty or unreadable one is rewritten with defaults.</summary>
    public void FetchPlayerCustomData()
    {
        if (!KX_AsyncMultiplayer.IsInitialized || player is not { } p) return;
        var text = p.CreateUser().customData;
        if (!string.IsNullOrEmpty(text) && UserExtractedData(text) is { } stats)
        {
            playerStats = stats;
            if (MyClan is { } clan && clan.name == stats.clanName)
                stats.HighestTrophies = (int)Math.Max(stats.HighestTrophies, Math.Min(GameManager.PlayerData?.Trophies ?? 0, int.MaxValue));
            stats.UserName = AsyncGameManager.GetInstance?.GetUserName();
            return;
        }
        ClearPlayerClanData();
    }

    void ClearPlayerClanData()
    {
        if (!KX_AsyncMultiplayer.IsInitialized) return;
        playerStats = new QORPlayerStats();
        var who = KX_AsyncMultiplayer.UserName + "@" + player?.loggedInOn.ToString(CultureInfo.InvariantCulture);
        if (defaultsWrittenFor == who) return;
        defaultsWrittenFor = who;
        UpdatePlayerData(0);
    }

    /// <summary>
    /// A "customData" text as stats, or null when it is not a JSON object or a member does not read. Texts shown
    /// on screen are cut short and lose markup brackets and control characters: the summary is another player's.
    /// </summary>
    public static QORPlayerStats? UserExtractedData(string? rawData)
    {
        if (string.IsNullOrEmpty(rawData) || rawData.Length > MaxCustomDataChars) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(rawData); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var s = new QORPlayerStats();
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                var v = m.Value;
                bool isNull = v.ValueKind == JsonValueKind.Null;
                string? text = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Null => null,
                    JsonValueKind.True => "True",
                    JsonValueKind.False => "False",
                    _ => v.GetRawText(),
                };
                switch (m.Name)
                {
                    case "clanIcon": if (!isNull) s.clanIcon = Shown(text); break;
                    case "FavoriteHero": if (!isNull) s.FavoriteHero = Shown(text); break;
                    case "clanName": if (isNull) return null; s.clanName = Shown(text); break;
                    case "HerosFound": if (isNull) return null; s.HerosFound = Shown(text); break;
                    case "Donations": if (!Int(text, out s.donationCount)) return null; break;
                    case "HighestTrophies": if (!Int(text, out s.HighestTrophies)) return null; break;
                    case "RarityType_COMMON": if (!Int(text, out s.countCommon)) return null; break;
                    case "RarityType_RARE": if (!Int(text, out s.countRare)) return null; break;
                    case "RarityType_EPIC": if (!Int(text, out s.countEpic)) return null; break;
                    case "RarityType_LEGENDARY": if (!Int(text, out s.countLegendary)) return null; break;
                    case GOLD: if (!Int(text, out s.countGold)) return null; break;
                    case GEMS: if (!Int(text, out s.countGems)) return null; break;
                    case "CurrentTrophies": if (!Int(text, out s.CurrentTrophies)) return null; break;
                    case "level": if (!Int(text, out s.level)) return null; break;
                    case "xp": if (!Int(text, out s.xp)) return null; break;
                    case "skipGameUpdate": if (!bool.TryParse(text, out s.skipGameUpdate)) return null; break;
                    case "isPaidUser": if (!bool.TryParse(text, out s.isPaidUser)) return null; break;
                    case "winStreak":
                        if (isNull) return null;
                        s.winLossStreak ??= new PlayerData.WinLossStreakData();
                        s.winLossStreak.Load(text);
                        break;
                }
            }
            return s;
        }
    }

    static bool Int(string? text, out int value) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxShownText));
        foreach (var ch in text)
        {
            if (sb.Length >= MaxShownText) break;
            if (char.IsControl(ch) || ch is '<' or '>') continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>The local profile's stats, when the game runs on one without a backend login.</summary>
    public static QORPlayerStats? GetQORPlayerStats()
    {
        if (!GameManager.IsLocalProfile || KX_AsyncMultiplayer.IsLoginCreated || GameManager.PlayerData is not { } local) return null;
        var guest = Localization.Get("k_POP_LOGIN_GUEST");
        return new QORPlayerStats
        {
            UserName = string.IsNullOrEmpty(guest) ? "GUEST" : guest,
            countCommon = CountOf(local, CharacterStatData.RarityType.COMMON),
            countRare = CountOf(local, CharacterStatData.RarityType.RARE),
            countEpic = CountOf(local, CharacterStatData.RarityType.EPIC),
            countLegendary = CountOf(local, CharacterStatData.RarityType.LEGENDARY),
            countGold = Clamp(local.Wallet.Gold),
            countGems = Clamp(local.Wallet.Gems),
            CurrentTrophies = Clamp(local.Trophies),
            level = local.Level,
            xp = Clamp(local.Xp),
            skipGameUpdate = local.skipGameUpdate,
            isPaidUser = local.isPaidUser,
        };
    }

    static int Clamp(long v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);

    /// <summary>Any user's stats from his profile's "customData"; null when he has none that reads.</summary>
    public static QORPlayerStats? GetQORPlayerStats(KX_User? user)
    {
        if (user == null || string.IsNullOrEmpty(user.customData) || UserExtractedData(user.customData) is not { } s) return null;
        s.UserName = Shown(AsyncGameManager.GetUserName(user));
        s.pic = user.GetPic();
        s.HighestTrophies = Math.Max(s.HighestTrophies, user.profileScores?.rank ?? 0);
        return s;
    }

    /// <summary>The favourite: most fights won, then highest rarity, then highest combat rating, then the first owned.</summary>
    public static PlayerCharacterData? GetFavoriteHero(IReadOnlyList<PlayerCharacterData> owned)
    {
        PlayerCharacterData? best = null;
        foreach (var c in owned)
        {
            if (best == null) { best = c; continue; }
            int byFights = c.FightWon.CompareTo(best.FightWon);
            int byRarity = ((int)c.Rarity).CompareTo((int)best.Rarity);
            int byRating = c.CombatRating.CompareTo(best.CombatRating);
            if (byFights > 0 || (byFights == 0 && (byRarity > 0 || (byRarity == 0 && byRating > 0)))) best = c;
        }
        return best;
    }

    void OnCharacterStatsChanged(PlayerCharacterData character)
    {
        if (GameManager.PlayerData is not { } local || GetFavoriteHero(local.GetAllCharacters) is not { } favourite) return;
        playerStats ??= new QORPlayerStats();
        var name = favourite.CharID.ToString();
        if (name == playerStats.FavoriteHero) return;
        playerStats.FavoriteHero = name;
        UpdatePlayerData(0);
    }

    void AddedNewCharacter(PlayerCharacterData character, int count, bool isNew, string? tag)
    {
        if (isNew) UpdatePlayerData(0);
    }

    void UpdateGold(long gold, int delta, string? tag) => Mirror(GOLD, delta, tag);

    void UpdateGems(long gems, int delta, string? tag) => Mirror(GEMS, delta, tag);

    /// <summary>
    /// A change of an account's wallet goes to the outbox before its call leaves (also while the backend is out of
    /// reach), so a call lost to a kill or an outage is sent again, under the same id, by a later login.
    /// </summary>
    static void Mirror(string currency, int delta, string? tag)
    {
        if (delta == 0) return;
        var facade = KX_AsyncMultiplayer.IsInitialized ? KX_AsyncMultiplayer.Instance : null;
        var user = KX_AsyncMultiplayer.UserName;
        var entry = KX_AsyncMultiplayer.IsLoginCreated && !string.IsNullOrEmpty(user) ? WalletOutbox.Record(user, currency, delta, tag) : null;
        if (facade == null) return;
        if (entry != null)
        {
            WalletOutbox.Send(facade, entry, tag);
            return;
        }
        var map = new Dictionary<string, float>(StringComparer.Ordinal) { [currency] = Math.Abs((float)delta) };
        if (delta < 0) facade.DebitWallet(user, map, tag);
        else facade.CreditWallet(user, map, tag);
    }

    void UpdateXp(long xp, long diff, bool levelUp, string? tag) => SetProfilescores(false, tag);

    void UpdateTrophies(int trophies, int delta) { }

    void SetProfilescores(bool bLoginCreated, string? tag)
    {
        if (GameManager.PlayerData is not { } local) return;
        AsyncGameManager.GetInstance?.asyncProfileScores?.UpdatePlayerProfileScores("", Math.Max(1, local.Level), local.Xp, bLoginCreated ? local.Trophies : -1, tag);
    }

    /// <summary>
    /// A login of an existing account seeds the wallet and stats from the backend, which holds the account's copy.
    /// With a save file the wallet waits for the save's verdict on the server copy; either way the backend's amounts
    /// and the outbox's unacknowledged changes make the wallet (see <see cref="OnServerCopyDecided"/>). A local
    /// profile just moved to this account keeps its own: the server's copy is still empty and the login credits it
    /// from the local one.
    /// </summary>
    void OnLoginSuccess(string? name)
    {
        walletSeedPending = false;
        if (player is { } p && !KX_AsyncMultiplayer.IsNewProfile && !GameManager.SyncLocalProfile)
        {
            if (GameManager.SaveData is Player.Save.PlayerSaveData { Loaded: true }) walletSeedPending = true;
            else SeedFromBackend(p.wallet, p.userName);
            if (p.profileScores != null)
            {
                LoadPlayerStats(p.profileScores);
                // Experience below its level's start is raised to it on reading: the backend gets the raised value,
                // or its scores would go on holding less than the player's own record (and its custom data) says.
                if (KX_AsyncMultiplayer.IsInitialized && GameManager.PlayerData is { } stats
                    && AsyncProfileScores.ChangedScores(p.profileScores, Math.Max(1, stats.Level), stats.Xp, -1) is { Count: > 0 } corrected)
                    KX_AsyncMultiplayer.Instance?.UpdateProfileScores(p.userName, corrected, "", null);
            }
        }
        FetchPlayerCustomData();
        // A local profile just moved here sends its own scores (at least the floor) from the login handler; a floor
        // sent beside them could land after them and drop the player's trophies to it.
        if (KX_AsyncMultiplayer.IsInitialized && !GameManager.SyncLocalProfile && player is { profileScores: { } scores } me && scores.rank < MinTrophies)
            KX_AsyncMultiplayer.Instance?.UpdateProfileScores(me.userName,
                new Dictionary<string, string>(StringComparer.Ordinal) { ["rank"] = D(MinTrophies) }, "", null);
        if (GameManager.IsLocalProfile && GameManager.PlayerData?.ProfileScores is { } local && local.rank < MinTrophies) local.rank = MinTrophies;
    }

    /// <summary>
    /// The save hub has weighed the server copy: either way the account's wallet is the backend's, plus the changes
    /// the outbox still holds (made while the backend was out of reach, or lost to a kill), which are sent again
    /// under their ids. The file's own amounts are never pushed onto the backend: a change the backend acknowledged
    /// after the file was last written would be undone.
    /// </summary>
    void OnServerCopyDecided(string user, bool localKept)
    {
        if (!walletSeedPending || player is not { } p || p.userName != user) return;
        walletSeedPending = false;
        SeedFromBackend(p.wallet, user);
        if (KX_AsyncMultiplayer.IsInitialized && KX_AsyncMultiplayer.Instance is { } facade)
        {
            replaying = WalletOutbox.Resend(facade, user) > 0;
            // With the save decided: a donation whose reward it already holds is not sent again.
            DonationOutbox.Resend(facade, user);
            VersusOutbox.Resend(user);
        }
    }

    // The login sent the outbox again: once its last change is answered the backend's answer is the wallet.
    bool replaying;

    static void SeedFromBackend(KX_Wallet? backend, string? user)
    {
        if (GameManager.PlayerData is not { } local) return;
        if (backend != null) LoadWallet(backend);
        long gold = local.Wallet.Gold + WalletOutbox.PendingAmount(user, GOLD), gems = local.Wallet.Gems + WalletOutbox.PendingAmount(user, GEMS);
        local.Wallet.Init(Math.Max(0, gold), Math.Max(0, gems));
    }

    void OnOutboxSettled(WalletOutbox.Entry entry)
    {
        if (!replaying || player is not { } p || entry.User != p.userName || WalletOutbox.Pending(p.userName).Count > 0) return;
        replaying = false;
        // Answers to changes sent together may arrive in another order than the backend applied them: the wallet
        // is read once more after the last one, and that reading is the wallet.
        if (KX_AsyncMultiplayer.IsInitialized) KX_AsyncMultiplayer.Instance?.GetWallet(p.userName, ReplayReadTag);
    }

    const string ReplayReadTag = "outbox-replayed";

    /// <summary>
    /// The backend refused a change the wallet had already counted: its wallet is read, once no other change of the
    /// account is on its way, and that reading is the wallet.
    /// </summary>
    public static void ReadWalletBack(string user)
    {
        if (instance is not { } me || me.player is not { } p || p.userName != user || !KX_AsyncMultiplayer.IsInitialized) return;
        if (WalletOutbox.Pending(user).Count > 0) me.replaying = true;
        else KX_AsyncMultiplayer.Instance?.GetWallet(user, ReplayReadTag);
    }

    /// <summary>A backend amount as whole coins: the nearest one, since the float it travels in can sit just below it.</summary>
    public static long? WholeAmount(float amount)
    {
        if (!float.IsFinite(amount)) return null;
        double whole = Math.Round((double)amount, MidpointRounding.AwayFromZero);
        return whole >= long.MaxValue ? long.MaxValue : whole <= 0 ? 0 : (long)whole;
    }

    /// <summary>The backend amounts, rounded to whole coins (the backend keeps them as decimals).</summary>
    public static void LoadWallet(KX_Wallet wallet)
    {
        if (GameManager.PlayerData is not { } local) return;
        long gold = local.Wallet.Gold, gems = local.Wallet.Gems;
        if (wallet.currencies?.TryGetValue(GOLD, out var g) == true && WholeAmount(g) is { } wholeGold) gold = wholeGold;
        if (wallet.currencies?.TryGetValue(GEMS, out var m) == true && WholeAmount(m) is { } wholeGems) gems = wholeGems;
        local.Wallet.Init(gold, gems);
    }

    public static void LoadPlayerStats(KX_ProfileScores scores)
    {
        if (GameManager.PlayerData is not { } local) return;
        scores.rank = Math.Max(scores.rank, MinTrophies);
        local.LoadStats(new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["xp"] = scores.xp,
            ["level"] = Math.Max(1, scores.level),
            ["trophies"] = scores.rank,
        });
    }

    /// <summary>
    /// A new account starts from the initial wallet and sends its first scores; a local profile becoming the
    /// account keeps its own wallet (its gold goes up through the sync instead of being reset).
    /// </summary>
    void OnLoginCreated()
    {
        if (GameManager.PlayerData is not { } local || GameManager.IsLocalProfile || GameManager.SyncLocalProfile) return;
        local.DateInstalled = DateTime.Now.ToString(CultureInfo.InvariantCulture);
        local.Wallet.Clear();
        UpdateGold(local.Wallet.Gold, (int)Math.Min(local.Wallet.Gold, int.MaxValue), null);
        UpdateGems(local.Wallet.Gems, (int)Math.Min(local.Wallet.Gems, int.MaxValue), null);
        SetProfilescores(true, null);
    }

    void OnGetWalletSuccess(KX_Wallet? wallet, string? tag)
    {
        if (tag == ReplayReadTag && wallet != null)
        {
            // A change sent again may have reached the backend before (its answer lost): the backend counts it once.
            LoadWallet(wallet);
            return;
        }
        // While the seed waits for the save's verdict the backend's answers are no seed.
        if (!UIManager.InitializationComplete && wallet != null && !GameManager.SyncLocalProfile && !walletSeedPending && player is { } p)
            SeedFromBackend(wallet, p.userName);
    }

    void OnGetWalletFailure(int code, string? message, string? tag) { }

    void OnUpdateProfileSuccess(KX_Player p, string? tag) => FetchPlayerCustomData();

    void OnUpdateProfileFailure(int code, string? message, string? tag) { }

    void OnProfileScoreUpdate(bool success, string? tag)
    {
        if (success && player?.profileScores is { } s && !GameManager.SyncLocalProfile) LoadPlayerStats(s);
    }

    void OnProfileScoreUpdateFailed(string? message, string? tag)
    {
        if (UIManager.InitializationComplete && player?.profileScores is { } s) LoadPlayerStats(s);
    }

    internal static void ResetForTests()
    {
        _instance?.Unsubscribe();
        _instance = null;
    }
}
