using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Ui.Squad;

/// <summary>
/// The animator of a squad button, played by state name: "Pulse" beats its scale until another state is played,
/// "Idle" leaves it at rest. The tween is made when a state is entered, so a beating button allocates nothing.
/// </summary>
public sealed class SquadButtonMotion : GameBehaviour
{
    public const string Idle = "Idle", Pulse = "Pulse";
    public const float BeatScale = 1.15f, BeatTime = 0.45f;

    public string State { get; private set; } = Idle;

    /// <summary>The state playing on an object; "Idle" for one that never played any.</summary>
    public static string StateOf(GameObject? go) => go?.GetComponent<SquadButtonMotion>()?.State ?? Idle;

    /// <summary>Plays a state on the object, giving it its animator the first time.</summary>
    public static void Play(GameObject? go, string state, bool restart = false)
    {
        if (go is null || !go) return;
        (go.GetComponent<SquadButtonMotion>() ?? go.AddComponent<SquadButtonMotion>()).Play(state, restart);
    }

    /// <summary>Enters a state; playing the state already playing changes nothing unless it is to start again.</summary>
    public void Play(string state, bool restart = false)
    {
        var beat = GetComponent<TweenScale>();
        if (state == State && !restart && (state != Pulse || beat is { Enabled: true })) return;
        State = state;
        beat?.Stop();
        Transform.LocalScale = Vector3.One;
        if (state != Pulse) return;
        var t = TweenScale.Begin(GameObject, BeatTime, new Vector3(BeatScale, BeatScale, 1f));
        t.Style = TweenStyle.PingPong;
        t.Ease = Ease.EaseInOut;
    }
}
