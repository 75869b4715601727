/*
 * Writes to the shared Events log from its lifecycle overrides, so a test can check the order of
 * moments across several objects by reading one list. Start and Update log first and run their
 * optional action second, so whatever the action logs comes after the moment that called it. Both
 * actions may stay null.
 */
namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>Records every lifecycle moment as "object.Moment"; optional actions let a test act inside a moment.</summary>
public class Probe : GameBehaviour
{
    public Action<Probe>? OnUpdateDo, OnStartDo;

    protected override void Awake() => Events.Add(Name + ".Awake");
    protected override void OnEnable() => Events.Add(Name + ".OnEnable");
    protected override void Start() { Events.Add(Name + ".Start"); OnStartDo?.Invoke(this); }
    protected override void FixedUpdate() => Events.Add(Name + ".FixedUpdate");
    protected override void Update() { Events.Add(Name + ".Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() => Events.Add(Name + ".LateUpdate");
    protected override void OnDisable() => Events.Add(Name + ".OnDisable");
    protected override void OnDestroy() => Events.Add(Name + ".OnDestroy");
    protected override void OnGuiPass(DrawList draw) => Events.Add(Name + ".OnGuiPass");
    /// <summary>
    /// The flag is joined as text, so a pause logs "OnAppPause(True)".
    /// </summary>
    protected override void OnAppPause(bool paused) => Events.Add(Name + ".OnAppPause(" + paused + ")");
    protected override void OnAppFocus(bool focused) => Events.Add(Name + ".OnAppFocus(" + focused + ")");
    protected override void OnAppQuit() => Events.Add(Name + ".OnAppQuit");
}
