/*
 * Checks that the device id and the push token are starred out in log lines, down to their last
 * four characters. Each becomes known to the mask through normal use, the id when it is read and
 * the token when it is registered, and lines logged after that are masked wherever the value
 * occurs. For the id, switching DebugLogEnabled on leaves it readable. The mask is static, so
 * Dispose resets it.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Push;
using Qorvanguard.Game.Platform;
using Debug = Qorvanguard.Game.Platform.Diagnostics.Debug;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class DeviceIdMaskTests : PlatformTest
{
    readonly LogCapture log = EngineLog.Capture();

    /// <summary>
    /// The id is 36 characters with its hyphens, which are masked too: 32 stars and the last 4
    /// characters.
    /// </summary>
    [Theory]
    [InlineData(false, "?gameId=g&uniqueId=********************************CDEF&buildVersion=1")]
    [InlineData(true, "?gameId=g&uniqueId=0123ABCD-0000-4000-8000-00000000CDEF&buildVersion=1")]
    public void The_device_id_is_masked_in_every_line_outside_debug_mode(bool debug, string expected)
    {
        // Written before StartBridges so that this id is found instead of a new one being made. It
        // is in lower case and the getter gives it in upper case, which is the form the log lines
        // carry.
        File.WriteAllText(Path.Combine(App.ApplicationDataFolder, "desktop_device_id.txt"), "0123abcd-0000-4000-8000-00000000cdef");
        StartBridges();
        Debug.DebugLogEnabled = debug;
        // Masking touches log lines only; the getter still gives the full id with debug mode off.
        Assert.Equal("0123ABCD-0000-4000-8000-00000000CDEF", DeviceInfoManager.GetDeviceUniqueIdentifier());
        Debug.Log("dataToSend: ?gameId=g&uniqueId=" + DeviceInfoManager.GetDeviceUniqueIdentifier() + "&buildVersion=1");
        Assert.Contains(log.Texts, t => t.EndsWith("dataToSend: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void The_push_token_is_masked_once_it_is_known()
    {
        Debug.DebugLogEnabled = false;
        var push = new GameObject("push").AddComponent<KXPushNotification>();
        push.OnPushNotificationRegistration("desktop-7ad2d77b6e264caf859b977f95f1bfab");
        Debug.Log("token desktop-7ad2d77b6e264caf859b977f95f1bfab sent");
        // The last four characters are left out of the search, since they stay visible.
        Assert.DoesNotContain(log.Texts, t => t.Contains("7ad2d77b6e264caf859b977f95f1", StringComparison.Ordinal));
        // The token has 40 characters, so 36 stars and "bfab". The registration logs this line
        // itself, so it has to make the token known to the mask first.
        Assert.Contains(log.Texts, t => t.EndsWith("Registration Succeed : " + new string('*', 36) + "bfab", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        DeviceIdMask.ResetForTests();
        log.Dispose();
        base.Dispose();
    }
}
