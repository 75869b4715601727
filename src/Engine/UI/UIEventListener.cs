namespace Qorvanguard.Engine;

/// <summary>Relays the touch events its object receives to code that subscribes (the press, with its object and state).</summary>
public sealed class UIEventListener : GameBehaviour, ILayoutReadable
{
    public event Action<GameObject, bool>? onPress;
    public event Action<GameObject>? onClick;

    void OnPress(bool pressed) => onPress?.Invoke(GameObject, pressed);
    void OnClick() => onClick?.Invoke(GameObject);

    public static UIEventListener Get(GameObject go) => go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();

    public void ReadLayout(LayoutSettings s) { }
}
