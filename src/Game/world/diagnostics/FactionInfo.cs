using System.Collections;
using System.Numerics;
using System.Text;
using Qorvanguard.Engine;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Rules.Adventures;
using Qorvanguard.Game.Shell;

namespace Qorvanguard.Game.World;

/// <summary>
/// A developer's window on the war: lists one faction's holdings every half second and serves hand-set requests
/// (an attack, an attack pushed on the player's stack, a territory unlocked, a whole territory captured). It moves
/// the war and the campaign at will, so it only ever runs in a debug build; nothing in the game creates it.
/// </summary>
public sealed class FactionInfo : GameBehaviour
{
    public const float Interval = 0.5f;

    public UILabel? Lable;
    public eFactionNames faction = eFactionNames.Player;
    public eFactionNames attacker = eFactionNames.None, attackedOn = eFactionNames.None;
    public eTerritories territory = eTerritories.None;
    public eNodes node = eNodes.Node_1;
    public bool attack, stackAttack, showPrgress;
    public eTerritories onTerritory = eTerritories.None;

    Routine? updateRoutine;
    readonly StringBuilder text = new();

    /// <summary>False outside a debug build: the component then does nothing at all.</summary>
    public static bool Allowed => App.IsDebugBuild;

    protected override void OnEnable()
    {
        if (!Allowed) return;
        Transform.Position += new Vector3(9999f, 0f, 0f);
        updateRoutine = StartRoutine(DelatedUpdate());
    }

    protected override void OnDisable()
    {
        StopRoutine(updateRoutine);
        updateRoutine = null;
    }

    IEnumerator DelatedUpdate()
    {
        for (bool first = true; ; first = false)
        {
            if (!first) WriteHoldings();
            ServeRequests();
            yield return WaitSeconds.For(Interval);
        }
    }

    void WriteHoldings()
    {
        text.Clear();
        if (BalanceData.Factions?.GetFaction(faction) is { } f)
            foreach (var r in f.territoriesCaptured)
                text.AppendFormat("{0}{1} : {2} : {3} : {4}", "\n", r.FactionID, r.ID, r.m_PercentageCaptured, r.Nodes);
        if (Lable is not null) Lable.Text = text.ToString();
        Transform.Position += new Vector3(0f, 999f, 0f);
    }

    /// <summary>One pass over the request flags, in their fixed order.</summary>
    public void ServeRequests()
    {
        if (!Allowed) return;
        var t = BalanceData.Adventures?.GetTerritory(territory);
        if (attack && t is { IsUnlocked: false })
        {
            showPrgress = true;
            onTerritory = territory;
        }
        if (stackAttack)
        {
            stackAttack = false;
            var data = new AttackData(attacker, attackedOn, territory, node, 0f);
            // A node the player never held cannot be fought back over, so the stack never sees it.
            if (t?.HasPlayerControlledOnce(node) == true) GameManager.PlayerData?.Attacks.Push(data);
        }
        if (showPrgress)
        {
            showPrgress = false;
            var shown = BalanceData.Adventures?.GetTerritory(onTerritory);
            shown?.Unlocking();
            SetEasyStatus((int)onTerritory, -1, eStatus.UNLOCKED);
            GameManager.SaveData?.Save(false, false);
            MenuManager.Instance?.territories?.ShowProgress(eTerritories.None);
        }
        if (attack)
        {
            attack = false;
            var data = new AttackData(attacker, attackedOn, territory, node, 0f);
            if (t is not null && !t.HasPlayerControlledOnce(node))
                WarAI.Instance.Attack(new AttackData(eFactionNames.Player, attackedOn, territory, node, 0f), false);
            WarAI.Instance.Attack(data, false);
        }
    }

    /// <summary>Every node of the territory goes to the attacker; the player's captures complete the missions.</summary>
    public void CaptureTerritory(eFactionNames who, eTerritories where)
    {
        if (!Allowed || BalanceData.Adventures?.GetTerritory(where) is null) return;
        for (int m = 0; m <= (int)eNodes.Node_10; m++)
        {
            WarAI.Instance.SimulateWar(who, eFactionNames.None, where, (eNodes)m);
            SetEasyStatus((int)where, m, who == eFactionNames.Player ? eStatus.COMPLETED : eStatus.UNLOCKED);
        }
    }

    /// <summary>The EASY record of an adventure: one mission (m &gt;= 0), or the record and all its missions (m = -1).</summary>
    static void SetEasyStatus(int adventure, int mission, eStatus status)
    {
        var story = GameManager.ProgressionData?.StoryModeData;
        if (story?.GetAdventureProgressData(adventure)?.GetDifficultyProgressionData((int)eDifficulty.EASY) is not { } rec) return;
        if (mission >= 0)
        {
            if (rec.GetMissionProgressionData(mission) is { } one) one.Status = status;
            return;
        }
        rec.Status = status;
        foreach (var m in rec.MissionList) m.Status = status;
    }
}
