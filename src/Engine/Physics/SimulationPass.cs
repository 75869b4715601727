namespace Qorvanguard.Engine;

/// <summary>The fight's per-frame simulation: agents walk, then animators play (firing their events); and its reset when the engine starts over.</summary>
internal static class SimulationPass
{
    public static void Run()
    {
        NavMesh.StepAgents();
        Animator.StepAll();
    }

    public static void Reset()
    {
        Physics.Reset();
        NavMesh.Reset();
        Animator.ResetAll();
        AnimatorController.ClearCache();
    }
}
