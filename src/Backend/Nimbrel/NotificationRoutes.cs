namespace Qorvanguard.Backend.Nimbrel;

/// <summary>Push-device registration. The desktop has no push service, so a registration is checked and answered, not kept.</summary>
public static class NotificationRoutes
{
    public const int MaxTokenLength = 4096;

    public static WireObject Push(NimbrelCall call, NimbrelTransaction tx, string mode, string id, bool register)
    {
        Accounts.Find(tx, mode, id);
        if (string.IsNullOrEmpty(call.First("os"))) throw NimbrelError.BadRequest("\"os\" is required");
        var token = call.First("device_id");
        if (register && (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength)) throw NimbrelError.BadRequest("\"device_id\" is the device's push token");
        return [];
    }
}
