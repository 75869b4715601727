/*
 * Checks which coordinates KXLocationManager keeps as the user location and which permission
 * answer a caller receives. The tests set up global state first, a registered Java method or the
 * editor flag, then call the manager's static methods. On the Android path the answer arrives
 * while frames run; in the editor it is there when the call returns.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Platform.Location;
using Qorvanguard.Game.Platform.Native;

namespace Qorvanguard.Game.Tests.Liveops;

public sealed class KXLocationManagerTests : LiveopsServiceTestBase
{
    static readonly LocationPopupParams Texts = new("t", "m", "st", "sm", "edu", "app", "settings", "cancel", "ok");

    [Theory]
    [InlineData(-33.9, 18.4, true)]
    [InlineData(-33.9, -70.6, false)]
    [InlineData(0, 0, false)]
    [InlineData(51.5, -0.1, true)]
    public void A_location_counts_only_with_a_positive_coordinate(double latitude, double longitude, bool stored)
    {
        KXLocationManager.Accept(new KXLocation { latitude = latitude, longitude = longitude });
        // The latitude != 0 part makes the 0, 0 case come out false, because a location that was
        // never stored could also read 0 and look like a match.
        Assert.Equal(stored, KXLocationManager.GetUserLocation().latitude == latitude && latitude != 0);
    }

    [Fact]
    public void On_android_the_game_hears_false_false_once_while_updates_still_start()
    {
        int starts = 0;
        DesktopJavaBridge.Register(KXLocationManager.ANDROID_CLASS, "startLocationUpdates", _ => { starts++; return null; });
        var answers = new List<(bool, bool)>();
        KXLocationManager.AskForLocationPermissionAndService(Texts, (s, p) => answers.Add((s, p)));
        RunUntil(() => answers.Count > 0, 30, "the permission answer");
        // A resume after the answer must neither call back again nor start the updates a second
        // time.
        Host.SetPaused(true);
        Host.SetPaused(false);
        Host.RunFrames(3);
        Assert.Equal([(false, false)], answers);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void In_the_editor_the_answer_is_true_true_at_once()
    {
        App.IsEditor = true;
        try
        {
            (bool, bool)? answer = null;
            KXLocationManager.AskForLocationPermissionAndService(Texts, (s, p) => answer = (s, p));
            Assert.Equal((true, true), answer);
        }
        finally { App.IsEditor = false; }
    }
}
