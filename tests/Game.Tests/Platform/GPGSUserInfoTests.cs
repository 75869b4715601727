/*
 * Checks that the text form of a user info is compact JSON with only the set fields, and that
 * serializing null gives null.
 */
using Qorvanguard.Game.Platform;

namespace Qorvanguard.Game.Tests.Platform;

public sealed class GPGSUserInfoTests
{
    [Fact]
    public void The_text_form_is_compact_json_of_the_set_fields_only()
    {
        var info = new GPGSUserInfo { displayName = "Ann", id = "42" };
        Assert.Equal("{\"displayName\":\"Ann\",\"id\":\"42\"}", info.ToString());
        Assert.Equal("Ann", info.DisplayName);
        Assert.Null(GPGSUserInfo.Serialize<GPGSUserInfo>(null));
    }
}
