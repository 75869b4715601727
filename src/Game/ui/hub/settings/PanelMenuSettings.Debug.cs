/*
 * Drives the debug page of the settings overlay, showing the player's state in sliders and labels
 * and turning slider moves and button presses into changes to that state. RefreshDebug fills the
 * page and runs from RefreshPlayer in the other part of the class, so it also runs while another
 * tab is showing. The slider handlers pass through SliderIdle, change the player, then read the
 * result back into the labels. Most buttons check Tools first and do nothing outside a debug
 * build. DebugReset shares bClearAll with the closing code of the panel and ends by quitting the
 * game.
 */
using System.Globalization;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Platform.Preferences;
using Qorvanguard.Game.Player.Wallet;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>The debug page: level, trophy and territory sliders and the cheats. Every tool here answers only in a debug build.</summary>
public sealed partial class PanelMenuSettings
{
    /// <summary>
    /// Slider values are shares of the matching maximum, not levels or trophy counts, so handlers
    /// multiply by it and RefreshDebug divides by it.
    /// </summary>
    public SettingsSlider? sliderExperience, sliderTrophies, sliderTerritory;
    public UILabel? labelExperience, labelLevel, labelTrophies, labelTerritory;
    public UIInput? inputCharacterId, inputAmount;
    public UISprite? spriteReset;

    static bool Tools => App.IsDebugBuild;
    /// <summary>
    /// The floor of 1 keeps the divisions by this value valid when the balance data is not loaded
    /// or holds zero.
    /// </summary>
    static int LevelMax => Math.Max(1, BalanceData.Calculations?.playerLevelMax ?? 1);
    static int TrophiesMax => Math.Max(1, BalanceData.GameVariables?.PlayerData.MAX_TROPHIES ?? 1);
    static int TrophiesMin => BalanceData.GameVariables?.PlayerData.MIN_TROPHIES ?? 0;
    /// <summary>
    /// Gives 0 while no adventures are loaded, so code dividing by it tests for that first.
    /// </summary>
    static int Adventures => BalanceData.Adventures?.Count ?? 0;

    void RefreshDebug()
    {
        if (GameManager.PlayerData is not { } player) return;
        // The float cast avoids integer division: level 12 of 50 gives 0.24, where two integers
        // would give 0.
        if (sliderExperience is not null) sliderExperience.value = player.Level / (float)LevelMax;
        SetText(labelExperience, "XP: {0}", player.Xp);
        SetText(labelLevel, "LEVEL {0}", player.Level);
        if (sliderTrophies is not null) sliderTrophies.value = player.Trophies / (float)TrophiesMax;
        SetText(labelTrophies, "TROPHIES: {0}", player.Trophies);
        if (sliderTerritory is not null) sliderTerritory.value = Adventures > 0 ? player.TerritoryLevel / (float)Adventures : 0f;
        SetText(labelTerritory, "TerrLvl: {0}", player.TerritoryLevel);
        // A stored choice replaces the one in memory; without the key the current static value
        // stays as it is.
        if (KXPlayerPref.HasKey(GameManager.LogoutOnResetKey)) GameManager.bLogoutOnResetCheat = KXPlayerPref.GetInt(GameManager.LogoutOnResetKey, 0) == 1;
        if (spriteReset is not null) spriteReset.Alpha = GameManager.bLogoutOnResetCheat ? 1f : 0.25f;
    }

    static void SetText(UILabel? label, string format, long value)
    {
        if (label is not null) label.Text = string.Format(CultureInfo.InvariantCulture, format, value);
    }

    /// <summary>
    /// Slider changes count only while the panel is active and not opening or closing; otherwise a
    /// handler returns before touching the player.
    /// </summary>
    bool SliderIdle => Tools && Active && !InTransition;

    /// <summary>Level = the slider's share of the highest level, rounded up, at least 1 (the slider follows).</summary>
    public void OnExperienceChanged()
    {
        if (!SliderIdle || sliderExperience is null || GameManager.PlayerData is not { } player) return;
        // With a highest level of 50, a slider at 0.505 gives 25.25 and so level 26.
        int level = (int)Math.Ceiling(sliderExperience.value * LevelMax);
        // Only a slider at the very bottom lands here: 0 rounds up to 0, the level becomes 1 and,
        // with 50 levels, the slider moves to 0.02.
        if (level < 1)
        {
            level = 1;
            sliderExperience.value = 1f / LevelMax;
        }
        // Small drags within one level step end here, so SetLevel runs only when the whole level
        // changes.
        if (level == player.Level) return;
        player.SetLevel(level);
        // The labels read the player again instead of the local level, so they show what SetLevel
        // left behind.
        SetText(labelExperience, "XP: {0}", player.Xp);
        SetText(labelLevel, "LEVEL {0}", player.Level);
    }

    /// <summary>Trophies = the slider's share of the most, rounded up, at least the least (the slider follows).</summary>
    public void OnTrophiesChanged()
    {
        if (!SliderIdle || sliderTrophies is null || GameManager.PlayerData is not { } player) return;
        int trophies = (int)Math.Ceiling(sliderTrophies.value * TrophiesMax);
        // With a least of 10 and a most of 1000, a slider at 0.004 gives 4 trophies, which is
        // raised to 10 and puts the slider at 0.01.
        if (trophies < TrophiesMin)
        {
            trophies = TrophiesMin;
            sliderTrophies.value = TrophiesMin / (float)TrophiesMax;
        }
        if (trophies == player.Trophies) return;
        player.SetTrophies(trophies);
        SetText(labelTrophies, "TROPHIES: {0}", player.Trophies);
    }

    /// <summary>Raising the territory level captures the missing territories in order, skipping those held; lowering captures nothing.</summary>
    public void OnTerrLvlChanged()
    {
        if (!SliderIdle || sliderTerritory is null || GameManager.PlayerData is not { } player) return;
        int count = Adventures;
        int target = Math.Clamp((int)Math.Ceiling(sliderTerritory.value * count), 0, count);
        // Zero or negative when the slider stays or goes down, and then the loop does not run.
        // With 8 adventures, a slider at 0.6 gives target 5; at territory level 3 two are missing,
        // so if 0, 1 and 3 are held, 2 and 4 are captured.
        int missing = target - player.TerritoryLevel;
        for (int t = 0; t < 8 && missing > 0; t++)
        {
            var territory = (eTerritories)t;
            // Without a faction the comparison is false, so the territory counts as not held.
            if (player.Faction?.IsCaptured(territory) == true) continue;
            CaptureTerritory(eFactionNames.Player, territory);
            missing--;
        }
        // Sets the slider to the level the player really has, so a lowered slider springs back;
        // the zero test avoids dividing by an empty adventure list.
        sliderTerritory.value = count > 0 ? player.TerritoryLevel / (float)count : 0f;
        SetText(labelTerritory, "TerrLvl: {0}", player.TerritoryLevel);
    }

    /// <summary>
    /// Runs a simulated war against no defender on nodes 0 to 9 and marks the matching EASY
    /// missions. It does not check Tools itself; the territory slider has done so before calling
    /// it.
    /// </summary>
    public void CaptureTerritory(eFactionNames attacker, eTerritories territory)
    {
        int index = (int)territory;
        // Leaves before any war runs if the balance data has no adventure for this territory.
        if (BalanceData.Adventures?.GetAdventure(index) is null) return;
        var story = GameManager.ProgressionData?.StoryModeData;
        for (int node = 0; node < 10; node++)
        {
            WarAI.Instance.SimulateWar(attacker, eFactionNames.None, territory, (eNodes)node);
            // The wars above run even when the story progress is missing; only this status is then
            // skipped. The player's capture completes the mission, another attacker's leaves it
            // merely unlocked.
            story?.GetAdventureProgressData(index)?.GetDifficultyProgressionData((int)eDifficulty.EASY)?.GetMissionProgressionData(node)
                ?.SetStatus(attacker == eFactionNames.Player ? eStatus.COMPLETED : eStatus.UNLOCKED);
        }
    }

    public void OnButton_DebugUnlockCharacter()
    {
        if (!Tools) return;
        Sound();
        var name = inputCharacterId?.Value.Trim() ?? "";
        var amountText = inputAmount?.Value.Trim() ?? "";
        // An empty field ends the press quietly, while an unknown name or unreadable amount gets a
        // tooltip.
        if (name.Length == 0 || amountText.Length == 0) return;
        var id = PlayerCharacterDataList.GetCharacterID(name);
        if (!PlayerCharacterDataList.GetCharacterIDValid(id))
        {
            PanelTooltip.RaiseShowTooltip(inputCharacterId?.Transform, "INVALID ID", 0f);
            return;
        }
        // A sign is accepted but thousands separators are not: "1,000" fails, and so does
        // 3000000000, which overflows an int. "-5" parses and is dropped without a tooltip by the
        // check for less than 1.
        if (!int.TryParse(amountText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            PanelTooltip.RaiseShowTooltip(inputAmount?.Transform, "INVALID AMOUNT", 0f);
            return;
        }
        if (amount < 1 || GameManager.PlayerData is not { } player) return;
        player.AddCharacter(id, amount, false, null);
        PanelTooltip.RaiseShowTooltip(inputCharacterId?.Transform,
            string.Format(CultureInfo.InvariantCulture, "UNLOCKED {0}  x{1}", EnumNames<ePlayerCharacter>.Name(id).ToUpperInvariant(), amount), 0f);
    }

    public void OnButton_DebugUnlockChests()
    {
        if (!Tools) return;
        Sound();
        GameManager.ChestManager?.TestChest();
    }

    public void OnButton_DebugResetChests()
    {
        if (!Tools) return;
        Sound();
        GameManager.ChestManager?.ClearAllChests();
    }

    public void OnButton_DebugFillWallet()
    {
        if (!Tools || GameManager.PlayerData is not { } player) return;
        Sound();
        player.Wallet.AttemptCredit(eCurrency.Gold, 99999, null, false, null, "REWARD");
        player.Wallet.AttemptCredit(eCurrency.Gems, 999, null, false, null, "REWARD");
    }

    public void OnButton_DebugToggleReset()
    {
        if (!Tools) return;
        Sound();
        GameManager.bLogoutOnResetCheat = !GameManager.bLogoutOnResetCheat;
        // Stored at once because RefreshDebug prefers the stored value; a change in memory alone
        // would be undone by the next refresh where the key exists.
        KXPlayerPref.SetInt(GameManager.LogoutOnResetKey, GameManager.bLogoutOnResetCheat ? 1 : 0);
        KXPlayerPref.Save();
        if (spriteReset is not null) spriteReset.Alpha = GameManager.bLogoutOnResetCheat ? 1f : 0.2f;
    }

    /// <summary>
    /// Passing false also sets the story unlock, in memory and in the preferences, before the game
    /// quits.
    /// </summary>
    public void OnButton_DebugUnlockStory() => DebugReset(false);
    public void OnButton_DebugProgressReset() => DebugReset(true);

    /// <summary>Wipes the preferences and the save and quits; only a debug build has it.</summary>
    void DebugReset(bool progress)
    {
        if (!Tools) return;
        Sound();
        // Must be set before the panel is hidden: PrepareDisablePanel then skips its save request,
        // which would otherwise store the progress about to be wiped, and clears the flag again.
        bClearAll = true;
        UIManager.HidePopupSettings();
        // Kept aside so that the toggle can be written back after the wipe and survive the reset.
        bool logout = GameManager.bLogoutOnResetCheat;
        KXPlayerPref.DeleteAll();
        Prefs.DeleteAll();
        (GameManager.SaveData as Player.Save.PlayerSaveData)?.ClearAll(progress);
        var file = Path.Combine(App.PersistentDataPath, "Save");
        // The empty save may still be on its way to the disk: it must not come back after the deletion.
        Qorvanguard.Game.Player.Save.PlayerSaveData.WaitForWrites();
        if (File.Exists(file)) File.Delete(file);
        // Written only after the preferences are emptied, since DeleteAll would remove the key
        // again.
        if (!progress)
        {
            GameManager.bStoryUnlockCheat = true;
            KXPlayerPref.SetInt(GameManager.UnlockStoryKey, 1);
        }
        KXPlayerPref.SetInt(GameManager.LogoutOnResetKey, logout ? 1 : 0);
        KXPlayerPref.Save();
        // Only the full progress reset signs the player out, and only if a login was created.
        if (progress && Online.KX_AsyncMultiplayer.IsLoginCreated) Online.KX_AsyncMultiplayer.Instance?.Logout();
        App.Quit();
    }

    public void OnButton_DebugLogin()
    {
        if (!Tools) return;
        Sound();
        UIManager.HidePopupSettings();
        Online.AsyncMessageManager.OnShowLoginPopUp(null);
    }

    /// <summary>Every territory 0 to 7 unlocked with its EASY missions open and each node once held by the player.</summary>
    public void OnButton_UnlockAllTerritories()
    {
        if (!Tools) return;
        var story = GameManager.ProgressionData?.StoryModeData;
        for (int t = 0; t < 8; t++)
        {
            // An id without a territory in the balance data is skipped and the rest still run.
            if (BalanceData.Adventures?.GetTerritory((eTerritories)t) is not { } territory) continue;
            territory.Unlocked(true);
            var adventure = story?.GetAdventureProgressData(t);
            // The difficulty's summary has its own status, separate from the missions, so both are
            // opened.
            if (adventure?.GetDifficultySummary((int)eDifficulty.EASY) is { } easy) easy.Status = eStatus.UNLOCKED;
            var missions = adventure?.GetDifficultyProgressionData((int)eDifficulty.EASY);
            for (int node = 0; node < 10; node++)
            {
                missions?.GetMissionProgressionData(node)?.SetStatus(eStatus.UNLOCKED);
                // Runs even when the mission data is missing. Unlike CaptureTerritory, this path
                // simulates no war and leaves the missions unlocked, not completed.
                territory.PlayerCapturedNode((eNodes)node);
            }
        }
        TerritoriesController.HasProgress = true;
    }

    public void OnButton_DebugUnlockCharacters()
    {
        if (!Tools) return;
        Sound();
        GameManager.PlayerData?.UnlockAllCharacters();
    }

    public void OnButton_DebugToggleAIAttacks() { }

    /// <summary>An attack for a finished mission, then the daily-reward, return and squad-income notifications.</summary>
    public void OnButton_CreateLPN()
    {
        if (!Tools) return;
        // Triggered before the manager check, so the attack happens even when no notifications can
        // be set.
        AttackController.Instance.Trigger(AttackEvent.Type.Mission_Complete, 1);
        if (GameManager.LpnManager is not { } lpn)
        {
            Platform.Diagnostics.Debug.Log("LPN Manager is null");
            return;
        }
        lpn.SetDailyRewardsNotification();
        lpn.SetReturnNotifications();
        lpn.SetSquadIncomeLocalNotification(Versus.IncomeClock.Versus.ClaimCoinsTimeSec);
    }

    /// <summary>A test chest for the inbox: a sword chest of the event mode with forced items, from the event "Test".</summary>
    public void Button_Test()
    {
        if (!Tools || GameManager.PlayerData is not { } player) return;
        var chest = new ChestData(eChestType.SWORD_CHEST, eGameMode.EVENT, player.Level, player.Trophies, "4|-1|100!17|-1|1!12|-1|1!1|8|1!");
        // Both time stamps are Unix milliseconds in UTC, and the expiry adds messageHrs hours of
        // 3,600,000 ms: 24 hours would add 86,400,000.
        var entry = new Liveops.Inbox.Reward
        {
            rewardName = ChestData.GetChestName(eChestType.SWORD_CHEST),
            description = "test",
            rewardData = chest.ToInboxRewardData(1, "Test", "1", "Score", "123", ""),
            createdTimeStamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            expiredTimeStamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)(Rules.PlayConfig.PlayConfig.Current.messageHrs * 3_600_000),
        };
        Liveops.Inbox.Inbox.PushLocalRewardToInbox(entry, 0);
    }

    /// <summary>
    /// Title and body are localization keys, not finished text. The "ok" tag passed here is the one
    /// OnPopup compares before closing the popup.
    /// </summary>
    public void CallPopup(string title, string body)
    {
        var popup = PopupManager.GetInstance.ActivatePopUp<PanelPopupEula>("PanelPopupEula", "ok", OnPopup);
        popup.ShowPopup(Liveops.LocalizedText.Get(title), Liveops.LocalizedText.Get(body), "ok", null);
    }

    public void OnPopup(string tag, PopupButtonClick button, PopUpBase popup)
    {
        if (tag == "ok") popup.ClosePopup(true);
    }
}
