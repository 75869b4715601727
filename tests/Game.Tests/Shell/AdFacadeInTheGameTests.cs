/*
 * Runs the ad facade against a real audio manager and a real player wallet. Mutes are followed
 * across a simulated restart: the manager is destroyed, its static state reset, and a new one
 * created that reads the stored preferences. The reward test instead puts a player and a recording
 * save hub into GameManager and hands the facade a finished ad result.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Liveops.Ads;
using Qorvanguard.Game.Player;
using Qorvanguard.Game.Rules;
using Qorvanguard.Game.Shell;
using Qorvanguard.Game.Tests.Player;

namespace Qorvanguard.Game.Tests.Shell;

/// <summary>The ad facade with nothing put in its place: the running game's audio manager and the loaded player's wallet.</summary>
public sealed class AdFacadeInTheGameTests : ShellTest
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_ad_silences_the_game_and_a_kill_while_it_plays_keeps_the_players_own_switches(bool musicOff, bool sfxOff)
    {
        var audio = AudioManager.Create();
        audio.MuteMusic = musicOff;
        audio.MuteSFX = sfxOff;

        KXAdSupportManager.PauseAudio();
        Assert.True(audio.MuteMusic);
        Assert.True(audio.MuteSFX);
        Assert.All(audio.musicSources, s => Assert.Equal(0f, s.Volume));

        // The app goes to the background for the advertisement and is killed there.
        Host.SetPaused(true);
        // Going to the background stores the mutes while the ad holds both on, and ResumeAudio is
        // never reached. With (true, false) the next manager must still start with music muted and
        // effects on.
        EngineObject.DestroyNow(audio.GameObject);
        AudioManager.ResetForTests();
        var next = AudioManager.Create();
        Assert.Equal(musicOff, next.MuteMusic);
        Assert.Equal(sfxOff, next.MuteSFX);
    }

    [Fact]
    public void The_ads_mute_given_back_leaves_a_later_player_mute_saved()
    {
        var audio = AudioManager.Create();
        KXAdSupportManager.PauseAudio();
        KXAdSupportManager.ResumeAudio();
        Assert.False(audio.MuteMusic);
        // The ad's hold has ended, so this mute is the player's own and must be stored as it
        // stands.
        audio.MuteMusic = true;
        audio.SavePreferences();
        EngineObject.DestroyNow(audio.GameObject);
        AudioManager.ResetForTests();
        Assert.True(AudioManager.Create().MuteMusic);
    }

    [Fact]
    public void A_rewarded_result_through_the_default_handler_credits_the_loaded_player()
    {
        AudioManager.Create(); // as at every start-up; it hands the facade the game's services
        BalanceData.LoadAll();
        var hub = new RecordingSaveHub();
        GameManager.SaveData = hub;
        var player = new PlayerData();
        GameManager.PlayerData = player;
        long before = player.Wallet.Gold;
        int saves = hub.Deferred;
        KXAdSupportManager.OnAdResult(new AdRequestInfo(AdType.AD_REWARD_VIDEO, "FreeEnergy", RequestType.AD_SHOW)
        {
            isRequestSuccessfull = true,
            shouldReleaseReward = true,
            currency = "gold",
            quantity = 50,
        });
        Assert.Equal(before + 50, player.Wallet.Gold);
        // The reward has to ask for a deferred save, without forcing a local one.
        Assert.True(hub.Deferred > saves);
        Assert.Equal(0, hub.ForcedLocal);
    }
}
