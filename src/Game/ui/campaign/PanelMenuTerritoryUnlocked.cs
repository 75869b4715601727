using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Rules.Characters;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Ui.Campaign.Territory;

namespace Qorvanguard.Game.Ui.Campaign;

/// <summary>
/// The full-screen word that territories were unlocked, one after another: picture, name, ruling faction's banner
/// and its leader. Each territory slides in from the left and takes a tap only after 3 s; after the last tap the
/// panel fades out and then calls back whoever asked. A new request restarts it with its own list.
/// </summary>
public sealed class PanelMenuTerritoryUnlocked : TerritoryAnnouncement
{
    public delegate void UnlockedCallback();

    public const float HintAlpha = 0.125f, HintBlink = 1f;

    public static event Action<List<eTerritories>, UnlockedCallback?>? OnShowUnlockTerritoryEvent;
    public static void RaiseShowUnlockTerritory(List<eTerritories> territories, UnlockedCallback? callback) => OnShowUnlockTerritoryEvent?.Invoke(territories, callback);
    /// <summary>Whether an announcement panel listens; without one the caller treats the territories as seen.</summary>
    public static bool Listening => OnShowUnlockTerritoryEvent is not null;

    public UIWidget? widgetLeft, widgetRight, widgetBottom;
    public UISprite? spriteTerritory, spriteFlag;
    /// <summary>The ruling faction's flag picture; the sprite stands in (a shield in the faction's colour) without it.</summary>
    public UITexture? textureFlag;
    public UILabel? labelName, labelLeader, labelRuler, labelskip;
    public bool isskip;
    public List<eTerritories>? lstTerritory;
    public int index;
    public const string FallbackFlag = "IconShield", FallbackPicture = "IconMap";
    /// <summary>The ruling faction's flag sprite name.</summary>
    public string FlagName { get; private set; } = "";
    /// <summary>The leader line with its colour tags, as composed.</summary>
    public string LeaderText { get; private set; } = "";

    protected override IEnumerable<UIWidget?> Groups => [widgetLeft, widgetRight, widgetBottom];

    protected override void InitializePanel()
    {
        base.InitializePanel();
        OnShowUnlockTerritoryEvent += OnShowUnlockTerritory;
        lstTerritory = [];
    }

    protected override void DestroyPanel()
    {
        lstTerritory = null;
        OnShowUnlockTerritoryEvent -= OnShowUnlockTerritory;
    }

    public void OnShowUnlockTerritory(List<eTerritories> territories, UnlockedCallback? callback)
    {
        AnswerTo(callback is null ? null : callback.Invoke);
        if (!Active) Enable(false);
        // Our own copy: the caller may reuse or clear its list while the announcement runs.
        lstTerritory = [.. territories];
        index = 0;
        isskip = false;
        string key = lstTerritory.Count > 1 ? "k_TB_TERRITORIESUNLOCK" : "k_TB_TERRITORYUNLOCK";
        header?.SetHeader(LocalizedText.Get(key), 948f, 0f);
        StopAllRoutines();
        StartRoutine(DelayedUnlockTerritory());
    }

    IEnumerator DelayedUnlockTerritory()
    {
        yield return FadeInBackdrop();
        // Nothing to announce: close as after the last territory, so the caller still hears back.
        if (lstTerritory is not { Count: > 0 } list)
        {
            yield return StartRoutine(DelayedDisable());
            yield break;
        }
        yield return StartRoutine(DelayedLoadContent(list[index]));
    }

    IEnumerator DelayedLoadContent(eTerritories territory)
    {
        labelskip?.GameObject.SetActive(false);
        Set(territory);
        SlideIn();
        yield return WaitSeconds.For(Hold);
        isskip = true;
        if (labelskip is not null)
        {
            labelskip.GameObject.SetActive(true);
            TweenAlpha.Begin(labelskip.GameObject, 0f, 1f);
            var blink = TweenAlpha.Begin(labelskip.GameObject, HintBlink, HintAlpha);
            blink.Style = TweenStyle.PingPong;
        }
    }

    public void OnButton_Skip()
    {
        if (!isskip || lstTerritory is null) return;
        // The gate closes on the accepted tap: a second tap before the content leaves must not step past the end.
        isskip = false;
        index++;
        StartRoutine(index < lstTerritory.Count ? DelayedEnableNext() : DelayedDisableLast());
    }

    IEnumerator DelayedEnableNext()
    {
        yield return StartRoutine(DelayedDisableContent());
        if (lstTerritory is { } list && index < list.Count) yield return StartRoutine(DelayedLoadContent(list[index]));
    }

    IEnumerator DelayedDisableLast()
    {
        yield return StartRoutine(DelayedDisableContent());
        yield return StartRoutine(DelayedDisable());
    }

    IEnumerator DelayedDisableContent()
    {
        SlideOut();
        yield return null;
        isskip = false;
    }

    IEnumerator DelayedDisable()
    {
        yield return WaitSeconds.For(Fade);
        yield return FadeOutAndAnswer();
    }

    public void Set(eTerritories territory)
    {
        var adventures = BalanceData.Adventures;
        var ruler = adventures?.GetAdventure((int)territory)?.Territory?.GetTerritoryRuler(eNodes.Max);
        if (ruler is null)
        {
            // A table fault worth an error line in debug builds; the content keeps the last territory's texts.
            if (Platform.Diagnostics.Debug.DebugLogEnabled) EngineLog.Error("No Ruler Found");
            return;
        }
        string faction = EnumNames<eFactionNames>.Name(ruler.FactionID);
        FlagName = "Banner_" + faction;
        var picture = World.FlagColors.Picture(FlagName);
        if (textureFlag is not null)
        {
            textureFlag.MainTexture = picture;
            textureFlag.GameObject.SetActive(picture is not null);
        }
        if (spriteFlag is not null)
        {
            // Without the flag's picture, the atlas's banner sprite; without that, a shield in the faction's colour.
            bool drawn = UIAtlas.Default.Contains(FlagName);
            spriteFlag.SpriteName = drawn ? FlagName : FallbackFlag;
            if (!drawn) spriteFlag.Color = ToColor(World.FlagColors.Of(FlagName));
            spriteFlag.GameObject.SetActive(picture is null || textureFlag is null);
        }
        if (spriteTerritory is not null)
        {
            string thumb = PanelMenuTerritoryInfoObject.GetTerritoryThumbnail(territory);
            spriteTerritory.SpriteName = UIAtlas.Default.Contains(thumb) ? thumb : FallbackPicture;
        }
        if (labelName is not null) labelName.Text = LocalizedText.Get(adventures!.GetAdventureName((int)territory));
        if (BalanceData.PlayerStats?.GetCharacterData(ruler.leader) is { } stat)
        {
            LeaderText = string.Format("{0} {1} {2}", LocalizedText.Get("k_TB_CURRENT_RULER"), LocalizedText.Get(stat.Name),
                UIManager.GetRarityHexColor(stat.Rarity) + LocalizedText.Get(CharacterStatData.GetRarity(stat.Rarity)) + "[FFFFFF]");
            // The label draws the markup: the rarity word in its colour, the rest in the label's own.
            if (labelLeader is not null) labelLeader.Text = LeaderText;
        }
        if (labelRuler is not null) labelRuler.Text = LocalizedText.Get("k_TB_CURRENT_FACTION") + " " + faction;
    }

    static Color ToColor(Vector4 c) => new((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), (byte)(c.W * 255f));

    internal static void ResetForTests() => OnShowUnlockTerritoryEvent = null;
}
