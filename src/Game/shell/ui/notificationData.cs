namespace Qorvanguard.Game.Shell;

/// <summary>One queued banner message: pending until shown, then showing, then shown (finished or withdrawn).</summary>
public sealed class notificationData
{
    public eNotificationType type;
    public string? tag;
    public string msg = "";
    public string? iconName;
    public List<string>? iconNames;
    public float down_duration = 0.5f;
    public float stay_duration = 1f;
    public bool bIsHighPriority;
    public bool bShown;
    public bool bShowing;
    /// <summary>For income: the gold amount, the delimiter and the gem amount, e.g. 120|0.</summary>
    public string extraData = "";

    public bool IsPending => !bShowing && !bShown;

    public void Clear()
    {
        tag = null;
        msg = "";
        iconName = null;
        bShown = true;
        bShowing = false;
    }

    public override string ToString() => (tag ?? "-") + ": " + msg;
}
