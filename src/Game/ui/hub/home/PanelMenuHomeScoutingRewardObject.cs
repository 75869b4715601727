/*
 * Drives a home tile through countdown, claim and reward display, or uses it as a shortcut to
 * scouting. For an expedition, Init names the node and character, an Enable overload sets the look
 * and ends in Running, and repeated Set calls turn the tile READY at zero. A tap then goes to
 * Claim, which hands a ScoutingClaim its callbacks: GrantReward gives the reward and notes what to
 * show, and OnClaimWritten leads to Present, which shows it and retires the tile. The
 * parameterless Enable skips all of this and makes a tap navigate instead.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Liveops.Analytics;
using Qorvanguard.Game.Online;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Rewards.Screens;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.World;
using Nav = Qorvanguard.Game.Ui.Hub.PanelMenuNavigation;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>
/// A running expedition's tile on the home reward strip (countdown, then a claim button), or the single
/// "scouting available" tile that leads to the scouting screen.
/// </summary>
public sealed class PanelMenuHomeScoutingRewardObject : PanelHomeRewardObject
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuHomeScoutingRewardObject";
    public const string Origin = "SCOUTING";

    /// <summary>The scouting model with cached node rewards (the scouting screen's); off, a node gives its configured chest.</summary>
    public static bool isNewScouting = Campaign.PanelMenuScouting.isNewScouting;

    public UISprite? spriteChest;
    public UILabel? labelTime;
    public GameObject? timerObj;
    public Vector3 chestScale = Vector3.One, charScale = Vector3.One, coinScale = Vector3.One, gemScale = Vector3.One;

    /// <summary>
    /// Max serves as "no node" until Init sets a real one, and is also what the explore report
    /// sends.
    /// </summary>
    eScoutNode nodeID = eScoutNode.Max;
    ePlayerCharacter characterID = ePlayerCharacter.None;
    public bool noScoutingRunning;
    public bool unlocked;
    public long timeEnd;
    public bool timeReady;
    public long offset;

    public eScoutNode NodeID => nodeID;
    public ePlayerCharacter CharacterID => characterID;
    public bool ButtonShown => Button?.ActiveSelf == true;
    public string TimeText => labelTime?.Text ?? "";
    public string Icon => spriteChest?.SpriteName ?? "";

    /// <summary>
    /// Missing player data or unlock data counts as not reached; a level equal to the unlock level
    /// is enough.
    /// </summary>
    static bool LevelReached => GameManager.PlayerData is { } p && BalanceData.Unlocks is { } u && p.Level >= u.ScoutingUnlockLevel;

    /// <summary>
    /// Claim looks the expedition up by this character and compares its node with this one, so both
    /// must be set before a claim can succeed.
    /// </summary>
    public void Init(eScoutNode node, ePlayerCharacter character)
    {
        nodeID = node;
        characterID = character;
        if (infoText is not null) infoText.Text = "Scouting";
    }

    /// <summary>
    /// Each branch has to choose a scale, which is applied once after the choice. A chest takes
    /// priority over rewardType.
    /// </summary>
    public void Enable(ScoutingReward reward, long end, long timeOffset)
    {
        unlocked = LevelReached;
        Vector3 scale;
        if (reward.chestType != eChestType.NONE)
        {
            SetBGColor(GetBGColor(reward.chestType));
            SetIcon(ChestData.GetChestSprite(reward.chestType));
            scale = chestScale;
        }
        else
        {
            var type = reward.rewardType;
            switch (type)
            {
                case eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD:
                    SetBGColor(GetBGColor(type));
                    scale = type == eRewardType.CURRENCY_SOFT ? coinScale : gemScale;
                    SetIcon(type == eRewardType.CURRENCY_SOFT ? "Gold" : "Gem");
                    break;
                case eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY:
                    SetBGColor(GetBGColor(type));
                    scale = charScale;
                    // The first reward's character decides the rarity card, with COMMON when its
                    // data is missing; an empty list keeps the current icon.
                    if (reward.GetRewards() is { Count: > 0 } list)
                    {
                        var rarity = BalanceData.PlayerStats?.GetCharacterData((ePlayerCharacter)list[0].Subtype)?.Rarity ?? CharacterStatData.RarityType.COMMON;
                        SetIcon(PanelMenuRewardObject.GetRarityCard(rarity));
                    }
                    break;
                default:
                    SetBGColor(DefaultKind);
                    // The remaining types have no scale field of their own, so they get one factor
                    // on all three axes, such as 0.4 for HEAL_SMALL.
                    float s = GetRewardScale(type);
                    scale = new Vector3(s, s, s);
                    SetIcon(PanelMenuRewardObject.GetRewardSpriteName(type));
                    break;
            }
        }
        if (iconContainer is not null) iconContainer.Transform.LocalScale = scale;
        Running(end, timeOffset);
    }

    /// <summary>The scouting-available tile.</summary>
    public void Enable()
    {
        // This flag makes Set return at once and sends a tap to navigation rather than to Claim.
        noScoutingRunning = true;
        unlocked = LevelReached;
        if (infoText is not null) infoText.Text = LocalizedText.Get("k_scouting_available");
        if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_text_go");
        SetIcon("NavScouting");
        SetBGColor(DefaultKind);
        timerObj?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Enable(eChestType chest, long end, long timeOffset)
    {
        unlocked = LevelReached;
        SetIcon(ChestData.GetChestSprite(chest));
        SetBGColor(GetBGColor(chest));
        Running(end, timeOffset);
    }

    /// <summary>
    /// Shared last step of both expedition overloads. The button is hidden and timeReady cleared
    /// even if the end has already passed; the next Set call then moves the tile to READY.
    /// </summary>
    void Running(long end, long timeOffset)
    {
        timeEnd = end;
        offset = timeOffset;
        timeReady = false;
        if (labelTime is not null) labelTime.Enabled = true;
        timerObj?.SetActive(true);
        Button?.SetActive(false);
        CurrentState = State.RUNNING;
        GameObject.SetActive(true);
    }

    void SetIcon(string sprite)
    {
        if (spriteChest is null) return;
        spriteChest.SpriteName = sprite;
        spriteChest.MakePixelPerfect();
    }

    /// <summary>One second of the countdown; at zero the claim button shows, a clock moved back brings the countdown again.</summary>
    public void Set()
    {
        // A tile below the unlock level never gets past this point, so timeReady stays false and
        // Claim refuses it.
        if (!unlocked || noScoutingRunning) return;
        long left = ScoutWidgetSummary.Left(timeEnd, offset);
        if (left > 0)
        {
            // Only reached with time left after the tile was ready, so the whole READY look has to
            // be undone.
            if (timeReady)
            {
                if (labelTime is not null) labelTime.Enabled = true;
                timerObj?.SetActive(true);
                Button?.SetActive(false);
                timeReady = false;
                CurrentState = State.RUNNING;
            }
            if (labelTime is not null) labelTime.Text = KX_AsyncMultiplayer.FormattedTime(left);
            return;
        }
        // The switch to READY runs once; later calls at or below zero stop here and do not set the
        // button again.
        if (timeReady) return;
        timerObj?.SetActive(false);
        Button?.SetActive(true);
        if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_BUTTON_CLAIM");
        timeReady = true;
        CurrentState = State.READY;
    }

    public void OnButton_Select()
    {
        AudioManager.Instance?.PlayAudio(eAudioSource.UI, "Button", false);
        if (noScoutingRunning)
        {
            KXA.SendScout(KXA.eScoutNodeState.EXPLORE, (int)eScoutNode.Max);
            Nav.RaiseAttemptNavigation(Nav.NavigationState.STORY, Nav.NavigationSubState.STORY_QUESTS);
            return;
        }
        Claim();
    }

    /// <summary>
    /// Hands out the expedition's reward once: given and saved before the character is freed, its fighter cards
    /// leaving for the account only after that save (the scouting screen's claim), so nothing is granted twice and
    /// nothing is lost, also across a kill.
    /// </summary>
    public void Claim()
    {
        // A claim object is kept after it begins and is dropped only when Begin returns false, so
        // a second tap cannot start another claim on this tile.
        if (claim is not null || !timeReady) return;
        var record = GameManager.PlayerData?.GetCharacter(characterID);
        // The expedition is read again from the character's record, since the tile's own fields
        // may be out of date. With no expedition there, or one on another node, the tile is
        // removed and nothing is granted.
        if (ScoutingExpedition.Of(record) is not { } expedition || expedition.Node != nodeID)
        {
            EngineLog.Warning("PanelMenuHomeScoutingRewardObject >> no expedition to claim on " + nodeID);
            PanelMenuHomeRewards.AttemptDisableRewardObject(this);
            return;
        }
        // The field is assigned before Begin so that a callback arriving during Begin already
        // matches it in OnClaimWritten. The last callback reads claimCards when it is invoked, by
        // which time GrantReward can have filled it.
        claim = new ScoutingClaim(nodeID, characterID, OnClaimWritten, GrantReward, () => ScoutingClaim.CreditCards(claimCards));
        if (!claim.Begin())
        {
            // Clearing the field lets a later tap try again.
            claim = null;
            return;
        }
        // Only a claim still waiting for its answer needs the timeout; one settled within Begin
        // does not.
        if (claim is { Result: ScoutingClaim.Outcome.Pending }) StartRoutine(DelayedClaimTimeout(claim));
    }

    ScoutingClaim? claim;

    /// <summary>
    /// Takes the claim as a parameter, so the timeout goes to the claim it was started for,
    /// whatever the field holds by then.
    /// </summary>
    System.Collections.IEnumerator DelayedClaimTimeout(ScoutingClaim waiting)
    {
        yield return WaitRealSeconds.For(ScoutingClaim.TimeoutSeconds);
        waiting.TimeOut();
    }

    // The reward the claim gave, shown once the character's freeing is answered (a later start finishes a failed one).
    void OnClaimWritten(ScoutingClaim done)
    {
        // An answer for any claim other than the current one is ignored.
        if (!ReferenceEquals(done, claim)) return;
        Present();
    }

    /// <summary>
    /// GrantReward writes shownChest and showList and Present reads them later, which carries the
    /// outcome across the wait for the claim's answer.
    /// </summary>
    eChestType shownChest;
    bool showList;
    readonly List<RewardData> claimCards = [];

    /// <summary>The expedition's reward, given before the character is freed: the claimed option, or the node's chest.</summary>
    void GrantReward()
    {
        var player = GameManager.PlayerData;
        if (player is null) return;
        var config = RewardServices.Scouting?.GetScoutingNode(nodeID);
        var cache = player.ScoutingCache.GetNodeCache(nodeID);
        cache?.Reset();
        var chests = GameManager.ChestManager;
        // Both display fields are reset first, so if nothing is granted Present opens no reward
        // screen.
        shownChest = eChestType.NONE;
        showList = false;
        // Collects the changes for the holdings log: one scout used, then an entry for what was
        // given.
        var claimed = new List<(string, long)> { ("scouts", -1) };
        if (isNewScouting)
        {
            if (cache?.CachedReward is { } reward && chests is not null)
            {
                if (reward.chestType != eChestType.NONE)
                {
                    // The chest enters the log only if GiveChest reports success.
                    if (reward.GetRewardChest() is { } chest && chests.GiveChest(chest, 1, false)) claimed.Add(("chest " + reward.chestType, 1));
                    shownChest = reward.chestType;
                }
                else
                {
                    var list = reward.GetRewards().Select(r => new RewardData(r.Origin, r)).ToList();
                    // An account's cards leave only once the claim is on disk (the scouting screen's claim).
                    claimCards.Clear();
                    // Character rewards pass through HoldCards before the list becomes pending, so
                    // the cards to credit are already in claimCards when the claim's last callback
                    // runs.
                    if (reward.rewardType is eRewardType.CHARACTER or eRewardType.CHARACTER_RARITY) ScoutingClaim.HoldCards(list, claimCards);
                    chests.AddPendingRewards(list, false, false);
                    claimed.AddRange(list.Select(ChestManager.HoldingsKind));
                    showList = true;
                }
            }
        }
        else if (config is not null && chests is not null)
        {
            // The old model rolls the node's configured chest with the player's level and
            // trophies; a null result adds no log entry.
            if (chests.GiveReward(config.RewardType, eGameMode.SCOUTING, player.Level, player.Trophies, (string?)null) is not null)
                claimed.Add(("chest " + config.RewardType, 1));
            shownChest = config.RewardType;
        }
        Player.HoldingsLog.Change("the expedition of " + characterID + " claimed", [.. claimed]);
        GameManager.RequestSave(false, false);
    }

    void Present()
    {
        var chests = GameManager.ChestManager;
        MenuManager.RaiseUnitReset(characterID);
        var scale = new Vector3(0.85f, 0.85f, 0.85f);
        // The screen gets a copy of the pending list, so later changes to that list do not alter
        // what it was given. It holds everything pending, not only this claim's rewards.
        if (showList && chests is not null) UIManager.ShowRewards(new List<RewardData>(chests.PendingRewards), null);
        else if (shownChest != eChestType.NONE) UIManager.ShowChestReward(Origin, shownChest, RewardStart(), scale, null);
        GameManager.RequestSave(false, false);
        KXA.OnScoutView();
        GameManager.AchivementManager?.OnScottingComplete?.Invoke(1);
        // Runs whether or not a reward screen opened, so a finished claim always retires its tile.
        PanelMenuHomeRewards.AttemptDisableRewardObject(this);
    }

    /// <summary>Where the chest's flight starts: a point before the pedestal in the menu camera's view, in the UI's world.</summary>
    static Vector3 RewardStart()
    {
        var cam = MenuManager.Instance?.cameraMain?.GetComponent<Camera>();
        // Without a menu camera the flight starts at the UI's origin.
        if (cam is null) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(new Vector3(1f, 1.125f, 1f));
        var ui = UIRoot.ScreenToUI(new Vector2(screen.X, screen.Y));
        return new Vector3(ui.X, ui.Y, 0f);
    }

    public void Disable() => GameObject.SetActive(false);

    /// <summary>
    /// Used by Enable's default branch only; chests, characters and currencies take their scale
    /// from the public fields. Unlisted types keep full size.
    /// </summary>
    public static float GetRewardScale(eRewardType type) => type switch
    {
        eRewardType.REVIVE or eRewardType.HEAL_SMALL or eRewardType.HEAL_MEDIUM or eRewardType.HEAL_LARGE => 0.4f,
        eRewardType.KEY_TERRITORY or eRewardType.KEY_TROPHY or eRewardType.KEY_KELVARO or eRewardType.KEY_EPIC or eRewardType.KEY_LEGENDARY or eRewardType.KEY_EVENT => 0.8f,
        eRewardType.KEY_COMMON or eRewardType.KEY_RARE or eRewardType.KEY_WEAPONLONGARM or eRewardType.KEY_WEAPONMELEE or eRewardType.KEY_WEAPONSWORD => 0.8f,
        _ => 1f,
    };
}
