/*
 * Feeds backend profiles, built from attribute pairs, into KX_Login and checks which attribute
 * wins when several can fill one field. CopyFrom updates an existing record, while Create builds a
 * new one from a profile or from JSON text and gives null when it has nothing to accept. The copy
 * theory names its target field in the expected text, and Field looks that name up on the record.
 */
using Qorvanguard.Game.Online;

namespace Qorvanguard.Game.Tests.Online.Records;

/// <summary>The login record's copy from a backend profile, in its fixed order, and its JSON marker.</summary>
[Trait("Category", "OnlineRecords")]
public sealed class LoginRecordTests : RecordTest
{
    /// <summary>
    /// Each row holds a label, the profile's attributes and the expected "field=value". Where a
    /// field has two source names, the second is used only if the first is empty: fbid "X" beats
    /// FB_ID "Y", but an empty fbid lets "Y" through.
    /// </summary>
    public static TheoryData<string, (string, string?)[], string> Copies => new()
    {
        { "device_id beats deviceid", [("deviceid", "old-device"), ("device_id", "new-device")], "deviceID=new-device" },
        { "fbid before FB_ID", [("fbid", "X"), ("FB_ID", "Y")], "FB_ID=X" },
        { "empty fbid takes FB_ID", [("fbid", ""), ("FB_ID", "Y")], "FB_ID=Y" },
        { "googleid before GP_ID", [("googleid", "G1"), ("GP_ID", "G2")], "GP_ID=G1" },
        { "picture of a Google id without address is emptied", [("googleid", "G1")], "GP_PicUrl=" },
        { "picture_url goes to the linked accounts", [("fbid", "F"), ("picture_url", "http://127.0.0.1/f.png")], "FB_PicUrl=http://127.0.0.1/f.png" },
        { "FB_PicUrl attribute wins last", [("fbid", "F"), ("picture_url", "http://127.0.0.1/a.png"), ("FB_PicUrl", "http://127.0.0.1/b.png")], "FB_PicUrl=http://127.0.0.1/b.png" },
        { "email before Email", [("email", "a@x"), ("Email", "b@x")], "Email=a@x" },
        { "empty email takes Email", [("email", ""), ("Email", "b@x")], "Email=b@x" },
        { "a value-less attribute is empty text", [("kx_version", null)], "kx_version=" },
        { "guest from roles", [("roles", "Normal,Guest")], "IsGuest=True" },
        { "name by the display rule", [("username", "wren"), ("first_name", "Wren")], "name=wren" },
    };

    /// <summary>
    /// Values are compared as text, so the guest flag reads "True". A name without a case here
    /// throws, which keeps a mistyped row from passing.
    /// </summary>
    static string Field(KX_Login l, string name) => name switch
    {
        "deviceID" => l.deviceID!, "FB_ID" => l.FB_ID!, "GP_ID" => l.GP_ID!, "GP_PicUrl" => l.GP_PicUrl!, "FB_PicUrl" => l.FB_PicUrl!,
        "Email" => l.Email!, "kx_version" => l.kx_version!, "IsGuest" => l.IsGuest.ToString(), "name" => l.name!,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_profile_copies_into_the_fields_in_the_fixed_order(string why, (string, string?)[] attribs, string expected)
    {
        // The stale Google picture is set beforehand so that the row expecting an empty GP_PicUrl
        // proves the copy cleared it; on a fresh record it could pass without any work done.
        var login = new KX_Login { GP_PicUrl = "http://127.0.0.1/stale.png" };
        login.CopyFrom(User(attribs));
        // Split at the first "=", so a value may contain further ones.
        var (field, value) = (expected[..expected.IndexOf('=')], expected[(expected.IndexOf('=') + 1)..]);
        Assert.True(value == Field(login, field), why + ": " + field + " was " + Field(login, field));
    }

    [Fact]
    public void Roles_that_become_empty_keep_the_guest_flag_and_absent_attributes_keep_their_values()
    {
        var login = KX_Login.Create(User(("username", "wren"), ("roles", "Guest"), ("kx_game_id", "qv")))!;
        // An empty roles text is not read as "no longer a guest", and the missing username and
        // kx_game_id leave the earlier values alone. Only device is written.
        login.CopyFrom(User(("roles", ""), ("device", "Android")));
        Assert.True(login.IsGuest);
        Assert.Equal(("wren", "qv", "Android"), (login.userName, login.kx_game_id, login.device));
        // A profile with no attributes yields no record at all.
        Assert.Null(KX_Login.Create(User()));
    }

    [Fact]
    public void The_picture_is_the_Facebook_one_when_both_are_known()
    {
        var login = new KX_Login { FB_PicUrl = "http://127.0.0.1/fb.png", GP_PicUrl = "http://127.0.0.1/gp.png" };
        Assert.Equal("http://127.0.0.1/fb.png", login.picUrl);
        // An empty Facebook address counts as unknown, so picUrl falls through to the Google one.
        login.FB_PicUrl = "";
        Assert.Equal("http://127.0.0.1/gp.png", login.picUrl);
    }

    [Fact]
    public void The_JSON_form_reads_back_only_with_its_marker()
    {
        var login = KX_Login.Create(User(("username", "wren"), ("fbid", "F1"), ("device_id", "d1")))!;
        var back = KX_Login.Create(login.ToJson())!;
        Assert.Equal(("wren", "F1", "d1"), (back.userName, back.FB_ID, back.deviceID));
        // The text is otherwise intact; changing the type name inside it is enough to have it
        // refused.
        Assert.Null(KX_Login.Create(login.ToJson().Replace("KX_Async.KX_Login", "KX_Async.KX_User", StringComparison.Ordinal)));
        Assert.Null(KX_Login.Create(""));
        // The marker only admits the text: a type named inside it never chooses what is built.
        Assert.IsType<KX_Login>(KX_Login.Create("{\"type\":\"KX_Async.KX_Login\",\"$type\":\"System.IO.FileInfo\",\"userName\":\"x\"}"));
    }
}
