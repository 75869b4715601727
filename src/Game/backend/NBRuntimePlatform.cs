namespace Qorvanguard.Game.Backend;

/// <summary>The platform the client reports; the Windows ones count as always online.</summary>
public enum NBRuntimePlatform
{
    GOOGLE_ANDROID = 0,
    AMAZON_ANDROID = 1,
    IOS = 2,
    WIN_PHONE_8_0 = 3,
    WIN_PHONE_8_1 = 4,
    WIN_STORE_APPS_8_1 = 5,
}
