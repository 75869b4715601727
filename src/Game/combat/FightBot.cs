using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Attack = Qorvanguard.Game.Combat.UnitController.UnitAttackType;
using State = Qorvanguard.Game.Combat.UnitController.UnitState;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// Plays the player's side of a fight the way a player reads the rims: a tap answers a fast or stealth attack, a
/// swipe a charge, lunge or dash, a double tap finishes a downed enemy before all else, otherwise a tap on the nearest
/// enemy. It raises the same attempt events the touch input raises, at a player's pace, and is deterministic.
/// </summary>
public sealed class FightBot : GameBehaviour
{
    /// <summary>Seconds between two decisions, about a quick player's tapping pace.</summary>
    public float decisionTime = 0.2f;
    public float timer;
    /// <summary>Real seconds a wrong-input hint is read before the bot taps it away.</summary>
    public float hintReadTime = 0.75f;
    public int Taps, Swipes, Finishers, Moves, HintsClosed;
    float hintTimer;
    PanelTutorial? hintPanel;

    protected override void Update()
    {
        if (CloseHint()) return;
        if (CombatManager.State is not (CombatManager.CombatState.ACTIVE or CombatManager.CombatState.SPECIAL)) return;
        if (LevelManager.State != LevelManager.LevelState.GAME) return;
        timer -= Time.DeltaTime;
        if (timer > 0f) return;
        timer = decisionTime;
        Decide();
    }

    // A hint freezes the fight until it is tapped away: one tap completes its typing, the next closes it, as a
    // player reading it would; without it the bot's fight would stay frozen for good.
    bool CloseHint()
    {
        if (PlayerUnitController.Instance is not { InputTutorialKey: not null })
        {
            hintTimer = 0f;
            return false;
        }
        hintTimer += Time.UnscaledDeltaTime;
        if (hintTimer < hintReadTime) return true;
        hintTimer = 0f;
        if (hintPanel is null || !hintPanel) hintPanel = EngineObject.FindFirst<PanelTutorial>();
        if (hintPanel is null) return true;
        hintPanel.OnButton_Skip();
        HintsClosed++;
        return true;
    }

    void Decide()
    {
        var player = PlayerUnitController.Instance;
        var director = CombatManager.Instance;
        if (player is null || director is null || player.State is State.DEATH or State.INACTIVE) return;
        // A finisher under way is not broken off.
        if (player.State == State.ATTACK && player.AttackType == Attack.FINISHER) return;
        // A tutorial that asks for one touch on one enemy gets that touch, as its hint shows.
        if (FightTutorialEvents.Target is { } asked && asked && asked.IsValidTarget())
        {
            switch (FightTutorialEvents.Type)
            {
                case TutorialInputType.SWIPE: Raise(asked, Attack.DIFFUSE); return;
                case TutorialInputType.TAP_DOUBLE: Raise(asked, Attack.FINISHER); return;
                case TutorialInputType.TAP_SINGLE: Raise(asked, Attack.FAST); return;
            }
        }
        var enemies = director.GetEnemies();
        var at = player.Transform.Position;
        EnemyUnitController? threat = null, finish = null, nearest = null;
        float threatD = float.MaxValue, finishD = float.MaxValue, nearestD = float.MaxValue;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsValidTarget()) continue;
            float d = (e.Transform.Position - at).LengthSquared();
            if (e.State == State.GROUND)
            {
                if (e.IsFinishable && d < finishD) { finish = e; finishD = d; }
                continue;
            }
            if (!e.IsTargetable()) continue;
            if (e.State == State.ATTACK && Answer(e) != Attack.NONE && d < threatD) { threat = e; threatD = d; }
            // The fighter's own dazed target takes no further taps; a defender is left alone.
            bool busy = ReferenceEquals(e, player.AttackTarget) && e.State == State.DAZED;
            bool defends = e.State == State.ATTACK && e.AttackType == Attack.DEFEND;
            if (!busy && !defends && d < nearestD) { nearest = e; nearestD = d; }
        }
        // A chain running on a reeling target is left alone unless someone attacks.
        bool chaining = player.State == State.ATTACK && player.AttackTarget is { } t && t && t.State == State.DAZED;
        // A downed enemy is finished first: it takes all its health while it lies there.
        if (finish is not null) Raise(finish, Attack.FINISHER);
        else if (threat is not null) Raise(threat, Answer(threat));
        else if (chaining) return;
        else if (nearest is not null && !(player.State == State.ATTACK && ReferenceEquals(nearest, player.AttackTarget) && !player.IsInterruptable()))
            Raise(nearest, Attack.FAST);
    }

    /// <summary>The input that answers an attacking enemy's rim; none for one to stay away from.</summary>
    public static Attack Answer(UnitController enemy) => enemy.AttackType switch
    {
        Attack.FAST or Attack.STEALTH or Attack.RANGED => Attack.FAST,
        Attack.CHARGE or Attack.LUNGE or Attack.DASH => Attack.DIFFUSE,
        _ => Attack.NONE,
    };

    /// <summary>The touch goes to the fight's touch input when there is one, as a player's finger would; else straight to the fighter.</summary>
    void Raise(UnitController enemy, Attack attack)
    {
        // A player told to slow down taps one enemy no more often than the hints allow; a touch past that would
        // only call the hint again and be dropped, for as long as the bot kept its pace.
        if (attack != Attack.FINISHER && PlayerUnitController.Instance is { } player && (player.WouldRepeatTooOften(enemy) || TooSoon(player, enemy))) return;
        switch (attack)
        {
            case Attack.DIFFUSE: Swipes++; break;
            case Attack.FINISHER: Finishers++; break;
            default: Taps++; break;
        }
        if (IFightTouch.Current is { } touch && touch.TouchEnemy(enemy, attack)) return;
        PlayerUnitController.AttemptAttack(enemy, attack);
    }

    // The fighter records a touch only when it takes it from its queue, so the recorded repeats lag the bot's own:
    // the bot keeps its last two touches on one enemy and waits until the older is out of the hints' window.
    UnitController? paceUnit;
    float paceOlder = float.NegativeInfinity, paceNewer = float.NegativeInfinity;

    bool TooSoon(PlayerUnitController player, UnitController enemy)
    {
        if (!player.InputTutorialEnabled) return false;
        float now = Time.UnscaledTime;
        if (!ReferenceEquals(paceUnit, enemy))
        {
            paceUnit = enemy;
            paceOlder = paceNewer = float.NegativeInfinity;
        }
        if (now - paceOlder < PlayerUnitController.TUTORIAL_INPUT_TIME) return true;
        paceOlder = paceNewer;
        paceNewer = now;
        return false;
    }

    /// <summary>A tap on the ground, for a script that moves the fighter.</summary>
    public void MoveTo(Vector3 point)
    {
        Moves++;
        if (IFightTouch.Current is { } touch && touch.TouchGround(point)) return;
        PlayerUnitController.AttemptNavigation(point);
    }
}
