/*
 * Drives one tile that is either bound to a daily quest or a plain way to the quests screen.
 * Enable fills it from the quest's data and derives CurrentState from the quest's state, while
 * SetDefault drops the quest and restores the general look. OnButton_Select then reads
 * CurrentState to choose between navigating and claiming questData, so the two have to be changed
 * together.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Quests;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Quest = Qorvanguard.Game.Quests.KX_Quest<Qorvanguard.Game.Quests.QuestData>;

namespace Qorvanguard.Game.Ui.Hub;

/// <summary>A strip tile for one running daily quest (its progress and reward), or the quests-available tile.</summary>
public sealed class PanelMenuHomeQuestRewardObject : PanelHomeRewardObject
{
    public const string Template = "Prefabs/UI/Menu/PanelMenuHomeQuestRewardObject";
    public const string DefaultHeadline = "Quests Available";

    public UISprite? m_RewardSprite;
    /// <summary>The quest's reward picture, as the quest screen shows it.</summary>
    public UISprite? m_RewardTexture;
    public UILabel? m_Target;
    /// <summary>
    /// Enable applies one of these to iconContainer, depending on which picture is showing; Init
    /// and SetDefault on their own do not.
    /// </summary>
    public float ContainerScaleTexture = 1f, ContainerScaleSprite = 1f;
    public ProgressBar? bar;
    Quest? questData;

    public Quest? QuestShown => questData;

    public override void Init() => SetDefault();

    public void Enable(Quest? quest)
    {
        questData = quest;
        // A quest without Data is handled like no quest: SetDefault also clears the reference
        // stored just above.
        if (quest?.Data is { } data)
        {
            if (infoText is not null) infoText.Text = data.GetDescription();
            Show(m_RewardSprite, false);
            if (m_RewardTexture is not null)
            {
                m_RewardTexture.SpriteName = Qorvanguard.Game.Ui.Campaign.Quests.PanelQuestInfo.GetRewardMaterial(data);
                m_RewardTexture.GameObject.SetActive(true);
            }
            Button?.SetActive(true);
            Show(m_Target, false);
            if (bar is not null)
            {
                bar.GameObject.SetActive(true);
                bar.Refresh(data.GetProgress(), true);
            }
            // Other quest states keep the previous CurrentState and button text.
            // PanelMenuHomeRewards passes in started quests or null.
            if (quest.State == Quest.eState.STARTED)
            {
                CurrentState = State.RUNNING;
                if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_View");
            }
            else if (quest.State == Quest.eState.CLAIM)
            {
                CurrentState = State.READY;
                if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_BUTTON_CLAIM");
            }
            SetBGColor(GetBGColor(data));
        }
        else SetDefault();
        if (iconContainer is not null)
        {
            // Comes after both branches because they switch the texture on or off, and that active
            // flag picks the scale.
            float s = m_RewardTexture is not null && m_RewardTexture.GameObject.ActiveSelf ? ContainerScaleTexture : ContainerScaleSprite;
            iconContainer.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    public override void SetDefault()
    {
        base.SetDefault();
        // With no quest the READY case of OnButton_Select cannot match, so this tile claims
        // nothing.
        questData = null;
        if (m_RewardSprite is not null)
        {
            m_RewardSprite.SpriteName = "book2";
            m_RewardSprite.GameObject.SetActive(true);
        }
        Show(m_RewardTexture, false);
        Show(m_Target, false);
        Button?.SetActive(true);
        if (infoText is not null) infoText.Text = DefaultHeadline;
        if (ButtonText is not null) ButtonText.Text = LocalizedText.Get("k_View");
        bar?.GameObject.SetActive(false);
        SetBGColor(DefaultKind);
    }

    /// <summary>The colour kind of the first reward record's chest; without a chest, that record's first reward's.</summary>
    public static Color GetBGColor(QuestData data)
    {
        if (data.m_RewardData.Count == 0) return DefaultKind;
        var first = data.m_RewardData[0];
        if (first.m_ChestType != eChestType.NONE) return GetBGColor(first.m_ChestType);
        // The "or" is part of the type pattern, so the count check guards both currencies. Soft
        // currency without a chest gets its own colour; a character reward gets DefaultKind.
        return first.m_Rewards.Count > 0 && first.m_Rewards[0].Type is eRewardType.CURRENCY_SOFT or eRewardType.CURRENCY_HARD
            ? GetBGColor(first.m_Rewards[0].Type) : DefaultKind;
    }

    public void OnButton_Select()
    {
        switch (CurrentState)
        {
            case State.DEFAULT or State.RUNNING:
                PanelMenuNavigation.RaiseAttemptNavigation(PanelMenuNavigation.NavigationState.STORY, PanelMenuNavigation.NavigationSubState.STORY_QUESTS);
                break;
            case State.READY when questData is not null:
                // Claimed before saving, so that the save can include what the claim changed.
                DailyQuestSystem.OnQuestClaim(questData);
                GameManager.SaveData?.Save(false, false);
                break;
        }
    }

    static void Show(Component? c, bool on)
    {
        if (c is not null && c) c.GameObject.SetActive(on);
    }
}
