using Qorvanguard.Engine;
using Qorvanguard.Game.Rules.Missions;

namespace Qorvanguard.Game.Combat;

/// <summary>
/// The fight's objective and clock, in the form the director needs: the objective and its thresholds, the score
/// modifier, and the elapsed fight time, which runs while the fight is ACTIVE, SPECIAL or BOSS. Score, bonuses and
/// stars build on it.
/// </summary>
public sealed class ObjectiveManager : GameBehaviour
{
    static ObjectiveManager? _instance;

    public static ObjectiveManager? Instance => _instance is { } i && i ? i : null;

    public ScenarioObjectiveData Objective { get; private set; } = new(eGameObjective.SCORE, 0f);
    public int[] Thresholds { get; private set; } = [];
    public float ScoreModifier { get; private set; } = 1f;
    public float TimeElapsed { get; private set; }
    public int Kills { get; private set; }

    readonly Action<UnitController> onDeath;

    public ObjectiveManager() => onDeath = OnUnitDeath;

    protected override void Awake()
    {
        _instance = this;
        UnitController.OnUnitDeathEvent += onDeath;
    }

    protected override void OnDestroy() => UnitController.OnUnitDeathEvent -= onDeath;

    public void Initialize(ScenarioObjectiveData objective, int[] thresholds, float scoreModifier)
    {
        Objective = objective;
        Thresholds = thresholds;
        ScoreModifier = scoreModifier;
        Reset();
    }

    public void Reset()
    {
        TimeElapsed = 0f;
        Kills = 0;
    }

    protected override void Update()
    {
        if (CombatManager.State is CombatManager.CombatState.ACTIVE or CombatManager.CombatState.SPECIAL or CombatManager.CombatState.BOSS)
            TimeElapsed += Time.DeltaTime;
    }

    void OnUnitDeath(UnitController unit)
    {
        if (!unit.IsPlayerUnit()) Kills++;
    }
}
