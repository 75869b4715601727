namespace Qorvanguard.Engine;

/// <summary>A handler by name on a target object; the target receives the named message with the sender's object.</summary>
[Serializable]
public sealed class UIEventBinding
{
    public GameObject? target;
    public string handler = "";

    public UIEventBinding() { }
    public UIEventBinding(GameObject? target, string handler) { this.target = target; this.handler = handler; }
}
