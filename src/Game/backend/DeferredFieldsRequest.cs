namespace Qorvanguard.Game.Backend;

/// <summary>
/// A call whose fields are checked and added once, when it is sent (or when a caller asks first), so a call its
/// checks refuse sends nothing and a later try adds no field twice.
/// </summary>
public abstract class DeferredFieldsRequest : BaseRequest
{
    protected readonly List<KeyValuePair<string, string?>> pending = [];
    protected bool built;

    protected DeferredFieldsRequest(string url, string? TAG) : base(url, TAG) { }

    protected DeferredFieldsRequest(REQ_TYPE type, string url, string? TAG) : base(type, url, TAG) { }

    /// <summary>Throws for a call that must not be sent; runs before any pending field is added.</summary>
    protected virtual void CheckFields() { }

    /// <summary>The fields a call adds from its own members, after the pending ones, in the order they are sent.</summary>
    protected virtual void AddFields() { }

    public override void Execute()
    {
        BuildFields();
        base.Execute();
    }

    public void BuildFields()
    {
        if (built) return;
        CheckFields();
        built = true;
        foreach (var (k, v) in pending) AddField(k, v);
        AddFields();
    }
}
