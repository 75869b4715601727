using Qorvanguard.Engine;

namespace Qorvanguard.Game.World;

/// <summary>
/// A named-state animator for the menu's props: each state is a colour the target primitives take, faded in
/// over the state's length from the normalised time it is played at (1 shows its end at once).
/// </summary>
public sealed class StateColorAnimator : GameBehaviour
{
    public readonly Dictionary<string, (Color Color, float Length)> States = [];
    public readonly List<ShapeRenderer> Targets = [];
    Color start;
    float time, length;

    public string CurrentState { get; private set; } = "";
    public float NormalizedTime => length > 0f ? MathX.Clamp01(time / length) : 1f;

    public void Play(string state, int layer = 0, float normalizedTime = 0f)
    {
        CurrentState = state;
        start = Targets.Count > 0 ? Targets[0].Color : Color.White;
        length = States.TryGetValue(state, out var s) ? s.Length : 0f;
        time = normalizedTime * length;
        Apply();
    }

    protected override void Update()
    {
        if (time >= length) return;
        time += Time.DeltaTime;
        Apply();
    }

    void Apply()
    {
        if (!States.TryGetValue(CurrentState, out var s)) return;
        float k = NormalizedTime;
        var c = new Color((byte)(start.R + (s.Color.R - start.R) * k), (byte)(start.G + (s.Color.G - start.G) * k),
            (byte)(start.B + (s.Color.B - start.B) * k), (byte)(start.A + (s.Color.A - start.A) * k));
        foreach (var t in Targets) t.Color = c;
    }
}
