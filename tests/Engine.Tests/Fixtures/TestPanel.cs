namespace Qorvanguard.Engine.Tests.Fixtures;

/// <summary>A screen's behaviour as a layout binds it: fields filled by child path, handlers called by name.</summary>
public sealed class TestPanel : GameBehaviour
{
    public UILabel? title;
    public UIButton? okButton;
    public GameObject? frame;
    public Transform? body;
    public List<UISprite> icons = [];
    public float speed;

    void OnButton_Ok(GameObject sender) => Events.Add("ok:" + sender.Name);
    void OnButton_Close() => Events.Add("close");
}
