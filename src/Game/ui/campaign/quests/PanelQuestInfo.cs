/*
 * Turns a quest's data into what the player sees, and runs the start, claim and quit buttons of
 * the detail widget. QuestLooks holds stateless lookups, from game mode to text key and from
 * reward to icon name to atlas sprite, and the widget draws through them. Refresh sets the fixed
 * button captions, then InitProduct stores the quest and sets texts and button visibility from its
 * state. Each button handler goes through Restart to a routine that waits 0.4 seconds and then
 * acts on the stored quest, so InitProduct has to run before a tap can affect a quest.
 */
using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Platform.Diagnostics;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rewards;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Campaign.Quests;

/// <summary>What a quest card and the quest detail widget show: the mode label and the reward icon of a quest.</summary>
public static class QuestLooks
{
    /// <summary>
    /// A null quest makes the switch value null, which matches no named mode and falls to the empty
    /// key. That is also why the versus arm can use quest! there: it is reached only with a quest.
    /// An empty key means there is no label.
    /// </summary>
    public static string ModeKey(QuestData? quest) => quest?.GetGameMode() switch
    {
        eGameMode.STORY => "k_MODE_STORY",
        eGameMode.EVENT => "k_MODE_EVENTS",
        eGameMode.ALLIANCE_RIVAL => "k_MODE_RIVALWARS",
        eGameMode.ALLIANCE_DEFENSE => "k_MODE_ALL_DEFENDER",
        eGameMode.ALLIANCE_EVENT => "k_MODE_ALL_EVENT",
        eGameMode.VERSUS_RIVAL or eGameMode.VERSUS_RIVAL_QUICKFIGHT => quest!.GetVersusMode() switch
        {
            eVersusType.SEARCH => "k_MODE_SEARCH",
            eVersusType.QUICKMATCH => "k_MODE_QUICKMATCH",
            eVersusType.NORMAL => "k_MODE_NORMAL",
            _ => "",
        },
        eGameMode.VERSUS_DEFENSE => "k_MODE_VERSUSDEF",
        eGameMode.SCOUTING => "k_MODE_SCOUTING",
        eGameMode.PITRUN => "k_MODE_PITRUN",
        eGameMode.BOUNTY => "k_MODE_BOUNTY",
        eGameMode.ALLEGIANCE_EVENT => "k_MODE_ALLE_EVENT",
        eGameMode.MAX or eGameMode.NONE => "k_MODE_ANYMODE",
        _ => "",
    };

    /// <summary>
    /// An empty key skips the text lookup and gives an empty label.
    /// </summary>
    public static string ModeLabel(QuestData? quest) => ModeKey(quest) is { Length: > 0 } key ? LocalizedText.Get(key) : "";

    /// <summary>The reward icon by the first reward record's chest; a quest paying rewards shows its first reward's kind.</summary>
    public static string RewardIcon(QuestData? quest)
    {
        // A null quest, a missing list and an empty list all end as null here, and null falls
        // through to chestPlatinum below.
        var first = quest?.m_RewardData is { Count: > 0 } list ? list[0] : null;
        // The chest type decides first, and the reward kind counts only when that type is MAX or
        // NONE. For example, NONE with a first reward of CURRENCY_HARD gives gemsPack2, which
        // Sprite turns into "Gem"; NONE with no rewards gives chestPlatinum.
        return first?.m_ChestType switch
        {
            eChestType.BRONZE => "chestConclave",
            eChestType.SILVER => "chestSilver",
            eChestType.GOLD => "chestLegendary",
            eChestType.SUPER => "chestSuper",
            eChestType.GOLD_OFFER => "coinPack5",
            eChestType.EVENT => "chestEvent",
            eChestType.MAX or eChestType.NONE => (first.m_Rewards.Count > 0 ? first.m_Rewards[0].Type : eRewardType.NONE) switch
            {
                eRewardType.CURRENCY_HARD => "gemsPack2",
                eRewardType.CURRENCY_SOFT => "coinPack2",
                _ => "chestPlatinum",
            },
            _ => "chestPlatinum",
        };
    }

    /// <summary>The atlas sprite that stands for an icon name of the table (the store's pictures are sprites here).</summary>
    public static string Sprite(string icon) => icon switch
    {
        "chestConclave" => ChestData.GetChestSprite(eChestType.BRONZE),
        "chestSilver" => ChestData.GetChestSprite(eChestType.SILVER),
        "chestLegendary" => ChestData.GetChestSprite(eChestType.GOLD),
        "chestSuper" => ChestData.GetChestSprite(eChestType.SUPER),
        "chestEvent" => ChestData.GetChestSprite(eChestType.EVENT),
        "chestPlatinum" => ChestData.GetChestSprite(eChestType.PLATINUM),
        "gemsPack2" => "Gem",
        "coinPack2" or "coinPack5" => "Gold",
        _ => icon,
    };

    public const string BackgroundRoot = "Textures/Card/", BackgroundSuffix = "Bkg";
    public const float IconScale = 0.8f;

    /// <summary>The reward icon at its picture's pixel size, then at 0.8 of its scale.</summary>
    public static void ShowIcon(UISprite? sprite, string icon)
    {
        if (sprite is null) return;
        sprite.SpriteName = Sprite(icon);
        // Comes after the sprite name is set, because the size is taken from the sprite now
        // showing.
        sprite.MakePixelPerfect();
        // The scale is assigned, not multiplied, so showing an icon twice leaves it at 0.8 and not
        // 0.64.
        sprite.Transform.LocalScale = new Vector3(IconScale, IconScale, 1f);
    }

    /// <summary>
    /// Missing progression data counts as not taught, which keeps the buttons that depend on it
    /// hidden in InitProduct.
    /// </summary>
    public static bool Taught(eTutorial step) => GameManager.ProgressionData?.TutorialData.GetTutorialComplete(step) == true;
}

/// <summary>The quest detail widget of the scouting screen: the quest's texts, reward icon and its start, claim and quit buttons.</summary>
public sealed class PanelQuestInfo : GameBehaviour
{
    public Quest? m_QuestData;
    public Campaign.PanelMenuScouting? m_ScoutingScript;
    public UISprite? TextureIcon;
    public UILabel? m_ObjectiveLable, m_CountLable, m_TargetProgressLable, m_StartButtonLable, m_SkipButtonLable, m_ClaimButtonLable, m_GameModeLable;
    public GameObject? m_StartButton, m_ClaimButton, m_QuitButton;
    /// <summary>
    /// Shared by all three buttons, so the latest tap wins: a quit tap during the start's wait
    /// stops that start before it reaches StartQuest.
    /// </summary>
    Routine? running;

    public static string GetRewardMaterial(QuestData? questData) => QuestLooks.Sprite(QuestLooks.RewardIcon(questData));

    public void Refresh(Quest? quest)
    {
        if (m_StartButtonLable is not null) m_StartButtonLable.Text = LocalizedText.Get("k_QUEST_MENU_TEX2");
        if (m_SkipButtonLable is not null) m_SkipButtonLable.Text = LocalizedText.Get("k_QUEST_MENU_TEX5");
        if (m_ClaimButtonLable is not null) m_ClaimButtonLable.Text = LocalizedText.Get("k_QUEST_MENU_TEX8");
        InitProduct(quest);
    }

    public void InitProduct(Quest? quest)
    {
        // Stored even when null. The button routines read this field again after their wait, so a
        // call here in the meantime changes which quest they act on.
        m_QuestData = quest;
        var data = quest?.Data;
        if (m_GameModeLable is not null) m_GameModeLable.Text = QuestLooks.ModeLabel(data);
        // No quest is treated as NONE, which hides all three buttons and disables the target
        // label.
        var state = quest?.State ?? Quest.eState.NONE;
        m_StartButton?.SetActive(state == Quest.eState.NOT_STARTED);
        m_QuitButton?.SetActive(state == Quest.eState.STARTED && data?.m_IsSkippable == true);
        m_ClaimButton?.SetActive(state == Quest.eState.CLAIM);
        if (m_TargetProgressLable is not null) m_TargetProgressLable.Enabled = state == Quest.eState.STARTED;
        // With no quest or a completed one, the texts and the icon keep what they showed before.
        if (data is not null && state != Quest.eState.COMPLETED)
        {
            if (m_ObjectiveLable is not null) m_ObjectiveLable.Text = LocalizedText.Get(data.m_TitleKey);
            if (m_CountLable is not null) m_CountLable.Text = data.GetDescription();
            if (m_TargetProgressLable is not null) m_TargetProgressLable.Text = data.GetTarget();
            QuestLooks.ShowIcon(TextureIcon, QuestLooks.RewardIcon(data));
        }
        // The tutorial checks come after the state checks and only ever hide. A quest in CLAIM has
        // its claim button switched on above and off again here until DAILY_QUESTS_3 is complete.
        if (!QuestLooks.Taught(eTutorial.DAILY_QUESTS_3))
        {
            m_QuitButton?.SetActive(false);
            m_ClaimButton?.SetActive(false);
        }
        if (!QuestLooks.Taught(eTutorial.DAILY_QUESTS_1)) m_StartButton?.SetActive(false);
    }

    // A tap while its routine runs restarts it, so a double tap acts once.
    void Restart(string routine)
    {
        StopRoutine(running);
        // The routine is started by its method name; nameof keeps that name right if the method is
        // renamed.
        running = StartRoutine(routine);
    }

    public void OnStartButton() => Restart(nameof(DelayedStart));
    public void OnClaimButton() => Restart(nameof(DelayedClaim));
    public void OnQuitButton() => Restart(nameof(DelayedQuit));

    IEnumerator DelayedStart()
    {
        m_ScoutingScript?.ShowQuestInfo(m_QuestData, "skip");
        yield return WaitSeconds.For(0.4f);
        m_StartButton?.SetActive(false);
        if (m_QuestData is not { } q) yield break;
        Debug.Log("Start clicked " + q.QuestKey);
        // Starting comes before the save, so the save is made with the quest already started.
        DailyQuestSystem.Instance?.StartQuest(q.QuestKey);
        GameManager.SaveData?.Save(false, false);
    }

    IEnumerator DelayedClaim()
    {
        m_ScoutingScript?.ExitQuestInfo();
        yield return WaitSeconds.For(0.4f);
        // The state is checked after the wait: a quest that is null or no longer in CLAIM ends
        // here, before the counter, the badge or the save is touched.
        if (m_QuestData is not { State: Quest.eState.CLAIM } q) yield break;
        DailyQuestSystem.OnQuestClaim(q);
        // The floor keeps the counter from going negative: 2 becomes 1, and 0 stays 0.
        if (DailyQuestSystem.QuestSaveData is { } save) save.questsToClaim = Math.Max(0, save.questsToClaim - 1);
        PanelQuests.UpdateQuestBadge(-1);
        GameManager.SaveData?.Save(false, false);
        m_ClaimButton?.SetActive(false);
    }

    IEnumerator DelayedQuit()
    {
        m_ScoutingScript?.ExitQuestInfo();
        yield return WaitSeconds.For(0.4f);
        // Puts the buttons back to the look of a quest not started directly, since InitProduct
        // isn't called here.
        m_StartButton?.SetActive(true);
        m_QuitButton?.SetActive(false);
        if (m_QuestData is { } q) DailyQuestSystem.OnQuestQuit(q);
    }
}
